using Engine;

namespace Game.Driving.Props;

/// <summary>Raises the bridge leaves once, as the leading car comes within <see cref="cueDistance"/>, so they are
/// fully up when it arrives.</summary>
public sealed class BridgeCue : Behaviour
{
    public BridgeControl? bridge;
    public float cueDistance = 95f;

    readonly RaceLead lead = new();
    bool cued;

    protected override void Update()
    {
        if (cued || bridge is null) return;
        float z = lead.Z();
        if (float.IsNaN(z) || z < Transform.Position.Z - cueDistance) return;
        cued = true;
        bridge.RiseBothBridges();
    }
}
