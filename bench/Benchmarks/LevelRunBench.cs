/*
 * Compares how fast the autopilot plays whole levels headless with how fast the physics engine
 * alone runs the same steps. The parent process starts two children per repeat through Child.Run:
 * one goes to PlayGame, and its step counts are handed to the other, which goes to PlayFloors.
 * Each child prints its figures as one tagged line that Child.Format writes and Child.Run parses
 * back by position. The order matters, because the floor process needs the step counts of the game
 * process and throws when its own levels take different ones. The parent merges both results into
 * one GameRun per repeat and prints medians over them.
 */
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
/// Each repeat is two processes, each from a fresh data folder. The first plays the levels and times them. The
/// second plays the same levels again (the game is deterministic: it checks that each level takes the same fixed
/// steps) and, as each level starts, copies the physics world and runs the copy in Jitter2 alone for the fixed
/// steps the game took (see <see cref="PhysicsFloor"/>). So the floor meets each level in the state the game met
/// it: the first level's physics as cold as the game's, later ones after the same levels before them.
/// Printed: the level time against the floor's (the ratio of their speeds) and the whole run's speed over real
/// time (menus, end screens and loads included), each a median of the repeats, with the load average.
/// Arguments: [levels (default 5)] [--repeats N (default 3)] [--detail: the figures behind the two ratios, each
/// level's times, loads, frame times, JIT, bytes and collections].</summary>
public static class LevelRunBench
{
    /// <summary>
    /// Serves as the tally inside a child and as the parsed result in the parent, and not every
    /// field means something in both: FrameMs and Reloads are never sent, while P50, P99 and Max
    /// are filled only by parsing.
    /// </summary>
    sealed class GameRun
    {
        public double FirstLoadMs, WholeRealS, WholeGameS, LevelRealS, LevelGameS;
        public long DrivingFrames, DrivingBytes, AllocatingFrames;
        public int Completed, Failed, Reloads, Gen2, Gen2AtFirstLoad;
        public long MenuFrames, MenuBytes, AllocatingMenuFrames;
        public double MenuRealS;
        // Frames with a game event (see FrameEvents) apart from steady ones, and steady ones that allocated anyway.
        public long DrivingEventFrames, DrivingEventBytes, DrivingSteadyAllocating, MenuEventFrames, MenuEventBytes, MenuSteadyAllocating;
        /// <summary>
        /// In the game process ReloadMs is the sum over all reloads; Format divides it by Reloads,
        /// so in the parent it is already the average.
        /// </summary>
        public double ReloadMs, P50, P99, Max, FirstLoadJitMs, JitMs, DrivingJitMs, DrivingJitMethods;
        /// <summary>
        /// Sorted at the end of PlayGame, which Quantile relies on.
        /// </summary>
        public readonly List<double> FrameMs = [];
        // Per level: the game's driving time and fixed steps; from the floor process, Jitter2 alone on the same
        // steps as the level started, and the same copy run a second time straight after.
        public List<double> LevelS = [], LevelJitMs = [], FloorS = [], WarmFloorS = [];
        // The same in the game thread's CPU time (see ThreadCpu): level time and the floor's.
        public List<double> LevelCpuS = [], FloorCpuS = [];
        public List<long> Steps = [];
        public int StaticShapes;

        /// <summary>
        /// The first, cold floor runs only; the warm ones are summed separately where they are
        /// printed.
        /// </summary>
        public double FloorRealS => FloorS.Sum();
    }

    public static void Run(string[] args)
    {
        // The level count is read from the first argument only; when that is missing or not a
        // number, five levels are played.
        int levels = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) ? n : 5;
        int repeats = 3;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--repeats") repeats = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        // The two child modes come before any parent work and return, so a child never starts
        // children of its own.
        if (args.Contains("--one"))
        {
            // The autopilot's level lines go out first (the parent reads only the figures): the same lines as the
            // executable's headless run of the same levels.
            Console.WriteLine(Child.Format(PlayGame(levels)));
            return;
        }
        if (Array.IndexOf(args, "--floors") is int f and >= 0)
        {
            // One step count per level, in the order driven: "1500,1620" asks for two floors.
            var steps = args[f + 1].Split(',').Select(s => long.Parse(s, CultureInfo.InvariantCulture)).ToList();
            Console.WriteLine(Child.Format(PlayFloors(levels, steps)));
            return;
        }

