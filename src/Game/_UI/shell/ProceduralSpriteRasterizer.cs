/*
 * Turns a sprite description into a texture sprite on the CPU. Rasterize allocates one pixel
 * buffer and hands it to Paint once per layer, in list order, so later shapes cover earlier ones.
 * For each pixel centre, Paint takes a signed distance from the shape, derives coverage and
 * outline from it, and blends the result into the buffer through Over.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// Paints a <see cref="ProceduralSpriteSpec"/> into pixels: each shape is a signed distance, so its
/// edges are anti-aliased over one pixel without supersampling.
/// </summary>
public static class ProceduralSpriteRasterizer
{
    public static Sprite Rasterize(ProceduralSpriteSpec spec, string name)
    {
        // Sizes outside 1..1024 are clamped, but layer coordinates are not rescaled, so shapes
        // reaching past the clamped size are cut off.
        var width = Math.Clamp(spec.width, 1, 1024);
        var height = Math.Clamp(spec.height, 1, 1024);
        var pixels = new Color[width * height];
        foreach (var layer in spec.layers) Paint(layer, pixels, width, height);
        var b = spec.border;
        // A border without exactly four values counts as none.
        var border = b.Length == 4 ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
        var sprite = UiGeometry.SpriteFromPixels(width, height, pixels, border, name);
        return sprite;
    }

    static void Paint(ProceduralSpriteLayer layer, Color[] pixels, int width, int height)
    {
        var fill = ParseColor(layer.color);
        var bottom = layer.colorBottom != null ? ParseColor(layer.colorBottom) : fill;
        var edge = ParseColor(layer.outlineColor);
        var (top, span) = VerticalExtent(layer, height);
        for (var py = 0; py < height; py++)
        {
            // A flat shape has no span to divide by and takes the top colour.
            var shade = Color.Lerp(fill, bottom, span <= 0 ? 0 : (py + 0.5f - top) / span);
            for (var px = 0; px < width; px++)
            {
                var d = Distance(layer, new Vector2(px + 0.5f, py + 0.5f));
                // The edge ramp is one pixel wide: d = -0.5 gives full coverage, 0 gives half, 0.5
                // gives none.
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0) continue;
                // With outline 2 the edge colour is full from d = -1.5 outward, half at -2 and
                // gone at -2.5.
                var colour = layer.outline > 0 ? Color.Lerp(shade, edge, Math.Clamp(d + layer.outline + 0.5f, 0f, 1f)) : shade;
                ref var target = ref pixels[py * width + px];
                target = Over(target, colour with { A = colour.A * coverage });
            }
        }
    }

    /// <summary>Signed distance in pixels: negative inside the shape.</summary>
    static float Distance(ProceduralSpriteLayer l, Vector2 p) => l.kind switch
    {
        "circle" => l.ring > 0 ? MathF.Abs(Vector2.Distance(p, new Vector2(l.x, l.y)) - l.radius + l.ring * 0.5f) - l.ring * 0.5f
                               : Vector2.Distance(p, new Vector2(l.x, l.y)) - l.radius,
        "box" => BoxDistance(Rotate(p - new Vector2(l.x, l.y), -l.angle), new Vector2(l.w, l.h) * 0.5f, 0),
        "polygon" => PolygonDistance(l.points, p),
        _ => BoxDistance(p - new Vector2(l.x + l.w * 0.5f, l.y + l.h * 0.5f), new Vector2(l.w, l.h) * 0.5f, l.radius),
    };

    /// <summary>
    /// Sets where the gradient starts and how far it runs; a turned box uses its unturned height, a
    /// polygon the whole image.
    /// </summary>
    static (float top, float span) VerticalExtent(ProceduralSpriteLayer l, int height) => l.kind switch
    {
        "circle" => (l.y - l.radius, l.radius * 2),
        "box" => (l.y - l.h * 0.5f, l.h),
        "polygon" => (0, height),
        _ => (l.y, l.h),
    };

    /// <summary>
    /// Distance passes the negated angle, turning the pixel into the box's own frame.
    /// </summary>
    static Vector2 Rotate(Vector2 v, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    static float BoxDistance(Vector2 p, Vector2 half, float radius)
    {
        // Corners cannot exceed the shorter half side: half sizes 10 and 5 reduce a radius of 8 to
        // 5.
        radius = Math.Min(radius, Math.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius;
    }

    static float PolygonDistance(float[] points, Vector2 p)
    {
        var n = points.Length / 2;
        // Fewer than three points enclose nothing; the huge distance leaves zero coverage.
        if (n < 3) return float.MaxValue;
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = new Vector2(points[i * 2], points[i * 2 + 1]);
            var b = new Vector2(points[j * 2], points[j * 2 + 1]);
            var e = b - a;
            // The floor on the squared length avoids dividing by zero when two neighbouring points
            // coincide.
            var t = Math.Clamp(Vector2.Dot(p - a, e) / Math.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(p, a + e * t));
            // Even-odd test: each edge crossed to the right of p flips the state.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>
    /// Colours are not premultiplied, hence the division by the combined alpha: 0.5 over 0.5 gives
    /// 0.75, with the upper colour weighing two thirds.
    /// </summary>
    static Color Over(Color under, Color over)
    {
        var a = over.A + under.A * (1 - over.A);
        if (a <= 0) return Color.Clear;
        return new Color(
            (over.R * over.A + under.R * under.A * (1 - over.A)) / a,
            (over.G * over.A + under.G * under.A * (1 - over.A)) / a,
            (over.B * over.A + under.B * under.A * (1 - over.A)) / a,
            a);
    }

    /// <summary>
    /// Unparsable text paints white instead of failing.
    /// </summary>
    static Color ParseColor(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;
}
