using System.Buffers.Binary;
using System.IO.Compression;

namespace Zav.Game.Social;

/// <summary>
/// The image decoder inflates a PNG's pixel stream to whatever length it runs, so a small file can
/// unpack to a gigabyte (a few megabytes of deflated zeros take seconds and that much memory).
/// This check inflates the stream once, counting, and refuses a file whose stream is longer than
/// its header's image needs, before the decoder sees it.
/// </summary>
static class PngDataLimit
{
    const int HeaderEnd = 33;
    static readonly int[][] Adam7 =
    [
        [0, 0, 8, 8], [4, 0, 8, 8], [0, 4, 4, 8], [2, 0, 4, 4], [0, 2, 2, 4], [1, 0, 2, 2], [0, 1, 1, 2],
    ];

    /// <summary>True when the pixel data inflates to at most the raw size the header announces; false for anything malformed.</summary>
    public static bool InflatesWithinImage(byte[] png)
    {
        var expected = RawImageBytes(png);
        if (expected <= 0 || PixelStream(png) is not { } deflated) return false;
        try
        {
            using var inflater = new ZLibStream(deflated, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            long total = 0;
            for (int read; (read = inflater.Read(buffer)) > 0;)
                if ((total += read) > expected) return false;
            return true;
        }
        catch (InvalidDataException) { return false; }
    }

    /// <summary>The filtered scanlines the header's size, bit depth, colour type and interlacing need; 0 for an invalid header.</summary>
    static long RawImageBytes(byte[] png)
    {
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        var bits = BitsPerPixel(png[24], png[25]);
        if (bits == 0 || width <= 0 || height <= 0) return 0;
        return png[28] switch
        {
            0 => PassBytes(width, height, bits),
            1 => Adam7.Sum(p => PassBytes((width - p[0] + p[2] - 1) / p[2], (height - p[1] + p[3] - 1) / p[3], bits)),
            _ => 0,
        };
    }

    static long PassBytes(long width, long height, int bits) =>
        width <= 0 || height <= 0 ? 0 : height * (1 + (width * bits + 7) / 8);

    static int BitsPerPixel(byte depth, byte colourType) => (colourType, depth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => depth,
        (3, 1 or 2 or 4 or 8) => depth,
        (2, 8 or 16) => depth * 3,
        (4, 8 or 16) => depth * 2,
        (6, 8 or 16) => depth * 4,
        _ => 0,
    };

    /// <summary>The IDAT chunks' contents joined, up to IEND; none when a chunk runs past the file or IEND is missing.</summary>
    static MemoryStream? PixelStream(byte[] png)
    {
        var joined = new MemoryStream();
        var at = HeaderEnd;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (length > png.Length - at - 12) return null;
            var type = png.AsSpan(at + 4, 4);
            if (type.SequenceEqual("IEND"u8))
            {
                joined.Position = 0;
                return joined;
            }
            if (type.SequenceEqual("IDAT"u8)) joined.Write(png, at + 8, (int)length);
            at += 12 + (int)length;
        }
        return null;
    }
}
