namespace Zav.Game.Ops;

public sealed partial class ServerPhaseCpuMeter
{
    /// <summary>One open scope on the meter's stack.</summary>
    struct Frame
    {
        public int phase;
        /// <summary>Its own CPU time is sampled.</summary>
        public bool selected;
        /// <summary>Its CPU time is read at all (selected, or directly inside a selected frame).</summary>
        public bool tracking;
        public long start;
        /// <summary>CPU nanoseconds spent in the frames directly inside it (kept for a selected frame).</summary>
        public long children;
    }
}
