/*
 * Checks how labels wrap, cut, size, style and align their text. Expected widths and heights come
 * from TextMeasurer through W and LineH, so the tests state relations between texts rather than
 * pixel values of a font. Most tests create a label with the Label helper, change its properties
 * and read ShownText, ShownLines or the recorded draw calls. Several read the result straight
 * after a change, so those properties must be current without another frame.
 */
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.UI;

namespace Zav.Engine.Tests.UI;

/// <summary>Text layout with the game font's own metrics.</summary>
public class TextTests
{
    static float W(string s, float size = 16, FontStyle style = FontStyle.Regular) => TextMeasurer.MeasureWidth(s, size, style);
    static float LineH(float size = 16) => TextMeasurer.LineHeight(size, FontStyle.Regular);

    /// <summary>
    /// Puts the label at (10, 10) on a new canvas and runs one frame, so it is laid out on return.
    /// The draw tests count on that offset of 10.
    /// </summary>
    static TextLabel Label(UiTestHarness ui, string text, float width, float height, float size = 16)
    {
        var canvas = ui.Canvas();
        var label = UiBuilders.Label(canvas.RectTransform, text, 10, 10, width, height, size);
        ui.Frame();
        return label;
    }

    [Theory]
    [InlineData("deniz deniz deniz deniz", "deniz deniz", "deniz deniz\ndeniz deniz")]
    [InlineData("alpha beta gamma delta", "alpha beta gamma", "alpha beta gamma\ndelta")]
    [InlineData("ığdır şğü ığdır şğü ığdır", "ığdır şğü", "ığdır şğü\nığdır şğü\nığdır")]
    [InlineData("one\ntwo three", "two three", "one\ntwo three")]
    public void Text_wraps_at_word_boundaries_at_the_measured_width(string text, string firstLine, string expected)
    {
        using var ui = new UiTestHarness();
        // The half unit of slack lets the measured first line fit despite rounding, yet is too
        // little for another word.
        var label = Label(ui, text, W(firstLine) + 0.5f, 500);
        Assert.Equal(expected, label.ShownText);
        Assert.Equal(LineH() * expected.Split('\n').Length, label.PreferredHeight, 2);
    }

    [Fact]
    public void A_word_wider_than_the_line_breaks_between_characters()
    {
        using var ui = new UiTestHarness();
        // Room for four letters and no space to break at, so eleven letters split into 4, 4 and 3.
        var label = Label(ui, "MMMMMMMMMMM", W("MMMM") + 0.5f, 500);
        Assert.Equal("MMMM\nMMMM\nMMM", label.ShownText);
    }

    [Fact]
    public void Overflowing_text_ends_with_an_ellipsis_that_fits()
    {
        using var ui = new UiTestHarness();
        // Leaves room for eleven characters and the ellipsis but not for the next letter, so the
        // cut must come right after "wonde".
        var width = W("Hello wonde") + W("…") + 0.5f;
        var label = Label(ui, "Hello wonderful world", width, 30);
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        Assert.Equal("Hello wonde…", label.ShownText);
        Assert.True(label.IsTruncated);
        Assert.True(label.ShownLines[0].Width <= width);

        // Wrapped text that runs out of height ends its last shown line with the ellipsis.
        label.WordWrap = true;
        label.Text = "deniz deniz deniz deniz deniz deniz";
        width = W("deniz deniz") + 0.5f;
        // Six words wrap to three lines, but the height holds two and a spare unit, so the third
        // line has to be dropped.
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(width, LineH() * 2 + 1);
        ui.Frame();
        var lines = label.ShownLines;
        Assert.Equal(2, lines.Count);
        Assert.Equal("deniz deniz", lines[0].PlainText);
        var last = lines[1].PlainText;
        Assert.EndsWith("…", last);
        // Without its ellipsis, the last line must be an unaltered beginning of the line it
        // replaces.
        Assert.StartsWith(last[..^1], "deniz deniz");
        Assert.True(lines[1].Width <= width);
        // Guards against cutting too much: either one more letter would overflow the width, or the
        // whole line was kept with the ellipsis after it.
        Assert.True(W(last[..^1] + "d…") > width || last == "deniz deniz…");

        // Truncate drops the line that does not fit and adds no mark, while Overflow shows all
        // three lines past the rectangle.
        label.Overflow = TextOverflow.Truncate;
        Assert.Equal("deniz deniz\ndeniz deniz", label.ShownText);
        label.Overflow = TextOverflow.Overflow;
        Assert.Equal("deniz deniz\ndeniz deniz\ndeniz deniz", label.ShownText);
    }

