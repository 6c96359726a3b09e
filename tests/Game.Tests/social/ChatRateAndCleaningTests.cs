/*
 * Sends bursts of lines from Anne and reads what reaches Bart, so limit and cleaning are both
 * judged at the receiver. Each test has a fresh rig and so starts with a full bucket. A refusal
 * for speed shows on Anne's side, as a key in ChatInfo and as a translated row in her window.
 */
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>The server's bucket (three at once, then one a second) and its cleaning of lines, between real clients.</summary>
public sealed class ChatRateAndCleaningTests : IDisposable
{
    readonly ChatRig rig = new();

    public ChatRateAndCleaningTests()
    {
        rig.Captain("Anne");
        rig.Captain("Bart");
    }

    public void Dispose() => rig.Dispose();

    List<string> Lines(string name) => rig.Windows[name].Rows.Select(r => r.row.message).ToList();

    List<string> InfoLines(string name) => rig.Clients[name].ChatInfo;

    /// <summary>
    /// Submits all lines in one call on the client, so that they meet the bucket as one burst.
    /// </summary>
    void Say(string name, params string[] lines) => rig.Ask(name, chat =>
    {
        foreach (var line in lines) chat.OnSubmit(line);
    });

    [Fact]
    public void Three_lines_at_once_pass_a_fourth_is_refused_with_one_notice_and_a_token_comes_back_each_second()
    {
        Say("Anne", "one", "two", "three", "four");
        Assert.True(rig.StepUntil(() => Lines("Bart").Count == 3 && InfoLines("Anne").Count == 1));
        Assert.Equal(["one", "two", "three"], Lines("Bart"));
        Assert.Equal(["LOC:chat_too_fast"], InfoLines("Anne"));
        // Index 3, because her own three accepted lines come first.
        Assert.Equal(rig.Text("Anne", "chat_too_fast"), Lines("Anne")[3]);

        // Refused again within 3 s of the notice: no second notice.
        Say("Anne", "five");
        rig.StepFor(0.5);
        Assert.Equal((3, 1), (Lines("Bart").Count, InfoLines("Anne").Count));

        // With the 0.5 s above, about 1.6 s have passed since the burst: enough for one token,
        // which "six" uses.
        rig.StepFor(1.1);
        Say("Anne", "six");
        Assert.True(rig.StepUntil(() => Lines("Bart").Count == 4));
        Assert.Equal("six", Lines("Bart")[3]);
        Assert.Single(InfoLines("Anne"));
    }

    [Fact]
    public void Length_is_counted_as_typed_against_the_captains_limit_and_tags_and_blank_runs_are_cleaned()
    {
        // 3 + 94 + 4 = 101 characters as typed, but 94 without the tags. It is refused, so the
        // length is taken before cleaning.
        var tagged101 = "<b>" + new string('t', 94) + "</b>";
        // Each batch is waited for at the reader before the bucket's refill is counted from it.
        Say("Anne", new string('a', 100), new string('b', 101), tagged101);
        Assert.True(rig.StepUntil(() => Lines("Bart").Count == 1));
        // Refills all three tokens, so that the next batch can lose lines only to length or
        // cleaning; the empty InfoLines at the end confirms it.
        rig.StepFor(3.1);
        Say("Anne", "a   <b>b</b>", " \u200B ", "<i></i>");
        Assert.True(rig.StepUntil(() => Lines("Bart").Count == 2));
        rig.StepFor(3.1);
        // Set on the server before the last batch: 140 and 101 characters now pass, 141 does not.
        rig.On(() => rig.Ship("Anne").isGameMaster = true);
        Say("Anne", new string('c', 140), new string('d', 141), new string('e', 101));

        Assert.True(rig.StepUntil(() => Lines("Bart").Count == 4));
        rig.StepFor(0.3);
        Assert.Equal([new string('a', 100), "a b", new string('c', 140), new string('e', 101)], Lines("Bart"));
        Assert.True(rig.Windows["Bart"].Rows[2].row.senderIsGameMaster);
        Assert.Empty(InfoLines("Anne"));
        Assert.Equal(PlayerChat.GameMasterMaxLength, rig.Ask("Anne", chat => chat.EffectiveMaxLength));
    }
}
