using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>PNG files for the emblem tests: real emblems, hand-built files of any layout, padded and broken ones.</summary>
static class TestPngs
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>512 x 512 RGBA pixels of a pattern that differs by seed.</summary>
    public static byte[] Pixels(int seed)
    {
        var rgba = new byte[GuildEmblemPng.Size * GuildEmblemPng.Size * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var x = i / 4 % GuildEmblemPng.Size;
            var y = i / 4 / GuildEmblemPng.Size;
            rgba[i] = (byte)(x + seed);
            rgba[i + 1] = (byte)(y * 3);
            rgba[i + 2] = (byte)((x ^ y) + seed * 7);
            rgba[i + 3] = (byte)(255 - seed);
        }
        return rgba;
    }

    /// <summary>512 x 512 pixels of noise: a file of about a megabyte that takes many chunks to travel.</summary>
    public static byte[] NoisePixels(int seed)
    {
        var rgba = new byte[GuildEmblemPng.Size * GuildEmblemPng.Size * 4];
        new Random(seed).NextBytes(rgba);
        return rgba;
    }

    public static byte[] Emblem(int seed) => GuildEmblemPng.Encode(Pixels(seed));

    static readonly Lazy<byte[]> noise = new(() => GuildEmblemPng.Encode(NoisePixels(NoiseSeed)));
    static readonly Lazy<byte[]> bomb = new(() => Build(GuildEmblemPng.Size, GuildEmblemPng.Size, 6, 8, 0, new byte[20 << 20]));

    public const int NoiseSeed = 0;

    /// <summary>An emblem of noise (about a megabyte, encoded once per run): a copy the caller may change.</summary>
    public static byte[] NoiseEmblem() => (byte[])noise.Value.Clone();

    /// <summary>A 512 x 512 header over 20 MB of deflated zeros (about 20 KB), made once per run.</summary>
    public static byte[] Bomb() => (byte[])bomb.Value.Clone();

    /// <summary>A PNG built chunk by chunk: IHDR, the deflated scanlines, the extra chunks, IEND.</summary>
    public static byte[] Build(int width, int height, byte colourType, byte depth, byte interlace, byte[] scanlines, params (string type, byte[] data)[] extra)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colourType;
        header[12] = interlace;
        var file = new MemoryStream();
        file.Write(Signature);
        file.Write(Chunk("IHDR", header));
        file.Write(Chunk("IDAT", Deflate(scanlines)));
        foreach (var (type, data) in extra) file.Write(Chunk(type, data));
        file.Write(Chunk("IEND", []));
        return file.ToArray();
    }

    /// <summary>Unfiltered scanlines (filter byte 0) of a non-interlaced image, or of the seven Adam7 passes.</summary>
    public static byte[] Scanlines(byte[] pixels, int width, int height, int bytesPerPixel, bool interlaced)
    {
        var lines = new MemoryStream();
        int[][] passes = interlaced
            ? [[0, 0, 8, 8], [4, 0, 8, 8], [0, 4, 4, 8], [2, 0, 4, 4], [0, 2, 2, 4], [1, 0, 2, 2], [0, 1, 1, 2]]
            : [[0, 0, 1, 1]];
        foreach (var p in passes)
            for (var y = p[1]; y < height; y += p[3])
            {
                if (p[0] >= width) break;
                lines.WriteByte(0);
                for (var x = p[0]; x < width; x += p[2]) lines.Write(pixels, (y * width + x) * bytesPerPixel, bytesPerPixel);
            }
        return lines.ToArray();
    }

    public static byte[] Deflate(byte[] data)
    {
        var deflated = new MemoryStream();
        using (var zlib = new ZLibStream(deflated, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(data);
        return deflated.ToArray();
    }

    /// <summary>The same image with one more chunk before IEND.</summary>
    public static byte[] WithChunk(byte[] png, string type, byte[] data)
    {
        var end = png.Length - 12;
        return [.. png.AsSpan(0, end), .. Chunk(type, data), .. png.AsSpan(end)];
    }

    /// <summary>The same image, grown to exactly that many bytes by a private chunk (decoders skip it).</summary>
    public static byte[] PaddedTo(byte[] png, int length)
    {
        var padding = length - png.Length - 12;
        if (padding < 0) throw new ArgumentException("the file is already longer", nameof(length));
        return WithChunk(png, "zzPd", new byte[padding]);
    }

    public static byte[] Chunk(string type, byte[] data)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
