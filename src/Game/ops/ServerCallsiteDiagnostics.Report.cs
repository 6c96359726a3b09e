namespace Zav.Game.Ops;

public sealed partial class ServerCallsiteDiagnostics
{
    /// <summary>The capture's report file and, without rows, its part of the telemetry snapshot.</summary>
    public sealed class Report
    {
        public int version = 1;
        public bool supported;
        public bool capturing;
        public bool complete;
        public bool activeDuringWindow;
        public string file = "";
        public string buildGuid = "";
        public double durationSeconds;
        public long overflow;
        public int rowCount;
        public int stackSamples;
        public Row[] rows = [];
    }
}
