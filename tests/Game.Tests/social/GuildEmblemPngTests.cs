/*
 * Checks GuildEmblemPng in two stages: HasValidHeader, which looks at the size and the first
 * bytes, and DecodePixels, which also has to cope with damaged image data. Valid files come from
 * TestPngs, and bad ones are made by changing bytes or building an odd layout. The theories pass
 * case names instead of byte arrays, and HeaderCase and Refused turn a name into a file, throwing
 * on an unknown one.
 */
using System.Buffers.Binary;
using Zav.Engine.Rendering;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>The emblem format: the header rule, decoding of every PNG layout, re-encoding, and what is refused without reaching the decoder.</summary>
public sealed class GuildEmblemPngTests
{
    const int Size = GuildEmblemPng.Size;

    /// <summary>
    /// Edits a freshly built emblem in place. Checksums are not recalculated, so a change inside a
    /// chunk also leaves its CRC wrong.
    /// </summary>
    static byte[] Mutated(Action<byte[]> change)
    {
        var png = TestPngs.Emblem(1);
        change(png);
        return png;
    }

    /// <summary>
    /// The offsets follow the PNG layout: 8 bytes of signature, then the IHDR length at 8, its type
    /// at 12 to 15, width at 16 and height at 20. Signature and IHDR chunk together take 33 bytes,
    /// so 32 is one too few. The two padded files sit exactly on the size limit and one byte past
    /// it.
    /// </summary>
    static byte[]? HeaderCase(string name) => name switch
    {
        "emblem" => TestPngs.Emblem(1),
        "none" => null,
        "32 bytes" => TestPngs.Emblem(1)[..32],
        "largest" => TestPngs.PaddedTo(TestPngs.Emblem(1), GuildEmblemPng.MaximumBytes),
        "one byte over" => TestPngs.PaddedTo(TestPngs.Emblem(1), GuildEmblemPng.MaximumBytes + 1),
        "signature" => Mutated(p => p[1] = (byte)'Q'),
        "IHDR length" => Mutated(p => BinaryPrimitives.WriteInt32BigEndian(p.AsSpan(8), 12)),
        "IHDR type" => Mutated(p => p[15] = (byte)'X'),
        "width 511" => Mutated(p => BinaryPrimitives.WriteInt32BigEndian(p.AsSpan(16), 511)),
        "height 513" => Mutated(p => BinaryPrimitives.WriteInt32BigEndian(p.AsSpan(20), 513)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("emblem", true)]
    [InlineData("largest", true)]
    [InlineData("none", false)]
    [InlineData("32 bytes", false)]
    [InlineData("one byte over", false)]
    [InlineData("signature", false)]
    [InlineData("IHDR length", false)]
    [InlineData("IHDR type", false)]
    [InlineData("width 511", false)]
    [InlineData("height 513", false)]
    public void The_header_rule_takes_only_512_square_pngs_within_the_size_limit(string file, bool accepted)
    {
        var png = HeaderCase(file);
        Assert.Equal(accepted, GuildEmblemPng.HasValidHeader(png));
        // DecodePixels has to apply the header rule itself, including for null, and answer null
        // instead of throwing.
        if (!accepted) Assert.Null(GuildEmblemPng.DecodePixels(png));
    }

    [Theory]
    [InlineData(6, 8, 0)]
    [InlineData(6, 8, 1)]
    [InlineData(2, 8, 0)]
    [InlineData(2, 8, 1)]
    [InlineData(0, 8, 0)]
    [InlineData(6, 16, 0)]
    public void Every_layout_decodes_to_the_same_rgba_pixels(byte colourType, byte depth, byte interlace)
    {
        var expected = TestPngs.Pixels(3);
        // Colour type 6 is RGBA, 2 is RGB and 0 is greyscale; interlace 1 is PNG's Adam7 order.
        var channels = colourType switch { 6 => 4, 2 => 3, _ => 1 };
        var stored = new List<byte>();
        for (var i = 0; i < expected.Length; i += 4)
        {
            // The expected pixels are adapted to what the layout can store: grey repeats its one
            // sample in red, green and blue, and a layout without alpha decodes as opaque, 255.
            if (channels == 1) expected[i + 1] = expected[i + 2] = expected[i];
            if (channels < 4) expected[i + 3] = 255;
            for (var c = 0; c < channels; c++)
            {
                stored.Add(expected[i + c]);
                // Sixteen-bit samples: the decoder keeps the high byte.
                if (depth == 16) stored.Add(0x5A);
            }
        }
        // For example, RGBA at 16 bits gives 4 * 16 / 8 = 8 bytes per pixel.
        var bytesPerPixel = channels * depth / 8;
        var png = TestPngs.Build(Size, Size, colourType, depth, interlace, TestPngs.Scanlines([.. stored], Size, Size, bytesPerPixel, interlace == 1));

        Assert.Equal(expected, GuildEmblemPng.DecodePixels(png));
    }

    [Fact]
    public void Encoding_and_decoding_keep_the_pixels_and_the_texture_is_filtered_and_clamped()
    {
        var pixels = TestPngs.Pixels(5);
        var png = GuildEmblemPng.Encode(pixels);

        Assert.True(GuildEmblemPng.HasValidHeader(png));
        Assert.Equal(pixels, GuildEmblemPng.DecodePixels(png));
        var texture = GuildEmblemPng.Decode(png)!;
        Assert.Equal((Size, Size, TextureFilter.Bilinear, TextureWrap.Clamp), (texture.Width, texture.Height, texture.Filter, texture.Wrap));
        // Sixteen bytes are four pixels, while an emblem needs 512 * 512 * 4 = 1,048,576 bytes.
        Assert.Throws<ArgumentException>(() => GuildEmblemPng.Encode(new byte[16]));
    }

    /// <summary>
    /// Uncompressed scanlines of a correct RGBA image; extraBytes appends zeros, so that 1 gives
    /// data a single byte too long.
    /// </summary>
    static byte[] RawRgba(int extraBytes) => [.. TestPngs.Scanlines(TestPngs.Pixels(2), Size, Size, 4, interlaced: false), .. new byte[extraBytes]];

    /// <summary>
    /// Offset 33 is the length field of the first chunk after IHDR. The corrupt case leaves the
    /// file's last 16 bytes alone, room for a chunk's CRC and the 12-byte IEND, and flips bits
    /// before them. Colour type 5 and interlace 2 are values PNG does not define, placed over
    /// otherwise correct pixel data.
    /// </summary>
    static byte[] Refused(string name) => name switch
    {
        // The decoder alone unpacks all of it (20 MB from a file of 20 KB) and answers a valid image.
        "inflates far past the image" => TestPngs.Bomb(),
        "inflates one byte past the image" => TestPngs.Build(Size, Size, 6, 8, 0, RawRgba(1)),
        "corrupt data" => Mutated(p => { for (var i = 45; i < p.Length - 16; i++) p[i] ^= 0x5A; }),
        "too few pixels" => TestPngs.Build(Size, Size, 6, 8, 0, RawRgba(0)[..1000]),
        "no IEND" => TestPngs.Emblem(1)[..^12],
        "chunk past the end" => Mutated(p => BinaryPrimitives.WriteInt32BigEndian(p.AsSpan(33), int.MaxValue)),
        "bad colour type" => TestPngs.Build(Size, Size, 5, 8, 0, RawRgba(0)),
        "bad interlace" => TestPngs.Build(Size, Size, 6, 8, 2, RawRgba(0)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("inflates far past the image")]
    [InlineData("inflates one byte past the image")]
    [InlineData("corrupt data")]
    [InlineData("too few pixels")]
    [InlineData("no IEND")]
    [InlineData("chunk past the end")]
    [InlineData("bad colour type")]
    [InlineData("bad interlace")]
    public void A_file_with_a_valid_header_but_bad_data_is_refused_without_throwing(string file)
    {
        var png = Refused(file);
        // Asserted first so that the refusal below is known to come from the later checks and not
        // from the header rule.
        Assert.True(GuildEmblemPng.HasValidHeader(png));
        Assert.Null(GuildEmblemPng.DecodePixels(png));
        Assert.Null(GuildEmblemPng.Decode(png));
    }
}
