namespace Zav.Game.Ops;

public sealed partial class ServerPhaseCpuMeter
{
    /// <summary>The window's main-thread CPU per phase, as the telemetry file carries it.</summary>
    public sealed class Report
    {
        public int version = 1;
        public int sampleStride = Stride;
        public bool available;
        public bool valid;
        public bool estimated = true;
        public string source = "CLOCK_THREAD_CPUTIME_ID; exclusive instrumented scopes";
        public double windowMainThreadCpuMs;
        public Row[] phases = [];
    }
}
