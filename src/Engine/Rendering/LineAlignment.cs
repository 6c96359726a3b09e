namespace Zav.Engine.Rendering;

public enum LineAlignment
{
    /// <summary>The strip turns to face the camera.</summary>
    View,
    /// <summary>The strip lies flat on the horizontal plane (wakes on the sea).</summary>
    Flat,
}
