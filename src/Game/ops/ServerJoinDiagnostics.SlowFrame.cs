namespace Zav.Game.Ops;

public static partial class ServerJoinDiagnostics
{
    /// <summary>A frame whose gap before it reached <see cref="SlowMs"/>, with how long ago the last join finished.</summary>
    public sealed class SlowFrame
    {
        public double realtime;
        public double updateGapMs;
        /// <summary>Seconds since the last trace finished; -1 when none has.</summary>
        public double lastJoinAgeSeconds;
        public int frame;
        public int gc0Absolute;
        public int gc1Absolute;
        public int gc2Absolute;
        /// <summary>0 when no trace has finished.</summary>
        public long lastJoinId;
    }
}
