using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>The convex hull of a set of points (local space, <see cref="Collider.Center"/> added); interior
/// points are allowed. Best for a few hundred points or fewer; without points it has no shape.</summary>
public sealed class ConvexHullCollider : Collider
{
    Vector3[] points = [];

    public IReadOnlyList<Vector3> Points => points;

    public void SetPoints(ReadOnlySpan<Vector3> value)
    {
        points = value.ToArray();
        Rebuild();
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (points.Length == 0) return;   // not set yet
        var m = Centered(toBody);
        var baked = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) baked[i] = Vector3.Transform(points[i], m).ToJ();
        into.Add(new PointCloudShape(baked));
    }
}
