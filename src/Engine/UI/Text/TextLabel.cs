/*
 * Lays out and draws a block of text, doing the costly work only when something it depends on has
 * changed. Setters go through Changed, which raises a version number; Runs and EnsureShown compare
 * it with the version they last worked from and rebuild on demand. The path to the screen is parse
 * into runs, choose a size, build lines, truncate, cache, then draw. Preferred sizes reuse the
 * parsed runs but build their own lines, so asking for them leaves the shown lines alone.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Text;

namespace Zav.Engine.UI;

/// <summary>
/// A text label: size, style, nine alignments, word wrap, overflow (shown, truncated, or ended
/// with "…"), best-fit sizing between two sizes, line spacing and the rich-text subset of
/// <see cref="RichText"/>. With <see cref="RichText"/> off (player-written text) tags show as
/// written. Its preferred width is the unwrapped width; its preferred height is the wrapped height
/// at the width layout gave it.
/// </summary>
public sealed class TextLabel : Graphic, ILayoutElement
{
    string text = "";
    float fontSize = 14;
    FontStyle fontStyle = FontStyle.Regular;
    TextAnchor alignment = TextAnchor.UpperLeft;
    bool wordWrap = true;
    TextOverflow overflow = TextOverflow.Overflow;
    bool autoSize;
    float minFontSize = 10;
    float maxFontSize = 40;
    float lineSpacing = 1f;
    bool richText = true;

    /// <summary>
    /// Raised on each effective change of a setting; the caches below are valid only while their
    /// stored version equals it.
    /// </summary>
    [NotCloned] int version;
    [NotCloned] List<TextRun>? runs;
    [NotCloned] int runsVersion = -1;
    [NotCloned] List<TextLine>? shown;
    /// <summary>
    /// The size is part of the key because wrapping, best fit and truncation depend on the
    /// rectangle, and a resize does not raise the version.
    /// </summary>
    [NotCloned] (int version, Vector2 size) shownKey = (-1, default);
    [NotCloned] float shownFontSize;

    public string Text
    {
        get => text;
        set
        {
            // Null is stored as an empty string, so the rest of the class can use the text without
            // checking.
            value ??= "";
            if (text == value) return;
            text = value;
            Changed();
        }
    }

    public float FontSize { get => fontSize; set { if (fontSize == value) return; fontSize = value; Changed(); } }
    public FontStyle FontStyle { get => fontStyle; set { if (fontStyle == value) return; fontStyle = value; Changed(); } }
    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; Changed(); } }
    public bool WordWrap { get => wordWrap; set { if (wordWrap == value) return; wordWrap = value; Changed(); } }
    public TextOverflow Overflow { get => overflow; set { if (overflow == value) return; overflow = value; Changed(); } }
    /// <summary>Picks the largest size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> that fits the rectangle.</summary>
    public bool AutoSize { get => autoSize; set { if (autoSize == value) return; autoSize = value; Changed(); } }
    public float MinFontSize { get => minFontSize; set { minFontSize = value; Changed(); } }
    public float MaxFontSize { get => maxFontSize; set { maxFontSize = value; Changed(); } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value) return; lineSpacing = value; Changed(); } }
    public bool RichText { get => richText; set { if (richText == value) return; richText = value; Changed(); } }

    /// <summary>
    /// Both drawing and layout are marked dirty, since a setting can alter the look and the
    /// preferred size. The lines themselves are rebuilt at the next read, so several changes in a
    /// row cost one rebuild.
    /// </summary>
    void Changed()
    {
        version++;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    static ITextMeasurer Measurer => TextMetrics.Measurer;

    /// <summary>
    /// Runs hold size factors rather than final sizes, so best fit can lay out one parse at many
    /// font sizes.
    /// </summary>
    IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runs == null || runsVersion != version)
            {
                runs = UI.RichText.Parse(text, richText, fontStyle);
                runsVersion = version;
            }
            return runs;
        }
    }

    /// <summary>The lines as drawn now (after best fit, truncation and ellipsis).</summary>
    public IReadOnlyList<TextLine> ShownLines
    {
        get
        {
            EnsureShown();
            return shown!;
        }
    }

    /// <summary>The visible characters as drawn, lines joined with "\n".</summary>
    public string ShownText => string.Join("\n", ShownLines.Select(l => l.PlainText));

    /// <summary>The font size used after best fit.</summary>
    public float ShownFontSize
    {
        get
        {
            EnsureShown();
            return shownFontSize;
        }
    }

    /// <summary>Whether some text is cut off (truncated or ellipsised).</summary>
    [NotCloned] public bool IsTruncated;

    /// <summary>
    /// Rebuilds the lines, the size used and IsTruncated together. The key is written last, after
    /// all three belong to it.
    /// </summary>
    void EnsureShown()
    {
        var size = RectTransform.Size;
        if (shown != null && shownKey == (version, size)) return;
        var size0 = autoSize ? BestFitSize(size) : fontSize;
        var lines = TextLayout.Build(Runs, size0, lineSpacing, wordWrap, size.X, Measurer);
        // This flag describes the last rebuild; reading ShownLines first brings it up to date.
        IsTruncated = false;
        if (overflow != TextOverflow.Overflow) Truncate(lines, size);
        shown = lines;
        shownFontSize = size0;
        shownKey = (version, size);
    }

    /// <summary>
    /// Shortens the list in place, first by height and then by width. The 0.01 absorbs rounding in
    /// the sums. With three lines of 20 in a height of 50, two are kept (40) and the third would
    /// reach 60.
    /// </summary>
    void Truncate(List<TextLine> lines, Vector2 size)
    {
        var height = 0f;
        var keep = 0;
        while (keep < lines.Count && height + lines[keep].Height <= size.Y + 0.01f) height += lines[keep++].Height;
        if (keep < lines.Count)
        {
            lines.RemoveRange(keep, lines.Count - keep);
            IsTruncated = true;
            // When not even the first line fits, the list is now empty and there is no line to
            // carry the "…".
            if (overflow == TextOverflow.Ellipsis && keep > 0) TextLayout.Ellipsize(lines[^1], size.X, Measurer);
        }
        // Handles kept lines that are too wide, for example with wrapping off. Both modes set the
        // flag, but the runs are shortened only for Ellipsis.
        foreach (var line in lines)
        {
            if (line.Width <= size.X + 0.01f) continue;
            IsTruncated = true;
            if (overflow == TextOverflow.Ellipsis) TextLayout.Ellipsize(line, size.X, Measurer);
        }
    }

    /// <summary>
    /// Binary search over whole sizes, relying on larger text not fitting where smaller text fails.
    /// The lower bound is returned even if it does not fit, and truncation then deals with the
    /// excess.
    /// </summary>
    float BestFitSize(Vector2 size)
    {
        var lo = (int)System.Math.Floor(minFontSize);
        var hi = (int)System.Math.Floor(maxFontSize);
        if (hi <= lo) return lo;
        while (lo < hi)
        {
            // Rounding up guarantees progress: with lo 10 and hi 11, rounding down would test 10
            // forever. For limits 10 and 40 the first size tried is 25, then 33 if that fits.
            var mid = (lo + hi + 1) / 2;
            var lines = TextLayout.Build(Runs, mid, lineSpacing, wordWrap, size.X, Measurer);
            var fits = TextLayout.Height(lines) <= size.Y + 0.01f && TextLayout.Width(lines) <= size.X + 0.01f;
            if (fits) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    // ---- preferred sizes ----

    /// <summary>The width of the text on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth => TextLayout.Width(TextLayout.Build(Runs, fontSize, lineSpacing, false, float.MaxValue, Measurer));

    /// <summary>The height the text needs at the node's current width.</summary>
    public float PreferredHeight => GetPreferredHeight(RectTransform.Size.X);

    /// <summary>The height the text needs when wrapped at a width.</summary>
    public float GetPreferredHeight(float width) =>
        TextLayout.Height(TextLayout.Build(Runs, fontSize, lineSpacing, wordWrap, width, Measurer));

    /// <summary>
    /// Nothing is prepared here because PreferredSize computes its answer when asked.
    /// </summary>
    public void CalculateLayoutInput(Axis axis) { }
    public float MinSize(Axis axis) => 0;
    /// <summary>
    /// The height depends on the rectangle's current width, so the width has to be settled first.
    /// Both use FontSize, even with AutoSize on.
    /// </summary>
    public float PreferredSize(Axis axis) => axis == Axis.Horizontal ? PreferredWidth : PreferredHeight;
    public float FlexibleSize(Axis axis) => -1;
    public int LayoutPriority => 0;

    // ---- drawing ----

    protected override void OnPopulateMesh(UiMesh target) { }

    internal override void Draw(UiDrawContext context)
    {
        if (text.Length == 0) return;
        var lines = ShownLines;
        // DrawLines reads the tint from the context, so it is set before any line is drawn.
        context.Tint = Tint;
        var outline = GetComponent<Outline>();
        // Outline copies go first so that the real text lies on top of them.
        if (outline != null && outline.IsActiveAndEnabled)
            foreach (var offset in outline.Offsets) DrawLines(context, lines, offset, outline.EffectColor);
        DrawLines(context, lines, Vector2.Zero, null);
    }

    /// <summary>
    /// Places each run and sends it to the sink. A non-null recolour replaces the run colours and
    /// skips the tint, which is how the outline copies are drawn.
    /// </summary>
    void DrawLines(UiDrawContext context, IReadOnlyList<TextLine> lines, Vector2 offset, Color? recolour)
    {
        var r = RectTransform.Rect;
        var total = 0f;
        foreach (var l in lines) total += l.Height;
        // Relies on the nine anchors being numbered row by row from the top, three to a row: value
        // 5 gives column 2 and row 1, the right edge at middle height.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        // Y grows upwards, so top is the upper edge of the first line and y falls with each line.
        // For a rectangle from 0 to 100 and 40 of text, it is 100, 70 or 40.
        var top = row switch { 0 => r.YMax, 1 => r.Y + (r.Height + total) * 0.5f, _ => r.Y + total };
        var scale = context.Scale;
        var y = top;
        foreach (var line in lines)
        {
            var left = column switch { 0 => r.X, 1 => r.X + (r.Width - line.Width) * 0.5f, _ => r.XMax - line.Width };
            // Runs of different sizes share the line's baseline.
            var ascent = 0f;
            foreach (var run in line.Runs) ascent = System.Math.Max(ascent, Measurer.Ascent(run.FontSize, run.Style));
            foreach (var run in line.Runs)
            {
                if (run.Text.Length == 0) continue;
                var colour = recolour ?? run.Color ?? Color;
                if (recolour == null) colour = colour * context.Tint;
                // A run with its own colour also takes the label's alpha, so fading the label
                // fades it too. An uncoloured run already has that alpha in its colour, and
                // applying it again would square it.
                colour = colour.WithAlpha(colour.A * (run.Color is not null && recolour == null ? Color.A : 1f) * context.Alpha);
                // Lowers smaller runs onto the shared baseline: beside an ascent of 16, a run with
                // an ascent of 10 starts 6 lower.
                var drop = ascent - Measurer.Ascent(run.FontSize, run.Style);
                var topLeft = context.ToSink(new Vector2(left + run.X, y - drop) + offset);
                context.Sink.DrawText(run.Text, topLeft, run.FontSize * scale, run.Style, colour);
            }
            y -= line.Height;
        }
    }
}
