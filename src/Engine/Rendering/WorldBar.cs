/*
 * Paints a bar in screen pixels around the point handed to DrawAt: back, then fill, then outline,
 * so that each covers the one before.
 */
using System.Numerics;

namespace Zav.Engine.Rendering;

/// <summary>A horizontal bar with an outline centred over a world position (health and mana over ships).</summary>
public class WorldBar : OverlayElement
{
    public float Fill { get; set; } = 1f;
    /// <summary>Size in pixels.</summary>
    public Vector2 Size { get; set; } = new(60, 8);
    public Color FillColor { get; set; } = Color.FromBytes(60, 200, 70);
    public Color BackColor { get; set; } = new(0, 0, 0, 0.6f);
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; } = 1f;

    protected internal override void DrawAt(Vector2 guiPoint)
    {
        var rect = new Rect(guiPoint.X - Size.X / 2, guiPoint.Y - Size.Y / 2, Size.X, Size.Y);
        Draw2D.FillRect(rect, BackColor);
        // The fill starts at the left edge: with a Size.X of 60, a Fill of 0.25 is 15 pixels wide,
        // and 1.4 is clamped to the full 60.
        Draw2D.FillRect(rect with { Width = Size.X * System.Math.Clamp(Fill, 0f, 1f) }, FillColor);
        if (OutlineWidth > 0) Draw2D.OutlineRect(rect.Inset(-OutlineWidth, -OutlineWidth, -OutlineWidth, -OutlineWidth), OutlineWidth, OutlineColor);
    }
}
