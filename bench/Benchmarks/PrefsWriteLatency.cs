using System.Diagnostics;
using System.Globalization;
using Engine.Logging;
using Engine.Prefs;

namespace Benchmarks;

/// <summary>
/// Latency of committed prefs writes by kind (each one durable when it returns), of the last-good copy (asked
/// for on the frame, and taken whole), and of opening a store with its start-up checks. Beside every write the
/// disk's own floor is measured, interleaved one for one so both see the same load: a 4 KB overwrite and fsync
/// in the same folder. Writes come in bursts with quiet spells between them, as in play, so the upkeep thread's
/// checkpoints fall where they would.
/// Arguments: [writes per kind (default 2000)] [data folder (default: a temporary folder on the system temp disk)].
/// The figures depend on the disk; pass a folder on the disk that holds the real data folder.
/// </summary>
public static class PrefsWriteLatency
{
    const int Burst = 200;
    const int QuietMs = PrefsUpkeep.QuietMs + 100;

    public static void Run(string[] args)
    {
        int writes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        string root = args.Length > 1 ? args[1] : Path.GetTempPath();
        string folder = Path.Combine(root, "prefs-bench-" + Guid.NewGuid().ToString("N"));
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            Console.WriteLine($"load before: {Load()}");
            Measure(folder, writes);
            Console.WriteLine($"load after:  {Load()}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim() + $" ({Environment.ProcessorCount} cores)"; }
        catch (IOException) { return "unknown"; }
    }

    static void Measure(string folder, int writes)
    {
        Console.WriteLine($"prefs store in {folder}");
        Directory.CreateDirectory(folder);
        using var floorFile = new FileStream(Path.Combine(folder, "floor.bin"), FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        floor = floorFile;
        for (int i = 0; i < 64; i++) floorFile.Write(page);
        floorFile.Flush(flushToDisk: true);
        Console.WriteLine("floor: a 4 KB overwrite + fsync in the same folder, one before each write (what one durable commit cannot beat)");

        using (var store = new PrefsStore(folder))
        {
            // A realistic store: the game keeps a few dozen keys.
            for (int i = 0; i < 60; i++) store.SetInt("key" + i, i);
            // Warm up every kind of write (and the floor) so no figure carries the first calls' compilation.
            for (int i = 0; i < 300; i++)
            {
                FloorSample(i);
                store.SetInt("warmup", i);
                store.SetFloat("warmup float", i);
                store.SetString("warmup text", "warm " + i.ToString(CultureInfo.InvariantCulture));
                using (store.Batch()) store.SetInt("warmup", -i);
            }
            Thread.Sleep(QuietMs);

            // A new value every time: an equal value is not written again.
            Print("SetInt", Timed(writes, i => store.SetInt("currentMoney", i)));
            Print("SetFloat", Timed(writes, i => store.SetFloat("volume", i * 0.001f)));
            var texts = new string[writes];
            for (int i = 0; i < writes; i++) texts[i] = "value " + i.ToString(CultureInfo.InvariantCulture);
            Print("SetString", Timed(writes, i => store.SetString("Variable_name", texts[i])));
            Print("Batch of 3", Timed(writes / 4, i =>
            {
                using (store.Batch())
                {
                    store.SetInt("currentMoney", -i);
                    store.SetInt("CurrentLevel", i);
                    store.SetInt("CurrentEventLevel", i + 1);
                }
            }));

            int copies = Math.Max(20, writes / 20);
            Print("RefreshLastGood", Timed(copies, i =>
            {
                store.SetInt("CurrentLevel", i); // a level's worth of change, so the copy is really owed
                long t0 = Stopwatch.GetTimestamp();
                if (!store.RefreshLastGood()) throw new InvalidOperationException("last-good copy refused");
                return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }, waitEach: store.WaitForLastGood), withFloor: false);
            Console.WriteLine("  (what the frame pays at a level's end; the copy itself is taken on the upkeep thread)");
            Print("SaveLastGood", Timed(copies, i =>
            {
                store.SetInt("CurrentLevel", -i);
                long t0 = Stopwatch.GetTimestamp();
                if (!store.SaveLastGood()) throw new InvalidOperationException("last-good copy failed");
                return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }), withFloor: false);
            Console.WriteLine("  (the whole copy: written, fsynced, read back, renamed in)");

            long r0 = Stopwatch.GetTimestamp();
            long sum = 0;
            for (int i = 0; i < 1_000_000; i++) sum += store.GetInt("currentMoney");
            Console.WriteLine($"GetInt           mean {Stopwatch.GetElapsedTime(r0).TotalMicroseconds / 1_000_000 * 1000:F1} ns  (checksum {sum})");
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
        Print("Open+checks", (openSamples, openSamples), withFloor: false);
    }

    static FileStream floor = null!;
    static readonly byte[] page = new byte[4096];

    static double FloorSample(int i)
    {
        page[0] = (byte)i;
        long t0 = Stopwatch.GetTimestamp();
        floor.Position = (i % 64) * 4096L;
        floor.Write(page);
        floor.Flush(flushToDisk: true);
        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }

    /// <summary>Times <paramref name="write"/> n times in bursts with quiet spells between.</summary>
    static (double[] Samples, double[] Floor) Timed(int n, Action<int> write) => Timed(n, i =>
    {
        long t0 = Stopwatch.GetTimestamp();
        write(i);
        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    });

    static (double[] Samples, double[] Floor) Timed(int n, Func<int, double> timedWrite, Action? waitEach = null)
    {
        var samples = new double[n];
        var floors = new double[n];
        for (int i = 0; i < n; i++)
        {
            if (i > 0 && i % Burst == 0) Thread.Sleep(QuietMs);
            floors[i] = FloorSample(i);
            samples[i] = timedWrite(i);
            waitEach?.Invoke();
        }
        Thread.Sleep(QuietMs);
        return (samples, floors);
    }

    static double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    static void Print(string name, (double[] Samples, double[] Floor) run, bool withFloor = true)
    {
        Console.WriteLine(Line(name, run.Samples));
        if (!withFloor) return;
        var sorted = Sorted(run.Samples);
        var f = Sorted(run.Floor);
        Console.WriteLine(Line("  floor", run.Floor) + string.Create(CultureInfo.InvariantCulture,
            $"   write/floor: p50 {P(sorted, 0.5) / P(f, 0.5):F2}x  p99 {P(sorted, 0.99) / P(f, 0.99):F2}x"));
    }

    static double[] Sorted(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return sorted;
    }

    static string Line(string name, double[] samples)
    {
        var sorted = Sorted(samples);
        return string.Create(CultureInfo.InvariantCulture,
            $"{name,-16} n={sorted.Length,5}  p50 {P(sorted, 0.50),9:F1} us  p99 {P(sorted, 0.99),9:F1} us  max {sorted[^1],9:F1} us");
    }
}
