/*
 * Times rendered frames of the game against an otherwise empty raylib window and prints medians
 * over the repeats. Run turns the arguments into window sizes and graphics settings and hands each
 * pair to RunLevel, or to ScreenFrameBench with --screens. RunLevel alternates MeasureScene and
 * MeasureEmptyWindow, so a change in the machine's load tends to fall on both, and both pass their
 * raw frame times to Summarise. MeasureScene has to warm the game up before it counts, because
 * scene building and first frames would otherwise enter the figures. It also splits the bytes of
 * each frame between event and steady frames, as FrameEvents tells them apart.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Game.Level;
using Raylib_cs;
using Sandbox;
using RL = Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>The game's frame in a real window, unthrottled, against an empty raylib window of the same size and
/// flags in the same run, for each graphics setting (the default: no multisampling, lit per vertex; the highest:
/// 4× multisampling, lit per pixel; and, to weigh the lighting alone, no multisampling lit per pixel).
/// The game is warmed up until its scene is built and the autopilot is driving the first level; then that whole
/// level is measured, to its finish. Repeats alternate game and empty window; figures are medians.
/// Arguments: [--repeats N (default 3)] [--window WxH (default 540x960)] [--setting off|pixel|on|both|all (default both: off and on)]
/// [--demo: the sandbox's demo scene for 5 s instead of the game].</summary>
public static class FpsBench
{
    /// <summary>
    /// Summarise fills the positional part; MeasureScene adds the fields below through a with
    /// expression, so they stay zero for the empty window. DrawCalls is the highest count seen in a
    /// single frame, not an average.
    /// </summary>
    internal sealed record Sample(double MeanMs, double P50, double P99, int DrawCalls, double BytesPerFrame, long Frames, int Collections)
    {
        /// <summary>Of every hundred frames, how many took over twice the median, and how many of those allocated.</summary>
        public double SlowPercent, SlowAllocatingPercent;
        /// <summary>Bytes a frame apart: frames with a game event (see <see cref="FrameEvents"/>) and steady ones.</summary>
        public double SteadyBytesPerFrame, EventBytesPerFrame;
        /// <summary>
        /// Counts, not shares: the steady frames are Frames minus EventFrames, and SteadyAllocating
        /// says how many of those allocated at all.
        /// </summary>
        public long EventFrames, SteadyAllocating;
    }

    public static void Run(string[] args)
    {
        int repeats = 3;
        string setting = "both";
        bool demo = args.Contains("--demo"), screens = args.Contains("--screens");
        var sizes = new List<(int W, int H)>();
        // Each option takes the argument after it, so the loop stops one short and an option in
        // last place without a value is ignored.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--repeats") repeats = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--setting") setting = args[i + 1];
            // May be given several times, each adding a size. A value that does not split into two
            // parts at the x is skipped, while two parts that are not whole numbers throw.
            if (args[i] == "--window" && args[i + 1].Split('x') is [var w, var h])
                sizes.Add((int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture)));
        }
        // A portrait window and a landscape one: the game's two shapes, and twice the pixels between them.
        if (sizes.Count == 0) sizes.AddRange([(540, 960), (1280, 720)]);
        (bool Aa, bool PerPixel)[] settings = setting switch
        {
            "on" => [(true, true)],
            "off" => [(false, false)],
            "pixel" => [(false, true)],
            "all" => [(false, false), (false, true), (true, true)],
            _ => screens ? [(false, false)] : [(false, false), (true, true)],
        };

        foreach (var (width, height) in sizes)
        foreach (var (aa, perPixel) in settings)
        {
            if (screens) ScreenFrameBench.Run(width, height, aa, perPixel, repeats);
            else RunLevel(width, height, aa, perPixel, repeats, demo);
        }
    }

    internal static string SettingName(bool aa, bool perPixel) => (aa, perPixel) switch
    {
        (false, false) => "no multisampling, lit per vertex (default)",
        (true, true) => "4x multisampling, lit per pixel (highest)",
        _ => (aa ? "4x multisampling" : "no multisampling") + (perPixel ? ", lit per pixel" : ", lit per vertex"),
    };

    /// <summary>
    /// Measures one size and setting. Every repeat builds the game and the window anew, so no
    /// repeat starts from the scene of the one before.
    /// </summary>
    static void RunLevel(int width, int height, bool aa, bool perPixel, int repeats, bool demo)
    {
        var scene = new List<Sample>();
        var empty = new List<Sample>();
        string load0 = LoadAverage();
        for (int r = 0; r < repeats; r++)
        {
            scene.Add(MeasureScene(width, height, aa, perPixel, demo));
            // The empty window runs as many frames as the game just did, but at least 200, so that
            // a short or failed scene still leaves enough frames for a p99.
            empty.Add(MeasureEmptyWindow(width, height, aa, Math.Max(200, scene[^1].Frames)));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{SettingName(aa, perPixel)}, window {width}x{height}, {repeats} repeats, medians; load average {load0} before, {LoadAverage()} after"));
        Report(demo ? "demo scene  " : "game level  ", scene);
        Report("empty window", empty);
        // The ratio is taken within each repeat and then the median of those. With game means 4,
        // 6, 5 ms and empty means 2, 2, 5 ms the ratios are 2, 3, 1 and the result is 2, where
        // dividing the medians would give 2.5.
        double ratio = Median(scene.Zip(empty, (s, e) => s.MeanMs / e.MeanMs));
        double tail = Median(scene.Select(s => s.P99 / s.P50));
        double emptyTail = Median(empty.Select(s => s.P99 / s.P50));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  ratio (game frame / empty frame) {ratio:F2} (budget <= 2); p99 / p50 {tail:F2} (budget <= 2; the empty window's {emptyTail:F2}); " +
            $"draw calls {Median(scene.Select(s => (double)s.DrawCalls)):F0} (budget <= 200); " +
            $"bytes a frame {Median(scene.Select(s => s.BytesPerFrame)):F1}; collections {Median(scene.Select(s => (double)s.Collections)):F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bytes a frame apart: steady {Median(scene.Select(s => s.SteadyBytesPerFrame)):F1} ({Median(scene.Select(s => (double)(s.Frames - s.EventFrames))):F0} frames, " +
            $"{Median(scene.Select(s => (double)s.SteadyAllocating)):F0} allocate; budget 0), event frames {Median(scene.Select(s => s.EventBytesPerFrame)):F1} " +
            $"({Median(scene.Select(s => (double)s.EventFrames)):F0} frames: analytics, haptics, log lines, new contacts, presses, screen changes)"));
        // A slow frame that allocated is a game event (a press, a level event); one that did not is drawing or the machine.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frames over 2x the median: {Median(scene.Select(s => s.SlowPercent)):F2}% of frames, {Median(scene.Select(s => s.SlowAllocatingPercent)):F2}% allocating"));
    }

    /// <summary>
    /// The frame rate comes from the median of the mean frame times: 4 ms a frame prints as 250
    /// fps.
    /// </summary>
    static void Report(string what, List<Sample> samples) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: {1000 / Median(samples.Select(s => s.MeanMs)),7:F1} fps, {Median(samples.Select(s => s.MeanMs)),6:F2} ms a frame, " +
            $"p50 {Median(samples.Select(s => s.P50)):F2} ms, p99 {Median(samples.Select(s => s.P99)):F2} ms, {Median(samples.Select(s => (double)s.Frames)):F0} frames"));

    /// <summary>
    /// Plays one scene in a window and returns its figures. It works in a fresh temporary folder,
    /// so nothing saved by an earlier repeat changes this one, and the folder is removed even when
    /// the run throws.
    /// </summary>
    static Sample MeasureScene(int width, int height, bool antialiasing, bool perPixel, bool demo)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pedalflip-fps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var runtime = new EngineRuntime(folder);
            EngineRuntime.Current = runtime;
            if (demo)
            {
                DemoScene.Register(runtime, autoplay: true);
                SceneManager.LoadScene(DemoScene.BuildIndex);
            }
            else
            {
                // As the executable configures the game: sounds and car pictures made on workers, the next level built ahead.
                Game.GameApp.Configure(runtime, new Game.GameApp.Options(Autoplay: true) { PrepareNextLevel = true });
                SceneManager.LoadScene(Game.GameApp.BOOT_SCENE);
            }
            using var host = new DesktopHost(runtime, FpsBench.WindowOptions(width, height, antialiasing, perPixel, "Pedal Flip (fps)"));
            host.Open();
            var clock = Stopwatch.StartNew();
            Func<bool> measuring;
            if (demo)
            {
                while (clock.Elapsed.TotalSeconds < 1) host.RunFrame();
                // One second of warm-up is already spent, so the end is set from the clock's
                // present reading, not from zero.
                var until = clock.Elapsed.TotalSeconds + 5;
                measuring = () => clock.Elapsed.TotalSeconds < until;
            }
            else
            {
                // Warm-up: the scene is built and the level is being driven (its first frames are past).
                static bool Driving() => EngineObject.FindObjectOfType<LevelManager>() is { isLevelStarted: true } lm && lm.newInputManager is { Enabled: true };
                while (!Driving() && clock.Elapsed.TotalSeconds < 60) host.RunFrame();
                // Ten more frames keep the first driven ones out of the figures. If the 60 s limit
                // ended the warm-up without a driven level, the measuring loop below finds Driving
                // false and the sample has zero frames.
                for (int i = 0; i < 10; i++) host.RunFrame();
                // The test that ended the warm-up also ends the measurement: it turns false once
                // the level's input is disabled or its manager is gone.
                measuring = Driving;
            }
            // Room for 8192 frames up front. Growth beyond that happens after the frame's bytes
            // are read, so it enters the overall byte total but no single frame's.
            var times = new List<double>(8192);
            var allocated = new List<bool>(8192);
            var events = new FrameEvents(runtime);
            long eventFrames = 0, eventBytes = 0, steadyBytes = 0, steadyAllocating = 0;
            // Counts this thread only, so what workers allocate is left out; the collection count
            // below covers the whole process.
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int gc0 = GC.CollectionCount(0);
            int drawCalls = 0;
            var frame = new Stopwatch();
            while (measuring() && times.Count < 100_000)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                events.Before();
                frame.Restart();
                // A false return ends the measurement before the frame is recorded, so the lists
                // hold completed frames only.
                if (!host.RunFrame()) break;
                // Read before events.After, so the cost of looking for events is not timed as part
                // of the frame.
                double ms = frame.Elapsed.TotalMilliseconds;
                bool eventFrame = events.After();
                // Spans events.Before and events.After too: anything those calls allocate is
                // charged to the frame.
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                times.Add(ms);
                allocated.Add(frameBytes != 0);
                if (eventFrame) (eventFrames, eventBytes) = (eventFrames + 1, eventBytes + frameBytes);
                else
                {
                    steadyBytes += frameBytes;
                    if (frameBytes != 0) steadyAllocating++;
                }
                drawCalls = Math.Max(drawCalls, host.Renderer.DrawCalls);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            // The sink was added to the shared Log, so it has to be removed or it would go on
            // counting during later repeats.
            events.Detach();
            int collections = GC.CollectionCount(0) - gc0;
            host.Close();
            runtime.Shutdown();
            // The division is guarded for a run without frames, here and in the figures below.
            var sample = Summarise(times, drawCalls, (double)bytes / Math.Max(1, times.Count), collections);
            int slow = 0, slowAllocating = 0;
            for (int i = 0; i < times.Count; i++)
            {
                // Strictly more than twice the median: with a p50 of 4 ms, a frame of 8.0 ms is
                // not slow and one of 8.1 ms is.
                if (times[i] <= 2 * sample.P50) continue;
                slow++;
                if (allocated[i]) slowAllocating++;
            }
            return sample with
            {
                SlowPercent = 100.0 * slow / Math.Max(1, times.Count),
                SlowAllocatingPercent = 100.0 * slowAllocating / Math.Max(1, times.Count),
                EventFrames = eventFrames,
                SteadyAllocating = steadyAllocating,
                EventBytesPerFrame = (double)eventBytes / Math.Max(1, eventFrames),
                SteadyBytesPerFrame = (double)steadyBytes / Math.Max(1, times.Count - eventFrames),
            };
        }
        finally
        {
            // A file still in use must not cost the finished measurement, so an IOException leaves
            // the folder behind.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The baseline: clearing and presenting, nothing drawn. It takes the multisampling flag but no
    /// lighting setting, since there is nothing to light.
    /// </summary>
    internal static Sample MeasureEmptyWindow(int width, int height, bool antialiasing, long frames)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags while it creates the window, so they have to be set before
        // InitWindow.
        RL.SetConfigFlags(DesktopHost.WindowFlags(antialiasing));
        RL.InitWindow(width, height, "empty (fps)");
        RL.SetTargetFPS(0);
        var times = new List<double>((int)frames);
        var frame = new Stopwatch();
        // Sixty untimed frames let the new window settle before the timing starts.
        for (int i = 0; i < 60; i++) Clear();
        for (long i = 0; i < frames; i++)
        {
            frame.Restart();
            Clear();
            times.Add(frame.Elapsed.TotalMilliseconds);
        }
        RL.CloseWindow();
        return Summarise(times, 0, 0, 0);

        static void Clear()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(30, 30, 36, 255));
            RL.EndDrawing();
        }
    }

    static Sample Summarise(List<double> times, int drawCalls, double bytesPerFrame, int collections)
    {
        var sorted = times.Order().ToArray();
        // Picks the value at index n times q, without interpolation: for 200 frames p50 is index
        // 100 and p99 index 198, the second slowest. The Min keeps q = 1 inside the array.
        double Q(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
        return new Sample(times.Count == 0 ? 0 : times.Average(), Q(0.5), Q(0.99), drawCalls, bytesPerFrame, times.Count, collections);
    }

    /// <summary>
    /// Sorts a copy; an even count averages the middle two (3, 5, 8, 10 gives 6.5) and no values
    /// give 0.
    /// </summary>
    internal static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// The first three fields are the load over 1, 5 and 15 minutes. Where the file does not exist,
    /// the exception is an IOException and the text becomes "unknown".
    /// </summary>
    internal static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>A measuring window: unthrottled, silent, not remembered.</summary>
    internal static DesktopOptions WindowOptions(int width, int height, bool antialiasing, bool perPixel, string title) => new()
    {
        Width = width,
        Height = height,
        RememberWindow = false,
        Unthrottled = true,
        Audio = false,
        Antialiasing = antialiasing,
        PerPixelLighting = perPixel,
        Title = title,
    };
}
