using System.Diagnostics;
using System.Globalization;
using Engine.Logging;
using Engine.Prefs;

namespace Benchmarks;

/// <summary>
/// Latency of committed prefs writes (each one fsyncs the log), of the last-good copy taken at every scene
/// load, and of opening a store with its start-up checks. Plain console figures in microseconds.
/// Arguments: [writes (default 2000)] [data folder (default: a temporary folder on the system temp disk)].
/// The figures depend on the disk; pass a folder on the disk that holds the real data folder.
/// </summary>
public static class PrefsWriteLatency
{
    public static void Run(string[] args)
    {
        int writes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        string root = args.Length > 1 ? args[1] : Path.GetTempPath();
        string folder = Path.Combine(root, "prefs-bench-" + Guid.NewGuid().ToString("N"));
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            Measure(folder, writes);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static void Measure(string folder, int writes)
    {
        Console.WriteLine($"prefs store in {folder}");
        using (var store = new PrefsStore(folder))
        {
            // A realistic store: the game keeps a few dozen keys.
            for (int i = 0; i < 60; i++) store.SetInt("key" + i, i);
            for (int i = 0; i < 200; i++) store.SetInt("warmup", i);

            var samples = new double[writes];
            for (int i = 0; i < writes; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                store.SetInt("currentMoney", i); // a new value every time: an equal value is not written again
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Print("SetInt", samples);

            for (int i = 0; i < writes; i++)
            {
                string value = "value " + i;
                long t0 = Stopwatch.GetTimestamp();
                store.SetString("Variable_name", value);
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Print("SetString", samples);

            int copies = Math.Max(20, writes / 20);
            var copySamples = new double[copies];
            for (int i = 0; i < copies; i++)
            {
                store.SetInt("CurrentLevel", i); // a level's worth of change, so the copy is really taken
                long t0 = Stopwatch.GetTimestamp();
                if (!store.SaveLastGood()) throw new InvalidOperationException("last-good copy failed");
                copySamples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Print("SaveLastGood", copySamples);

            long r0 = Stopwatch.GetTimestamp();
            long sum = 0;
            for (int i = 0; i < 1_000_000; i++) sum += store.GetInt("currentMoney");
            Console.WriteLine($"GetInt        mean {Stopwatch.GetElapsedTime(r0).TotalMicroseconds / 1_000_000 * 1000:F1} ns  (checksum {sum})");
        }

        int opens = 20;
        var openSamples = new double[opens];
        for (int i = 0; i < opens; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            using var store = new PrefsStore(folder);
            openSamples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (store.OpenOutcome != PrefsOpenOutcome.Opened) throw new InvalidOperationException($"reopen gave {store.OpenOutcome}");
        }
        Print("Open+checks", openSamples);
    }

    static void Print(string name, double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-13} n={sorted.Length,5}  p50 {P(0.50),9:F1} us  p99 {P(0.99),9:F1} us  max {sorted[^1],9:F1} us"));
    }
}
