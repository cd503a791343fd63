using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>From process start to the first menu frame in a window, against a minimal Raylib-cs program that opens a
/// window of the same size and flags and draws one frame, side by side (A B A B ...), whole processes timed from
/// outside, start-up and shut-down included. The game runs twice a round: on a fresh data folder (a first start)
/// and on one kept across the rounds (a returning player's start: the store, window placement and logs exist).
/// Arguments: [--repeats N (default 5)] [--window WxH (default 540x960)]. Needs a display.</summary>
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
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--repeats") repeats = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--window") window = args[i + 1];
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
        var first = new List<double>();
        var returning = new List<double>();
        try
        {
            // One unmeasured start of each, so the measured ones find the files in the page cache.
            Time("dotnet", self, "startup", "--minimal", "--window", window);
            Time("dotnet", game, "--data-dir", kept, "--window", window, "--quit-after", "0.001");
            for (int r = 0; r < repeats; r++)
            {
                minimal.Add(Time("dotnet", self, "startup", "--minimal", "--window", window));
                string fresh = Path.Combine(Path.GetTempPath(), "pedalflip-startup-" + Guid.NewGuid().ToString("N"));
                try { first.Add(Time("dotnet", game, "--data-dir", fresh, "--window", window, "--quit-after", "0.001")); }
                finally { TryDelete(fresh); }
                returning.Add(Time("dotnet", game, "--data-dir", kept, "--window", window, "--quit-after", "0.001"));
            }
        }
        finally { TryDelete(kept); }

        double m = Median(minimal);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start to first frame, window {window}, {repeats} rounds, medians of whole processes; load average {LoadAverage()}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  minimal Raylib-cs program: {m * 1000,6:F0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  game, returning start:     {Median(returning) * 1000,6:F0} ms, ratio {Median(returning.Zip(minimal, (g, b) => g / b)):F2} (budget <= 2)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  game, first start:         {Median(first) * 1000,6:F0} ms, ratio {Median(first.Zip(minimal, (g, b) => g / b)):F2}"));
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
