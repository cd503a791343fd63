using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures.</summary>
internal static class PhysicsKit
{
    public static GameObject StaticBox(string name, Vector3 center, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A flat ground slab whose top is at y = 0.</summary>
    public static GameObject Ground(float size = 40) => StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), "Ground");

    public static Rigidbody DynamicBox(string name, Vector3 center, Vector3 size, float mass = 1)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }
}

/// <summary>Writes down every contact and trigger callback it gets, with the frame it came in.</summary>
internal sealed class EventRecorder : Behaviour
{
    public readonly record struct Entry(string Kind, string Other, long Frame, Vector3 RelativeVelocity, int Points);

    public readonly List<Entry> Entries = [];

    public IEnumerable<string> Kinds(params string[] only) =>
        Entries.Where(e => only.Length == 0 || only.Contains(e.Kind)).Select(e => $"{e.Kind} {e.Other}");

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);

    protected internal override void OnCollisionEnter(Collision c) => Add("enter", c);
    protected internal override void OnCollisionStay(Collision c) => Add("stay", c);
    protected internal override void OnCollisionExit(Collision c) => Add("exit", c);
    protected internal override void OnTriggerEnter(Collider other) => Entries.Add(new("trigger-enter", other.GameObject.Name, Time.FrameCount, default, 0));
    protected internal override void OnTriggerExit(Collider other) => Entries.Add(new("trigger-exit", other.GameObject.Name, Time.FrameCount, default, 0));

    void Add(string kind, Collision c) => Entries.Add(new(kind, c.GameObject.Name, Time.FrameCount, c.RelativeVelocity, c.ContactCount));
}
