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
        switch (look.Effect)
        {
            case "leaves":
                ps.MaxParticles = 500;
                ps.RateOverTime = 60;
                ps.StartLifetime = new FloatRange(7, 9);
                ps.StartSpeed = new FloatRange(1.6f, 2.6f);
                ps.StartSize = new FloatRange(0.25f, 0.45f);
                ps.StartColor = new ColorRange(Color.FromHex("#E0702A"), Color.FromHex("#E8B23A"));
                break;
            case "snow":
                ps.MaxParticles = 1800;
                ps.RateOverTime = 230;
                ps.StartLifetime = new FloatRange(6, 8);
                ps.StartSpeed = new FloatRange(2.2f, 3.4f);
                ps.StartSize = new FloatRange(0.2f, 0.36f);
                ps.StartColor = new ColorRange(Color.White, new Color(0.88f, 0.93f, 1f));
                break;
            case "petals":
                ps.MaxParticles = 700;
                ps.RateOverTime = 80;
                ps.StartLifetime = new FloatRange(7, 9);
                ps.StartSpeed = new FloatRange(1.2f, 2.2f);
                ps.StartSize = new FloatRange(0.24f, 0.42f);
                ps.StartColor = new ColorRange(Color.FromHex("#F7C6DA"), Color.FromHex("#EE8AB6"));
                break;
            default:
                ps.MaxParticles = 120;
                ps.RateOverTime = 12;
                ps.StartLifetime = new FloatRange(8, 10);
                ps.StartSpeed = new FloatRange(0.3f, 0.8f);
                ps.StartSize = new FloatRange(0.06f, 0.12f);
                ps.StartColor = new ColorRange(new Color(1, 1, 1, 0.5f), new Color(1, 0.95f, 0.8f, 0.35f));
                break;
        }
        ps.ColorOverLifetime = new ColorRange(Color.White, new Color(1, 1, 1, 0.6f));
        return go;
    }
}
