namespace Zav.Game.Ops;

public sealed partial class ServerPerformanceTelemetry
{
    /// <summary>
    /// The window's frames by the world's own work (its main-thread time, waits excluded): at a
    /// steady pace every gap is the pace, whatever share of it the work takes.
    /// </summary>
    public sealed class TickWork
    {
        public int frames;
        public double p50Ms;
        public double p95Ms;
        public double p99Ms;
        public double maxMs;
    }
}
