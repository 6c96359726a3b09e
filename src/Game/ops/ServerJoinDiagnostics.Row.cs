namespace Zav.Game.Ops;

public static partial class ServerJoinDiagnostics
{
    /// <summary>One closed stage of a trace.</summary>
    public sealed class Row
    {
        public string name = "";
        public double wallMs;
        public long allocatedBytes;
    }
}
