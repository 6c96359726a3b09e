using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>Clips the node's subtree to its rectangle, for drawing and for pointer hits (scroll view viewports).</summary>
public sealed class RectMask : Behaviour, IClipper
{
    public bool ClipsChildren => IsActiveAndEnabled;
}
