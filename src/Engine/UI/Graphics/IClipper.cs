namespace Zav.Engine.UI;

/// <summary>A component that clips its node's subtree to the node's rectangle (drawing and pointer hits).</summary>
public interface IClipper
{
    bool ClipsChildren { get; }
}
