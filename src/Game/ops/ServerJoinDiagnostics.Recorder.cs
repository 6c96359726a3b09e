/*
 * Keeps one world's join counters, its current scope and its latest traces. A disposed scope hands
 * its trace to Finish, which counts it, stores it and steps back to the parent scope. Scopes take
 * their start and elapsed time from the same replaceable clock.
 */
using System.Diagnostics;
using Zav.Engine.Config;
using Zav.Engine.Core;

namespace Zav.Game.Ops;

public static partial class ServerJoinDiagnostics
{
    /// <summary>The state of one world: made on the world's first use, so each world starts empty.</summary>
    internal sealed class Recorder
    {
        public bool enabled;
        public long sequence;
        public long total;
        public long slow;
        public long incomplete;
        public long placements;
        public long placementFallbacks;
        public long placementRejected;
        public JoinScope? current;
        public readonly Queue<Trace> recent = new(Capacity);
        public readonly Queue<SlowFrame> frames = new(Capacity);
        public Trace? lastFinished;
        public Func<long> timestamp = Stopwatch.GetTimestamp;

        public Recorder() => enabled = World.CurrentOrNull is { IsHeadless: true } && !CommandLine.HasFlag(DisableFlag);

        /// <summary>
        /// The clock must tick at Stopwatch.Frequency: at 10,000,000 a second, 25,000 ticks give
        /// 2.5 ms.
        /// </summary>
        public double ElapsedMs(long started) => (timestamp() - started) * 1000.0 / Stopwatch.Frequency;

        public void Finish(Trace trace, JoinScope? parent)
        {
            total++;
            if (trace.slow) slow++;
            if (!trace.completed) incomplete++;
            // A full queue loses its oldest trace first, so it stays at Capacity.
            if (recent.Count == Capacity) recent.Dequeue();
            recent.Enqueue(trace);
            lastFinished = trace;
            current = parent;
        }
    }
}
