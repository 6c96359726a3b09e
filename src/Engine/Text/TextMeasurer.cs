namespace Zav.Engine.Text;

/// <summary>
/// The one source of text metrics: the UI lays out with it and the renderer places glyphs with it,
/// so measured and drawn text agree. Works without a window. Font sizes are pixel heights (see
/// <see cref="FontFace"/>); no kerning is applied, in measuring or in drawing.
/// </summary>
public static class TextMeasurer
{
    /// <summary>A tab advances as far as this many spaces.</summary>
    public const int TabSpaces = 4;

    /// <summary>The code point actually drawn for a character: '?' for anything outside the game's set or the font.</summary>
    public static int DrawnCodePoint(int codePoint, FontStyle style)
    {
        if (!GameCodePoints.Contains(codePoint)) return GameCodePoints.Replacement;
        return FontLibrary.Face(style).HasGlyph(codePoint) ? codePoint : GameCodePoints.Replacement;
    }

    /// <summary>How far the pen moves after a character, in pixels.</summary>
    public static float Advance(int codePoint, float fontSize, FontStyle style = FontStyle.Regular)
    {
        var face = FontLibrary.Face(style);
        if (codePoint == '\t') return TabSpaces * face.AdvanceUnits(' ') * face.Scale(fontSize);
        return face.AdvanceUnits(DrawnCodePoint(codePoint, style)) * face.Scale(fontSize);
    }

    /// <summary>The width of the widest line of the text.</summary>
    public static float MeasureWidth(string text, float fontSize, FontStyle style = FontStyle.Regular)
    {
        float widest = 0, line = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0; continue; }
            if (rune.Value == '\r') continue;
            line += Advance(rune.Value, fontSize, style);
        }
        return MathF.Max(widest, line);
    }

    /// <summary>Width and height (lines × line height) of the text.</summary>
    public static (float width, float height) MeasureSize(string text, float fontSize, FontStyle style = FontStyle.Regular) =>
        (MeasureWidth(text, fontSize, style), LineCount(text) * LineHeight(fontSize, style));

    public static int LineCount(string text) => text.Length == 0 ? 1 : text.Count(c => c == '\n') + 1;

    /// <summary>The distance between the baselines of two lines.</summary>
    public static float LineHeight(float fontSize, FontStyle style = FontStyle.Regular)
    {
        var face = FontLibrary.Face(style);
        return (face.Ascent - face.Descent + face.LineGap) * face.Scale(fontSize);
    }

    /// <summary>The distance from a line's top to its baseline.</summary>
    public static float Ascent(float fontSize, FontStyle style = FontStyle.Regular)
    {
        var face = FontLibrary.Face(style);
        return face.Ascent * face.Scale(fontSize);
    }

    /// <summary>The pen x before each character of a single line, plus the end; a caret or a hit test uses it.</summary>
    public static float[] CaretPositions(string line, float fontSize, FontStyle style = FontStyle.Regular)
    {
        var positions = new float[line.Length + 1];
        float x = 0;
        for (var i = 0; i < line.Length; i++)
        {
            positions[i] = x;
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
            {
                x += Advance(char.ConvertToUtf32(line[i], line[i + 1]), fontSize, style);
                positions[++i] = x;
                continue;
            }
            if (line[i] is not ('\n' or '\r')) x += Advance(line[i], fontSize, style);
        }
        positions[line.Length] = x;
        return positions;
    }
}
