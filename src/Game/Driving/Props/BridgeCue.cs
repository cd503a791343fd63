using Engine;
using Engine.Tweening;

namespace Game.Driving.Props;

/// <summary>The level's wiring of a bridge: as the leading car comes, timed by its speed, the leaves rise (as for a
/// boat passing), stand a moment and come down again, flat on the road before the car gets there, so the bridge is
/// a sight, not a ramp.</summary>
public sealed class BridgeCue : Behaviour
{
    public const float LOWER_SECONDS = 3f, HOLD_SECONDS = 0.6f;
    /// <summary>Seconds before the car's arrival that the leaves must be flat, and the nearest it may come before
    /// they start down whatever its speed, metres.</summary>
    public const float FLAT_MARGIN = 1.2f, LOWER_AT_LATEST = 70f;

    public BridgeControl? bridge;

    readonly RaceLead lead = new();
    bool risen, lowered;

    public bool HasRisen => risen;
    public bool HasLowered => lowered;

    /// <summary>Seconds of warning the show needs: up, a moment up, down, and the margin.</summary>
    public static float ShowSeconds => BridgeControl.RISE_SECONDS + HOLD_SECONDS + LOWER_SECONDS + FLAT_MARGIN;

    protected override void Update()
    {
        if (lowered || bridge is null) return;
        float z = lead.Z();
        if (float.IsNaN(z)) return;
        float ahead = Transform.Position.Z - z;
        float speed = MathF.Max(lead.Speed(), 1f);
        float arrival = ahead / speed;
        if (!risen)
        {
            // Too late for the whole show (the car is already close, or fast): the bridge stays down.
            if (arrival > ShowSeconds) return;
            if (arrival < ShowSeconds - 0.5f || ahead < LOWER_AT_LATEST + 20) { lowered = true; return; }
            risen = true;
            bridge.RiseBothBridges();
            return;
        }
        if (arrival > LOWER_SECONDS + FLAT_MARGIN && ahead > LOWER_AT_LATEST) return;
        lowered = true;
        Lower(bridge.leftBridge);
        Lower(bridge.rightBridge);
    }

    static void Lower(GameObject? leaf)
    {
        if (leaf is null) return;
        leaf.Transform.DoKill();
        leaf.Transform.DoLocalRotate(System.Numerics.Vector3.Zero, LOWER_SECONDS);
    }
}
