using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Turns the world's touching shape pairs into begin, persist and end per collider pair, and the
/// noted trigger overlaps into enter and exit. Pairs and their callback arguments are pooled: a steady step
/// allocates nothing. Callbacks go out after the step, in the order the pairs first touched.</summary>
internal sealed class ContactTracker(PhysicsWorld world)
{
    enum EventKind { Enter, Stay, Exit }

    sealed class Pair
    {
        public Collider A = null!, B = null!;   // A has the smaller collider id
        public long Key;
        public bool Trigger, Reported, Dead;
        public long LastSeen;
        public readonly ContactList PointsA = new(), PointsB = new();
        public readonly Collision ForA, ForB;  // ForA is what A is told (the other side is B)

        public Pair()
        {
            ForA = new Collision(PointsA);
            ForB = new Collision(PointsB);
        }
    }

    readonly record struct PendingEvent(Pair Pair, EventKind Kind);

    readonly Dictionary<long, Pair> byKey = [];
    readonly List<Pair> live = [];
    readonly Stack<Pair> pool = new();
    readonly List<PendingEvent> events = [];
    readonly List<Pair> ended = [];
    long step;

    public int LivePairCount => live.Count;

    static long KeyOf(Collider a, Collider b) => ((long)Math.Min(a.id, b.id) << 32) | (uint)Math.Max(a.id, b.id);

    public void BeginStep() => step++;

    Pair Touch(Collider a, Collider b, bool trigger)
    {
        long key = KeyOf(a, b);
        if (!byKey.TryGetValue(key, out var p))
        {
            p = pool.Count > 0 ? pool.Pop() : new Pair();
            if (a.id > b.id) (a, b) = (b, a);
            p.A = a; p.B = b; p.Key = key;
            p.Trigger = trigger; p.Reported = false; p.Dead = false;
            p.PointsA.Clear(); p.PointsB.Clear();
            byKey.Add(key, p);
            live.Add(p);
        }
        else if (p.Dead)
        {
            // One side left and came back within a step: a fresh pair.
            p.Dead = false; p.Reported = false; p.Trigger = trigger;
        }
        if (p.LastSeen != step)
        {
            p.LastSeen = step;
            p.PointsA.Clear();
            p.PointsB.Clear();
        }
        return p;
    }

    /// <summary>A touch the solver never saw: the tunnelling guard stopped a fast body at a surface. It counts as
    /// a contact of this step, so the impact is reported like any other.</summary>
    public void NoteImpact(Collider mover, Collider surface, Vector3 point, Vector3 normalOutOfSurface)
    {
        var pair = Touch(mover, surface, trigger: false);
        bool moverIsA = pair.A == mover;
        (moverIsA ? pair.PointsA : pair.PointsB).Add(new ContactPoint(point, normalOutOfSurface, 0));
        (moverIsA ? pair.PointsB : pair.PointsA).Add(new ContactPoint(point, -normalOutOfSurface, 0));
    }

    /// <summary>Called by the narrow-phase filter during the step.</summary>
    public void NoteTrigger(Collider a, Collider b) => Touch(a, b, trigger: true);

