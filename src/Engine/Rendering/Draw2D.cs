using System.Numerics;
using Raylib_cs;
using Zav.Engine.Text;
using RlColor = Raylib_cs.Color;

namespace Zav.Engine.Rendering;

/// <summary>
/// Immediate 2D drawing for the UI and the world-space overlay, in GUI space: pixels of the
/// current target with the origin at the top-left corner and y growing downwards (screen points,
/// whose origin is the bottom-left, convert with <see cref="Screen.ToGui"/>). Calls do nothing
/// outside a client window; they belong in the draw hooks.
/// </summary>
public static class Draw2D
{
    static readonly Stack<Rect> clips = new();

    public static void FillRect(Rect rect, Color color)
    {
        if (!GraphicsDevice.IsOpen || rect.IsEmpty) return;
        Raylib.DrawRectangleRec(ToRl(rect), ToRl(color));
    }

    public static void OutlineRect(Rect rect, float thickness, Color color)
    {
        if (!GraphicsDevice.IsOpen || rect.IsEmpty) return;
        Raylib.DrawRectangleLinesEx(ToRl(rect), thickness, ToRl(color));
    }

    public static void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!GraphicsDevice.IsOpen) return;
        Raylib.DrawLineEx(from, to, thickness, ToRl(color));
    }

    /// <summary>Draws a region of a texture (pixels from its top-left) stretched over a rectangle.</summary>
    public static void Texture(Texture texture, Rect source, Rect destination, Color tint)
    {
        if (!GraphicsDevice.IsOpen || destination.IsEmpty || !texture.TryGetGpu(out var gpu)) return;
        var src = texture.IsRenderTarget
            ? new Rectangle(source.X, texture.Height - source.Y, source.Width, -source.Height)
            : ToRl(source);
        Raylib.DrawTexturePro(gpu, src, ToRl(destination), Vector2.Zero, 0, ToRl(tint));
    }

    public static void Texture(Texture texture, Rect destination, Color tint) =>
        Texture(texture, new Rect(0, 0, texture.Width, texture.Height), destination, tint);

    /// <summary>A sprite stretched over a rectangle, or sliced when it has borders and <paramref name="sliced"/> is set.</summary>
    public static void Sprite(Sprite sprite, Rect destination, Color tint, bool sliced = false, float borderScale = 1f)
    {
        if (sliced && sprite.HasBorder) NineSlice(sprite.Texture, sprite.Rect, sprite.Border, destination, tint, borderScale);
        else Texture(sprite.Texture, sprite.Rect, destination, tint);
    }

    /// <summary>
    /// Draws a region in nine parts: the corners keep their size (times the scale), the edges stretch
    /// along one axis and the centre along both. Borders are (left, top, right, bottom) in source
    /// pixels; when the destination is too small for them they shrink in proportion.
    /// </summary>
    public static void NineSlice(Texture texture, Rect source, Vector4 border, Rect destination, Color tint, float borderScale = 1f)
    {
        foreach (var (src, dst) in NineSliceParts(source, border, destination, borderScale))
            Texture(texture, src, dst, tint);
    }

    /// <summary>The nine source and destination rectangles of a sliced draw (empty parts left out).</summary>
    public static IEnumerable<(Rect source, Rect destination)> NineSliceParts(Rect source, Vector4 border, Rect destination, float borderScale = 1f)
    {
        float l = border.X * borderScale, t = border.Y * borderScale, r = border.Z * borderScale, b = border.W * borderScale;
        var shrinkX = l + r > destination.Width && l + r > 0 ? destination.Width / (l + r) : 1f;
        var shrinkY = t + b > destination.Height && t + b > 0 ? destination.Height / (t + b) : 1f;
        l *= shrinkX; r *= shrinkX; t *= shrinkY; b *= shrinkY;
        float[] sx = [source.X, source.X + border.X, source.XMax - border.Z, source.XMax];
        float[] sy = [source.Y, source.Y + border.Y, source.YMax - border.W, source.YMax];
        float[] dx = [destination.X, destination.X + l, destination.XMax - r, destination.XMax];
        float[] dy = [destination.Y, destination.Y + t, destination.YMax - b, destination.YMax];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var dst = new Rect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var src = new Rect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (!dst.IsEmpty && !src.IsEmpty) yield return (src, dst);
            }
    }

    /// <summary>
    /// Draws text with its first line's top at the position; lines break at '\n'. Glyphs advance by
    /// <see cref="TextMeasurer"/>'s metrics. Returns the width drawn.
    /// </summary>
    public static float Text(string text, Vector2 topLeft, float fontSize, FontStyle style, Color color) =>
        DrawText(text, topLeft, fontSize, style, color, default, 0);

    /// <summary>Text with an outline of the given width in pixels around every glyph (world labels, HUD numbers).</summary>
    public static float TextOutlined(string text, Vector2 topLeft, float fontSize, FontStyle style, Color color, Color outline, float outlineWidth = 1f) =>
        DrawText(text, topLeft, fontSize, style, color, outline, outline.A > 0 ? outlineWidth : 0);

    static readonly List<(Rectangle source, Rectangle destination)> glyphQuads = new();

    static float DrawText(string text, Vector2 topLeft, float fontSize, FontStyle style, Color color, Color outline, float outlineWidth)
    {
        if (!GraphicsDevice.IsOpen || text.Length == 0 || fontSize <= 0) return 0;
        var atlas = FontAtlas.For(style, fontSize);
        if (!atlas.Texture.TryGetGpu(out var gpu)) return 0;
        var width = GlyphLayout.LayOut(text, fontSize, style, atlas, glyphQuads);
        if (outlineWidth > 0)
        {
            var rim = ToRl(outline);
            foreach (var direction in GlyphLayout.OutlineDirections)
            {
                var shift = direction * outlineWidth;
                foreach (var (src, dst) in glyphQuads)
                    Raylib.DrawTexturePro(gpu, src, GlyphLayout.Offset(GlyphLayout.Offset(dst, shift), topLeft), Vector2.Zero, 0, rim);
            }
        }
        var tint = ToRl(color);
        foreach (var (src, dst) in glyphQuads)
            Raylib.DrawTexturePro(gpu, src, GlyphLayout.Offset(dst, topLeft), Vector2.Zero, 0, tint);
        return width;
    }

    /// <summary>
    /// Triangles of a custom 2D mesh: three indices per triangle into the vertex spans. Colours and
    /// uvs may be empty (white, and no texture).
    /// </summary>
    public static void Triangles(ReadOnlySpan<Vector2> positions, ReadOnlySpan<int> indices, ReadOnlySpan<Color> colors = default,
        ReadOnlySpan<Vector2> uvs = default, Texture? texture = null)
    {
        if (!GraphicsDevice.IsOpen || indices.Length < 3) return;
        var count = indices.Length / 3 * 3;
        var emitter = TriangleEmitter.Begin(texture, count);
        for (var i = 0; i < count; i++)
        {
            var v = indices[i];
            var (r, g, b, a) = colors.IsEmpty ? ((byte)255, (byte)255, (byte)255, (byte)255) : colors[v].ToBytes();
            var uv = uvs.IsEmpty ? Vector2.Zero : uvs[v];
            emitter.Vertex(r, g, b, a, uv.X, uv.Y, positions[v].X, positions[v].Y, 0);
        }
        emitter.End();
    }

    // ---- clipping ----

    /// <summary>Limits drawing to a rectangle (intersected with the current clip) until <see cref="PopClip"/>.</summary>
    public static void PushClip(Rect rect)
    {
        var clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(clip);
        ApplyClip(clip);
    }

    public static void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count > 0) ApplyClip(clips.Peek());
        else if (GraphicsDevice.IsOpen) BlindFrame.EndScissor();
    }

    /// <summary>The current clip rectangle, or null when drawing is not clipped.</summary>
    public static Rect? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    static void ApplyClip(Rect clip)
    {
        if (!GraphicsDevice.IsOpen || BlindFrame.Active) return;
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        Raylib.BeginScissorMode(x, y, System.Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), System.Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y));
    }

    /// <summary>Drops unbalanced clips at the end of a frame, so one faulty widget cannot clip the next frame.</summary>
    internal static void ResetClips()
    {
        if (clips.Count == 0) return;
        clips.Clear();
        if (GraphicsDevice.IsOpen) BlindFrame.EndScissor();
    }

    // ---- render targets ----

    /// <summary>Sends drawing into a render texture (GUI space of its size) until <see cref="EndRenderTexture"/>.</summary>
    public static bool BeginRenderTexture(RenderTexture target, Color? clearTo = null)
    {
        if (!GraphicsDevice.IsOpen || !target.TryGetTarget(out var handle)) return false;
        Raylib.BeginTextureMode(handle);
        BlindFrame.Suspend();
        if (clearTo is { } c) Raylib.ClearBackground(ToRl(c));
        return true;
    }

    public static void EndRenderTexture()
    {
        if (!GraphicsDevice.IsOpen) return;
        Raylib.EndTextureMode();
        BlindFrame.Resume();
    }

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    internal static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
