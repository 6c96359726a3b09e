using System.Numerics;

namespace Zav.Engine.Rendering;

/// <summary>A sprite of a fixed pixel size centred over a world position (markers over ships).</summary>
public class WorldIcon : OverlayElement
{
    public Sprite? Sprite { get; set; }
    public Vector2 Size { get; set; } = new(24, 24);
    public Color Tint { get; set; } = Color.White;

    protected internal override void DrawAt(Vector2 guiPoint)
    {
        if (Sprite == null) return;
        Draw2D.Sprite(Sprite, new Rect(guiPoint.X - Size.X / 2, guiPoint.Y - Size.Y / 2, Size.X, Size.Y), Tint, sliced: Sprite.HasBorder);
    }
}
