/*
 * Forwards each call to the physics world of the current runtime, looked up anew every time, so no
 * state is held here.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>The current runtime's physics world, for game code: gravity and ray casts.</summary>
public static class Physics
{
    /// <summary>
    /// A physics system of another type fails the cast to null and throws too.
    /// </summary>
    public static PhysicsWorld World =>
        EngineRuntime.Current.Physics as PhysicsWorld ?? throw new InvalidOperationException("This runtime has no physics world");

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>
    /// Direction is normalized by the world, so (0, 0, 5) with maxDistance 2 reaches 2 metres, not
    /// 10.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Rigidbody? ignore = null, bool hitTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, out hit, ignore, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        World.Raycast(origin, direction, maxDistance, out _);

    public static void SyncTransforms() => World.SyncTransforms();
}
