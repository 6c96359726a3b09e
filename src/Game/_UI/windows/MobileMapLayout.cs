using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// Fits a large window into the screen's safe area on a phone: shrunk (never grown) to 94 % of the
/// safe width by 86 % of its height, and centred in it, so cut-outs and rounded corners hide nothing.
/// </summary>
public static class MobileMapLayout
{
    public const float WidthShare = 0.94f;
    public const float HeightShare = 0.86f;
    public const float SmallestScale = 0.01f;

    /// <summary>The safe area in the canvas's own coordinates; the whole canvas when the safe area misses it.</summary>
    public static Rect SafeCanvasRect(Rect canvas, Rect pixels, Rect safeArea)
    {
        if (pixels.Width <= 0 || pixels.Height <= 0) return canvas;
        var safe = safeArea.Intersect(pixels);
        if (safe.IsEmpty) return canvas;
        var min = new Vector2(CanvasX(canvas, pixels, safe.X), CanvasY(canvas, pixels, safe.Y));
        var max = new Vector2(CanvasX(canvas, pixels, safe.XMax), CanvasY(canvas, pixels, safe.YMax));
        return Rect.FromMinMax(min, max);
    }

    static float CanvasX(Rect canvas, Rect pixels, float x) => canvas.X + canvas.Width * ((x - pixels.X) / pixels.Width);
    static float CanvasY(Rect canvas, Rect pixels, float y) => canvas.Y + canvas.Height * ((y - pixels.Y) / pixels.Height);

    /// <summary>The largest scale up to <paramref name="maximum"/> at which <paramref name="size"/> fits <paramref name="available"/>.</summary>
    public static float FitScale(Vector2 size, Vector2 available, float maximum)
    {
        if (size.X <= 0 || size.Y <= 0) return maximum;
        return Math.Max(SmallestScale, Math.Min(maximum, Math.Min(available.X / size.X, available.Y / size.Y)));
    }

    /// <summary>Scales the panel down into the safe rectangle (the screen's safe area unless one is given) and centres it there.</summary>
    public static void FitWindow(RectTransform? panel, Canvas? canvas, Rect? safeCanvasOverride)
    {
        if (panel == null || canvas == null || panel.ParentRect is not { } parent) return;
        var canvasRect = canvas.RectTransform;
        var safe = safeCanvasOverride ?? SafeCanvasRect(canvasRect.Rect, canvasRect.ScreenRect, UiSystem.Of(canvas.World!).SafeArea);
        var available = CanvasSizeIn(parent, canvasRect, new Vector2(safe.Width * WidthShare, safe.Height * HeightShare));
        var scale = FitScale(panel.Rect.Size, available, 1);
        panel.Pivot = new Vector2(0.5f);
        panel.AnchorMin = new Vector2(0.5f);
        panel.AnchorMax = new Vector2(0.5f);
        panel.LocalScale = new Vector3(scale, scale, scale);
        panel.Position = canvasRect.TransformPoint(new Vector3(safe.Center, 0));
    }

    static Vector2 CanvasSizeIn(RectTransform parent, RectTransform canvas, Vector2 size)
    {
        var origin = parent.InverseTransformPoint(canvas.TransformPoint(Vector3.Zero));
        var corner = parent.InverseTransformPoint(canvas.TransformPoint(new Vector3(size, 0)));
        return Vector2.Abs(new Vector2(corner.X - origin.X, corner.Y - origin.Y));
    }
}
