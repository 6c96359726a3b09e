/*
 * Turns runs into positioned lines and shortens lines that are too wide. Build feeds the runs in
 * order to a LineBuilder, which holds back the current word until a space, a newline or the end
 * shows that it is complete; only then can it decide whether the word fits. A word may therefore
 * span several runs, as in "foo<b>bar</b>", and still wrap as one. FitPrefix is the shared
 * measuring step, used both to break long words and to make room for the ellipsis.
 */
using Zav.Engine.Rendering;
using Zav.Engine.Text;

namespace Zav.Engine.UI;

/// <summary>
/// Breaks runs into lines: words move to the next line when they pass the width, a word wider
/// than a whole line is broken between characters, "\n" always breaks. Spaces at the end of a
/// wrapped line do not count towards its width.
/// </summary>
public static class TextLayout
{
    public const string EllipsisText = "…";

    public static List<TextLine> Build(IReadOnlyList<TextRun> runs, float baseSize, float lineSpacing, bool wrap, float maxWidth, ITextMeasurer measurer)
    {
        var builder = new LineBuilder(baseSize, lineSpacing, wrap, maxWidth, measurer);
        foreach (var run in runs) builder.AddRun(run);
        return builder.Finish();
    }

    /// <summary>Total height of the lines.</summary>
    public static float Height(List<TextLine> lines)
    {
        var h = 0f;
        foreach (var l in lines) h += l.Height;
        return h;
    }

    /// <summary>
    /// The widest line, or 0 for an empty list.
    /// </summary>
    public static float Width(List<TextLine> lines)
    {
        var w = 0f;
        foreach (var l in lines) w = System.Math.Max(w, l.Width);
        return w;
    }

    /// <summary>Cuts the line's end so that it and "…" fit the width, and appends "…".</summary>
    public static void Ellipsize(TextLine line, float maxWidth, ITextMeasurer measurer)
    {
        // A line without runs has no font to draw the "…" in, so it stays as it is.
        if (line.Runs.Count == 0) return;
        var last = line.Runs[^1];
        var ellipsisWidth = measurer.MeasureWidth(EllipsisText, last.FontSize, last.Style);
        // Works back from the end, dropping runs that have no room left. With a width of 100, a
        // "…" of 10 and runs at 0 and 95, the second has -5 available and is removed, and the
        // first is cut to 90.
        while (line.Runs.Count > 0)
        {
            var run = line.Runs[^1];
            var available = maxWidth - ellipsisWidth - run.X;
            var text = run.Text.TrimEnd();
            var keep = FitPrefix(text, run.FontSize, run.Style, available, measurer);
            // The last remaining run is never removed, so a very narrow line becomes just "…".
            if (keep > 0 || line.Runs.Count == 1)
            {
                var cut = text[..keep].TrimEnd() + EllipsisText;
                var width = measurer.MeasureWidth(cut, run.FontSize, run.Style);
                line.Runs[^1] = run with { Text = cut, Width = width };
                line.Width = run.X + width;
                return;
            }
            line.Runs.RemoveAt(line.Runs.Count - 1);
        }
    }

