using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The frame around an upgradable castle skill slot: three nested frames, faint outside and solid
/// inside, in the graphic's colour on the pixel-aligned rectangle. It takes no pointer hits.
/// </summary>
public sealed class CastleSkillReadyGlow : Graphic
{
    static readonly (float outer, float inner, float alpha)[] Frames = [(0, 1, 0.1f), (1, 2, 0.25f), (2, 4, 1)];

    public CastleSkillReadyGlow() => RaycastTarget = false;

    protected override void OnPopulateMesh(UiMesh target)
    {
        var r = CastleMeshes.PixelAligned(RectTransform.Rect);
        foreach (var (o, i, alpha) in Frames) Frame(target, r, o, i, CastleMeshes.Faded(Color, alpha));
    }

    static void Frame(UiMesh target, Rect r, float o, float i, Color colour)
    {
        float left = r.X, bottom = r.Y, right = r.X + r.Width, top = r.Y + r.Height;
        target.AddQuad(new Vector2(left + o, bottom + o), new Vector2(right - o, bottom + i), colour);
        target.AddQuad(new Vector2(left + o, top - i), new Vector2(right - o, top - o), colour);
        target.AddQuad(new Vector2(left + o, bottom + i), new Vector2(left + i, top - i), colour);
        target.AddQuad(new Vector2(right - i, bottom + i), new Vector2(right - o, top - i), colour);
    }
}
