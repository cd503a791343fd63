using Engine;
using Game.Level;

namespace Game.Driving.Props;

/// <summary>How far along the track the leading racing car is, for the props' cues: the further of the player's
/// car and the bot, once the level has started (NaN before, so nothing moves in the menu).</summary>
public sealed class RaceLead
{
    LevelManager? level;
    NewCarManager? leader;

    public float Z()
    {
        leader = null;
        level ??= Behaviour.FindObjectOfType<LevelManager>();
        if (level is not { isLevelStarted: true }) return float.NaN;
        float z = float.NaN;
        if (level.playerCarManager is { } p && p.GameObject.ActiveInHierarchy)
        {
            z = p.Transform.Position.Z;
            leader = p;
        }
        if (level.botCarManager is { } b && b.GameObject.ActiveInHierarchy)
        {
            float bz = b.Transform.Position.Z;
            if (float.IsNaN(z) || bz > z)
            {
                z = bz;
                leader = b;
            }
        }
        return z;
    }

    /// <summary>The leading car's speed along the track, metres per second, as of the last <see cref="Z"/>.</summary>
    public float Speed() => leader?.carRigidbody?.Velocity.Z ?? 0;
}
