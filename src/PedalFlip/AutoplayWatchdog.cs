using System.Diagnostics;

namespace PedalFlip;

/// <summary>The last guard of an unattended <c>--autoplay --levels N</c> run: the autopilot ends a run it sees
/// stuck, but a frame that never returns is beyond it. When no level ends for this many real seconds the
/// process says so on stderr and exits 3, the autopilot's own "cannot go on" code.</summary>
static class AutoplayWatchdog
{
    public const double SilentSeconds = 30;

    /// <summary>Wraps the level report so each line feeds the watchdog, and starts it.</summary>
    public static Action<string> Start(Action<string> report)
    {
        long last = Stopwatch.GetTimestamp();
        var thread = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(1000);
                if (Stopwatch.GetElapsedTime(Interlocked.Read(ref last)).TotalSeconds < SilentSeconds) continue;
                Console.Error.WriteLine($"autopilot stopped: no level ended in {SilentSeconds:F0} s of real time");
                Environment.Exit(3);
            }
        }) { IsBackground = true, Name = "Autoplay watchdog" };
        thread.Start();
        return line =>
        {
            Interlocked.Exchange(ref last, Stopwatch.GetTimestamp());
            report(line);
        };
    }
}