    /// <summary>How many leading characters of the text fit the width.</summary>
    internal static int FitPrefix(string text, float size, FontStyle style, float width, ITextMeasurer measurer)
    {
        if (width <= 0 || text.Length == 0) return 0;
        if (measurer.MeasureWidth(text, size, style) <= width) return text.Length;
        var lo = 0;
        var hi = text.Length;
        // Binary search that assumes longer prefixes are not narrower. Five characters of 10 each
        // in a width of 34 test 3 (fits), then 4 (does not), and give 3.
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (measurer.MeasureWidth(text[..mid], size, style) <= width) lo = mid; else hi = mid - 1;
        }
        // Keep surrogate pairs whole.
        if (lo > 0 && lo < text.Length && char.IsHighSurrogate(text[lo - 1])) lo--;
        return lo;
    }

    /// <summary>
    /// Holds the line being filled and the word still waiting. Runs must be added in text order,
    /// with Finish called once at the end.
    /// </summary>
    sealed class LineBuilder(float baseSize, float lineSpacing, bool wrap, float maxWidth, ITextMeasurer measurer)
    {
        readonly List<TextLine> lines = new();
        /// <summary>
        /// The pieces of the unfinished word, one or more per run, each with its measured width.
        /// </summary>
        readonly List<(TextRun run, string text, float width)> word = new();
        TextLine line = new();
        /// <summary>
        /// The pen position, trailing spaces included; line.Width stops at the last visible text.
        /// </summary>
        float x;

        public void AddRun(TextRun run)
        {
            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (c == '\n') { FlushWord(); EndLine(false); i++; continue; }
                // Skipped so that "\r\n" breaks the line once.
                if (c == '\r') { i++; continue; }
                var start = i;
                var isSpace = char.IsWhiteSpace(c);
                while (i < text.Length && text[i] != '\n' && text[i] != '\r' && char.IsWhiteSpace(text[i]) == isSpace) i++;
                var piece = text[start..i];
                // A space completes the word before it. The end of a run does not, so the next run
                // can continue the word.
                if (isSpace) { FlushWord(); AddSpace(run, piece); }
                else word.Add((run, piece, measurer.MeasureWidth(piece, run.SizeFor(baseSize), run.Style)));
            }
        }

        void AddSpace(TextRun run, string piece)
        {
            // Spaces at the start of a wrapped line are dropped, while those after a "\n" are kept
            // as indentation.
            if (wrap && line.Runs.Count == 0 && lines.Count > 0 && lines[^1].Runs.Count > 0 && softBreak) return;
            Place(run, piece, measurer.MeasureWidth(piece, run.SizeFor(baseSize), run.Style), countsWidth: false);
        }

        /// <summary>
        /// Whether the last finished line ended by wrapping rather than by a newline.
        /// </summary>
        bool softBreak;

        void FlushWord()
        {
            if (word.Count == 0) return;
            var total = 0f;
            foreach (var w in word) total += w.width;
            // The wrap comes before the long-word test, so that test sees a fresh line. At width
            // 100 with x at 70, a word of 40 moves down whole, and one of 130 moves down and is
            // then broken. A line holding only spaces is not ended, which would leave a blank line
            // above the word.
            if (wrap && x + total > maxWidth && HasVisible()) EndLine(true);
            if (wrap && total > maxWidth) BreakLongWord();
            else foreach (var (run, text, width) in word) Place(run, text, width, countsWidth: true);
            word.Clear();
        }

        bool HasVisible()
        {
            foreach (var r in line.Runs) if (r.Text.Trim().Length > 0) return true;
            return false;
        }

        void BreakLongWord()
        {
            foreach (var (run, text, _) in word)
            {
                var rest = text;
                var size = run.SizeFor(baseSize);
                while (rest.Length > 0)
                {
                    var keep = FitPrefix(rest, size, run.Style, maxWidth - x, measurer);
                    if (keep == 0)
                    {
                        // Nothing fits beside the existing text, so the same rest is tried again
                        // on an empty line.
                        if (HasVisible()) { EndLine(true); continue; }
                        // Takes at least one character, or a whole surrogate pair, even if it is
                        // too wide; otherwise the loop would never end.
                        keep = char.IsHighSurrogate(rest[0]) && rest.Length > 1 ? 2 : 1;
                    }
                    var piece = rest[..keep];
                    Place(run, piece, measurer.MeasureWidth(piece, size, run.Style), countsWidth: true);
                    rest = rest[keep..];
                    // The final piece leaves its line open, so the following text continues after
                    // it.
                    if (rest.Length > 0) EndLine(true);
                }
            }
        }

        void Place(TextRun run, string text, float width, bool countsWidth)
        {
            var size = run.SizeFor(baseSize);
            if (line.Runs.Count > 0)
            {
                var previous = line.Runs[^1];
                // Neighbours with the same look are merged, so a plain line becomes one run and
                // one draw call. Their widths are added, not measured again.
                if (previous.Style == run.Style && previous.Color == run.Color && previous.FontSize == size)
                {
                    line.Runs[^1] = previous with { Text = previous.Text + text, Width = previous.Width + width };
                    x += width;
                    if (countsWidth) line.Width = x;
                    line.Height = System.Math.Max(line.Height, measurer.LineHeight(size, run.Style) * lineSpacing);
                    return;
                }
            }
            line.Runs.Add(new PlacedRun(text, x, width, size, run.Style, run.Color));
            x += width;
            if (countsWidth) line.Width = x;
            line.Height = System.Math.Max(line.Height, measurer.LineHeight(size, run.Style) * lineSpacing);
        }

        void EndLine(bool soft)
        {
            // A line with no runs, as between two newlines, still takes up the height of one
            // base-size line.
            if (line.Height <= 0) line.Height = measurer.LineHeight(baseSize, FontStyle.Regular) * lineSpacing;
            TrimTrailingSpaces(line);
            lines.Add(line);
            line = new TextLine();
            x = 0;
            softBreak = soft;
        }

        /// <summary>
        /// Removes runs made only of spaces until one with visible text is reached. The line's
        /// width needs no correction, as spaces were never counted in it.
        /// </summary>
        static void TrimTrailingSpaces(TextLine l)
        {
            while (l.Runs.Count > 0)
            {
                var last = l.Runs[^1];
                var trimmed = last.Text.TrimEnd();
                if (trimmed.Length == last.Text.Length) return;
                if (trimmed.Length > 0)
                {
                    l.Runs[^1] = last with { Text = trimmed };
                    return;
                }
                l.Runs.RemoveAt(l.Runs.Count - 1);
            }
        }

        /// <summary>
        /// Flushes the last word and closes the open line, so even empty text gives one line.
        /// </summary>
        public List<TextLine> Finish()
        {
            FlushWord();
            EndLine(false);
            return lines;
        }
    }
}
