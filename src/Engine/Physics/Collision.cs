using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact as the receiving side sees it: the normal points away from the other
/// collider into the receiver; a negative separation is a penetration.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a contact callback receives: the other side, its tag, the relative velocity and the points.
/// The physics world reuses one instance per touching pair and side, so read it inside the callback and copy
/// what must outlive it.</summary>
public sealed class Collision
{
    GameObject gameObject;
    Collider collider;
    Vector3 relativeVelocity;
    IReadOnlyList<ContactPoint> contacts;

    public Collision()
    {
        gameObject = null!;
        collider = null!;
        contacts = [];
    }

    [SetsRequiredMembers]
    internal Collision(ContactList buffer)
    {
        gameObject = null!;
        collider = null!;
        GameObject = null!;
        Collider = null!;
        contacts = buffer;
    }

    /// <summary>The object of the other collider.</summary>
    public required GameObject GameObject { get => gameObject; init => gameObject = value; }

    /// <summary>The other collider.</summary>
    public required Collider Collider { get => collider; init => collider = value; }

    /// <summary>This side's body velocity minus the other side's, sampled before the step that reported the
    /// contact (so a begin carries the impact velocity, not the velocity after the response).</summary>
    public Vector3 RelativeVelocity { get => relativeVelocity; init => relativeVelocity = value; }

    public IReadOnlyList<ContactPoint> Contacts { get => contacts; init => contacts = value; }

    public int ContactCount => contacts.Count;
    public ContactPoint GetContact(int index) => contacts[index];
    public Transform Transform => GameObject.Transform;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => collider.AttachedRigidbody;

    internal void Set(Collider other, Vector3 relative)
    {
        collider = other;
        gameObject = other.GameObject;
        relativeVelocity = relative;
    }
}

/// <summary>A fixed-capacity list of contact points, reused from step to step.</summary>
internal sealed class ContactList : IReadOnlyList<ContactPoint>
{
    public const int Capacity = 8;
    readonly ContactPoint[] items = new ContactPoint[Capacity];

    public int Count { get; private set; }

    public ContactPoint this[int index] =>
        (uint)index < (uint)Count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear() => Count = 0;

    public void Add(in ContactPoint point)
    {
        if (Count < Capacity) items[Count++] = point;
    }

    public IEnumerator<ContactPoint> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return items[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
