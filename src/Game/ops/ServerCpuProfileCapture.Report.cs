namespace Zav.Game.Ops;

public sealed partial class ServerCpuProfileCapture
{
    /// <summary>The capture's part of the telemetry snapshot, fields in their report order.</summary>
    public sealed class Report
    {
        public bool requested;
        public bool active;
        public bool complete;
        public bool activeDuringWindow;
        public string status = "not-requested";
        public string file = "";
    }
}
