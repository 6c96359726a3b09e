/*
 * Checks text measurement against the DejaVu faces: which file each style uses, which characters
 * have glyphs of their own, and how widths, heights and caret positions are built up. Most
 * expectations are relations between two measurements, such as double size giving double width, so
 * they don't depend on exact font metrics.
 */
using Zav.Engine.Text;

namespace Zav.Engine.Tests.Text;

public class TextMeasurerTests
{
    [Theory]
    [InlineData(FontStyle.Regular, "DejaVuSans.ttf")]
    [InlineData(FontStyle.Bold, "DejaVuSans-Bold.ttf")]
    [InlineData(FontStyle.Italic, "DejaVuSans-Oblique.ttf")]
    [InlineData(FontStyle.BoldItalic, "DejaVuSans-BoldOblique.ttf")]
    public void Each_style_finds_its_dejavu_face(FontStyle style, string file) =>
        Assert.Equal(file, Path.GetFileName(FontLibrary.Face(style).File));

    [Theory]
    [InlineData("İ ş ğ ∞")]
    [InlineData("Ğ Ş ı Ü Ö Ç ü ö ç")]
    [InlineData("• ★ – … · × ✔ →")]
    public void The_languages_letters_and_symbols_are_drawn_as_themselves(string text)
    {
        // Spaces only separate the samples. Each sample fits in one UTF-16 unit, so going char by
        // char is enough.
        foreach (var c in text.Where(c => c != ' '))
        {
            Assert.True(GameCodePoints.Contains(c), $"U+{(int)c:X4} is not in the game's set");
            // A character without a glyph would come back as its replacement, so equality proves
            // it has its own.
            Assert.Equal(c, TextMeasurer.DrawnCodePoint(c, FontStyle.Regular));
        }
    }

    [Fact]
    public void Width_is_the_sum_of_advances_and_scales_with_the_size()
    {
        const string text = "Kaptan İş ∞";
        // Plain addition must match, so no kerning between pairs is included in the width.
        var sum = text.Sum(c => TextMeasurer.Advance(c, 20));
        Assert.Equal(sum, TextMeasurer.MeasureWidth(text, 20), 3);
        Assert.Equal(2 * TextMeasurer.MeasureWidth(text, 20), TextMeasurer.MeasureWidth(text, 40), 3);
        Assert.True(TextMeasurer.MeasureWidth(text, 20, FontStyle.Bold) > TextMeasurer.MeasureWidth(text, 20));
        Assert.True(TextMeasurer.Advance('W', 20) > TextMeasurer.Advance('i', 20));
    }

    [Fact]
    public void Unknown_characters_measure_as_the_replacement_and_lines_measure_the_widest()
    {
        Assert.Equal(TextMeasurer.Advance('?', 16), TextMeasurer.Advance('中', 16));
        // This character takes two UTF-16 units but must measure as one "?"; counting units would
        // give twice the width.
        Assert.Equal(TextMeasurer.MeasureWidth("?", 16), TextMeasurer.MeasureWidth("\U0001F600", 16), 3);
        var wide = TextMeasurer.MeasureWidth("a much longer line", 16);
        // Lines are measured separately and the widest counts, so neither the line breaks nor the
        // shorter lines add width.
        Assert.Equal(wide, TextMeasurer.MeasureWidth("short\na much longer line\nmid", 16), 3);
        var (_, height) = TextMeasurer.MeasureSize("one\ntwo\nthree", 16);
        Assert.Equal(3 * TextMeasurer.LineHeight(16), height, 3);
        Assert.Equal(0, TextMeasurer.MeasureWidth("", 16));
    }

    [Fact]
    public void Line_metrics_follow_the_size_and_carets_end_at_the_width()
    {
        Assert.InRange(TextMeasurer.LineHeight(20), 20f, 26f);
        Assert.InRange(TextMeasurer.Ascent(20), 12f, 20f);
        var carets = TextMeasurer.CaretPositions("Ağ∞", 18);
        // Three characters give four carets: one before each and one after the last, which must
        // equal the full width.
        Assert.Equal(4, carets.Length);
        Assert.Equal(0, carets[0]);
        Assert.True(carets[1] < carets[2] && carets[2] < carets[3]);
        Assert.Equal(TextMeasurer.MeasureWidth("Ağ∞", 18), carets[3], 3);
    }
}
