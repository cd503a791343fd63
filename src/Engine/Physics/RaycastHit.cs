using System.Numerics;

namespace Engine.Physics;

/// <summary>The nearest surface a ray met: its collider and object, the point and normal in world space, and
/// the distance from the ray's origin.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
