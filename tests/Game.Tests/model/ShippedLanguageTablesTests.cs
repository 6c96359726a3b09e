/*
 * Checks that the Turkish and English language tables agree, so that a text formatted for one
 * language also works in the other. The two extractors reduce a text to its sorted set of numbered
 * placeholders or of named tokens, and the test compares these sets key by key. Texts without
 * named tokens are then also run through string.Format with the Turkish culture.
 */
using System.Text.RegularExpressions;
using Zav.Game.Model.Localization;

namespace Zav.Game.Tests.Model;

public partial class ShippedLanguageTablesTests
{
    /// <summary>
    /// The lookbehind skips an escaped brace, so "{{0}}" gives no match. Matching stops after the
    /// digits, so "{0}" and "{0:N0}" both capture 0. The regex source generator supplies the method
    /// body, which is why the class is partial.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{(\d+)")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Sorting and removing repeats lets a translation reorder or repeat its arguments: "{1} of
    /// {0:N0}, {1}" and "{0} / {1}" both give [0, 1].
    /// </summary>
    static int[] Placeholders(string text) => Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value)).Distinct().Order().ToArray();

    // Quest tooltip templates carry named tokens ("{NAME}", "{KILLGOAL}") that the tooltip fills in by name, not by position.
    [GeneratedRegex(@"\{([A-Z][A-Z0-9_]*)\}")]
    private static partial Regex NamedToken();

    /// <summary>
    /// Yields the bare names without braces, so "{KILLGOAL} {NAME} {NAME}" gives KILLGOAL and NAME.
    /// Lower-case tokens are not matched.
    /// </summary>
    static string[] NamedTokens(string text) => NamedToken().Matches(text).Select(m => m.Groups[1].Value).Distinct().Order().ToArray();

    [Fact]
    public void Turkish_and_English_have_the_same_keys_with_the_same_arguments()
    {
        var turkish = LanguageTables.Get("TR");
        var english = LanguageTables.Get("EN");
        // Two empty tables would pass the comparisons below, so one of them must be shown to hold
        // something.
        Assert.True(turkish.Count > 0);
        // Both key lists are sorted because the order of entries in a table carries no meaning
        // here.
        Assert.Equal(english.Entries.Select(e => e.Key).Order(), turkish.Entries.Select(e => e.Key).Order());
        foreach (var (key, text) in english.Entries)
        {
            Assert.True(turkish.TryGetValue(key, out var translated));
            Assert.True(Placeholders(text).SequenceEqual(Placeholders(translated)), key);
            Assert.True(NamedTokens(text).SequenceEqual(NamedTokens(translated)), key);
            // string.Format throws on a token such as "{NAME}", since it accepts only numeric
            // indexes. The token comparison above is the last check for such texts.
            if (NamedTokens(text).Length > 0) continue;
            // The result is dropped because only the exception matters: a stray brace or an index
            // of 10 or more throws FormatException. The arguments are the doubles 0.5 to 9.5, so
            // an integer-only format such as D fails as well.
            _ = string.Format(LanguageCatalog.Culture("TR"), translated, Enumerable.Range(0, 10).Select(i => (object)(i + 0.5)).ToArray());
        }
    }
}
