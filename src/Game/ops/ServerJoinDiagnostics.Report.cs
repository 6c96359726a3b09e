namespace Zav.Game.Ops;

public static partial class ServerJoinDiagnostics
{
    /// <summary>What the telemetry snapshot embeds; the counters grow for the life of the world.</summary>
    public sealed class Report
    {
        public bool enabled;
        public int version = 1;
        public double slowThresholdMs = SlowMs;
        public long total;
        public long slow;
        public long incomplete;
        public long placements;
        public long placementFallbacks;
        public long placementRejected;
        public Trace[] recent = [];
        public SlowFrame[] slowFrames = [];
    }
}
