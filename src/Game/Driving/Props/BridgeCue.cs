using Engine;
using Engine.Tweening;

namespace Game.Driving.Props;

/// <summary>The level's wiring of a bridge: far ahead of the leading car the leaves rise (as for a boat passing),
/// stand a moment and come down again, flat on the road well before any car arrives at any race speed, so the
/// bridge is a sight, not a ramp.</summary>
public sealed class BridgeCue : Behaviour
{
    public const float LOWER_SECONDS = 3f, HOLD_SECONDS = 1f;

    public BridgeControl? bridge;
    /// <summary>The leaves rise when the leading car is this far away, and come down at the latest at
    /// <see cref="lowerDistance"/> (or a moment after they are up), metres.</summary>
    public float riseDistance = 330f, lowerDistance = 210f;

    readonly RaceLead lead = new();
    bool risen, lowered;
    float upFor;

    public bool HasRisen => risen;
    public bool HasLowered => lowered;

    protected override void Update()
    {
        if (lowered || bridge is null) return;
        float z = lead.Z();
        if (float.IsNaN(z)) return;
        float ahead = Transform.Position.Z - z;
        if (!risen)
        {
            if (ahead > riseDistance) return;
            risen = true;
            bridge.RiseBothBridges();
            return;
        }
        upFor += Time.DeltaTime;
        if (ahead > lowerDistance && upFor < BridgeControl.RISE_SECONDS + HOLD_SECONDS) return;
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
