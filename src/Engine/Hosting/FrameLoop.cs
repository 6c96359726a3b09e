using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Hosting;

/// <summary>Runs worlds frame by frame at a target rate until stopped.</summary>
public static class FrameLoop
{
    /// <summary>
    /// Ticks the worlds at the rate until the token is cancelled or <paramref name="keepRunning"/>
    /// says no; sleeps away what is left of each frame.
    /// </summary>
    public static void Run(IReadOnlyList<World> worlds, Func<int> targetFrameRate, CancellationToken token, Func<bool>? keepRunning = null)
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
            var wait = next - now;
            if (wait > 0.0015) token.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait - 0.001));
            while (watch.Elapsed.TotalSeconds < next && !token.IsCancellationRequested) Thread.SpinWait(20);
        }
    }
}
