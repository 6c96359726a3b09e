using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>
/// Clips the node's subtree to the node's graphic: to its shape when the graphic is convex (a
/// circle, a rounded frame), else to its rectangle. Meshes below are cut to the shape; text, which
/// the device draws glyph by glyph, is cut to the shape's bounding rectangle. Pointer hits outside
/// the shape miss the subtree. With <see cref="ShowMaskGraphic"/> off the graphic itself is not
/// drawn (a shape used only as a mask).
/// </summary>
public sealed class Mask : Behaviour, IClipper
{
    public bool ShowMaskGraphic { get; set; } = true;

    [NotCloned] Vector2[]? outline;
    [NotCloned] int outlineBuild = -1;

    public bool ClipsChildren => IsActiveAndEnabled && GetComponent<Graphic>() is { IsActiveAndEnabled: true };

    /// <summary>The convex outline of the graphic in local space, or null when it is clipped by its rectangle.</summary>
    internal Vector2[]? LocalOutline
    {
        get
        {
            var graphic = GetComponent<Graphic>();
            if (graphic == null || graphic is TextLabel) return null;
            var mesh = graphic.Mesh;
            if (outlineBuild != graphic.MeshRebuilds)
            {
                outline = ConvexClip.OutlineOf(mesh);
                // A plain rectangle is clipped by the scissor alone.
                if (outline is { Length: 4 } o && o.All(p => p.X == o.Min(q => q.X) || p.X == o.Max(q => q.X)) && o.All(p => p.Y == o.Min(q => q.Y) || p.Y == o.Max(q => q.Y)))
                    outline = null;
                outlineBuild = graphic.MeshRebuilds;
            }
            return outline;
        }
    }

    /// <summary>Whether a screen point lies inside the mask's shape.</summary>
    internal bool ContainsScreenPoint(Vector2 screen)
    {
        var rt = (RectTransform)Transform;
        if (!rt.ScreenPointToLocal(screen, out var local)) return false;
        var shape = LocalOutline;
        return shape != null ? ConvexClip.Contains(shape, local) : rt.Rect.ContainsInclusive(local);
    }
}
