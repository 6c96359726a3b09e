using System.Diagnostics;

namespace Zav.Game.Ops;

public sealed partial class ServerPerformanceTelemetry
{
    /// <summary>
    /// One timed block, closed once by <c>using</c>. A value: opening and closing it allocates
    /// nothing, and an inert one (no observer, not sampled) closes at the cost of two tests.
    /// </summary>
    public readonly struct Scope : IDisposable
    {
        readonly ServerPerformanceTelemetry? owner;
        /// <summary>High-resolution timestamp; 0 when this call is not timed.</summary>
        public readonly long started;
        public readonly Phase phase;
        /// <summary>The CPU meter's frame for it; -1 when none.</summary>
        public readonly int cpuFrame;

        internal Scope(ServerPerformanceTelemetry? owner, Phase phase, long started, int cpuFrame)
        {
            this.owner = owner;
            this.phase = phase;
            this.started = started;
            this.cpuFrame = cpuFrame;
        }

        public void Dispose()
        {
            if (owner == null) return;
            owner.cpu.End(cpuFrame);
            if (started != 0) owner.AddTiming(phase, (Stopwatch.GetTimestamp() - started) * 1000.0 / Stopwatch.Frequency);
        }
    }
}
