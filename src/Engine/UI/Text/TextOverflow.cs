namespace Zav.Engine.UI;

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the rectangle.</summary>
    Overflow,
    /// <summary>Lines below the rectangle are dropped, and a line wider than it is cut at the edge.</summary>
    Truncate,
    /// <summary>Like truncate, and the last shown line ends with "…".</summary>
    Ellipsis,
}
