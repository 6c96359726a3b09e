namespace Zav.Game.UI;

/// <summary>
/// One shape of a <see cref="ProceduralSpriteSpec"/>: "roundedBox" (x, y, w, h, radius), "circle"
/// (x, y, radius; with <see cref="ring"/> only a ring of that width), "box" (centre x, y, w, h turned
/// by angle degrees) or "polygon" (points as x, y pairs). Positions in pixels from the top-left.
/// </summary>
public sealed class ProceduralSpriteLayer
{
    public string kind = "roundedBox";
    public float x;
    public float y;
    public float w;
    public float h;
    public float radius;
    public float ring;
    public float angle;
    public float[] points = [];
    /// <summary>"#RRGGBB" or "#RRGGBBAA"; with <see cref="colorBottom"/> a vertical gradient.</summary>
    public string color = "#FFFFFFFF";
    public string? colorBottom;
    /// <summary>Width of an edge line drawn inside the shape, 0 for none.</summary>
    public float outline;
    public string outlineColor = "#FFFFFFFF";
}
