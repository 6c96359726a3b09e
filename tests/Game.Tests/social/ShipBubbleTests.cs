/*
 * Sends bubbles from Anne's client and records what Anne, Bart and Cara each receive. The
 * constructor brings the three ships into view of one another and subscribes on each client's copy
 * of Anne's ship, filling one list per reader. One test goes through SubmitShipMessage and so
 * meets the client's checks; the other writes the command directly, which leaves only the server's
 * rules to refuse it.
 */
using Zav.Engine.Networking;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Speech bubbles above Anne's ship as every client that sees it gets them, from her client and from a modified one.</summary>
public sealed class ShipBubbleTests : IDisposable
{
    static readonly string[] Everyone = ["Anne", "Bart", "Cara"];
    readonly ChatRig rig = new();
    readonly Dictionary<string, List<(string text, bool gameMaster, float seconds)>> shown = new();

    public ShipBubbleTests()
    {
        foreach (var name in Everyone) rig.Captain(name);
        rig.WaitUntilInView(Everyone);
        foreach (var reader in Everyone)
        {
            // The handler and the dictionary hold the same list, so bubbles that arrive later show
            // up in what the tests read.
            var bubbles = shown[reader] = new();
            var copy = rig.Copy(reader, "Anne")!;
            rig.Clients[reader].On(() => copy.chat!.ShipMessageReceived += (text, gm, seconds) => bubbles.Add((text, gm, seconds)));
        }
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Writes the command as a modified client could, without SubmitShipMessage and its checks on
    /// length, slash and waiting time.
    /// </summary>
    void RawBubble(string text) => rig.RawCommand("Anne", nameof(PlayerChat.CmdMsgShip), w => w.WriteString(text));

    bool EveryoneSaw(int count) => Everyone.All(reader => shown[reader].Count == count);

    [Fact]
    public void A_bubble_reaches_every_observer_with_the_game_master_flag_and_the_client_waits_two_seconds()
    {
        rig.On(() => rig.Ship("Anne").isGameMaster = true);
        Assert.True(rig.Ask("Anne", chat => chat.SubmitShipMessage("Ahoy  <i>there</i>")));
        Assert.False(rig.Ask("Anne", chat => chat.SubmitShipMessage("again")));
        Assert.True(rig.StepUntil(() => EveryoneSaw(1)));
        foreach (var reader in Everyone) Assert.Equal(("Ahoy there", true, 6f), shown[reader][0]);

        rig.StepFor(2.1);
        // The two-second wait is over, so these two are refused for their content: 71 characters,
        // and a slash that appears once the markup is gone. A refusal starts no new wait, as
        // "later" is accepted right after them.
        Assert.False(rig.Ask("Anne", chat => chat.SubmitShipMessage(new string('x', 71))));
        Assert.False(rig.Ask("Anne", chat => chat.SubmitShipMessage("<b>/wave</b>")));
        Assert.True(rig.Ask("Anne", chat => chat.SubmitShipMessage("later")));
        Assert.True(rig.StepUntil(() => EveryoneSaw(2)));
    }

    [Fact]
    public void The_server_ignores_long_slash_early_and_sunk_bubbles_and_bubbles_take_no_chat_tokens()
    {
        // The bucket is empty: a fourth line would be refused, a bubble still goes out.
        rig.Ask("Anne", chat =>
        {
            foreach (var line in new[] { "one", "two", "three" }) chat.OnSubmit(line);
        });
        RawBubble("first");
        Assert.True(rig.StepUntil(() => EveryoneSaw(1)));

        // The times are taken from the server's own field: 0.25 seconds before it a bubble is
        // early, 0.1 after it the next two can fail only for their length or slash.
        var next = rig.On(() => rig.ServerChat("Anne").nextServerShipMessage);
        rig.Sessions.StepUntilServerTime(next - 0.25);
        RawBubble("too early");
        rig.Sessions.StepUntilServerTime(next + 0.1);
        RawBubble(new string('x', 71));
        RawBubble("<b>/dance</b>");
        rig.StepFor(0.3);
        Assert.True(EveryoneSaw(1), "a bubble the server should ignore was shown");

        // Health 0 makes the ship sunk for the server. "afloat again" goes out once health is
        // back, so the refused bubbles before it have not used up the turn.
        rig.On(() => rig.Ship("Anne").health!.current = 0);
        RawBubble("from the deep");
        rig.StepFor(0.3);
        rig.On(() => rig.Ship("Anne").health!.current = 10);
        RawBubble("afloat again");
        Assert.True(rig.StepUntil(() => EveryoneSaw(2)));
        Assert.Equal(["first", "afloat again"], shown["Bart"].Select(b => b.text));
        // The server drops bubbles silently: Anne gets no chat line about a refusal.
        Assert.Empty(rig.Clients["Anne"].ChatInfo);
    }
}
