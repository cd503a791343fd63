using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Game.Autoplay;
using Game.Level;
using Game.Screens;

namespace Benchmarks;

/// <summary>The game's frame on each of its screens in a real window, against an empty raylib window of the same
/// size and flags in the same run: the main menu, the garage and the map (opened by the bench with the autopilot
/// held), then the autopilot plays the first level, which the bench pauses once, through the level-complete screen
/// and the chest room back to the menu. Only steady frames count: the first half second on a screen (its
/// transition and first painting) and the last 0.3 s (the tap that leaves it) are left out, and on the screens after
/// the level the autopilot is held for three seconds, so that a look at the screen is measured, not its taps. The
/// menu is measured twice: right after the start, and after the level.</summary>
public static class ScreenFrameBench
{
    static readonly string[] names = ["main menu", "garage", "map", "level", "pause", "level complete", "chest room", "menu after it"];
    const int Menu = 0, Garage = 1, Map = 2, Level = 3, Pause = 4, Complete = 5, Chest = 6, MenuAgain = 7, None = -1;

    sealed record ScreenSample(double P50, double P99, double MeanMs, double BytesPerFrame, int Frames)
    {
        /// <summary>Bytes a frame over every frame on the screen, its opening and its last taps included.</summary>
        public double AllBytesPerFrame;
        public int AllFrames;
    }

    /// <summary>The frames between screens (the taps, fades and loads that change them), in the same order as the screens.</summary>
    sealed record Between(double BytesPerFrame, int Frames);

    public static void Run(int width, int height, bool aa, bool perPixel, int repeats)
    {
        var runs = new List<ScreenSample?[]>();
        var between = new List<Between>();
        var empty = new List<double>();
        string load0 = FpsBench.LoadAverage();
        for (int r = 0; r < repeats; r++)
        {
            var (screens, changes) = MeasureScreens(width, height, aa, perPixel);
            runs.Add(screens);
            between.Add(changes);
            empty.Add(FpsBench.MeasureEmptyWindow(width, height, aa, 1000).MeanMs);
        }
        double emptyMs = FpsBench.Median(empty);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"screens, {FpsBench.SettingName(aa, perPixel)}, window {width}x{height}, {repeats} repeats, medians; load average {load0} before, {FpsBench.LoadAverage()} after"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  empty window    : {emptyMs,6:F2} ms a frame"));
        for (int s = 0; s < names.Length; s++)
        {
            var samples = runs.Select(run => run[s]).OfType<ScreenSample>().ToList();
            if (samples.Count == 0)
            {
                Console.WriteLine($"  {names[s],-16}: not reached");
                continue;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {names[s],-16}: {FpsBench.Median(samples.Select(x => x.MeanMs)),6:F2} ms a frame, ratio {FpsBench.Median(samples.Select(x => x.MeanMs)) / emptyMs,5:F2} (budget <= 2), " +
                $"p99 / p50 {FpsBench.Median(samples.Select(x => x.P99 / x.P50)):F2} (budget <= 2), bytes a frame {FpsBench.Median(samples.Select(x => x.BytesPerFrame)),6:F1} (budget 0), " +
                $"{FpsBench.Median(samples.Select(x => (double)x.Frames)):F0} frames; with its opening and last taps {FpsBench.Median(samples.Select(x => x.AllBytesPerFrame)),6:F1} B a frame " +
                $"over {FpsBench.Median(samples.Select(x => (double)x.AllFrames)):F0}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  between screens : {FpsBench.Median(between.Select(b => b.BytesPerFrame)),6:F1} B a frame over {FpsBench.Median(between.Select(b => (double)b.Frames)):F0} frames (the taps, fades and scene loads that change them)"));
    }

    static (ScreenSample?[] Screens, Between Changes) MeasureScreens(int width, int height, bool aa, bool perPixel)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pedalflip-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var runtime = new EngineRuntime(folder);
            EngineRuntime.Current = runtime;
            // The sixth level: its menu has the garage, and its completion opens the chest room (every sixth level).
            runtime.Prefs.SetInt("CurrentEventLevel", 5);
            // As the executable configures the game: sounds and car pictures made on workers, the next level built ahead.
            Game.GameApp.Configure(runtime, new Game.GameApp.Options(Autoplay: true) { PrepareNextLevel = true });
            SceneManager.LoadScene(Game.GameApp.BOOT_SCENE);
            using var host = new DesktopHost(runtime, FpsBench.WindowOptions(width, height, aa, perPixel, "Pedal Flip (screens)"));
            host.Open();
            var frames = new Recorder();
            var clock = Stopwatch.StartNew();
            bool Before(double seconds) => clock.Elapsed.TotalSeconds < seconds;

            // The autopilot is held on the menu while the bench visits the garage and the map.
            Autopilot? pilot = null;
            while (pilot is null && Before(30))
            {
                host.RunFrame();
                pilot = Autopilot.Instance;
            }
            if (pilot is null) return (new ScreenSample?[names.Length], new Between(0, 0));
            pilot.Enabled = false;
            pilot.BuysUpgrades = pilot.BuysCars = pilot.WearsItems = false;
            pilot.ScreenDwellSeconds = 3;
            static UIManager? Ui() => UIManager.Instance;
            static bool MenuShown() => Ui() is { MainMenuPanel: { ActiveInHierarchy: true } m } && m.Transform.LocalScale.X >= 0.999f;
            while (!MenuShown() && Before(60)) host.RunFrame();
            for (double until = clock.Elapsed.TotalSeconds + 3; Before(until);) frames.Run(host, Menu);
            Ui()!.OpenGaragePanel();
            for (double until = clock.Elapsed.TotalSeconds + 3.5; Before(until);) frames.Run(host, Ui()!.GaragePanel is { ActiveInHierarchy: true } ? Garage : None);
            Ui()!.CloseGaragePanel();
            for (double until = clock.Elapsed.TotalSeconds + 1; Before(until);) frames.Run(host, None);
            Ui()!.OpenMapPanel();
            for (double until = clock.Elapsed.TotalSeconds + 3.5; Before(until);) frames.Run(host, Map);
            Ui()!.CloseMapPanel();
            for (double until = clock.Elapsed.TotalSeconds + 1; Before(until);) frames.Run(host, None);

