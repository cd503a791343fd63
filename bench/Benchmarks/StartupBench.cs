using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>From process start to the first menu frame in a window, against a minimal Raylib-cs program that opens a
/// window of the same size and flags and draws one frame, side by side (A B C A B C ...), whole processes timed from
/// outside, start-up and shut-down included. The game runs twice a round: on a fresh data folder (a first start: no
/// build cache, no store) and on one kept across the rounds (a later start: the cache of painted pictures and clips,
/// the store, window placement and logs exist). Each game start also reports how long its first level took to
/// build (the log line the game writes), so the first-level figure comes from the same processes.
/// Arguments: [--repeats N (default 5)] [--window WxH (default 540x960)] [--against PEDALFLIP_DLL: another build's
/// later start in the same rounds, for an A/B of a change]. Needs a display.</summary>
public static class StartupBench
{
    public static void Run(string[] args)
    {
        if (args.Contains("--minimal"))
        {
            Minimal(args);
            return;
        }
        int repeats = 5;
        string window = "540x960";
        string? against = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--repeats") repeats = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--window") window = args[i + 1];
            if (args[i] == "--against") against = Path.GetFullPath(args[i + 1]);
        }
        string self = Path.Combine(AppContext.BaseDirectory, "Benchmarks.dll");
        string? game = GameBuild();
        if (game is null)
        {
            Console.WriteLine("startup: no Release build of the game found; run dotnet build PedalFlip.slnx -c Release first");
            return;
        }
        string kept = Path.Combine(Path.GetTempPath(), "pedalflip-startup-" + Guid.NewGuid().ToString("N"));
        var minimal = new List<double>();
        var first = new List<(double Start, double Level)>();
        var later = new List<(double Start, double Level)>();
        var other = new List<(double Start, double Level)>();
        string otherKept = kept + "-against";
        string loadBefore = LoadAverage();
        // --quit-after ends the run on the first frame that reaches the screen: the menu, as a player first sees it.
        string[] GameArgs(string folder, string? build = null) => [build ?? game, "--data-dir", folder, "--window", window, "--quit-after", "0.001"];
        try
        {
            // One unmeasured start of each, so the measured ones find the files in the page cache; the kept folder
            // then holds a build cache.
            Time("dotnet", self, "startup", "--minimal", "--window", window);
            Time("dotnet", GameArgs(kept));
            if (against is not null) Time("dotnet", GameArgs(otherKept, against));
            for (int r = 0; r < repeats; r++)
            {
                minimal.Add(Time("dotnet", self, "startup", "--minimal", "--window", window));
                string fresh = Path.Combine(Path.GetTempPath(), "pedalflip-startup-" + Guid.NewGuid().ToString("N"));
                try { first.Add((Time("dotnet", GameArgs(fresh)), FirstLevelMs(fresh))); }
                finally { TryDelete(fresh); }
                later.Add((Time("dotnet", GameArgs(kept)), FirstLevelMs(kept)));
                if (against is not null) other.Add((Time("dotnet", GameArgs(otherKept, against)), FirstLevelMs(otherKept)));
            }
        }
        finally
        {
            TryDelete(kept);
            TryDelete(otherKept);
        }

        double m = Median(minimal);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start to first menu frame, window {window}, {repeats} rounds, medians of whole processes; load average {loadBefore} at the start, {LoadAverage()} at the end"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  minimal Raylib-cs program (reference): {m * 1000,6:F0} ms"));
        Report("later start (build cache warm)", later, minimal, "budget <= 2");
        Report("first start (empty data folder)", first, minimal, "no budget");
        if (against is not null) Report("--against, later start", other, minimal, "the other build");
    }

    static void Report(string label, List<(double Start, double Level)> runs, List<double> minimal, string budget)
    {
        double start = Median(runs.Select(r => r.Start));
        double ratio = Median(runs.Zip(minimal, (g, b) => g.Start / b));
        var levels = runs.Where(r => r.Level >= 0).Select(r => r.Level).ToList();
        string level = levels.Count == 0 ? "no first-level line in the log"
            : string.Create(CultureInfo.InvariantCulture,
                $"first level built in {Median(levels),4:F0} ms (budget < 500), {Median(runs.Zip(minimal, (g, b) => g.Level / 1000 / b)):F2}x the reference");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  game, {label,-32}: {start * 1000,6:F0} ms, ratio {ratio:F2} ({budget}); {level}"));
    }

    /// <summary>The game's log line (GameLauncher.FirstLevelBuilt) with the first game scene's build time.</summary>
    const string FirstLevelBuilt = "First level built in";

    /// <summary>The first level's build time from the game's log in <paramref name="folder"/> (its last start), or -1.</summary>
    static double FirstLevelMs(string folder)
    {
        var log = Path.Combine(folder, "pedalflip.log");
        if (!File.Exists(log)) return -1;
        double found = -1;
        foreach (var line in File.ReadLines(log))
        {
            int at = line.IndexOf(FirstLevelBuilt, StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = line[(at + FirstLevelBuilt.Length)..].Trim().Split(' ')[0];
            if (double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) found = ms;
        }
        return found;
    }

    /// <summary>The game as the repository's Release build has it, beside its content folder.</summary>
    static string? GameBuild()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "PedalFlip.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "PedalFlip", "bin", "Release", "net10.0", "PedalFlip.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    /// <summary>The yardstick: open a window as the game does, draw one frame, close.</summary>
    static void Minimal(string[] args)
    {
        int w = 540, h = 960;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--window" && args[i + 1].Split('x') is [var a, var b])
                (w, h) = (int.Parse(a, CultureInfo.InvariantCulture), int.Parse(b, CultureInfo.InvariantCulture));
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(Engine.Raylib.DesktopHost.WindowFlags(antialiasing: false));
        RL.InitWindow(w, h, "minimal");
        RL.BeginDrawing();
        RL.ClearBackground(new Color(30, 30, 36, 255));
        RL.DrawText("Hello", 20, 20, 40, Color.White);
        RL.EndDrawing();
        RL.CloseWindow();
    }

    static double Time(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)} exited with {p.ExitCode}");
        return seconds;
    }

    static void TryDelete(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
