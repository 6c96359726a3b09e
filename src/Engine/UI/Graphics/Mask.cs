using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>
/// Clips the node's subtree to the node's graphic. The clip is the graphic's rectangle: children
/// outside it are cut, and pointer hits outside it miss them. With <see cref="ShowMaskGraphic"/>
/// off the graphic itself is not drawn (a shape used only as a mask).
/// </summary>
public sealed class Mask : Behaviour, IClipper
{
    public bool ShowMaskGraphic { get; set; } = true;

    public bool ClipsChildren => IsActiveAndEnabled && GetComponent<Graphic>() is { IsActiveAndEnabled: true };
}