        string loadAtStart = LoadAverage();
        var runs = new List<GameRun>();
        for (int r = 0; r < repeats; r++)
        {
            // One after the other, never side by side, so the two processes do not compete for the
            // processor.
            var run = Child.Run(levels, null);
            var floors = Child.Run(levels, run.Steps);
            // Only the floor figures are taken from the second process. Its level times stay
            // empty, because it plays the game untimed.
            run.FloorS = floors.FloorS;
            run.FloorCpuS = floors.FloorCpuS;
            run.WarmFloorS = floors.WarmFloorS;
            run.StaticShapes = floors.StaticShapes;
            runs.Add(run);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {r + 1}: level time / floor {LevelRatio(run):F2}, whole run {WholeSpeed(run):F0}x real time"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{levels} levels, medians of {repeats} repeats; load average {loadAtStart} at the start, {LoadAverage()} at the end"));
        // LevelRatio divides the floor's time by the game's, so higher is better: 0.9 s of floor
        // against 1.2 s of game gives 0.75, just within the budget.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level time / physics floor: {Median(runs, LevelRatio):F2}   (game speed over the same levels in Jitter2 alone; budget >= 0.75)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"whole run: {Median(runs, WholeSpeed):F0}x real time   (menus, end screens and loads included; budget >= 150)"));
        if (!args.Contains("--detail")) return;

        // Plain counts below come from the last run, while times and rates are medians of all
        // runs.
        var last = runs[^1];
        Console.WriteLine($"completed {last.Completed}, failed {last.Failed} (last run)");
        Console.WriteLine($"floor: Jitter2 alone on copies of the levels' worlds ({last.StaticShapes} static shapes in the first), ray-cast cars, the game's fixed steps");
        // Both speeds divide the same game seconds, one by the game's real time and the other by
        // the floor's, so they compare directly.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level time:  game {Median(runs, r => r.LevelGameS / r.LevelRealS),6:F0}x real time, floor {Median(runs, r => r.LevelGameS / r.FloorRealS),6:F0}x; " +
            $"against the floor run a second time, warm: {Median(runs, r => r.WarmFloorS.Sum() / r.LevelRealS):F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level time / floor in the game thread's CPU time (leaves out waiting for a processor on a busy machine): {Median(runs, r => r.FloorCpuS.Sum() / r.LevelCpuS.Sum()):F2}"));
        // The last run's level count indexes the lists of every run, so the runs must all have
        // driven equally many levels.
        for (int i = 0; i < last.Steps.Count; i++)
        {
            int k = i;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  level {k + 1}: {last.Steps[k]} fixed steps, game {Median(runs, r => r.LevelS[k] * 1000):F1} ms, floor {Median(runs, r => r.FloorS[k] * 1000):F1} ms " +
                $"(warm {Median(runs, r => r.WarmFloorS[k] * 1000):F1} ms), ratio {Median(runs, r => r.FloorS[k] / r.LevelS[k]):F2}; " +
                $"CPU-time ratio {Median(runs, r => r.FloorCpuS[k] / r.LevelCpuS[k]):F2}; JIT on the game thread {Median(runs, r => r.LevelJitMs[k]):F1} ms"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"whole run:   {Median(runs, r => r.WholeGameS):F0} s of frames in {Median(runs, r => r.WholeRealS):F2} s after the first load"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first level load: {Median(runs, r => r.FirstLoadMs):F0} ms (budget < 500; JIT by then {Median(runs, r => r.FirstLoadJitMs):F0} ms, over the run {Median(runs, r => r.JitMs):F0} ms on all threads); reload: {Median(runs, r => r.ReloadMs):F1} ms average (budget < 50)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"driving frame: p50 {Median(runs, r => r.P50):F3} ms, p99 {Median(runs, r => r.P99):F3} ms, max {Median(runs, r => r.Max):F3} ms, mean {Median(runs, r => r.LevelRealS * 1000 / Math.Max(1, r.DrivingFrames)):F3} ms; " +
            $"menu or end-screen frame: mean {Median(runs, r => r.MenuRealS * 1000 / Math.Max(1, r.MenuFrames)):F3} ms ({Median(runs, r => r.MenuRealS):F2} s in all)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"JIT on the game thread in driving frames: {Median(runs, r => r.DrivingJitMs):F1} ms, {Median(runs, r => r.DrivingJitMethods):F0} methods"));
        // Both collection counts start before the game was set up, so their difference is what
        // happened after the first load.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed bytes per driving frame: {Median(runs, r => (double)r.DrivingBytes / Math.Max(1, r.DrivingFrames)):F1} " +
            $"({last.AllocatingFrames} of {last.DrivingFrames} frames allocate: presses, releases and level events); " +
            $"full collections: {Median(runs, r => r.Gen2AtFirstLoad):F0} in the first load, {Median(runs, r => r.Gen2 - r.Gen2AtFirstLoad):F0} in the game's frames after it"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed bytes per menu or end-screen frame: {Median(runs, r => (double)r.MenuBytes / Math.Max(1, r.MenuFrames)):F1} " +
            $"({last.AllocatingMenuFrames} of {last.MenuFrames} frames allocate; frames that load a scene left out)"));
        Console.WriteLine("bytes a frame apart (events: analytics, haptics, log lines, new contacts, presses, screen changes, a scene's first frame):");
        // The selector lets one method print both kinds of frame; the counts of allocating steady
        // frames are passed apart because they are not medians.
        PrintApart("driving", runs, r => (r.DrivingFrames, r.DrivingBytes, r.DrivingEventFrames, r.DrivingEventBytes), last.DrivingSteadyAllocating);
        PrintApart("menus and end screens", runs, r => (r.MenuFrames, r.MenuBytes, r.MenuEventFrames, r.MenuEventBytes), last.MenuSteadyAllocating);
    }

    /// <summary>Steady frames' bytes a frame apart from event frames', medians of the runs; frame counts of the last.</summary>
    static void PrintApart(string what, List<GameRun> runs, Func<GameRun, (long Frames, long Bytes, long EventFrames, long EventBytes)> of, long steadyAllocating)
    {
        var last = of(runs[^1]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: steady {Median(runs, r => Steady(of(r))):F1} B a frame " +
            $"({last.Frames - last.EventFrames} frames, {steadyAllocating} allocate; budget 0), " +
            $"event frames {Median(runs, r => Events(of(r))):F1} B a frame ({last.EventFrames} frames)"));

        // For example, 5000 bytes over 100 frames, of which 20 event frames took 4000, leave 1000
        // bytes over 80 steady frames: 12.5 each.
        static double Steady((long Frames, long Bytes, long EventFrames, long EventBytes) f) =>
            (double)(f.Bytes - f.EventBytes) / Math.Max(1, f.Frames - f.EventFrames);
        static double Events((long Frames, long Bytes, long EventFrames, long EventBytes) f) => (double)f.EventBytes / Math.Max(1, f.EventFrames);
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

    /// <summary>One process of a repeat, its figures passed back on one line.</summary>
    static class Child
    {
        /// <summary>
        /// Marks the figures among the game's own report lines, which go to the same output.
        /// </summary>
        const string Tag = "level-run:";

        /// <summary>
        /// An empty list becomes a dash, so that the line still has a field in its place when it is
        /// split at spaces; Doubles turns the dash back into an empty list.
        /// </summary>
        static string Join<T>(List<T> values) where T : IFormattable =>
            values.Count == 0 ? "-" : string.Join(',', values.Select(v => v.ToString(null, CultureInfo.InvariantCulture)));

        static List<double> Doubles(string s) => s == "-" ? [] : [.. s.Split(',').Select(x => double.Parse(x, CultureInfo.InvariantCulture))];

        /// <summary>
        /// The order is the contract with Run below: 31 numbers, then seven lists. A new number
        /// belongs at the end of the array, with the next index in Run, or every later figure would
        /// shift. The invariant culture keeps decimal commas from being taken for list separators,
        /// and "R" lets each double survive the round trip.
        /// </summary>
        public static string Format(GameRun r) => Tag + string.Join(' ', new double[]
        {
            r.FirstLoadMs, r.WholeRealS, r.WholeGameS, r.LevelRealS, r.LevelGameS, r.DrivingFrames,
            r.DrivingBytes, r.AllocatingFrames, r.Completed, r.Failed, r.Reloads > 0 ? r.ReloadMs / r.Reloads : 0, r.Gen2,
            Quantile(r.FrameMs, 0.5), Quantile(r.FrameMs, 0.99), Quantile(r.FrameMs, 1),
            r.StaticShapes, r.FirstLoadJitMs, r.JitMs, r.Gen2AtFirstLoad,
            r.MenuFrames, r.MenuBytes, r.AllocatingMenuFrames, r.MenuRealS, r.DrivingJitMs, r.DrivingJitMethods,
            r.DrivingEventFrames, r.DrivingEventBytes, r.DrivingSteadyAllocating, r.MenuEventFrames, r.MenuEventBytes, r.MenuSteadyAllocating,
        }.Select(v => v.ToString("R", CultureInfo.InvariantCulture))) + $" {Join(r.LevelS)} {Join(r.LevelJitMs)} {Join(r.Steps)} {Join(r.FloorS)} {Join(r.WarmFloorS)} {Join(r.LevelCpuS)} {Join(r.FloorCpuS)}";

        /// <summary>Plays the levels in a child process; with <paramref name="floorSteps"/>, the floor process.</summary>
        public static GameRun Run(int levels, List<long>? floorSteps)
        {
            var self = Environment.ProcessPath!;
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // When the program was started through the dotnet host, the process path is the
            // host's, which needs the assembly as its first argument.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(LevelRunBench).Assembly.Location);
            // The benchmark's Run reads the level count from its own first argument, so this word
            // has to be consumed before Run is called.
            start.ArgumentList.Add("level");
            start.ArgumentList.Add(levels.ToString(CultureInfo.InvariantCulture));
            if (floorSteps is null) start.ArgumentList.Add("--one");
            else
            {
                start.ArgumentList.Add("--floors");
                start.ArgumentList.Add(string.Join(',', floorSteps.Select(s => s.ToString(CultureInfo.InvariantCulture))));
            }
            using var p = Process.Start(start)!;
            string? line = null;
            // Reads to the end of the output before waiting for the exit: a child whose pipe
            // filled up would block and never finish. Lines without the tag are dropped, and the
            // last tagged one counts.
            while (p.StandardOutput.ReadLine() is { } l)
                if (l.StartsWith(Tag, StringComparison.Ordinal)) line = l;
            p.WaitForExit();
            // A child that threw, for instance because the two runs played different games,
            // printed no figures and stops the benchmark here.
            if (line is null) throw new InvalidOperationException($"The level run exited with {p.ExitCode} and no figures");
            var parts = line[Tag.Length..].Split(' ');
            // The lists are counted from the end and the numbers from the start, so ^7 must match
            // the number of lists in Format.
            var v = parts[..^7].Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            return new GameRun
            {
                FirstLoadMs = v[0], WholeRealS = v[1], WholeGameS = v[2], LevelRealS = v[3], LevelGameS = v[4],
                DrivingFrames = (long)v[5], DrivingBytes = (long)v[6], AllocatingFrames = (long)v[7], Completed = (int)v[8],
                Failed = (int)v[9], ReloadMs = v[10], Gen2 = (int)v[11], P50 = v[12], P99 = v[13], Max = v[14], StaticShapes = (int)v[15],
                FirstLoadJitMs = v[16], JitMs = v[17], Gen2AtFirstLoad = (int)v[18],
                MenuFrames = (long)v[19], MenuBytes = (long)v[20], AllocatingMenuFrames = (long)v[21], MenuRealS = v[22],
                DrivingJitMs = v[23], DrivingJitMethods = v[24],
                DrivingEventFrames = (long)v[25], DrivingEventBytes = (long)v[26], DrivingSteadyAllocating = (long)v[27],
                MenuEventFrames = (long)v[28], MenuEventBytes = (long)v[29], MenuSteadyAllocating = (long)v[30],
                LevelS = Doubles(parts[^7]), LevelJitMs = Doubles(parts[^6]), Steps = [.. Doubles(parts[^5]).Select(s => (long)s)],
                FloorS = Doubles(parts[^4]), WarmFloorS = Doubles(parts[^3]), LevelCpuS = Doubles(parts[^2]), FloorCpuS = Doubles(parts[^1]),
            };
        }
    }

    /// <summary>The game as the executable runs it headless, with the autopilot, in this process.</summary>
    static (HeadlessHost Host, PhysicsWorld Physics) StartGame(int levels)
    {
        // Both children set the game up here, so that they play the same levels the same way. The
        // caller takes over the host and disposes it.
        var host = new HeadlessHost();
        GameApp.Configure(host.Runtime, new GameApp.Options(Autoplay: true, Levels: levels) { PrepareNextLevel = true, Report = Console.WriteLine });
        Engine.UI.UiEventSystem.Install(host.Runtime);
        return (host, (PhysicsWorld)host.Runtime.Physics!);
    }

    /// <summary>
    /// The property pattern is also false when there is no level manager or it has no input
    /// manager, so it can be asked in any scene.
    /// </summary>
    static bool IsDriving() =>
        EngineObject.FindObjectOfType<LevelManager>() is { isLevelStarted: true, newInputManager.Enabled: true };

    /// <summary>
    /// Plays the levels frame by frame and sorts each frame into driving, menu or loading by the
    /// state before the step. The frame that ends a level therefore still counts as driving, and
    /// the one that starts it does not.
    /// </summary>
    static GameRun PlayGame(int levels)
    {
        var run = new GameRun();
        int gen2 = GC.CollectionCount(2);
        var (host, physics) = StartGame(levels);
        using var _ = host;

        var whole = Stopwatch.StartNew();
        host.LoadScene(GameApp.BOOT_SCENE);
        host.StepUntil(() => EngineObject.FindObjectOfType<LevelManager>() is not null, 2, "the game scene");
        // The clock began after StartGame, so this covers loading up to the first level manager
        // but not the configuration.
        run.FirstLoadMs = whole.Elapsed.TotalMilliseconds;
        // Compilation on all threads since the process began, so it includes what the setup
        // needed.
        run.FirstLoadJitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        run.Gen2AtFirstLoad = GC.CollectionCount(2) - gen2;
        // From here the clock measures the whole run, without the first load.
        whole.Restart();

        LevelManager? current = null;
        long frames = 0;
        int loads = 0;
        host.Runtime.SceneLoaded += _ => loads++;
        var frame = new Stopwatch();
        var events = new FrameEvents(host.Runtime);
        // A limit in case the autopilot never asks to quit: 240 s of game time a level, so five
        // levels at a frame of 1/60 s, for instance, get about 72,000 frames.
        long budget = (long)(levels * 240 / host.FrameTime);
        bool wasDriving = false;
        long stepsAtStart = 0;
        for (long i = 0; i < budget && Autopilot.Instance is { QuitRequested: false }; i++)
        {
            bool driving = IsDriving();
            // A change from not driving to driving opens a new entry in every per-level list, so a
            // level driven again after a break has a second one. The ^1 writes below rely on this
            // having come first.
            if (driving && !wasDriving)
            {
                stepsAtStart = physics.StepCount;
                run.LevelS.Add(0);
                run.LevelCpuS.Add(0);
                run.LevelJitMs.Add(0);
                run.Steps.Add(0);
            }
            double gameBefore = Time.TimeSinceStartAsDouble;
            int loadsBefore = loads;
            // Read after the lists above have grown, so the benchmark's own entries are not
            // charged to the frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long jitMethodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            events.Before();
            double cpuBefore = driving ? ThreadCpu.Seconds() : 0;
            // The stopwatch encloses the step alone; the event, byte, JIT and CPU readings stay
            // outside it.
            frame.Restart();
            host.Step();
            frame.Stop();
            if (driving) run.LevelCpuS[^1] += ThreadCpu.Seconds() - cpuBefore;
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
                run.LevelS[^1] += frame.Elapsed.TotalSeconds;
                run.LevelGameS += Time.TimeSinceStartAsDouble - gameBefore;
                // Overwritten on each driving frame, so it ends as the steps from the start of
                // driving through the last driven frame. PlayFloors counts over the same span.
                run.Steps[^1] = physics.StepCount - stepsAtStart;
                double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
                run.DrivingJitMs += jitMs;
                run.LevelJitMs[^1] += jitMs;
                run.DrivingJitMethods += System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethodsBefore;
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
            // A different manager after the step means the level scene was replaced within it, so
            // the whole frame's time counts as the reload. A step that leaves no manager clears
            // current, and the next manager is then not counted.
            if (current is not null && after is not null && after != current)
            {
                run.Reloads++;
                run.ReloadMs += frame.Elapsed.TotalMilliseconds;
            }
            current = after;
        }
        whole.Stop();
        events.Detach();
        run.JitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        run.WholeRealS = whole.Elapsed.TotalSeconds;
        // Every frame counts here, loading ones included, to match the clock that ran through them
        // all.
        run.WholeGameS = frames * host.FrameTime;
        run.Completed = Autopilot.Instance?.LevelsCompleted ?? 0;
        run.Failed = Autopilot.Instance?.LevelsFailed ?? 0;
        run.Gen2 = GC.CollectionCount(2) - gen2;
        run.FrameMs.Sort();
        return run;
    }

    /// <summary>The floor process: the same game played untimed; as the k-th level's driving starts, its world is
    /// copied and run in Jitter2 alone for the game's <paramref name="steps"/>[k] fixed steps, then once more.</summary>
    static GameRun PlayFloors(int levels, List<long> steps)
    {
        var run = new GameRun();
        var (host, physics) = StartGame(levels);
        using var _ = host;
        host.LoadScene(GameApp.BOOT_SCENE);
        host.StepUntil(() => EngineObject.FindObjectOfType<LevelManager>() is not null, 2, "the game scene");

        // The same limit as in PlayGame, so both processes would stop at the same frame.
        long budget = (long)(levels * 240 / host.FrameTime);
        bool wasDriving = false;
        long stepsAtStart = 0;
        for (long i = 0; i < budget && Autopilot.Instance is { QuitRequested: false }; i++)
        {
            bool driving = IsDriving();
            // Driving ended in the previous step, so the step count now is the level's total.
            if (!driving && wasDriving) CheckSameLevel(run, steps, physics.StepCount - stepsAtStart);
            if (driving && !wasDriving)
            {
                // The number of floors so far is the index of the level about to be driven.
                int k = run.FloorS.Count;
                if (k >= steps.Count) throw new InvalidOperationException($"The floor run started a level the game run did not ({k + 1})");
                // Taken before the host steps, so the copy starts from the world that the game's
                // first driving step will meet.
                var floor = PhysicsFloor.Snapshot(physics);
                if (k == 0) run.StaticShapes = floor.StaticShapeCount;
                var (wall, cpu) = floor.Run(steps[k]);
                run.FloorS.Add(wall);
                run.FloorCpuS.Add(cpu);
                // Straight after the first run, with the code already compiled and the caches
                // filled; the parent reports it as the warm floor.
                run.WarmFloorS.Add(floor.Run(steps[k]).Wall);
                stepsAtStart = physics.StepCount;
            }
            host.Step();
            wasDriving = driving;
        }
        // The autopilot may quit while the last level still counts as driven; the check inside the
        // loop would then never see it end.
        if (wasDriving) CheckSameLevel(run, steps, physics.StepCount - stepsAtStart);
        // Extra levels were refused as they started, so this catches the floor run that played too
        // few.
        if (run.FloorS.Count != steps.Count)
            throw new InvalidOperationException($"The floor run played {run.FloorS.Count} levels, the game run {steps.Count}");
        return run;
    }

    /// <summary>The floor is only the game's floor when the level it copied went as it did in the game run.</summary>
    static void CheckSameLevel(GameRun run, List<long> steps, long taken)
    {
        // The floor was added when the level's driving began, so the last entry belongs to the
        // level that just ended. If the game took 1500 steps and this run 1498, the comparison
        // would be void and the process stops without figures.
        int k = run.FloorS.Count - 1;
        if (taken != steps[k])
            throw new InvalidOperationException($"Level {k + 1} took {taken} fixed steps in the floor run and {steps[k]} in the game run: the two played different games");
    }

    /// <summary>
    /// Expects ascending values. With 300 frames, q = 0.99 reads index 297; q = 1 would read index
    /// 300 and is held to 299, the slowest frame.
    /// </summary>
    static double Quantile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];

    /// <summary>
    /// Computes the figure for each run first and then takes the median, so a ratio is always
    /// formed within one run. It needs at least one run; with four, it averages the second and
    /// third values.
    /// </summary>
    static double Median(List<GameRun> runs, Func<GameRun, double> figure)
    {
        var values = runs.Select(figure).Order().ToArray();
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }
}
