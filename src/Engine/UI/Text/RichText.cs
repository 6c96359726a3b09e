/*
 * Turns a marked-up string into the list of runs that text layout consumes. Parse walks the text
 * once, collecting characters in a buffer, and hands each candidate tag to TryApplyTag, which
 * changes the open-tag state. The buffer is flushed into a run just before a tag changes that
 * state, so a run carries the look that was active while its text was read. Entities are decoded
 * only at that flush, after tags have been recognised, so "&lt;b&gt;" shows as "<b>" and never
 * switches bold on.
 */
using System.Globalization;
using System.Text;
using Zav.Engine.Rendering;
using Zav.Engine.Text;

namespace Zav.Engine.UI;

/// <summary>
/// The rich-text subset: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name,
/// &lt;size=70%&gt; or &lt;size=20&gt;, and &lt;noparse&gt; (text inside shows tags as written). A tag
/// that is not one of these, or is malformed, is shown as written. The entities "&amp;amp;", "&amp;lt;",
/// "&amp;gt;", "&amp;quot;" and "&amp;#39;" show as the characters they stand for, so that outside
/// text can be shown literally; any other entity is shown as typed.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Keys ignore case. "green" is the half-intensity shade, while "lime" is the full Color.Green.
    /// </summary>
    static readonly Dictionary<string, Color> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = new(1, 1, 0), ["orange"] = new(1, 0.647f, 0),
        ["grey"] = Color.Gray, ["gray"] = Color.Gray, ["cyan"] = new(0, 1, 1), ["aqua"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1), ["purple"] = new(0.5f, 0, 0.5f), ["brown"] = new(0.647f, 0.165f, 0.165f),
        ["silver"] = new(0.753f, 0.753f, 0.753f), ["navy"] = new(0, 0, 0.5f), ["maroon"] = new(0.5f, 0, 0),
        ["olive"] = new(0.5f, 0.5f, 0), ["teal"] = new(0, 0.5f, 0.5f), ["lightblue"] = new(0.678f, 0.847f, 0.902f),
    };

    /// <summary>Splits marked-up text into runs; with rich text off the whole text is one plain run.</summary>
    public static List<TextRun> Parse(string text, bool richText, FontStyle baseStyle)
    {
        var runs = new List<TextRun>();
        // With rich text off, entities stay as typed too, because this path skips DecodeEntities.
        if (!richText || (text.IndexOf('<') < 0 && text.IndexOf('&') < 0))
        {
            runs.Add(new TextRun(text, baseStyle, null, 1f));
            return runs;
        }
        // Counters rather than flags, so nested tags close one level at a time: in
        // "<b><b>x</b>y</b>" the y is still bold.
        var bold = 0;
        var italic = 0;
        // The innermost open tag wins, and closing it brings back the one outside. Sizes do not
        // multiply: 50% inside 70% gives a factor of 0.5, not 0.35.
        var colors = new Stack<Color>();
        var sizes = new Stack<(float factor, float? absolute)>();
        var noparse = false;
        var current = new StringBuilder();

        // Reads the tag state as it stands, so it has to run before that state changes. An empty
        // buffer adds no run, which keeps adjacent tags from producing empty ones.
        void Flush()
        {
            if (current.Length == 0) return;
            // A bold or italic base style cannot be switched off by a closing tag, since it is
            // combined with the counters.
            var style = UiGeometry.Style(bold > 0 || baseStyle.IsBold(), italic > 0 || baseStyle.IsItalic());
            var (factor, absolute) = sizes.Count > 0 ? sizes.Peek() : (1f, (float?)null);
            runs.Add(new TextRun(DecodeEntities(current.ToString()), style, colors.Count > 0 ? colors.Peek() : null, factor, absolute));
            current.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c != '<') { current.Append(c); i++; continue; }
            var close = text.IndexOf('>', i + 1);
            // Without another '>' no later tag can be complete, so the rest is taken as plain text
            // at once.
            if (close < 0) { current.Append(text, i, text.Length - i); break; }
            var tag = text.AsSpan(i + 1, close - i - 1);
            if (noparse)
            {
                // No flush is needed here: leaving noparse does not change the look, so the text
                // before and after can share a run.
                if (tag.Equals("/noparse", StringComparison.OrdinalIgnoreCase)) { noparse = false; i = close + 1; continue; }
                current.Append(c); i++; continue;
            }
            // Only the '<' is kept as text and scanning resumes right after it, so a real tag
            // further on is still found. In "a < b <i>c" the first candidate is " b <i", which is
            // rejected, and "<i>" is then recognised.
            if (!TryApplyTag(tag, ref bold, ref italic, colors, sizes, ref noparse, Flush)) { current.Append(c); i++; continue; }
            i = close + 1;
        }
        Flush();
        // Text made only of tags still gives one empty run, so callers get a list with at least
        // one entry.
        if (runs.Count == 0) runs.Add(new TextRun("", baseStyle, null, 1f));
        return runs;
    }

    static readonly (string Entity, char Character)[] entities =
        [("&amp;", '&'), ("&lt;", '<'), ("&gt;", '>'), ("&quot;", '"'), ("&#39;", '\'')];

    /// <summary>Replaces the known entities in one pass, so "&amp;amp;lt;" shows "&amp;lt;"; any other stays as typed.</summary>
    static string DecodeEntities(string text)
    {
        if (text.IndexOf('&') < 0) return text;
        var decoded = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            // The result is not scanned again, and a length of 0 means that this '&' is an
            // ordinary character.
            if (text[i] == '&' && EntityAt(text, i) is var (length, character) && length > 0)
            {
                decoded.Append(character);
                i += length;
                continue;
            }
            decoded.Append(text[i++]);
        }
        return decoded.ToString();
    }

    /// <summary>
    /// The match is exact in case and needs the semicolon, so "&amp;LT;" and "&amp;lt" stay as
    /// typed.
    /// </summary>
    static (int Length, char Character) EntityAt(string text, int at)
    {
        foreach (var (entity, character) in entities)
            if (string.CompareOrdinal(text, at, entity, 0, entity.Length) == 0) return (entity.Length, character);
        return (0, '\0');
    }

    /// <summary>
    /// Returns false with state and buffer untouched, which lets Parse show the tag as written;
    /// values are therefore checked before flush is called. A closing tag with nothing open still
    /// returns true and disappears.
    /// </summary>
    static bool TryApplyTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, Stack<Color> colors,
        Stack<(float, float?)> sizes, ref bool noparse, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { flush(); bold++; return true; }
        // Stopping at 0 keeps a stray "</b>" from cancelling a later "<b>".
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { flush(); bold = System.Math.Max(0, bold - 1); return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { flush(); italic++; return true; }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) { flush(); italic = System.Math.Max(0, italic - 1); return true; }
        if (tag.Equals("noparse", StringComparison.OrdinalIgnoreCase)) { flush(); noparse = true; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { flush(); if (colors.Count > 0) colors.Pop(); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { flush(); if (sizes.Count > 0) sizes.Pop(); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[6..]);
            if (!TryColor(value, out var color)) return false;
            flush();
            colors.Push(color);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[5..]);
            // "150%" becomes a factor of 1.5 on the label's size, while a plain "20" below is an
            // absolute size that ignores it. Zero and negative values are rejected, and the
            // invariant culture keeps "1.5" readable under any system locale.
            if (value.EndsWith("%") && float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent) && percent > 0)
            {
                flush();
                sizes.Push((percent / 100f, null));
                return true;
            }
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var absolute) && absolute > 0)
            {
                flush();
                sizes.Push((1f, absolute));
                return true;
            }
            return false;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes. The length check keeps a lone quote from being paired
    /// with itself.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value.ToString(), out color);
        return namedColors.TryGetValue(value.ToString(), out color);
    }
}
