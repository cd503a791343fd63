/*
 * Fills a host with objects whose small behaviours turn, bob and chase the object created before
 * them, so a frame exercises the update, fixed-update and late-update callbacks. The host is
 * stepped once unmeasured, then again between readings of the clock, the allocation counter and
 * the collection count. The differences are printed as time and bytes per frame, with collections
 * as a total.
 */
using System.Globalization;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>A scene of 500 objects with a few components each, stepped for 10,000 frames: time per frame and
/// managed bytes allocated per frame in steady state.</summary>
public static class SceneFrameBench
{
    sealed class Spinner : Behaviour
    {
        public float Speed = 30;
        protected internal override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
    }

    sealed class Bobber : Behaviour
    {
        float phase;
        protected internal override void FixedUpdate()
        {
            phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(phase), p.Z);
        }
    }

    sealed class Follower : Behaviour
    {
        public Transform? Target;
        protected internal override void LateUpdate()
        {
            if (Target is not null) Transform.Position = Vector3.Lerp(Transform.Position, Target.Position, 0.1f);
        }
    }

    sealed class Idle : Behaviour { }

    public static void Run(string[] args)
    {
        int objects = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        using var host = new HeadlessHost();
        Transform? previous = null;
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("Object" + i);
            // Integer division starts a new row every 25 objects: object 27 goes to X 2, Z 1.
            go.Transform.Position = new Vector3(i % 25, 0, i / 25);
            go.AddComponent<Spinner>();
            go.AddComponent<Bobber>();
            // The first object gets a null target and its Follower does nothing; each later one
            // trails its predecessor, forming one long chain.
            go.AddComponent<Follower>().Target = previous;
            go.AddComponent<Idle>();
            previous = go.Transform;
        }
        host.Step(300); // warm-up: JIT and first-frame callbacks

        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        host.Step(frames);
        // Read before anything is printed, so the report's own strings are not counted. The
        // counter covers this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        Console.WriteLine($"scene: {objects} objects x 4 components, {frames} frames");
        // Milliseconds times 1000 gives microseconds: 250 ms over 10,000 frames prints 25.0 us.
        Console.WriteLine($"time per frame: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us");
        Console.WriteLine($"managed bytes per frame: {(double)allocated / frames:F2} (total {allocated})");
        Console.WriteLine($"gen0 collections: {GC.CollectionCount(0) - gcBefore}");
    }
}
