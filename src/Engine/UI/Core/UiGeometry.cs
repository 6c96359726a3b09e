using System.Numerics;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>Rectangle and sprite helpers of the UI (UI space has y upwards, so a rect's corner is its lower-left).</summary>
public static class UiGeometry
{
    extension(Rect r)
    {
        public Vector2 Min => new(r.X, r.Y);
        public Vector2 Max => new(r.XMax, r.YMax);

        /// <summary>Inside or on the edge.</summary>
        public bool ContainsInclusive(Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
    }

    extension(Sprite s)
    {
        public Vector2 Size => s.Rect.Size;

        /// <summary>Texture coordinates of the sprite's lower-left and upper-right corners (v runs down the image).</summary>
        internal (Vector2 uvMin, Vector2 uvMax) Uv
        {
            get
            {
                var w = (float)s.Texture.Width;
                var h = (float)s.Texture.Height;
                var r = s.Rect;
                var flip = s.Texture.IsRenderTarget;
                var bottom = flip ? 1 - r.YMax / h : r.YMax / h;
                var top = flip ? 1 - r.Y / h : r.Y / h;
                return (new Vector2(r.X / w, bottom), new Vector2(r.XMax / w, top));
            }
        }
    }

    /// <summary>A sprite made from pixels in code (rows from the top), with 9-slice borders (left, top, right, bottom).</summary>
    public static Sprite SpriteFromPixels(int width, int height, ReadOnlySpan<Color> pixels, Vector4 border = default, string name = "ui sprite")
    {
        if (pixels.Length != width * height) throw new ArgumentException("[UI] pixel count does not match the size", nameof(pixels));
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var (r, g, b, a) = pixels[i].ToBytes();
            rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = b; rgba[i * 4 + 3] = a;
        }
        return new Sprite(new Texture(width, height, rgba, name), border: border, name: name);
    }

    /// <summary>The face for a weight and slant.</summary>
    public static Zav.Engine.Text.FontStyle Style(bool bold, bool italic) =>
        bold && italic ? Zav.Engine.Text.FontStyle.BoldItalic
        : bold ? Zav.Engine.Text.FontStyle.Bold
        : italic ? Zav.Engine.Text.FontStyle.Italic
        : Zav.Engine.Text.FontStyle.Regular;

    public static bool IsBold(this Zav.Engine.Text.FontStyle s) => s is Zav.Engine.Text.FontStyle.Bold or Zav.Engine.Text.FontStyle.BoldItalic;
    public static bool IsItalic(this Zav.Engine.Text.FontStyle s) => s is Zav.Engine.Text.FontStyle.Italic or Zav.Engine.Text.FontStyle.BoldItalic;
}
