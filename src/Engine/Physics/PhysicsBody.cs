using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>One Jitter2 body and the colliders it carries: a <see cref="Physics.Rigidbody"/>'s body, or the
/// static body of one object's static colliders.</summary>
internal sealed class PhysicsBody(RigidBody jitter, GameObject owner, Rigidbody? rigidbody)
{
    public readonly RigidBody Jitter = jitter;
    public readonly GameObject Owner = owner;
    public readonly Rigidbody? Rigidbody = rigidbody;
    public readonly List<Collider> Colliders = new(2);

    /// <summary>The owner's transform version the body pose was last taken from or written to.</summary>
    public int SyncedVersion = int.MinValue;
    /// <summary>The owner's scale when the shapes of a static body were built.</summary>
    public Vector3 BuiltScale;
    /// <summary>Linear velocity before the current step, for the relative velocity of contacts.</summary>
    public Vector3 PreStepVelocity;
    /// <summary>Centre of mass before the current step, for the tunnelling guard.</summary>
    public Vector3 PreStepCenter;

    public bool IsStatic => Rigidbody is null;
    public bool IsAwake => Jitter.IsActive;
}
