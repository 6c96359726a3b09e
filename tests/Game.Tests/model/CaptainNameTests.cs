/*
 * Pins down the rules for captain names: the stricter check for new names, the looser one for
 * names that already exist, the folded key, and the rule text. Problem returns a short code for
 * the first rule broken, or null for a good name, and IsValid must agree with it.
 */
using Zav.Game.Model;

namespace Zav.Game.Tests.Model;

public class CaptainNameTests
{
    /// <summary>
    /// The order shows in "ab", which has too few letters as well but reports its length. "ab_" is
    /// long enough and fails on its two letters, and sixteen permitted symbols without a letter
    /// pass the length check and fail the same way.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("ab", "length")]
    [InlineData("abcdefghijklmnopq", "length")]   // 17 allowed characters
    [InlineData("ab_", "letters")]
    [InlineData("a b c", "char")]
    [InlineData("__★ab", "letters")]
    [InlineData("★☆✦✧♠♣♥♦__♚♛♜♞⚓⚔", "letters")]
    [InlineData("Kaptané", "char")]                // an accented letter that is not Turkish
    [InlineData("Kaptan😀", "char")]
    [InlineData("Kaptan★", null)]
    [InlineData("Çağrı", null)]
    [InlineData("İstanbul_34", null)]
    [InlineData("abcdefghijklmnop", null)]         // exactly 16
    [InlineData("«Reis»", null)]
    public void New_names_are_checked_in_order(string? name, string? problem)
    {
        Assert.Equal(problem, CaptainName.Problem(name));
        Assert.Equal(problem == null, CaptainName.IsValid(name));
    }

    /// <summary>
    /// Looser only at the lower end: one character, or no letters at all, will do. Spaces, emoji,
    /// empty names and 17 characters are refused here too.
    /// </summary>
    [Theory]
    [InlineData("x", true)]
    [InlineData("__", true)]
    [InlineData("Kaptan★", true)]
    [InlineData("a b", false)]
    [InlineData("😀", false)]
    [InlineData("abcdefghijklmnopq", false)]
    [InlineData("", false)]
    public void Names_of_the_older_rule_are_still_accepted(string name, bool accepted) =>
        Assert.Equal(accepted, CaptainName.IsAcceptedExisting(name));

    /// <summary>
    /// I, İ, ı and i all fold to i, so the three spellings of Istanbul share one key. "Çağrı" goes
    /// ç to c, ğ to g and ı to i, while digits, underscores and symbols stay as they are; null
    /// gives an empty key.
    /// </summary>
    [Theory]
    [InlineData("Çağrı", "cagri")]
    [InlineData("ISTANBUL", "istanbul")]
    [InlineData("İSTANBUL", "istanbul")]
    [InlineData("ıstanbul", "istanbul")]
    [InlineData("Ali_1", "ali_1")]
    [InlineData("ŞÖÜĞ★", "soug★")]
    [InlineData(null, "")]
    public void The_key_folds_case_and_Turkish_letters(string? name, string key) =>
        Assert.Equal(key, CaptainName.Key(name));

    [Fact]
    public void The_rule_text_is_Turkish_unless_English_is_asked_for()
    {
        // Only the opening is compared, so the rest of the text may change freely.
        Assert.StartsWith("Name: 3–16 characters.", CaptainName.RuleText(true));
        Assert.StartsWith("Ad: 3–16 karakter.", CaptainName.RuleText(false));
    }
}
