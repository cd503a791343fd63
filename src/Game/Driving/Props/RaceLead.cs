using Engine;
using Game.Level;

namespace Game.Driving.Props;

/// <summary>How far along the track the leading racing car is, for the props' cues: the further of the player's
/// car and the bot, once the level has started (NaN before, so nothing moves in the menu).</summary>
public sealed class RaceLead
{
    LevelManager? level;

    public float Z()
    {
        level ??= Behaviour.FindObjectOfType<LevelManager>();
        if (level is not { isLevelStarted: true }) return float.NaN;
        float z = float.NaN;
        if (level.playerCarManager is { } p && p.GameObject.ActiveInHierarchy) z = p.Transform.Position.Z;
        if (level.botCarManager is { } b && b.GameObject.ActiveInHierarchy)
        {
            float bz = b.Transform.Position.Z;
            if (float.IsNaN(z) || bz > z) z = bz;
        }
        return z;
    }
}
