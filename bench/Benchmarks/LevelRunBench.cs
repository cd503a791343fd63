using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Game;
using Game.Autoplay;
using Game.Level;

namespace Benchmarks;

/// <summary>Whole levels played headless by the autopilot, against the physics floor of the same levels.
/// Each repeat plays the levels from a fresh data folder, copying the physics world as each level starts, then
/// runs those copies in Jitter2 alone for the fixed steps the game took (see <see cref="PhysicsFloor"/>).
/// Printed: the level time against the floor's (the ratio of their speeds) and the whole run's speed over real
/// time (menus, end screens and loads included), each a median of the repeats, with the load average.
/// Arguments: [levels (default 5)] [--repeats N (default 3)] [--detail: the figures behind the two ratios, loads,
/// frame times, bytes and collections]; each repeat runs cold in a process of its own.</summary>
public static class LevelRunBench
{
    sealed class GameRun
    {
        public double FirstLoadMs, WholeRealS, WholeGameS, LevelRealS, FloorRealS, LevelGameS;
        public long DrivingFrames, DrivingBytes, AllocatingFrames;
        public int Completed, Failed, Reloads, Gen2, Gen2AtFirstLoad, Gen2InFloors, StaticShapes;
        public long MenuFrames, MenuBytes, AllocatingMenuFrames;
        public double MenuRealS;
        // Frames with a game event (see FrameEvents) apart from steady ones, and steady ones that allocated anyway.
        public long DrivingEventFrames, DrivingEventBytes, DrivingSteadyAllocating, MenuEventFrames, MenuEventBytes, MenuSteadyAllocating;
        public double ReloadMs, P50, P99, Max, FirstLoadJitMs, JitMs;
        public readonly List<double> FrameMs = [];
        public readonly List<(PhysicsFloor Floor, long Steps)> Levels = [];
    }

    public static void Run(string[] args)
    {
        int levels = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) ? n : 5;
        int repeats = 3;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--repeats") repeats = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        if (args.Contains("--one"))
        {
            var one = PlayGame(levels);
            Console.WriteLine(Child.Format(one));
            return;
        }

