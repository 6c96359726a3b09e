using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Hosting;

/// <summary>Runs worlds frame by frame at a target rate until stopped.</summary>
public static class FrameLoop
{
    public const double WaitPollSeconds = 0.002;

    /// <summary>
    /// Ticks the worlds at the rate until the token is cancelled or <paramref name="keepRunning"/>
    /// says no; sleeps away what is left of each frame.
    /// </summary>
    public static void Run(IReadOnlyList<World> worlds, Func<int> targetFrameRate, CancellationToken token, Func<bool>? keepRunning = null, Action? whileWaiting = null)
    {
        var watch = Stopwatch.StartNew();
        var next = 0.0;
        while (!token.IsCancellationRequested && (keepRunning?.Invoke() ?? true))
        {
            foreach (var world in worlds)
            {
                try { world.Tick(); }
                catch (Exception e) { Log.Exception(e, $"[FrameLoop] {world.Name}:"); }
            }
            var rate = targetFrameRate();
            if (rate <= 0) continue;
            next += 1.0 / rate;
            var now = watch.Elapsed.TotalSeconds;
            if (next < now - 0.25) next = now; // fell far behind: do not try to catch up
            if (whileWaiting == null) SleepUntil(watch, next, token);
            else WaitPolling(watch, next, token, whileWaiting);
        }
    }

    // These kernels wake a timed wait within a fraction of a millisecond of its deadline.
    static readonly bool preciseTimedWaits = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    static void SleepUntil(Stopwatch watch, double next, CancellationToken token)
    {
        var wait = next - watch.Elapsed.TotalSeconds;
        if (wait <= 0) return;
        if (preciseTimedWaits)
        {
            // Whole milliseconds rounded up: the frame starts at its time or just after it (the next
            // one is still due at its own time), and the processor is left to others meanwhile. A
            // spin to the exact time cost each idle process of a machine a millisecond or two a frame.
            token.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(Math.Ceiling(wait * 1000)));
            return;
        }
        if (wait > 0.0015) token.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait - 0.001));
        while (watch.Elapsed.TotalSeconds < next && !token.IsCancellationRequested) Thread.SpinWait(20);
    }

    /// <summary>Between frames the callback runs about every <see cref="WaitPollSeconds"/> (the window polls its devices).</summary>
    static void WaitPolling(Stopwatch watch, double next, CancellationToken token, Action whileWaiting)
    {
        while (!token.IsCancellationRequested)
        {
            try { whileWaiting(); }
            catch (Exception e) { Log.Exception(e, "[FrameLoop] between frames:"); }
            var left = next - watch.Elapsed.TotalSeconds;
            if (left <= 0) return;
            SleepUntil(watch, watch.Elapsed.TotalSeconds + Math.Min(left, WaitPollSeconds), token);
        }
    }
}
