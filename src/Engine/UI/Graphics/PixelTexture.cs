/*
 * Holds an image as a row-major colour array that code can read, change and export as bytes.
 * SetPixel and SetPixels raise the inherited Version with each write, so a reader can compare it
 * to notice changed pixels.
 */
namespace Zav.Engine.UI;

/// <summary>A texture made from pixels in code (RGBA, rows from the top).</summary>
public sealed class PixelTexture : UiTexture
{
    readonly Color[] pixels;

    public PixelTexture(int width, int height, Color fill = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "[UI] a texture needs a positive size");
        Width = width;
        Height = height;
        pixels = new Color[width * height];
        if (fill != default) Array.Fill(pixels, fill);
    }

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>
    /// A live view rather than a copy: later writes show through it.
    /// </summary>
    public ReadOnlySpan<Color> Pixels => pixels;

    /// <summary>
    /// Requires x from 0 to Width - 1, because only the combined index is bounds-checked. At width
    /// 4, (1, 2) reads index 9.
    /// </summary>
    public Color GetPixel(int x, int y) => pixels[y * Width + x];

    public void SetPixel(int x, int y, Color color)
    {
        pixels[y * Width + x] = color;
        Version++;
    }

    /// <summary>Replaces all pixels at once.</summary>
    public void SetPixels(ReadOnlySpan<Color> source)
    {
        // Checked before copying, so a mismatch leaves pixels and Version as they were.
        if (source.Length != pixels.Length) throw new ArgumentException("[UI] pixel count does not match the texture size");
        source.CopyTo(pixels);
        Version++;
    }

    /// <summary>RGBA bytes, rows from the top (what the device upload takes).</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            bytes[i * 4] = p.R8; bytes[i * 4 + 1] = p.G8; bytes[i * 4 + 2] = p.B8; bytes[i * 4 + 3] = p.A8;
        }
        return bytes;
    }
}
