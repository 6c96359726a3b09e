namespace Zav.Game.Ops;

public sealed partial class ServerPhaseCpuMeter
{
    /// <summary>One phase's calls and sampled self CPU time in the window.</summary>
    public sealed class Row
    {
        public string name = "";
        public long calls;
        public long samples;
        public double sampledSelfCpuMs;
        public double estimatedSelfCpuMs;
    }
}