        // Each repeat is a process of its own, so that the first load and the whole run are measured cold.
        string loadAtStart = LoadAverage();
        var runs = new List<GameRun>();
        for (int r = 0; r < repeats; r++)
        {
            var run = Child.Run(levels);
            runs.Add(run);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {r + 1}: level time / floor {LevelRatio(run):F2}, whole run {WholeSpeed(run):F0}x real time"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{levels} levels, medians of {repeats} processes; load average {loadAtStart} at the start, {LoadAverage()} at the end"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level time / physics floor: {Median(runs, LevelRatio):F2}   (game speed over the same levels in Jitter2 alone; budget >= 0.75)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"whole run: {Median(runs, WholeSpeed):F0}x real time   (menus, end screens and loads included; budget >= 150)"));
        if (!args.Contains("--detail")) return;

        var last = runs[^1];
        Console.WriteLine($"completed {last.Completed}, failed {last.Failed} (last run)");
        Console.WriteLine($"floor: Jitter2 alone on copies of the levels' worlds ({last.StaticShapes} static shapes in the first), ray-cast cars, the game's fixed steps");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level time:  game {Median(runs, r => r.LevelGameS / r.LevelRealS),6:F0}x real time, floor {Median(runs, r => r.LevelGameS / r.FloorRealS),6:F0}x"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"whole run:   {Median(runs, r => r.WholeGameS):F0} s of frames in {Median(runs, r => r.WholeRealS):F2} s after the first load"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first level load: {Median(runs, r => r.FirstLoadMs):F0} ms (budget < 500; JIT by then {Median(runs, r => r.FirstLoadJitMs):F0} ms, over the run {Median(runs, r => r.JitMs):F0} ms on all threads); reload: {Median(runs, r => r.ReloadMs):F1} ms average (budget < 50)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"driving frame: p50 {Median(runs, r => r.P50):F3} ms, p99 {Median(runs, r => r.P99):F3} ms, max {Median(runs, r => r.Max):F3} ms, mean {Median(runs, r => r.LevelRealS * 1000 / Math.Max(1, r.DrivingFrames)):F3} ms; " +
            $"menu or end-screen frame: mean {Median(runs, r => r.MenuRealS * 1000 / Math.Max(1, r.MenuFrames)):F3} ms ({Median(runs, r => r.MenuRealS):F2} s in all)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed bytes per driving frame: {Median(runs, r => (double)r.DrivingBytes / Math.Max(1, r.DrivingFrames)):F1} " +
            $"({last.AllocatingFrames} of {last.DrivingFrames} frames allocate: presses, releases and level events); " +
            $"full collections: {Median(runs, r => r.Gen2AtFirstLoad):F0} in the first load, {Median(runs, r => r.Gen2 - r.Gen2AtFirstLoad - r.Gen2InFloors):F0} in the game's frames after it " +
            $"({Median(runs, r => r.Gen2InFloors):F0} while the floors ran)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed bytes per menu or end-screen frame: {Median(runs, r => (double)r.MenuBytes / Math.Max(1, r.MenuFrames)):F1} " +
            $"({last.AllocatingMenuFrames} of {last.MenuFrames} frames allocate; frames that load a scene left out)"));
        Console.WriteLine("bytes a frame apart (events: analytics, haptics, log lines, new contacts, presses, screen changes, a scene's first frame):");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  driving: steady {Median(runs, r => (double)(r.DrivingBytes - r.DrivingEventBytes) / Math.Max(1, r.DrivingFrames - r.DrivingEventFrames)):F1} B a frame " +
            $"({last.DrivingFrames - last.DrivingEventFrames} frames, {last.DrivingSteadyAllocating} allocate; budget 0), " +
            $"event frames {Median(runs, r => (double)r.DrivingEventBytes / Math.Max(1, r.DrivingEventFrames)):F1} B a frame ({last.DrivingEventFrames} frames)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  menus and end screens: steady {Median(runs, r => (double)(r.MenuBytes - r.MenuEventBytes) / Math.Max(1, r.MenuFrames - r.MenuEventFrames)):F1} B a frame " +
            $"({last.MenuFrames - last.MenuEventFrames} frames, {last.MenuSteadyAllocating} allocate; budget 0), " +
            $"event frames {Median(runs, r => (double)r.MenuEventBytes / Math.Max(1, r.MenuEventFrames)):F1} B a frame ({last.MenuEventFrames} frames)"));
    }

    /// <summary>The game's level time against the floor's for the same levels and steps (1 = as fast as Jitter2 alone).</summary>
    static double LevelRatio(GameRun r) => r.FloorRealS / r.LevelRealS;

    /// <summary>Game time over real time for the whole run after the first load.</summary>
    static double WholeSpeed(GameRun r) => r.WholeGameS / r.WholeRealS;

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>One repeat in a child process of this bench, its figures passed back on one line.</summary>
    static class Child
    {
        const string Tag = "level-run:";

        public static string Format(GameRun r) => Tag + string.Join(' ', new double[]
        {
            r.FirstLoadMs, r.WholeRealS, r.WholeGameS, r.LevelRealS, r.FloorRealS, r.LevelGameS, r.DrivingFrames,
            r.DrivingBytes, r.AllocatingFrames, r.Completed, r.Failed, r.Reloads > 0 ? r.ReloadMs / r.Reloads : 0, r.Gen2,
            Quantile(r.FrameMs, 0.5), Quantile(r.FrameMs, 0.99), Quantile(r.FrameMs, 1),
            r.Levels.Count > 0 ? r.Levels[0].Floor.StaticShapeCount : 0, r.FirstLoadJitMs, r.JitMs, r.Gen2AtFirstLoad,
            r.Gen2InFloors, r.MenuFrames, r.MenuBytes, r.AllocatingMenuFrames, r.MenuRealS,
            r.DrivingEventFrames, r.DrivingEventBytes, r.DrivingSteadyAllocating, r.MenuEventFrames, r.MenuEventBytes, r.MenuSteadyAllocating,
        }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

        public static GameRun Run(int levels)
        {
            var self = Environment.ProcessPath!;
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(LevelRunBench).Assembly.Location);
            foreach (var a in new[] { "level", levels.ToString(CultureInfo.InvariantCulture), "--one" }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            string? line = null;
            while (p.StandardOutput.ReadLine() is { } l)
                if (l.StartsWith(Tag, StringComparison.Ordinal)) line = l;
            p.WaitForExit();
            if (line is null) throw new InvalidOperationException($"The level run exited with {p.ExitCode} and no figures");
            var v = line[Tag.Length..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            return new GameRun
            {
                FirstLoadMs = v[0], WholeRealS = v[1], WholeGameS = v[2], LevelRealS = v[3], FloorRealS = v[4], LevelGameS = v[5],
                DrivingFrames = (long)v[6], DrivingBytes = (long)v[7], AllocatingFrames = (long)v[8], Completed = (int)v[9],
                Failed = (int)v[10], ReloadMs = v[11], Gen2 = (int)v[12], P50 = v[13], P99 = v[14], Max = v[15], StaticShapes = (int)v[16],
                FirstLoadJitMs = v[17], JitMs = v[18], Gen2AtFirstLoad = (int)v[19], Gen2InFloors = (int)v[20],
                MenuFrames = (long)v[21], MenuBytes = (long)v[22], AllocatingMenuFrames = (long)v[23], MenuRealS = v[24],
                DrivingEventFrames = (long)v[25], DrivingEventBytes = (long)v[26], DrivingSteadyAllocating = (long)v[27],
                MenuEventFrames = (long)v[28], MenuEventBytes = (long)v[29], MenuSteadyAllocating = (long)v[30],
            };
        }
    }

    static GameRun PlayGame(int levels)
    {
        var run = new GameRun();
        int gen2 = GC.CollectionCount(2);
        using var host = new HeadlessHost();
        GameApp.Configure(host.Runtime, new GameApp.Options(Autoplay: true, Levels: levels) { PrepareNextLevel = true });
        Engine.UI.UiEventSystem.Install(host.Runtime);
        var physics = (PhysicsWorld)host.Runtime.Physics!;

        var whole = Stopwatch.StartNew();
        host.LoadScene(GameApp.BOOT_SCENE);
        host.StepUntil(() => EngineObject.FindObjectOfType<LevelManager>() is not null, 2, "the game scene");
        run.FirstLoadMs = whole.Elapsed.TotalMilliseconds;
        run.FirstLoadJitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        run.Gen2AtFirstLoad = GC.CollectionCount(2) - gen2;
        whole.Restart();

        LevelManager? current = null;
        long frames = 0;
        int loads = 0;
        host.Runtime.SceneLoaded += _ => loads++;
        var frame = new Stopwatch();
        var events = new FrameEvents(host.Runtime);
        long budget = (long)(levels * 240 / host.FrameTime);
        bool wasDriving = false;
        int floorsRun = 0;
        long stepsAtStart = 0;
        for (long i = 0; i < budget && Autopilot.Instance is { QuitRequested: false }; i++)
        {
            var lm = EngineObject.FindObjectOfType<LevelManager>();
            bool driving = lm is { isLevelStarted: true } && lm.newInputManager is { Enabled: true };
            if (!driving && wasDriving)
            {
                // The floor of the level just played, at once, so that both see the machine as it is now; its
                // time is kept out of the whole run's.
                whole.Stop();
                int gen2BeforeFloor = GC.CollectionCount(2);
                run.FloorRealS += run.Levels[^1].Floor.Run(run.Levels[^1].Steps);
                run.Gen2InFloors += GC.CollectionCount(2) - gen2BeforeFloor;
                floorsRun++;
                whole.Start();
            }
            if (driving && !wasDriving)
            {
                stepsAtStart = physics.StepCount;
                whole.Stop();
                run.Levels.Add((PhysicsFloor.Snapshot(physics), 0));
                whole.Start();
            }
            double gameBefore = Time.TimeSinceStartAsDouble;
            int loadsBefore = loads;
            long before = GC.GetAllocatedBytesForCurrentThread();
            events.Before();
            frame.Restart();
            host.Step();
            frame.Stop();
            bool eventFrame = events.After();
            frames++;
            if (driving)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                run.DrivingBytes += allocated;
                run.DrivingFrames++;
                if (allocated > 0) run.AllocatingFrames++;
                if (eventFrame) (run.DrivingEventFrames, run.DrivingEventBytes) = (run.DrivingEventFrames + 1, run.DrivingEventBytes + allocated);
                else if (allocated > 0) run.DrivingSteadyAllocating++;
                run.FrameMs.Add(frame.Elapsed.TotalMilliseconds);
                run.LevelRealS += frame.Elapsed.TotalSeconds;
                run.LevelGameS += Time.TimeSinceStartAsDouble - gameBefore;
                run.Levels[^1] = (run.Levels[^1].Floor, physics.StepCount - stepsAtStart);
            }
            else if (loads == loadsBefore)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                run.MenuBytes += allocated;
                run.MenuFrames++;
                run.MenuRealS += frame.Elapsed.TotalSeconds;
                if (allocated > 0) run.AllocatingMenuFrames++;
                if (eventFrame) (run.MenuEventFrames, run.MenuEventBytes) = (run.MenuEventFrames + 1, run.MenuEventBytes + allocated);
                else if (allocated > 0) run.MenuSteadyAllocating++;
            }
            wasDriving = driving;
            var after = EngineObject.FindObjectOfType<LevelManager>();
            if (current is not null && after is not null && after != current)
            {
                run.Reloads++;
                run.ReloadMs += frame.Elapsed.TotalMilliseconds;
            }
            current = after;
        }
        whole.Stop();
        events.Detach();
        if (floorsRun < run.Levels.Count) run.FloorRealS += run.Levels[^1].Floor.Run(run.Levels[^1].Steps);
        run.JitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        run.WholeRealS = whole.Elapsed.TotalSeconds;
        run.WholeGameS = frames * host.FrameTime;
        run.Completed = Autopilot.Instance?.LevelsCompleted ?? 0;
        run.Failed = Autopilot.Instance?.LevelsFailed ?? 0;
        run.Gen2 = GC.CollectionCount(2) - gen2;
        run.FrameMs.Sort();
        return run;
    }

    static double Quantile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];

    static double Median(List<GameRun> runs, Func<GameRun, double> figure)
    {
        var values = runs.Select(figure).Order().ToArray();
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }
}
