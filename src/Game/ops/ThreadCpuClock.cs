using System.Runtime.InteropServices;

namespace Zav.Game.Ops;

/// <summary>The calling thread's CPU clock on Linux (clock_gettime with CLOCK_THREAD_CPUTIME_ID).</summary>
internal static partial class ThreadCpuClock
{
    const int ThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clockId, out Timespec value);

    /// <summary>Nanoseconds of CPU this thread has used; false when the clock cannot be read.</summary>
    public static bool TryRead(out long nanoseconds)
    {
        nanoseconds = 0;
        if (ClockGetTime(ThreadCpuTimeId, out var value) != 0) return false;
        nanoseconds = value.seconds * 1_000_000_000 + value.nanoseconds;
        return true;
    }
}
