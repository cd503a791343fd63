using System.Runtime.InteropServices;

namespace Benchmarks;

/// <summary>CPU time of the calling thread: unlike the wall clock, it leaves out the time the thread waited for a
/// processor, so two measurements taken on a busy machine still compare. Linux only; elsewhere NaN.</summary>
static class ThreadCpu
{
    const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ClockThreadCpuTime, out var t) != 0) return double.NaN;
        return t.Seconds + t.Nanoseconds * 1e-9;
    }
}
