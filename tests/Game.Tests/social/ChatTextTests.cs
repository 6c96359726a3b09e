/*
 * Calls the static text helpers of PlayerChat and ChatMessage.Construct directly, so no world,
 * server or window is needed. Stripping, bubble preparation and whisper parsing are each pinned on
 * their own, then the last theory checks how a finished row joins its parts.
 */
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>The text rules both sides apply: tags a captain typed, bubble cleaning, command parsing and the row's text.</summary>
public sealed class ChatTextTests
{
    [Theory]
    [InlineData("a <b>b</b>", "a b")]
    [InlineData("<color=#FF0000>red</color> <size=200%>big</size>", "red big")]
    [InlineData("3 < 5 and 7 > 2", "3 < 5 and 7 > 2")]
    [InlineData("<3 <-- >", "<3 <-- >")]
    [InlineData(null, "")]
    public void Rich_text_tags_are_removed_and_other_angle_brackets_stay(string? typed, string expected) =>
        Assert.Equal(expected, PlayerChat.StripPlayerRichText(typed));

    /// <summary>
    /// A refusal does not imply an empty result: "&lt;b&gt;/dance&lt;/b&gt;" hands back "/dance",
    /// since the slash only leads once the tags are gone. Thirty characters against a limit of 20
    /// fail, so the caller's limit counts beside the seventy.
    /// </summary>
    public static TheoryData<string?, int, bool, string> Bubbles => new()
    {
        { "Ahoy  <i>there</i>", 100, true, "Ahoy there" },
        { "  tab\there\u200Bnow  ", 100, true, "tab here now" },
        { new string('x', 70), 100, true, new string('x', 70) },
        // Measured as typed: 71 with tags that would strip to less is still too long.
        { "<b>" + new string('x', 64) + "</b>", 100, false, "" },
        { new string('x', 71), 100, false, "" },
        { new string('x', 30), 20, false, "" },
        { "<b>/dance</b>", 100, false, "/dance" },
        { "<b></b>", 100, false, "" },
        { "   ", 100, false, "" },
        { null, 100, false, "" },
    };

    [Theory]
    [MemberData(nameof(Bubbles))]
    public void A_bubble_is_at_most_seventy_characters_as_typed_cleaned_and_no_slash_command(string? typed, int limit, bool accepted, string prepared)
    {
        Assert.Equal(accepted, PlayerChat.TryPrepareShipMessage(typed, limit, out var message));
        Assert.Equal(prepared, message);
    }

    /// <summary>
    /// The name ends at the first blank after "/w ", so two blanks give an empty name and "Bart hi"
    /// as text. Without a second blank both parts are empty.
    /// </summary>
    [Theory]
    [InlineData("/w Bart hi there", "Bart", "hi there")]
    [InlineData("/w Bart", "", "")]
    [InlineData("/w ", "", "")]
    [InlineData("/wBart hi", "", "")]
    [InlineData("/w  Bart hi", "", "Bart hi")]
    public void A_whisper_splits_at_the_first_blank_after_its_command(string line, string name, string text) =>
        Assert.Equal((name, text), PlayerChat.ParsePM("/w", line));

    /// <summary>
    /// With an empty sender the message keeps its tags; with a sender they go from name, tag and
    /// line. A blank time drops the "00:12 - " part.
    /// </summary>
    [Theory]
    [InlineData("", "SW", "00:12", "(Bilgi)", "LOC:x <b>y</b>", "00:12 - [SW] <b>(Bilgi):</b> LOC:x <b>y</b>")]
    [InlineData("Anne", "", "", "(Parti)", "hi", "<b>Anne(Parti):</b> hi")]
    [InlineData("<i>Anne</i>", "<b>SW</b>", " ", "", "a <b>b</b>", "[SW] <b>Anne:</b> a b")]
    public void A_row_reads_time_tag_bold_speaker_and_line_and_keeps_markup_only_in_rows_of_the_game(
        string sender, string tag, string time, string identifier, string message, string expected) =>
        Assert.Equal(expected, new ChatMessage(sender, tag, time, identifier, message, "", null, false).Construct());
}