    /// <summary>Reads the touching shape pairs out of the world after the step.</summary>
    public void CollectContacts(World w)
    {
        var contacts = w.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint used = cd.UsageMask & ContactData.MaskContactAll;
            if (used == 0) continue;
            var c1 = world.ColliderOf(cd.Key.Key1);
            var c2 = world.ColliderOf(cd.Key.Key2);
            if (c1?.body is null || c2?.body is null || c1.IsTrigger || c2.IsTrigger) continue;
            // Make c1 the collider on the arbiter's first body.
            if (!cd.Body1.Equals(c1.body.Jitter.Handle)) (c1, c2) = (c2, c1);

            var p1 = cd.Body1.Data.Position.ToN();
            var p2 = cd.Body2.Data.Position.ToN();
            float closest = float.MaxValue, pushed = 0;
            for (int k = 0; k < 4; k++)
            {
                if ((used & (1u << k)) == 0) continue;
                ref var c = ref Slot(ref cd, k);
                var n = c.Normal.ToN();
                float sep = Vector3.Dot(p2 + c.RelativePosition2.ToN() - (p1 + c.RelativePosition1.ToN()), n);
                closest = MathF.Min(closest, sep);
                pushed = MathF.Max(pushed, c.Impulse);
            }
            // A speculative contact that stopped a fast body short of the surface still touched it.
            if (closest > PhysicsWorld.ContactOffset && pushed <= 1e-4f) continue;

            var pair = Touch(c1, c2, trigger: false);
            bool c1IsA = pair.A == c1;
            for (int k = 0; k < 4; k++)
            {
                if ((used & (1u << k)) == 0) continue;
                ref var c = ref Slot(ref cd, k);
                var n = c.Normal.ToN();             // pushes the second body away from the first
                var onFirst = p1 + c.RelativePosition1.ToN();
                var onSecond = p2 + c.RelativePosition2.ToN();
                float sep = Vector3.Dot(onSecond - onFirst, n);
                var mid = (onFirst + onSecond) * 0.5f;
                var forFirst = new ContactPoint(mid, -n, sep);
                var forSecond = new ContactPoint(mid, n, sep);
                (c1IsA ? pair.PointsA : pair.PointsB).Add(forFirst);
                (c1IsA ? pair.PointsB : pair.PointsA).Add(forSecond);
            }
        }
    }

    static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Diffs this step's pairs against the last and sends the callbacks.</summary>
    public void Dispatch(EngineRuntime runtime)
    {
        events.Clear();
        ended.Clear();
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            if (p.Dead) { ended.Add(p); continue; }
            if (p.LastSeen == step)
            {
                if (!p.Reported) { p.Reported = true; events.Add(new(p, EventKind.Enter)); }
                else if (!p.Trigger && (p.A.body!.IsAwake || p.B.body!.IsAwake)) events.Add(new(p, EventKind.Stay));
                continue;
            }
            // Sleeping bodies are not tested again, but they still touch.
            if (!p.A.body!.IsAwake && !p.B.body!.IsAwake) { p.LastSeen = step; continue; }
            if (p.Reported) events.Add(new(p, EventKind.Exit));
            ended.Add(p);
        }

        for (int i = 0; i < events.Count; i++)
        {
            var (p, kind) = events[i];
            if (kind == EventKind.Exit) { p.PointsA.Clear(); p.PointsB.Clear(); }
            if (p.Trigger) SendTrigger(runtime, p, kind == EventKind.Enter);
            else SendContact(runtime, p, kind);
        }

        foreach (var p in ended) Release(p);
        ended.Clear();
        events.Clear();
    }

    void SendContact(EngineRuntime runtime, Pair p, EventKind kind)
    {
        var va = p.A.body?.PreStepVelocity ?? Vector3.Zero;
        var vb = p.B.body?.PreStepVelocity ?? Vector3.Zero;
        p.ForA.Set(p.B, va - vb);
        p.ForB.Set(p.A, vb - va);
        var k = kind switch
        {
            EventKind.Enter => EngineRuntime.ContactKind.Enter,
            EventKind.Stay => EngineRuntime.ContactKind.Stay,
            _ => EngineRuntime.ContactKind.Exit,
        };
        var bodyA = p.A.body?.Rigidbody?.GameObject;
        var bodyB = p.B.body?.Rigidbody?.GameObject;
        runtime.SendContact(p.A.GameObject, k, p.ForA);
        if (bodyA is not null && bodyA != p.A.GameObject) runtime.SendContact(bodyA, k, p.ForA);
        runtime.SendContact(p.B.GameObject, k, p.ForB);
        if (bodyB is not null && bodyB != p.B.GameObject) runtime.SendContact(bodyB, k, p.ForB);
    }

    static void SendTrigger(EngineRuntime runtime, Pair p, bool entered)
    {
        var bodyA = p.A.body?.Rigidbody?.GameObject;
        var bodyB = p.B.body?.Rigidbody?.GameObject;
        runtime.SendTrigger(p.A.GameObject, entered, p.B);
        if (bodyA is not null && bodyA != p.A.GameObject) runtime.SendTrigger(bodyA, entered, p.B);
        runtime.SendTrigger(p.B.GameObject, entered, p.A);
        if (bodyB is not null && bodyB != p.B.GameObject) runtime.SendTrigger(bodyB, entered, p.A);
    }

    /// <summary>A collider left the simulation: its pairs end without callbacks.</summary>
    public void Forget(Collider c)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            if (p.A == c || p.B == c) p.Dead = true;
        }
    }

    public void Prune()
    {
        for (int i = live.Count - 1; i >= 0; i--)
            if (live[i].Dead || live[i].A.body is null || live[i].B.body is null) Release(live[i]);
    }

    void Release(Pair p)
    {
        if (!byKey.Remove(p.Key)) return;
        live.Remove(p);
        p.A = p.B = null!;
        p.PointsA.Clear();
        p.PointsB.Clear();
        pool.Push(p);
    }
}
