using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    RigidBody? rayIgnore;
    bool rayHitsTriggers;

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>, skipping the colliders
    /// of <paramref name="ignore"/> and, unless asked, triggers. Faces of triangle meshes are hit from the
    /// front only. Sees the poses of the last step (see <see cref="SyncTransforms"/>).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Rigidbody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        if (world is null || !(maxDistance > 0)) return false;
        float length = direction.Length();
        if (length < 1e-9f) return false;
        var dir = direction / length;
        rayIgnore = ignore?.body?.Jitter;
        rayHitsTriggers = hitTriggers;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        bool found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayPre, null,
            out var proxy, out var normal, out float lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape) return false;
        var c = ColliderOf(shape);
        if (c is null) return false;
        var n = normal.ToN();
        float nl = n.Length();
        hit = new RaycastHit(c, origin + dir * lambda, nl > 1e-9f ? n / nl : -dir, lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody? ignore = null) =>
        Raycast(origin, direction, maxDistance, out _, ignore);

    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return false;
        if (rayIgnore is not null && shape.RigidBody == rayIgnore) return false;
        var c = ColliderOf(shape);
        return c is not null && (rayHitsTriggers || !c.IsTrigger);
    }
}
