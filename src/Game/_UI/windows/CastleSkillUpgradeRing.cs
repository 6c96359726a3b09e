using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The ring of a card's level pop: a bright band between a faint rim and a faint inner edge, in the
/// graphic's colour, on the pixel-aligned rectangle. It takes no pointer hits.
/// </summary>
public sealed class CastleSkillUpgradeRing : Graphic
{
    public const int Segments = 64;
    static readonly (float outer, float inner, float alpha)[] Bands = [(0, 1, 0.15f), (1, 3, 1), (3, 5, 0.2f)];

    public CastleSkillUpgradeRing() => RaycastTarget = false;

    protected override void OnPopulateMesh(UiMesh target)
    {
        var r = CastleMeshes.PixelAligned(RectTransform.Rect);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var radius = MathF.Min(r.Width, r.Height) / 2;
        foreach (var (outer, inner, alpha) in Bands)
            Strip(target, centre, radius - outer, MathF.Max(0, radius - inner), CastleMeshes.Faded(Color, alpha));
    }

    static void Strip(UiMesh target, Vector2 centre, float outer, float inner, Color colour)
    {
        var first = target.VertexCount;
        for (var k = 0; k <= Segments; k++)
        {
            var a = MathF.Tau * k / Segments;
            var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            target.AddVertex(centre + direction * outer, colour);
            target.AddVertex(centre + direction * inner, colour);
        }
        for (var k = 0; k < Segments; k++)
        {
            var o = first + 2 * k;
            target.AddTriangle(o, o + 2, o + 3);
            target.AddTriangle(o + 3, o + 1, o);
        }
    }
}
