namespace Zav.Game.Ops;

public static partial class HeadlessVisuals
{
    /// <summary>The suppressed components of one type.</summary>
    public sealed class CountRow
    {
        public string component = "";
        public int suppressedInstances;
    }
}
