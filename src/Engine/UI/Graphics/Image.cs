/*
 * Builds the quads or triangle fan for an image and reports its size to layout. Setters mark the
 * mesh dirty, and the base class calls OnPopulateMesh on the next mesh read, which picks one
 * builder by type and fill method. Each builder computes positions and texture coordinates side by
 * side, so the picture stays aligned with the shape. Positions have y up while v runs down, which
 * is why the lower corner carries the larger v.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// A sprite or a plain colour in the node's rectangle: stretched (simple, optionally keeping the
/// sprite's aspect), 9-sliced by the sprite's borders, or filled horizontally, vertically or
/// radially by a fill amount. Its preferred size is the sprite's size.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    Sprite? sprite;
    ImageType type = ImageType.Simple;
    FillMethod fillMethod = FillMethod.Horizontal;
    float fillAmount = 1f;
    int fillOrigin;
    bool fillClockwise = true;
    bool preserveAspect;

    /// <summary>
    /// PreferredSize reads the sprite, so a new one asks for a layout pass as well as a mesh
    /// rebuild.
    /// </summary>
    public Sprite? Sprite { get => sprite; set { if (sprite == value) return; sprite = value; SetVerticesDirty(); SetLayoutDirty(); } }
    public ImageType Type { get => type; set { type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => fillMethod; set { fillMethod = value; SetVerticesDirty(); } }
    /// <summary>
    /// The value is clamped before the comparison, so setting 1.5 on a full image rebuilds nothing.
    /// </summary>
    public float FillAmount { get => fillAmount; set { var v = System.Math.Clamp(value, 0f, 1f); if (v == fillAmount) return; fillAmount = v; SetVerticesDirty(); } }
    /// <summary>Horizontal: 0 from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => fillOrigin; set { fillOrigin = value; SetVerticesDirty(); } }
    public bool FillClockwise { get => fillClockwise; set { fillClockwise = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => preserveAspect; set { preserveAspect = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => sprite?.Texture;

    protected override void OnPopulateMesh(UiMesh target)
    {
        var r = RectTransform.Rect;
        switch (type)
        {
            // Without a sprite or borders there is nothing to slice, and the image falls to the
            // default case, a single quad.
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                Sliced(target, r);
                break;
            // Must stand before the general Filled case, which would otherwise take radial fills
            // too.
            case ImageType.Filled when fillMethod == FillMethod.Radial360:
                Radial(target, r);
                break;
            case ImageType.Filled:
                Linear(target, r);
                break;
            default:
                Simple(target, r);
                break;
        }
    }

    (Vector2 min, Vector2 max) UvRange => sprite?.Uv ?? (new Vector2(0, 1), new Vector2(1, 0));

    void Simple(UiMesh target, Rect r)
    {
        if (preserveAspect && sprite != null && sprite.Size.X > 0 && sprite.Size.Y > 0 && r.Width > 0 && r.Height > 0)
        {
            var aspect = sprite.Size.X / sprite.Size.Y;
            var w = r.Width;
            var h = r.Height;
            // Shrinks the side that is too long. A square sprite in a 200 by 100 rectangle gets w
            // = 100.
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            var pivot = RectTransform.Pivot;
            // The pivot shares out the spare room: with 100 units left and pivot.X = 0.5, the quad
            // moves 50 to the right.
            r = new Rect(r.X + (r.Width - w) * pivot.X, r.Y + (r.Height - h) * pivot.Y, w, h);
        }
        var (uvMin, uvMax) = UvRange;
        target.AddQuad(r.Min, r.Max, Color, uvMin, uvMax);
    }

    void Sliced(UiMesh target, Rect r)
    {
        var s = sprite!;
        var b = s.Border; // left, top, right, bottom in pixels
        var border = new Vector4(b.X, b.W, b.Z, b.Y); // left, bottom, right, top: UI space has y up
        // Borders that don't fit shrink by one common factor, so corners keep their proportions.
        // Borders of 20 + 20 in a width of 30 give 0.75, or 15 each.
        var scale = 1f;
        var bw = border.X + border.Z;
        var bh = border.Y + border.W;
        if (bw > r.Width && bw > 0) scale = System.Math.Min(scale, r.Width / bw);
        if (bh > r.Height && bh > 0) scale = System.Math.Min(scale, r.Height / bh);
        float[] xs = [r.X, r.X + border.X * scale, r.XMax - border.Z * scale, r.XMax];
        float[] ys = [r.Y, r.Y + border.Y * scale, r.YMax - border.W * scale, r.YMax];
        var (uvMin, uvMax) = UvRange;
        var size = s.Size;
        // Texture cuts use the unscaled borders, so a shrunken corner still shows its whole border
        // region. A border of 8 on a sprite 32 wide cuts at a quarter of the u range.
        float[] us = [uvMin.X, uvMin.X + (uvMax.X - uvMin.X) * border.X / size.X, uvMax.X - (uvMax.X - uvMin.X) * border.Z / size.X, uvMax.X];
        float[] vs = [uvMin.Y, uvMin.Y + (uvMax.Y - uvMin.Y) * border.Y / size.Y, uvMax.Y - (uvMax.Y - uvMin.Y) * border.W / size.Y, uvMax.Y];
        for (var ix = 0; ix < 3; ix++)
            for (var iy = 0; iy < 3; iy++)
            {
                // Columns or rows without extent are skipped, such as a side with no border or a
                // middle squeezed out by the scaling.
                if (xs[ix + 1] <= xs[ix] || ys[iy + 1] <= ys[iy]) continue;
                target.AddQuad(new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]), Color,
                    new Vector2(us[ix], vs[iy]), new Vector2(us[ix + 1], vs[iy + 1]));
            }
    }

    void Linear(UiMesh target, Rect r)
    {
        // The mesh stays empty, and DrawMesh draws nothing for a mesh without vertices.
        if (fillAmount <= 0) return;
        var (uvMin, uvMax) = UvRange;
        var min = r.Min;
        var max = r.Max;
        var uMin = uvMin;
        var uMax = uvMax;
        if (fillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * fillAmount;
            var u = (uvMax.X - uvMin.X) * fillAmount;
            // Position and u are cut by the same share, so the picture is revealed rather than
            // squashed. At 0.25 of a width of 200, the right-hand 50 units show the last quarter
            // of the u range. Origins other than 1 fill from the minimum side.
            if (fillOrigin == 1) { min.X = max.X - w; uMin.X = uvMax.X - u; }
            else { max.X = min.X + w; uMax.X = uvMin.X + u; }
        }
        else
        {
            var h = r.Height * fillAmount;
            var v = (uvMax.Y - uvMin.Y) * fillAmount;
            if (fillOrigin == 1) { min.Y = max.Y - h; uMin.Y = uvMax.Y - v; }
            else { max.Y = min.Y + h; uMax.Y = uvMin.Y + v; }
        }
        target.AddQuad(min, max, Color, uMin, uMax);
    }

    void Radial(UiMesh target, Rect r)
    {
        if (fillAmount <= 0) return;
        var (uvMin, uvMax) = UvRange;
        var center = r.Center;
        // Degrees run counter-clockwise from the right, as Cos and Sin expect with y up. An origin
        // outside 1 to 3 starts at the bottom.
        var startDegrees = fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        var sweep = 360f * fillAmount * (fillClockwise ? -1 : 1);
        // A full turn has 64 steps and a quarter has 16, so a step stays near 5.6 degrees; tiny
        // fills still get 2.
        var segments = System.Math.Max(2, (int)System.Math.Ceiling(64 * fillAmount));
        Vector2 Uv(Vector2 p) => new(
            uvMin.X + (uvMax.X - uvMin.X) * ((p.X - r.X) / System.Math.Max(r.Width, 1e-6f)),
            uvMin.Y + (uvMax.Y - uvMin.Y) * ((p.Y - r.Y) / System.Math.Max(r.Height, 1e-6f)));
        var c = target.AddVertex(center, Color, Uv(center));
        // No edge point exists yet; the first pass only stores one, and triangles start with the
        // second.
        var previous = -1;
        for (var i = 0; i <= segments; i++)
        {
            var angle = (startDegrees + sweep * i / segments) * MathF.PI / 180f;
            var p = EdgePoint(r, center, new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            var index = target.AddVertex(p, Color, Uv(p));
            if (previous >= 0) target.AddTriangle(c, previous, index);
            previous = index;
        }
    }

    /// <summary>Where a ray from the centre leaves the rectangle.</summary>
    static Vector2 EdgePoint(Rect r, Vector2 center, Vector2 direction)
    {
        // A ray almost parallel to an axis never reaches that pair of sides, so its distance is
        // set huge and the other one wins. In a 200 by 100 rectangle, a 45 degree ray has tx =
        // 141.4 and ty = 70.7, and leaves through the top.
        var tx = System.Math.Abs(direction.X) < 1e-6f ? float.MaxValue : (r.Width * 0.5f) / System.Math.Abs(direction.X);
        var ty = System.Math.Abs(direction.Y) < 1e-6f ? float.MaxValue : (r.Height * 0.5f) / System.Math.Abs(direction.Y);
        return center + direction * System.Math.Min(tx, ty);
    }

    // ---- layout ----

    public void CalculateLayoutInput(Axis axis) { }
    public float MinSize(Axis axis) => 0;
    public float PreferredSize(Axis axis)
    {
        if (sprite == null) return 0;
        // A sliced image asks only for its borders, since the middle stretches: 8 and 8 give 16.
        if (type == ImageType.Sliced) return axis == Axis.Horizontal ? sprite.Border.X + sprite.Border.Z : sprite.Border.Y + sprite.Border.W;
        return axis == Axis.Horizontal ? sprite.Size.X : sprite.Size.Y;
    }
    public float FlexibleSize(Axis axis) => -1;
    public int LayoutPriority => 0;
}
