using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The settings window's small mark drawn in code: a check mark (toggles, list items) or a
/// downward chevron (the drop-down's arrow), each two strokes about the centre of its rect.
/// </summary>
public sealed class SettingsSymbol : Graphic
{
    public const float CheckWidth = 3;
    public const float ChevronWidth = 2;

    bool checkmarkValue;

    public bool checkmark
    {
        get => checkmarkValue;
        set
        {
            if (checkmarkValue == value) return;
            checkmarkValue = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(UiMesh target)
    {
        var r = RectTransform.Rect;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        if (checkmark)
        {
            Stroke(target, c + new Vector2(-8, 0), c + new Vector2(-2, -6), CheckWidth);
            Stroke(target, c + new Vector2(-2, -6), c + new Vector2(9, 7), CheckWidth);
        }
        else
        {
            Stroke(target, c + new Vector2(-6, 3), c + new Vector2(0, -3), ChevronWidth);
            Stroke(target, c + new Vector2(0, -3), c + new Vector2(6, 3), ChevronWidth);
        }
    }

    /// <summary>A quad of the given width along the segment from a to b, in the graphic's colour.</summary>
    public void Stroke(UiMesh mesh, Vector2 a, Vector2 b, float width)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X) * (width / 2);
        var (red, green, blue, alpha) = Color.ToBytes();
        var colour = new Color(red / 255f, green / 255f, blue / 255f, alpha / 255f);
        var k = mesh.VertexCount;
        mesh.AddVertex(a - n, colour, Vector2.Zero);
        mesh.AddVertex(a + n, colour, Vector2.Zero);
        mesh.AddVertex(b + n, colour, Vector2.Zero);
        mesh.AddVertex(b - n, colour, Vector2.Zero);
        mesh.AddTriangle(k, k + 1, k + 2);
        mesh.AddTriangle(k, k + 2, k + 3);
    }
}
