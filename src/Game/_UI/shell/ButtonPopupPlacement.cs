using System.Numerics;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// Where a small popup hangs from the button that opened it: centred under the button's bottom edge,
/// its sides kept 8 inside its parent; a button along the parent's lower edge leaves no room below,
/// so the popup then stands the same gap above it.
/// </summary>
public static class ButtonPopupPlacement
{
    public const float Gap = 6;
    public const float Inset = 8;

    public static void Place(RectTransform? popup, RectTransform? button)
    {
        if (popup is not { ParentRect: { } parent } || button == null) return;
        if (!Matrix4x4.Invert(parent.LocalToWorldMatrix, out var toParent)) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetWorldCorners(corners);
        var bottom = Vector3.Transform((corners[0] + corners[3]) / 2, toParent);
        var top = Vector3.Transform((corners[1] + corners[2]) / 2, toParent);
        var bounds = parent.Rect;
        var half = popup.Width / 2;
        var x = Math.Clamp(bottom.X, bounds.X + half + Inset, Math.Max(bounds.X + half + Inset, bounds.XMax - half - Inset));
        var below = bottom.Y - Gap;
        var y = below - popup.Height >= bounds.Y ? below : Math.Max(bottom.Y, top.Y) + Gap + popup.Height;
        popup.LocalPosition = new Vector3(x, y, 0);
    }
}
