namespace Zav.Game.Ops;

public sealed partial class ServerCallsiteDiagnostics
{
    /// <summary>One call site, fields in their report order.</summary>
    public sealed class Row
    {
        public string callsite = "";
        /// <summary>The call stack of the site's first record (without file information), empty when none was taken.</summary>
        public string stackSample = "";
        public long calls;
        public double totalWallMs;
        public double maxWallMs;
    }
}
