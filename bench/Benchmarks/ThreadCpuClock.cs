using System.Runtime.InteropServices;

namespace Zav.Benchmarks;

/// <summary>
/// The calling thread's processor time, for figures that the other threads and processes of a
/// busy machine should not stretch (wall time counts every moment the thread waited for a core).
/// Linux only; elsewhere <see cref="Available"/> is false.
/// </summary>
public static class ThreadCpuClock
{
    const int ThreadCpuTimeClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    public static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    static bool Probe()
    {
        try { return ClockGetTime(ThreadCpuTimeClock, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Milliseconds of processor time the calling thread has used.</summary>
    public static double NowMs()
    {
        if (!Available) return 0;
        ClockGetTime(ThreadCpuTimeClock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
