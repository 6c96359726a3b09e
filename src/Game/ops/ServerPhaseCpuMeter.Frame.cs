namespace Zav.Game.Ops;

public sealed partial class ServerPhaseCpuMeter
{
    /// <summary>One open scope on the meter's stack.</summary>
    struct Frame
    {
        public int phase;
        /// <summary>Its own CPU time is sampled.</summary>
        public bool selected;
        /// <summary>Its CPU time is read at all (selected, or nested in a tracked frame).</summary>
        public bool tracking;
        public long start;
        /// <summary>CPU nanoseconds spent in tracked frames nested in it.</summary>
        public long children;
    }
}
