namespace Zav.Tests.Support;

/// <summary>
/// Measures what a piece of work allocates on the calling thread. The runtime's own work (tiering, a collection
/// started by another thread) can land a few kilobytes on the thread once in a while; work that really allocates
/// does so on every attempt, so the least of a few attempts is the work's own figure.
/// </summary>
public static class AllocationProbe
{
    public const int Attempts = 3;

    /// <summary>The fewest bytes <paramref name="work"/> allocated on this thread over up to <see cref="Attempts"/> runs; stops at the first clean run.</summary>
    public static long LeastBytes(Action work)
    {
        var least = long.MaxValue;
        for (var attempt = 0; attempt < Attempts && least != 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
