using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Camera;

namespace Game.Content;

/// <summary>The ambient effect of a group (falling leaves, snow, blossom petals; faint dust elsewhere): a
/// particle system in a box above and ahead of the camera, following it, so the weather is everywhere the
/// player looks at the cost of one small pool. The level flow switches the object on for the groups that
/// show it.</summary>
public static class EffectsBuilder
{
    public static GameObject Build(int group) => Build(LevelLibrary.Shared.Look(group));

    public static GameObject Build(GroupLook look)
    {
        var go = new GameObject("Effects");
        var follow = go.AddComponent<CameraTether>();
        follow.Offset = new Vector3(0, 14, 22);
        var ps = go.AddComponent<ParticleSystem>();
        // Emission runs along the shape's +y; turning the object over makes it fall.
        go.Transform.Rotation = Rotations.Euler(180, 0, 0);
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(70, 2, 70);
        ps.SimulationSpace = ParticleSpace.World;
        ps.SetSeed(1234 + look.Group);
        EffectPresets.Shared[look.Effect].ApplyTo(ps);
        ps.ColorOverLifetime = new ColorRange(Color.White, new Color(1, 1, 1, 0.6f));
        return go;
    }
}
