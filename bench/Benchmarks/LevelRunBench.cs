using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Game;
using Game.Autoplay;
using Game.Level;

namespace Benchmarks;

/// <summary>Whole levels played headless by the autopilot: how much faster than real time, the cost of a frame
/// while driving, the managed bytes a driving frame allocates, and how long a level reload takes.</summary>
public static class LevelRunBench
{
    public static void Run(string[] args)
    {
        int levels = args.Length > 0 ? int.Parse(args[0]) : 3;
        using var host = new HeadlessHost();
        GameApp.Configure(host.Runtime, new GameApp.Options(Autoplay: true, Levels: levels));
        Engine.UI.UiEventSystem.Install(host.Runtime);

        var load = Stopwatch.StartNew();
        host.LoadScene(GameApp.BOOT_SCENE);
        host.StepUntil(() => EngineObject.FindObjectOfType<LevelManager>() is not null, 2, "the game scene");
        load.Stop();
        Console.WriteLine($"first level load: {load.Elapsed.TotalMilliseconds:F1} ms");

        var frameTimes = new List<double>();
        long drivingBytes = 0, drivingFrames = 0, allocatingFrames = 0;
        int reloads = 0;
        double reloadMs = 0;
        LevelManager? current = null;
        var wall = Stopwatch.StartNew();
        double gameStart = Time.TimeSinceStartAsDouble;
        var frame = new Stopwatch();
        long budget = (long)(levels * 240 / host.FrameTime);
        for (long i = 0; i < budget && Autopilot.Instance is { QuitRequested: false }; i++)
        {
            var lm = EngineObject.FindObjectOfType<LevelManager>();
            bool driving = lm is { isLevelStarted: true } && lm.newInputManager is { Enabled: true };
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame.Restart();
            host.Step();
            frame.Stop();
            if (driving)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                drivingBytes += allocated;
                if (allocated > 0) allocatingFrames++;
                drivingFrames++;
                frameTimes.Add(frame.Elapsed.TotalMilliseconds);
            }
            var after = EngineObject.FindObjectOfType<LevelManager>();
            if (current is not null && after is not null && after != current)
            {
                reloads++;
                reloadMs += frame.Elapsed.TotalMilliseconds;
            }
            current = after;
        }
        wall.Stop();
        double game = Time.TimeSinceStartAsDouble - gameStart;
        frameTimes.Sort();
        Console.WriteLine($"levels completed: {Autopilot.Instance?.LevelsCompleted}, failed: {Autopilot.Instance?.LevelsFailed}");
        Console.WriteLine($"game time {game:F1} s in {wall.Elapsed.TotalSeconds:F2} s real: {game / wall.Elapsed.TotalSeconds:F0}x real time");
        if (frameTimes.Count > 0)
            Console.WriteLine($"driving frame: p50 {frameTimes[frameTimes.Count / 2]:F3} ms, p99 {frameTimes[(int)(frameTimes.Count * 0.99)]:F3} ms, max {frameTimes[^1]:F3} ms");
        if (drivingFrames > 0)
            Console.WriteLine($"managed bytes per driving frame: {(double)drivingBytes / drivingFrames:F1} "
                + $"({allocatingFrames} of {drivingFrames} frames allocate: presses, releases and level events)");
        if (reloads > 0) Console.WriteLine($"scene reload (frame containing it): {reloadMs / reloads:F1} ms average over {reloads}");
    }
}
