using System.Numerics;

namespace Zav.Engine.UI;

/// <summary>
/// A region of a texture with optional 9-slice borders (left, bottom, right, top, in texture pixels).
/// </summary>
public sealed class Sprite
{
    public Sprite(UiTexture texture, UiRect? region = null, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Region = region ?? new UiRect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name;
    }

    public UiTexture Texture { get; }
    /// <summary>In texture pixels, y down from the top (as images are stored).</summary>
    public UiRect Region { get; }
    /// <summary>Left, bottom, right, top borders in pixels for sliced drawing.</summary>
    public Vector4 Border { get; }
    public string Name { get; }
    public Vector2 Size => Region.Size;

    /// <summary>Texture coordinates of the region's lower-left and upper-right corners (v down).</summary>
    internal (Vector2 uvMin, Vector2 uvMax) Uv
    {
        get
        {
            var w = (float)Texture.Width;
            var h = (float)Texture.Height;
            return (new Vector2(Region.X / w, Region.YMax / h), new Vector2(Region.XMax / w, Region.Y / h));
        }
    }

    /// <summary>A sprite made from pixels in code (rows from the top).</summary>
    public static Sprite FromPixels(int width, int height, ReadOnlySpan<Color> pixels, Vector4 border = default, string name = "")
    {
        var texture = new PixelTexture(width, height);
        texture.SetPixels(pixels);
        return new Sprite(texture, null, border, name);
    }

    /// <summary>A sprite of one colour, handy for plain panels and 9-sliced frames.</summary>
    public static Sprite Solid(Color color, int size = 4) => new(new PixelTexture(size, size, color), null, default, "solid");
}
