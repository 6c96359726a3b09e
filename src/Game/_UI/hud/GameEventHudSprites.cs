using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>The event card's generated sprites, painted once per process and shared by every card.</summary>
public static class GameEventHudSprites
{
    public const int DiscSize = 64;
    public const int PillWidth = 256;
    public const int PillHeight = 24;

    static readonly Lazy<Sprite> disc = new(() => Paint(DiscSize, DiscSize, DiscPixel, "event badge disc"));
    static readonly Lazy<Sprite> pill = new(() => Paint(PillWidth, PillHeight, PillPixel, "event pill"));

    public static Sprite Disc => disc.Value;
    public static Sprite Pill => pill.Value;

    /// <summary>A red disc with a golden rim, its edge smoothed over one pixel.</summary>
    public static Color DiscPixel(int x, int y)
    {
        var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(DiscSize / 2f));
        var alpha = Math.Clamp(32 - d, 0, 1);
        return d <= 27 ? new Color(0.78f, 0.12f, 0.10f, alpha) : new Color(0.88f, 0.74f, 0.34f, alpha);
    }

    /// <summary>A white capsule 24 px thick whose ends fade with a smoothstep.</summary>
    public static Color PillPixel(int x, int y)
    {
        var centre = new Vector2(x + 0.5f, y + 0.5f);
        var nearest = new Vector2(Math.Clamp(centre.X, 12, 244), 12);
        var a = Math.Clamp((1 - Vector2.Distance(centre, nearest) / 12) * 12, 0, 1);
        return new Color(1, 1, 1, a * a * (3 - 2 * a));
    }

    static Sprite Paint(int width, int height, Func<int, int, Color> pixel, string name)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = pixel(x, y);
        return UiGeometry.SpriteFromPixels(width, height, pixels, name: name);
    }
}
