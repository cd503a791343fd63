using System.Diagnostics;

namespace PedalFlip;

/// <summary>The last guard of an unattended <c>--autoplay --levels N</c> run: the autopilot ends a run it sees
/// stuck (in game time, so the same on any machine), but a frame that never returns, or frames so slow that
/// game time hardly moves, are beyond it. When no frame ends for <see cref="HungFrameSeconds"/>, or no level
/// ends for <see cref="SilentSeconds"/>, of real time, the process says so on stderr and exits 3, the
/// autopilot's own "cannot go on" code.</summary>
static class AutoplayWatchdog
{
    public const double SilentSeconds = 30;
    /// <summary>The same in a window, where game time runs at real time: a level and its screens take about a
    /// minute, and the autopilot gives a level up after 180 s of game time on its own.</summary>
    public const double WindowSilentSeconds = 240;
    /// <summary>Far above the slowest frame seen, a level load on a loaded machine (under a second).</summary>
    public const double HungFrameSeconds = 10;

    /// <summary>Wraps the level report so each line feeds the watchdog, and starts it; <paramref name="frames"/>
    /// reads the frames run so far (from the watchdog's thread: a torn read cannot happen for a long on a 64-bit
    /// process, and a stale one only delays the verdict by a second).</summary>
    public static Action<string> Start(Action<string> report, Func<long> frames, double silentSeconds = SilentSeconds)
    {
        long lastLevel = Stopwatch.GetTimestamp();
        var thread = new Thread(() =>
        {
            long seenFrames = frames(), frameSeen = Stopwatch.GetTimestamp();
            while (true)
            {
                Thread.Sleep(1000);
                long now = frames();
                if (now != seenFrames) { seenFrames = now; frameSeen = Stopwatch.GetTimestamp(); }
                string? verdict =
                    Stopwatch.GetElapsedTime(frameSeen).TotalSeconds >= HungFrameSeconds ? $"a frame has not ended in {HungFrameSeconds:F0} s of real time"
                    : Stopwatch.GetElapsedTime(Interlocked.Read(ref lastLevel)).TotalSeconds >= silentSeconds ? $"no level ended in {silentSeconds:F0} s of real time"
                    : null;
                if (verdict is null) continue;
                Console.Error.WriteLine("autopilot stopped: " + verdict);
                Environment.Exit(3);
            }
        }) { IsBackground = true, Name = "Autoplay watchdog" };
        thread.Start();
        return line =>
        {
            Interlocked.Exchange(ref lastLevel, Stopwatch.GetTimestamp());
            report(line);
        };
    }
}
