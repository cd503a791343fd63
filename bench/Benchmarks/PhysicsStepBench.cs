using Engine.Testing;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;
using Engine.Vehicles;

namespace Benchmarks;

/// <summary>
/// Time per physics step on a track of 300 colliders (road chunks, ramps, barriers, a wall) with two cars
/// driving it: the player at full throttle, the bot at the bot's throttle. Each fixed step is the cars'
/// physics-step callbacks (wheel casts and forces) and the world step; both are timed, after a warm-up, and
/// the managed bytes allocated over the measured steps are counted.
/// The warm-up drives the first 1500 steps (30 s, past three ramps) unmeasured.
/// Arguments: [measured steps (default 3000)] [--no-warmup: skip the shape-pair warm-up, to see its effect].
/// </summary>
public static class PhysicsStepBench
{
    const int WarmUpSteps = 1500;

    public static void Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 3000;
        bool warmUpPairs = !args.Contains("--no-warmup");
        Log.MinimumLevel = LogLevel.Warning;

        using var host = new HeadlessHost();
        var world = (PhysicsWorld)host.Runtime.Physics!;
        var layout = PhysicsTestScene.Build(new PhysicsTestSceneOptions
        {
            RoadLength = 3000f,
            RoadSegments = 200,
            RampStarts = [150f, 500f, 850f, 1200f, 1550f, 1900f, 2250f, 2600f],
            WallZ = 2960f,
            Barriers = 91,
        });
        var cars = new[] { PhysicsTestScene.BuildCar(new Vector3(-2.5f, 1, 0), "Player"), PhysicsTestScene.BuildCar(new Vector3(2.5f, 1, 0), "Bot") };
        var controllers = cars.Select(c => c.GetComponent<VehicleController>()!).ToArray();
        foreach (var c in controllers) c.MaxForwardSpeed = 30f;
        cars[0].GetComponent<VehicleInput>()!.ForwardInput = 1f;
        cars[1].GetComponent<VehicleInput>()!.ForwardInput = 0.75f;

        long warmUpStart = Stopwatch.GetTimestamp();
        int pairs = warmUpPairs ? world.WarmUp() : 0;
        double warmUpMs = Stopwatch.GetElapsedTime(warmUpStart).TotalMilliseconds;

        host.Runtime.Clock.InFixedStep = true;
        var (firstStepMs, fixedTimes, worldTimes, allocated, collections) = Measure(world, controllers, steps);
        host.Runtime.Clock.InFixedStep = false;

        Console.WriteLine($"physics step bench: {layout.ColliderCount} colliders, {cars.Length} cars, {steps} steps measured after {WarmUpSteps}");
        // Tiered PGO re-jits hot methods well into a run, which shows as one-off steps of 10+ ms.
        Console.WriteLine($"runtimeconfig: tiered compilation {AppContext.GetData("System.Runtime.TieredCompilation") ?? "default (on)"}, " +
            $"tiered PGO {AppContext.GetData("System.Runtime.TieredPGO") ?? "default (on)"}");
        Console.WriteLine(warmUpPairs
            ? $"shape-pair warm-up: {pairs} kind pairs in {warmUpMs:F1} ms; first step {firstStepMs:F2} ms"
            : $"shape-pair warm-up skipped; first step {firstStepMs:F2} ms");
        Report("world step", worldTimes);
        Report("fixed step (wheels + world)", fixedTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed allocation: {(double)allocated / steps:F1} bytes per step ({allocated} in all), gen-0 collections: {collections}"));
        foreach (var car in cars)
        {
            var p = car.Transform.Position;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{car.Name} at z = {p.Z:F0} m, {car.GetComponent<VehicleController>()!.Speed:F1} m/s"));
        }
        Console.WriteLine($"tunnelling corrections: {world.TunnelCorrections}");
    }

    // Fully optimised from the start: a tiered loop here would be rewritten on the fly mid-measurement
    // (on-stack replacement) and charge that compile to whichever step it lands in.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (double First, double[] Fixed, double[] World, long Allocated, int Collections) Measure(
        PhysicsWorld world, VehicleController[] controllers, int steps)
    {
        double first = 0;
        for (int i = 0; i < WarmUpSteps; i++)
        {
            long t = Stopwatch.GetTimestamp();
            for (int c = 0; c < controllers.Length; c++) controllers[c].FixedUpdate();
            world.Step(Time.FixedDeltaTime);
            if (i == 0) first = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        var fixedTimes = new double[steps];
        var worldTimes = new double[steps];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int collectionsBefore = GC.CollectionCount(0);
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int c = 0; c < controllers.Length; c++) controllers[c].FixedUpdate();
            long t1 = Stopwatch.GetTimestamp();
            world.Step(Time.FixedDeltaTime);
            long t2 = Stopwatch.GetTimestamp();
            worldTimes[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            fixedTimes[i] = Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds;
        }
        return (first, fixedTimes, worldTimes, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, GC.CollectionCount(0) - collectionsBefore);
    }

    static void Report(string what, double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: p50 {P(0.50):F3} ms, p99 {P(0.99):F3} ms, max {sorted[^1]:F3} ms"));
    }
}
