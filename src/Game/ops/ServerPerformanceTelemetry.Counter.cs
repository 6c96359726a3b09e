namespace Zav.Game.Ops;

public sealed partial class ServerPerformanceTelemetry
{
    /// <summary>One engine counter: what arrived since the last frame's reading, and the window's figures.</summary>
    internal sealed class Counter(string name, bool bytes)
    {
        public readonly string name = name;
        public readonly bool bytes = bytes;
        public long pending;
        public double sum;
        public double maximum;
        public int count;
    }
}
