/*
 * Carries the timing figures of one phase or engine counter; counter rows set only the name,
 * average and maximum, leaving the rest 0 or false.
 */
namespace Zav.Game.Ops;

public sealed partial class ServerPerformanceTelemetry
{
    /// <summary>One row of the snapshot's markers and phases.</summary>
    public sealed class TimedRow
    {
        public string name = "";
        public double avgMs;
        public double maxMs;
        public double totalMs;
        public long calls;
        public double sampledTotalMs;
        public long timingSamples;
        public int sampleStride;
        public bool estimated;
    }
}
