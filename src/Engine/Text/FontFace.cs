using StbTrueTypeSharp;

namespace Zav.Engine.Text;

/// <summary>
/// One TrueType face read with a managed reader, so metrics need no window. Sizes are pixel
/// heights: a face at size s spans s pixels from its ascender to its descender.
/// </summary>
public sealed unsafe class FontFace
{
    readonly StbTrueType.stbtt_fontinfo info;
    readonly Dictionary<int, float> advances = new();
    readonly Lock gate = new();

    public FontFace(string file)
    {
        File = file;
        var data = System.IO.File.ReadAllBytes(file);
        if (!HasSoundTableDirectory(data)) throw new FontNotFoundException($"[Text] \"{file}\" is not a readable TrueType font");
        info = StbTrueType.CreateFont(data, 0) ?? throw new FontNotFoundException($"[Text] \"{file}\" is not a readable TrueType font");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        if (ascent - descent <= 0) throw new FontNotFoundException($"[Text] \"{file}\" has no usable vertical metrics");
    }

    public string File { get; }

    static readonly string[] requiredTables = ["cmap", "head", "hhea", "hmtx", "loca", "glyf"];

    /// <summary>
    /// The reader trusts the file's offsets, so a damaged or foreign file would make it read outside
    /// the data: check the header and that every table lies inside the file first.
    /// </summary>
    static bool HasSoundTableDirectory(byte[] data)
    {
        if (data.Length < 12) return false;
        var version = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x74727565u)) return false; // TrueType outlines ("true")
        var tableCount = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        if (tableCount == 0 || 12 + 16L * tableCount > data.Length) return false;
        var found = new HashSet<string>();
        for (var i = 0; i < tableCount; i++)
        {
            var entry = data.AsSpan(12 + 16 * i, 16);
            var offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((long)offset + length > data.Length) return false;
            found.Add(System.Text.Encoding.ASCII.GetString(entry[..4]));
        }
        return requiredTables.All(found.Contains);
    }

    /// <summary>Font units above the baseline.</summary>
    public int Ascent { get; }
    /// <summary>Font units below the baseline (negative).</summary>
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>Pixels per font unit at a size.</summary>
    public float Scale(float size) => size / (Ascent - Descent);

    readonly Dictionary<int, bool> hasGlyph = new();

    public bool HasGlyph(int codePoint)
    {
        lock (gate)
        {
            if (!hasGlyph.TryGetValue(codePoint, out var has)) hasGlyph[codePoint] = has = StbTrueType.stbtt_FindGlyphIndex(info, codePoint) != 0;
            return has;
        }
    }

    /// <summary>The advance of a code point in font units.</summary>
    public float AdvanceUnits(int codePoint)
    {
        lock (gate)
        {
            if (advances.TryGetValue(codePoint, out var cached)) return cached;
            int advance, leftBearing;
            StbTrueType.stbtt_GetCodepointHMetrics(info, codePoint, &advance, &leftBearing);
            advances[codePoint] = advance;
            return advance;
        }
    }

    /// <summary>The pixel box of a code point's bitmap at a scale, relative to the pen on the baseline (y down).</summary>
    public (int x0, int y0, int x1, int y1) BitmapBox(int codePoint, float scale)
    {
        int x0, y0, x1, y1;
        lock (gate) StbTrueType.stbtt_GetCodepointBitmapBox(info, codePoint, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Rasterises a code point into an 8-bit coverage buffer at the given offset and stride.</summary>
    public void Rasterize(int codePoint, float scale, byte[] target, int offset, int width, int height, int stride)
    {
        fixed (byte* p = target)
            lock (gate) StbTrueType.stbtt_MakeCodepointBitmap(info, p + offset, width, height, stride, scale, scale, codePoint);
    }
}