    [Fact]
    public void Text_that_fits_is_not_cut()
    {
        using var ui = new UiTestHarness();
        var label = Label(ui, "Short", 200, 40);
        label.Overflow = TextOverflow.Ellipsis;
        Assert.Equal("Short", label.ShownText);
        Assert.False(label.IsTruncated);
        // The preferred width is that of the text itself, not the 200 the label was given.
        Assert.Equal(W("Short"), label.PreferredWidth, 2);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_between_the_bounds()
    {
        using var ui = new UiTestHarness();
        // The width is made to fit the word at size 20, so the search must end there, whatever the
        // starting size of 14.
        var label = Label(ui, "Kaptan", W("Kaptan", 20) + 0.5f, 100, 14);
        label.WordWrap = false;
        label.AutoSize = true;
        label.MinFontSize = 10;
        label.MaxFontSize = 40;
        Assert.Equal(20, label.ShownFontSize);
        label.MaxFontSize = 15;
        Assert.Equal(15, label.ShownFontSize);
        // Five words at size 10 are still wider than one at 20; the size stops at the minimum even
        // though the text does not fit.
        label.Text = "Kaptan Kaptan Kaptan Kaptan Kaptan";
        Assert.Equal(10, label.ShownFontSize);
    }

    [Fact]
    public void Rich_text_tags_style_runs_and_switch_off_for_player_text()
    {
        var runs = RichText.Parse("a<b>b<i>c</i></b><color=#FF0000>d</color><color=yellow>e</color><size=50%>f</size><noparse><b>g</b></noparse><x>", true, FontStyle.Regular);
        // Tags inside noparse stay literal, and so does the unknown tag after it. Both have the
        // same plain style, so they join into one last run.
        Assert.Equal(["a", "b", "c", "d", "e", "f", "<b>g</b><x>"], runs.Select(r => r.Text));
        Assert.Equal(FontStyle.Bold, runs[1].Style);
        Assert.Equal(FontStyle.BoldItalic, runs[2].Style);
        Assert.Equal(new Color(1, 0, 0), runs[3].Color);
        Assert.Equal(Color.FromBytes(255, 255, 0), runs[4].Color);
        // A percentage is relative to the size passed in: 50% of 16 is 8.
        Assert.Equal(8f, runs[5].SizeFor(16));
        Assert.Null(runs[6].Color);

        using var ui = new UiTestHarness();
        var label = Label(ui, "<b>hi</b> <color=#00FF00>there</color>", 400, 40);
        Assert.Equal("hi there", label.ShownText);
        label.RichText = false;
        Assert.Equal("<b>hi</b> <color=#00FF00>there</color>", label.ShownText);

        var sink = ui.Draw();
        // With tags switched off the text has a single style, so it must be drawn in one call with
        // its markup visible.
        Assert.Single(sink.Texts);
        Assert.Equal("<b>hi</b> <color=#00FF00>there</color>", sink.Texts[0].Text);
    }

    /// <summary>
    /// Decoding once means "&amp;amp;lt;" becomes "&amp;lt;" and not "&lt;", and brackets that come
    /// from entities are not read as tags. With RichText off, entities stay as typed too.
    /// </summary>
    [Theory]
    [InlineData("&lt;b&gt;Bosun&lt;/b&gt;", "<b>Bosun</b>")]
    [InlineData("&amp;lt;", "&lt;")]
    [InlineData("Tom &amp; &quot;Jerry&quot; &#39;s", "Tom & \"Jerry\" 's")]
    [InlineData("&nbsp;&copy &", "&nbsp;&copy &")]
    [InlineData("<b>&lt;</b>&gt;", "<>")]
    public void Entities_show_as_their_characters_in_one_pass_and_unknown_ones_as_typed(string text, string shown)
    {
        using var ui = new UiTestHarness();
        var label = Label(ui, text, 400, 40);
        Assert.Equal(shown, label.ShownText);
        label.RichText = false;
        Assert.Equal(text, label.ShownText);
    }

    [Fact]
    public void Bold_runs_are_measured_with_the_bold_face()
    {
        using var ui = new UiTestHarness();
        var label = Label(ui, "<b>Bold</b> plain", 500, 40);
        var line = label.ShownLines[0];
        // The space after the closing tag belongs to the regular run, so it is measured with the
        // regular face.
        Assert.Equal(W("Bold", 16, FontStyle.Bold) + W(" plain"), line.Width, 2);
    }

    [Fact]
    public void Smaller_runs_sit_on_the_line_baseline()
    {
        using var ui = new UiTestHarness(800, 600);
        var label = Label(ui, "Big <size=50%>small</size>", 400, 100);
        var calls = ui.Draw().Texts;
        Assert.Equal(2, calls.Count);
        Assert.Equal(8f, calls[1].FontSize);
        // Top plus ascent gives the baseline. The smaller run has a smaller ascent, so its top
        // must lie lower for the two to agree.
        var baselineBig = calls[0].TopLeft.Y + TextMeasurer.Ascent(16, FontStyle.Regular);
        var baselineSmall = calls[1].TopLeft.Y + TextMeasurer.Ascent(8, FontStyle.Regular);
        Assert.Equal(baselineBig, baselineSmall, 2);
        Assert.Equal(10 + W("Big "), calls[1].TopLeft.X, 2);
    }

    /// <summary>
    /// fx and fy are shares of the free space around the text: 0.5 centres it and 1 pushes it to
    /// the far edge. A value above 1 stands for no shift, so the upper-left case expects the
    /// label's own corner at 10.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 10f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float fx, float fy)
    {
        using var ui = new UiTestHarness(800, 600);
        var label = Label(ui, "Liman", 200, 100);
        label.Alignment = anchor;
        var call = ui.Draw().Texts.Single();
        var free = (200 - W("Liman"), 100 - LineH());
        var x = fx > 1 ? 10 : 10 + free.Item1 * fx;
        var y = fy > 1 ? 10 : 10 + free.Item2 * fy;
        Assert.Equal(x, call.TopLeft.X, 2);
        Assert.Equal(y, call.TopLeft.Y, 2);
    }
}
