/*
 * Checks FeedbackRules without a server: TryNormalize, which cleans a report's text and either
 * returns it or names the error, and the making and checking of request ids. A table pairs each
 * input with the one of the two results it must give.
 */
using Zav.Game.Ops;

namespace Zav.Game.Tests.ServerOps;

/// <summary>The cleaning and the limits of a report's text, and the request ids.</summary>
public sealed class FeedbackRulesTests
{
    /// <summary>
    /// Just long enough to be accepted alone, so a case that adds it tests its own characters and
    /// not the minimum length.
    /// </summary>
    const string Ten = "0123456789";

    /// <summary>
    /// The limit of 1500 applies to the cleaned text: 3000 zero-width spaces before ten digits
    /// pass. It counts UTF-16 units, so 750 emoji of two units each fill it exactly.
    /// </summary>
    public static TheoryData<string?, string?, string?> Texts() => new()
    {
        // input, cleaned text, error key
        { null, null, "feedback_invalid" },
        { "a\r\nb" + Ten, "a\nb" + Ten, null },
        { Ten + "\n\n\n\nb", Ten + "\n\nb", null },
        { Ten + "\r\r\r\nb", Ten + "\n\nb", null },
        { "word\tword" + Ten, "word word" + Ten, null },
        { "  \n" + Ten + " \t\n ", Ten, null },
        { new string(' ', 3064), null, "feedback_too_short" },
        { new string('x', 3065), null, "feedback_too_long" },
        { new string('x', 1500), new string('x', 1500), null },
        { new string('x', 1501), null, "feedback_too_long" },
        { new string('\u200B', 3000) + Ten, Ten, null },
        // At most three UTF-8 bytes per unit: within 1500 units the byte limit always holds.
        { string.Concat(Enumerable.Repeat("\U0001F600", 750)), string.Concat(Enumerable.Repeat("\U0001F600", 750)), null },
        { Ten + "\U0001F468\u200D\U0001F469", Ten + "\U0001F468\u200D\U0001F469", null },
        { Ten + "\u200Bx\u0007y", Ten + "xy", null },
        { "short", null, "feedback_too_short" },
        { Ten + "\n\n\u200B\nb", Ten + "\n\nb", null },
        { new string('€', 1500), new string('€', 1500), null },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_is_cleaned_and_held_to_its_limits(string? input, string? expected, string? error)
    {
        // Success gives a text and a null key, failure a null text and a key, so the expected text
        // alone tells which result is due.
        Assert.Equal(expected != null, FeedbackRules.TryNormalize(input, out var text, out var key));
        Assert.Equal((expected, error), (text, key));
    }

    // Broken surrogates cannot travel in theory data (the runner's strings replace them), so they are listed here.
    [Fact]
    public void A_lone_surrogate_makes_the_text_invalid()
    {
        // A high half at the end, one before a letter, a low half alone, and a pair in reversed
        // order.
        foreach (var input in new[] { Ten + "\uD83D", Ten + "\uD83Dx", Ten + "\uDE00" + Ten, "\uDE00\uD83D" + Ten })
        {
            Assert.False(FeedbackRules.TryNormalize(input, out var text, out var key));
            Assert.Equal((null, "feedback_invalid"), (text, key));
        }
    }

    /// <summary>
    /// The refused ids have upper-case letters, 31 digits, 33 digits, a letter past f, or nothing
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF0123456789abcdef", false)]
    [InlineData("0123456789abcdef0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdef0", false)]
    [InlineData("0123456789abcdef0123456789abcdeg", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Request_ids_are_32_lower_case_hexadecimal_digits(string? id, bool valid) => Assert.Equal(valid, FeedbackRules.ValidRequestId(id));

    [Fact]
    public void New_request_ids_are_valid_and_differ()
    {
        var ids = Enumerable.Range(0, 20).Select(_ => FeedbackRules.NewRequestId()).ToHashSet();
        // The set drops duplicates, so twenty entries mean that no id came twice.
        Assert.Equal(20, ids.Count);
        Assert.All(ids, id => Assert.True(FeedbackRules.ValidRequestId(id)));
    }
}
