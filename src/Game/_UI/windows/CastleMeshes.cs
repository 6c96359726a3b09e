using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>Mesh pieces the castle window's code-drawn graphics share.</summary>
public static class CastleMeshes
{
    /// <summary>A quad of four corners in order around it, in one colour.</summary>
    public static void Quad(UiMesh target, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color colour)
    {
        var first = target.AddVertex(p0, colour);
        target.AddVertex(p1, colour);
        target.AddVertex(p2, colour);
        target.AddVertex(p3, colour);
        target.AddTriangle(first, first + 1, first + 2);
        target.AddTriangle(first + 2, first + 3, first);
    }

    /// <summary>The rectangle with its edges on whole units, so thin frames stay crisp on a canvas drawn at scale 1.</summary>
    public static Rect PixelAligned(Rect r)
    {
        var min = new Vector2(MathF.Round(r.X), MathF.Round(r.Y));
        var max = new Vector2(MathF.Round(r.X + r.Width), MathF.Round(r.Y + r.Height));
        return Rect.FromMinMax(min, max);
    }

    public static Color Faded(Color colour, float factor) => colour with { A = colour.A * factor };
}