            // The autopilot plays the level and presses on through its screens; the bench pauses it once. On each
            // screen after the level the autopilot is held for a while, so that the frames measured there are a
            // player's look at the screen, not the taps that move on from it.
            var visited = new bool[names.Length];
            pilot.Enabled = true;
            double drivingSince = -1, shownSince = -1, heldUntil = -1;
            int shown = None, held = None;
            bool paused = false;
            var events = WindowEvents.Of(runtime);
            double deadline = clock.Elapsed.TotalSeconds + 120;
            while (Before(deadline) && !(pilot.LevelsCompleted > 0 && pilot.Stage is AutopilotStage.Menu && pilot.Enabled))
            {
                double now = clock.Elapsed.TotalSeconds;
                int screen = pilot.Stage switch
                {
                    AutopilotStage.Driving => Level,
                    AutopilotStage.Paused => Pause,
                    AutopilotStage.ChestRoom => Chest,
                    // The level that gives the third key opens the chest room over its level-complete screen at
                    // once: that screen counts once the chest room has gone.
                    AutopilotStage.Screens when Ui() is { IsGameOverShowing: true, chestPanel: var chest }
                        && chest is not { ActiveInHierarchy: true, Transform.LocalScale.X: > 0 } => Complete,
                    _ => None,
                };
                if (held != None)
                {
                    // A screen that gives way to another while held (a panel opening over it) stops counting.
                    screen = screen == held ? held : None;
                    if (now >= heldUntil)
                    {
                        pilot.Enabled = true;
                        held = None;
                    }
                }
                else if (screen is Pause or Complete or Chest)
                {
                    if (screen != shown) (shown, shownSince) = (screen, now);
                    else if (now > shownSince + 0.5 && !visited[screen])
                    {
                        visited[screen] = true;
                        pilot.Enabled = false;
                        (held, heldUntil) = (screen, now + 3);
                    }
                    screen = held == None ? None : held;
                }
                if (screen == Level && drivingSince < 0) drivingSince = now;
                if (!paused && drivingSince >= 0 && now > drivingSince + 4)
                {
                    paused = true;
                    events.RaisePause(PauseReason.EscapeKey);
                }
                if (!frames.Run(host, screen)) break;
            }
            // The menu again, once the start-up's work is long done.
            pilot.Enabled = false;
            for (double until = clock.Elapsed.TotalSeconds + 3.5; Before(until);) frames.Run(host, MenuShown() ? MenuAgain : None);
            host.Close();
            runtime.Shutdown();
            return frames.Summarise();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Each frame's screen, time and managed bytes on the game thread.</summary>
    sealed class Recorder
    {
        readonly List<(int Screen, double At, double Ms, long Bytes)> frames = new(16384);
        readonly Stopwatch clock = Stopwatch.StartNew();
        readonly Stopwatch frame = new();

        public bool Run(DesktopHost host, int screen)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            frame.Restart();
            bool ok = host.RunFrame();
            double ms = frame.Elapsed.TotalMilliseconds;
            frames.Add((screen, clock.Elapsed.TotalSeconds, ms, GC.GetAllocatedBytesForCurrentThread() - bytes0));
            return ok;
        }

        public (ScreenSample?[], Between) Summarise()
        {
            var result = new ScreenSample?[names.Length];
            var steady = new List<(double Ms, long Bytes)>[names.Length];
            var all = new (long Bytes, int Frames)[names.Length];
            long betweenBytes = 0;
            int betweenFrames = 0;
            for (int s = 0; s < names.Length; s++) steady[s] = [];
            for (int start = 0; start < frames.Count;)
            {
                int end = start;
                while (end < frames.Count && frames[end].Screen == frames[start].Screen) end++;
                int screen = frames[start].Screen;
                if (screen == None)
                    for (int i = start; i < end; i++) (betweenBytes, betweenFrames) = (betweenBytes + frames[i].Bytes, betweenFrames + 1);
                else
                {
                    for (int i = start; i < end; i++) all[screen] = (all[screen].Bytes + frames[i].Bytes, all[screen].Frames + 1);
                    double from = frames[start].At + 0.5, to = frames[end - 1].At - 0.3;
                    for (int i = start; i < end; i++)
                        if (frames[i].At >= from && frames[i].At <= to) steady[screen].Add((frames[i].Ms, frames[i].Bytes));
                }
                start = end;
            }
            for (int s = 0; s < names.Length; s++)
            {
                if (steady[s].Count < 20) continue;
                var sorted = steady[s].Select(f => f.Ms).Order().ToArray();
                double Q(double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
                result[s] = new ScreenSample(Q(0.5), Q(0.99), sorted.Average(), steady[s].Average(f => (double)f.Bytes), sorted.Length)
                {
                    AllBytesPerFrame = (double)all[s].Bytes / Math.Max(1, all[s].Frames),
                    AllFrames = all[s].Frames,
                };
            }
            return (result, new Between((double)betweenBytes / Math.Max(1, betweenFrames), betweenFrames));
        }
    }
}
