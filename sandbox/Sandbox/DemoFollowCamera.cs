using System.Numerics;
using Engine;

namespace Sandbox;

/// <summary>Keeps the camera behind and above its target, looking a little ahead of it.</summary>
public sealed class DemoFollowCamera : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(0, 3.6f, -9f);
    public Vector3 LookAhead = new(0, 1.2f, 6f);

    protected override void LateUpdate()
    {
        if (Target is null) return;
        var t = Target.Position;
        // Follow the road, not the car's hops, so the jump reads on screen.
        var anchor = new Vector3(t.X, t.Y * 0.35f, t.Z);
        Transform.Position = anchor + Offset;
        Transform.LookAt(anchor + LookAhead);
    }
}
