using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Jitter2 has no trigger flag: this wraps the default filter (which also keeps shapes off the inner
/// edges of triangle meshes), notes every overlap that involves a trigger and drops it before it gets a
/// response. The tracker diffs the noted pairs after the step into enter and exit.</summary>
internal sealed class NarrowPhaseFilter(PhysicsWorld world) : INarrowPhaseFilter
{
    readonly TriangleEdgeCollisionFilter inner = new();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = world.ColliderOf(shapeA);
        var b = world.ColliderOf(shapeB);
        if (a is not null && b is not null && (a.IsTrigger || b.IsTrigger))
        {
            if (penetration >= 0) world.Contacts.NoteTrigger(a, b);
            return false;
        }
        return inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
