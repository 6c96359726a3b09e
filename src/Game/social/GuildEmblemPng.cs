using System.Buffers.Binary;
using StbImageSharp;
using StbImageWriteSharp;
using Zav.Engine.Rendering;

namespace Zav.Game.Social;

/// <summary>
/// The emblem format both sides check: a PNG of exactly 512 x 512 pixels within 1.5 MiB. The
/// header is checked before any decoding, so the decoder never meets another size, and a stream
/// that inflates past that size is refused too; anything the decoder throws is a refusal.
/// </summary>
public static class GuildEmblemPng
{
    public const int Size = 512;
    public const int MinimumBytes = 33;
    public const int MaximumBytes = 1572864;
    /// <summary>The largest piece of an emblem that travels in one call.</summary>
    public const int ChunkBytes = 8192;

    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool HasValidLength(int length) => length is >= MinimumBytes and <= MaximumBytes;

    /// <summary>The PNG signature, then an IHDR chunk of 13 bytes announcing 512 x 512.</summary>
    public static bool HasValidHeader(byte[]? png)
    {
        if (png == null || !HasValidLength(png.Length)) return false;
        var bytes = png.AsSpan();
        return bytes[..8].SequenceEqual(Signature)
            && BinaryPrimitives.ReadInt32BigEndian(bytes[8..]) == 13
            && bytes[12..16].SequenceEqual("IHDR"u8)
            && BinaryPrimitives.ReadInt32BigEndian(bytes[16..]) == Size
            && BinaryPrimitives.ReadInt32BigEndian(bytes[20..]) == Size;
    }

    /// <summary>The emblem as 512 x 512 RGBA bytes, rows from the top; none for anything that is not such a PNG.</summary>
    public static byte[]? DecodePixels(byte[]? png)
    {
        if (!HasValidHeader(png) || !PngDataLimit.InflatesWithinImage(png!)) return null;
        try
        {
            var image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return image is { Width: Size, Height: Size, Data.Length: Size * Size * 4 } ? image.Data : null;
        }
        catch (Exception)
        {
            // The decoder reports a broken file by throwing; that is a refusal like any other.
            return null;
        }
    }

    /// <summary>The emblem as a texture (bilinear, clamped edges); none when it does not decode.</summary>
    public static Texture? Decode(byte[]? png, string name = "emblem") =>
        DecodePixels(png) is { } rgba ? new Texture(Size, Size, rgba, name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp } : null;

    /// <summary>A fresh PNG of 512 x 512 RGBA pixels.</summary>
    public static byte[] Encode(byte[] rgba)
    {
        if (rgba.Length != Size * Size * 4) throw new ArgumentException("an emblem has 512 x 512 RGBA pixels", nameof(rgba));
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, Size, Size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
