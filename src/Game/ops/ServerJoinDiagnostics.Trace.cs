namespace Zav.Game.Ops;

public static partial class ServerJoinDiagnostics
{
    /// <summary>One join step as it is reported, fields in their report order.</summary>
    public sealed class Trace
    {
        public long id;
        /// <summary>The id of the enclosing trace; 0 at the top level.</summary>
        public long parentId;
        public string kind = "";
        public string utc = "";
        /// <summary>-1 when the step has no connection.</summary>
        public int connectionId;
        public bool completed;
        public bool slow;
        public double wallMs;
        /// <summary>The world's real-time seconds since its start when the trace finished.</summary>
        public double finishedRealtime;
        public long allocatedBytes;
        public int gc0;
        public int gc1;
        public int gc2;
        /// <summary>In closing order.</summary>
        public List<Row> stages = new();
    }
}
