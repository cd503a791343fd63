using System.Numerics;
using Engine.Logging;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>The engine's physics: a Jitter2 world behind the engine's own bodies, colliders and events. Each
/// fixed step takes transform edits into the bodies, steps the world single-threaded in steps of at most
/// 1/100 s, writes the poses back, and then sends contact and trigger callbacks to both sides. The Jitter2
/// world is made when the first collider or body arrives. Game code never sees Jitter2 types.</summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    /// <summary>Longest world step; the engine's 0.02 s fixed step runs as two.</summary>
    public const float MaxSubstep = 0.01f;

    /// <summary>Contact points closer than this count as touching (CCD predicts contacts a little ahead).</summary>
    public const float ContactOffset = 0.02f;

    readonly EngineRuntime runtime;
    World? world;
    Vector3 gravity = new(0, -9.81f, 0);
    // On by default: with the regular solver the same state stepped in two processes came out different now and
    // then (a landing bot's sideways drift took either sign), so long runs parted ways by chance. The repeatable
    // order costs nothing measurable for a scene this small.
    bool deterministic = true;
    int nextColliderId = 1;

    readonly List<PhysicsBody> bodies = [];          // bodies of Rigidbody components, in creation order
    readonly List<PhysicsBody> statics = [];         // static bodies, one per object with static colliders
    readonly Dictionary<GameObject, PhysicsBody> staticByObject = [];
    readonly Dictionary<ulong, Collider> colliderByShape = [];
    readonly List<RigidBodyShape> shapeScratch = [];
    internal readonly ContactTracker Contacts;
    NarrowPhaseFilter filter;

    public PhysicsWorld(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Contacts = new ContactTracker(this);
        filter = new NarrowPhaseFilter(this);
        rayPre = RayPreFilter;
        CompileSolverAhead();
    }

    public EngineRuntime Runtime => runtime;

    public Vector3 Gravity
    {
        get => gravity;
        set { gravity = value; if (world is not null) world.Gravity = value.ToJ(); }
    }

    /// <summary>Solve contacts in a repeatable order, so that the same inputs give the same state in any
    /// process and on any run (the default). Off only to compare against the regular solver.</summary>
    public bool Deterministic
    {
        get => deterministic;
        set { deterministic = value; if (world is not null) world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular; }
    }

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => bodies.Count;
    public int StaticBodyCount => statics.Count;

    World JitterWorld => world ??= CreateWorld();

    /// <summary>The Jitter2 world as it stands, for the physics-only reference bench that copies it.</summary>
    internal World? JitterWorldIfMade => world;

    /// <summary>Times a body's centre of mass was caught passing through a surface and put back in front of it.</summary>
    public int TunnelCorrections { get; private set; }

    World CreateWorld()
    {
        var w = new World
        {
            Gravity = gravity.ToJ(),
            SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            NarrowPhaseFilter = filter,
            SubstepCount = 1,
        };
        return w;
    }

    // ---- the step ----

    public void Step(float fixedDeltaTime)
    {
        if (world is null || fixedDeltaTime <= 0) return;
        StepCount++;
        // Whole world steps of at most 1/100 s: each runs collision detection and continuous collision
        // afresh, which catches fast bodies far more reliably than substeps of one longer step.
        int parts = Math.Max(1, (int)MathF.Ceiling(fixedDeltaTime / MaxSubstep - 1e-3f));
        float dt = fixedDeltaTime / parts;

        SyncStatics();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.Rigidbody!.PrepareStep(fixedDeltaTime);
            b.PreStepCenter = b.Jitter.Position.ToN();
        }

        Contacts.BeginStep();
        float share = 1f / parts;
        for (int k = 0; k < parts; k++)
        {
            for (int i = 0; i < bodies.Count; i++) bodies[i].Rigidbody!.ApplyStepShare(share);
            world.Step(dt, multiThread: false);
            // Read the touches of every substep: a fast body can meet a surface and be pushed off it again
            // before the step ends, and that meeting is still a contact.
            Contacts.CollectContacts(world);
        }
        GuardTunnelling();

        for (int i = 0; i < bodies.Count; i++) bodies[i].Rigidbody!.FinishStep();
        Contacts.Dispatch(runtime);
    }

    /// <summary>Continuous collision can still, rarely, let a very fast body through. Its centre of mass never
    /// crosses a static or kinematic surface legitimately, so a crossing is put right: the body goes back to
    /// just in front of the surface it crossed and loses its speed into it.</summary>
    void GuardTunnelling()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.Rigidbody!;
            if (!rb.ContinuousCollision || rb.IsKinematic || !b.Jitter.IsActive) continue;
            var from = b.PreStepCenter;
            var moved = b.Jitter.Position.ToN() - from;
            float length = moved.Length();
            NoteSweptImpact(b, rb, from, length);
            if (length < 0.05f) continue;
            var dir = moved / length;
            if (!Raycast(from, dir, length, out var hit, rb) || hit.Distance < 1e-4f) continue;
            if (hit.Rigidbody is { IsKinematic: false }) continue;   // bodies that meet are the solver's to part
            var n = hit.Normal;
            b.Jitter.Position = (hit.Point + n * (ExtentAlong(b, -n) + 0.01f)).ToJ();
            var v = b.Jitter.Velocity.ToN();
            float into = Vector3.Dot(v, n);
            if (into < 0) b.Jitter.Velocity = (v - n * into).ToJ();
            TunnelCorrections++;
            // The body did reach the surface: report the impact as a contact so game code sees the strike.
            if (b.Colliders.Count > 0 && hit.Collider is { IsTrigger: false } surface)
                Contacts.NoteImpact(b.Colliders[0], surface, hit.Point, n);
        }
    }

    /// <summary>Continuous collision can stop a fast body at a surface without leaving a contact behind. A body
    /// that lost most of its speed in a step, with a surface just ahead along its old path, met that surface:
    /// report it as a contact so the impact is seen (the car's strike on the power machine is one).</summary>
    void NoteSweptImpact(PhysicsBody b, Rigidbody rb, Vector3 from, float moved)
    {
        var before = b.PreStepVelocity;
        float speed = before.Length();
        if (speed < 8f || b.Colliders.Count == 0) return;
        var dir = before / speed;
        if (Vector3.Dot(b.Jitter.Velocity.ToN(), dir) > speed * 0.6f) return;
        float reach = moved + ExtentAlong(b, dir) + 0.3f;
        if (!Raycast(from, dir, reach, out var hit, rb) || hit.Collider is not { IsTrigger: false } surface) return;
        if (hit.Rigidbody is { IsKinematic: false }) return;
        Contacts.NoteImpact(b.Colliders[0], surface, hit.Point, hit.Normal);
    }

    /// <summary>How far the body's shapes reach from its centre of mass along a world direction.</summary>
    static float ExtentAlong(PhysicsBody b, Vector3 direction)
    {
        var local = JVector.ConjugatedTransform(direction.ToJ(), b.Jitter.Orientation);
        float extent = 0;
        foreach (var shape in b.Jitter.Shapes)
        {
            shape.SupportMap(local, out var p);
            extent = MathF.Max(extent, JVector.Dot(p, local));
        }
        return extent;
    }

    /// <summary>Takes transform edits into the bodies now. A step does this by itself; ray casts between
    /// steps otherwise see the poses of the last step.</summary>
    public void SyncTransforms()
    {
        SyncStatics();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Owner.Transform.Version != b.SyncedVersion) RebuildPose(b);
        }
    }

    void RebuildPose(PhysicsBody b)
    {
        var frame = b.Rigidbody!.BodyFrame();
        b.Jitter.Position = frame.Translation.ToJ();
        b.Jitter.Orientation = Quaternion.CreateFromRotationMatrix(frame).ToJ();
        b.SyncedVersion = b.Owner.Transform.Version;
    }

    void SyncStatics()
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var s = statics[i];
            var t = s.Owner.Transform;
            if (t.Version == s.SyncedVersion) continue;
            s.Jitter.Position = t.Position.ToJ();
            s.Jitter.Orientation = t.Rotation.ToJ();
            s.SyncedVersion = t.Version;
            if (t.LossyScale != s.BuiltScale)
            {
                s.BuiltScale = t.LossyScale;
                foreach (var c in s.Colliders.ToArray()) RebuildCollider(c);
            }
        }
    }

    // ---- bodies and colliders ----

    internal void AttachRigidbody(Rigidbody rb)
    {
        EnsureBody(rb);
        // Colliders below that were static, or belonged to a farther body, now ride on this one.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.body is null || c.body.Rigidbody == rb || !c.IsActiveAndEnabled) continue;
            if (OwnerOf(c) != rb) continue;
            DetachCollider(c);
            AttachCollider(c);
        }
    }

    internal void DetachRigidbody(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        var carried = b.Colliders.ToArray();
        foreach (var c in carried) DetachCollider(c);
        bodies.Remove(b);
        if (!b.Jitter.World.IsDisposed) b.Jitter.World.Remove(b.Jitter);
        rb.body = null;
        // What stays enabled falls back to a farther body or becomes static.
        foreach (var c in carried)
            if (c.IsActiveAndEnabled) AttachCollider(c);
    }

    PhysicsBody EnsureBody(Rigidbody rb)
    {
        if (rb.body is not null) return rb.body;
        var jb = JitterWorld.CreateRigidBody();
        var b = new PhysicsBody(jb, rb.GameObject, rb);
        jb.Tag = b;
        rb.body = b;
        rb.ConfigureNewBody(jb);
        b.SyncedVersion = rb.Transform.Version;
        bodies.Add(b);
        return b;
    }

    static Rigidbody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var comp in t.GameObject.Components)
                if (comp is Rigidbody rb && rb.CanOwnColliders) return rb;
        }
        return null;
    }

    internal void AttachCollider(Collider c)
    {
        if (c.body is not null) return;
        var rb = OwnerOf(c);
        PhysicsBody b;
        if (rb is not null) b = EnsureBody(rb);
        else if (!staticByObject.TryGetValue(c.GameObject, out b!))
        {
            var jb = JitterWorld.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            var t = c.Transform;
            jb.Position = t.Position.ToJ();
            jb.Orientation = t.Rotation.ToJ();
            b = new PhysicsBody(jb, c.GameObject, null) { SyncedVersion = t.Version, BuiltScale = t.LossyScale };
            jb.Tag = b;
            staticByObject.Add(c.GameObject, b);
            statics.Add(b);
        }
        if (c.id == 0) c.id = nextColliderId++;
        c.world = this;
        c.body = b;
        b.Colliders.Add(c);
        AddShapes(c, b);
        b.Rigidbody?.UpdateMass();
    }

    internal void DetachCollider(Collider c)
    {
        var b = c.body;
        if (b is null) return;
        RemoveShapes(c, b);
        b.Colliders.Remove(c);
        c.body = null;
        Contacts.Forget(c);
        if (b.IsStatic)
        {
            if (b.Colliders.Count == 0)
            {
                staticByObject.Remove(b.Owner);
                statics.Remove(b);
                if (!b.Jitter.World.IsDisposed) b.Jitter.World.Remove(b.Jitter);
            }
        }
        else b.Rigidbody!.UpdateMass();
    }

    internal void RebuildCollider(Collider c)
    {
        var b = c.body;
        if (b is null) return;
        RemoveShapes(c, b);
        AddShapes(c, b);
        b.Rigidbody?.UpdateMass();
    }

    /// <summary>After the centre of mass moved: the body frame moved, so every shape is rebuilt.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        foreach (var c in b.Colliders) RemoveShapes(c, b);
        RebuildPose(b);
        foreach (var c in b.Colliders) AddShapes(c, b);
        rb.UpdateMass();
    }

    void AddShapes(Collider c, PhysicsBody b)
    {
        Matrix4x4 frame = b.Rigidbody is { } rb
            ? rb.BodyFrame()
            : Matrix4x4.CreateFromQuaternion(b.Owner.Transform.Rotation) * Matrix4x4.CreateTranslation(b.Owner.Transform.Position);
        Matrix4x4.Invert(frame, out var toBody);
        var local = c.Transform.LocalToWorld * toBody;
        shapeScratch.Clear();
        try { c.BuildShapes(local, shapeScratch); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A degenerate shape (a flat hull, a zero-size box) leaves the collider without shapes.
            Log.Error($"Collider {c.GetType().Name} on '{c.GameObject.Name}' has no usable shape: {e.Message}");
            shapeScratch.Clear();
        }
        foreach (var s in shapeScratch)
        {
            c.shapes.Add(s);
            colliderByShape[s.ShapeId] = c;
            b.Jitter.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        if (b.Rigidbody is null) b.BuiltScale = b.Owner.Transform.LossyScale;
    }

    void RemoveShapes(Collider c, PhysicsBody b)
    {
        foreach (var s in c.shapes)
        {
            colliderByShape.Remove(s.ShapeId);
            if (!b.Jitter.World.IsDisposed) b.Jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
    }

    internal Collider? ColliderOf(RigidBodyShape shape) => colliderByShape.GetValueOrDefault(shape.ShapeId);
    internal Collider? ColliderOf(ulong shapeId) => colliderByShape.GetValueOrDefault(shapeId);

    public void OnSceneUnloaded()
    {
        // Destroyed components have already left through their disable callbacks; this catches any whose
        // object went away without one.
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var rb = bodies[i].Rigidbody!;
            if (rb.IsDestroyed || rb.GameObject.IsDestroyed) DetachRigidbody(rb);
        }
        for (int i = statics.Count - 1; i >= 0; i--)
        {
            var s = statics[i];
            if (!s.Owner.IsDestroyed) continue;
            foreach (var c in s.Colliders.ToArray()) DetachCollider(c);
        }
        Contacts.Prune();
        // Nothing left from the old scene: the new one starts in a fresh world, so its broad phase and contact
        // order never depend on what was played before (a replay of this scene starts the same way).
        if (world is not null && bodies.Count == 0 && statics.Count == 0)
        {
            world.Dispose();
            world = null;
            filter = new NarrowPhaseFilter(this);
        }
    }
}
