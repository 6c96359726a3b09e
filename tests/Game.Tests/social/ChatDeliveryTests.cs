/*
 * Submits lines through a client's OnSubmit and compares the rows recorded in the three chat
 * windows with the expected text. The constructor runs before each test, so each starts with its
 * own server, fleet, party and empty windows. OnSubmit returns the text that stays in the input,
 * which the tests check beside the rows. Delivery crosses the network, so the tests read rows only
 * after WaitForRows.
 */
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>
/// Lines typed on real clients reach the chat windows of their audience on loopback: Anne and
/// Bart share the fleet "SW" and a party, Cara is alone.
/// </summary>
public sealed class ChatDeliveryTests : IDisposable
{
    static readonly string[] Everyone = ["Anne", "Bart", "Cara"];
    readonly ChatRig rig = new();

    public ChatDeliveryTests()
    {
        foreach (var name in Everyone) rig.Captain(name);
        rig.On(() =>
        {
            Assert.True(GuildSystem.CreateGuild("Anne", 1, "SeaWolves", "SW"));
            Assert.True(GuildSystem.AddToGuild("SeaWolves", "Anne", "Bart", 1, fromApplication: false));
            PartySystem.FormParty("Anne", "Bart");
        });
        // Has to come before the next wait: Copy gives null until a ship has spawned on the
        // reader's client, and that condition dereferences the copy.
        rig.WaitUntilInView(Everyone);
        // Every client knows the fleet of Anne and Bart, and both know their party.
        Assert.True(rig.StepUntil(() => Everyone.All(reader => new[] { "Anne", "Bart" }.All(member =>
            rig.Clients[reader].On(() => rig.Copy(reader, member)!.guild!.InGuild)))
            && rig.Ask("Anne", chat => chat.party!.InParty) && rig.Ask("Bart", chat => chat.party!.InParty)));
    }

    public void Dispose() => rig.Dispose();

    List<string> Texts(string name) => rig.Windows[name].Texts;

    /// <summary>
    /// The stamp a row should begin with, taken from the client's own world clock in the machine's
    /// time zone: 14:05 UTC gives "16:05" at UTC+2.
    /// </summary>
    string Clock(string name) => rig.Clients[name].On(() =>
        TimeZoneInfo.ConvertTimeFromUtc(Zav.Engine.Core.World.Current.Clock.UtcNow, TimeZoneInfo.Local).ToString("HH:mm"));

    /// <summary>Waits until each captain's window holds that many rows, then a little longer so that late rows would show.</summary>
    void WaitForRows(params (string name, int rows)[] expected)
    {
        // Accepts more rows than expected, so that a surplus fails in the exact comparison below
        // and not as a timeout. An expected 0 is met at once, which leaves the 0.3 s as the time
        // in which an unwanted row can show.
        Assert.True(rig.StepUntil(() => expected.All(e => rig.Windows[e.name].Rows.Count >= e.rows)), "a row did not arrive");
        rig.StepFor(0.3);
        Assert.Equal(expected.Select(e => e.rows), expected.Select(e => rig.Windows[e.name].Rows.Count));
    }

    [Fact]
    public void A_local_line_reaches_everyone_online_and_group_lines_only_their_members_with_their_labels()
    {
        Assert.Equal("", rig.Ask("Anne", chat => chat.OnSubmit("hello")));
        WaitForRows(("Anne", 1), ("Bart", 1), ("Cara", 1));
        foreach (var name in Everyone)
        {
            var row = rig.Windows[name].Rows[0].row;
            Assert.Equal(Clock(name) + " - [SW] <b>Anne:</b> hello", row.Construct());
            // The reply prefix names the sender in every window, Anne's own included.
            Assert.Equal(("Anne", "/w Anne ", false), (row.sender, row.replyPrefix, row.senderIsGameMaster));
        }

        Assert.Equal("/p ", rig.Ask("Anne", chat => chat.OnSubmit("/p crew only")));
        // The double space is typed on purpose: the expected row has a single one.
        Assert.Equal("/g ", rig.Ask("Bart", chat => chat.OnSubmit("/g fleet  only")));
        WaitForRows(("Anne", 3), ("Bart", 3), ("Cara", 1));
        // Skips the local line, which is row 0, and expects the party line before the fleet line,
        // in the order they were submitted.
        foreach (var member in new[] { "Anne", "Bart" })
            Assert.Equal([$"{Clock(member)} - [SW] <b>Anne(Parti):</b> crew only", $"{Clock(member)} - [SW] <b>Bart(Klan):</b> fleet only"], Texts(member)[1..]);
    }

    [Fact]
    public void A_whisper_gives_the_receiver_a_private_row_and_the_sender_a_to_row_and_keeps_the_prefix()
    {
        Assert.Equal("/w Bart ", rig.Ask("Anne", chat => chat.OnSubmit("/w Bart hi there")));
        WaitForRows(("Anne", 1), ("Bart", 1), ("Cara", 0));
        Assert.Equal($"{Clock("Bart")} - [SW] <b>Anne(Özel):</b> hi there", Texts("Bart")[0]);
        Assert.Equal($"{Clock("Anne")} - [SW] <b>Bart(TO):</b> hi there", Texts("Anne")[0]);
        // Each prefix points at the other captain, so either side can answer from its own row.
        Assert.Equal(("/w Anne ", "/w Bart "), (rig.Windows["Bart"].Rows[0].row.replyPrefix, rig.Windows["Anne"].Rows[0].row.replyPrefix));
    }

    /// <summary>
    /// Only the unknown receiver with a text keeps its prefix. A missing or blank text, a whisper
    /// to oneself, an unknown command and a blank line all leave the input empty.
    /// </summary>
    [Theory]
    [InlineData("/w Nobody hi", "/w Nobody ")]
    [InlineData("/w Bart", "")]
    [InlineData("/w Bart    ", "")]
    [InlineData("/w Anne hi", "")]
    [InlineData("/x hello", "")]
    [InlineData("   ", "")]
    [InlineData("/p   ", "")]
    public void Lines_without_a_receiver_or_text_send_nothing(string typed, string kept)
    {
        Assert.Equal(kept, rig.Ask("Anne", chat => chat.OnSubmit(typed)));
        // Cara is in no party and no fleet: her group lines have no audience.
        rig.Ask("Cara", chat => chat.OnSubmit("/p anyone"));
        rig.Ask("Cara", chat => chat.OnSubmit("/g anyone"));
        WaitForRows(("Anne", 0), ("Bart", 0), ("Cara", 0));
    }

    [Theory]
    [InlineData(ChatWindows.FleetTab, "/g ", "Klan")]
    [InlineData(ChatWindows.GroupTab, "/p ", "Parti")]
    public void On_a_group_tab_a_plain_line_goes_to_that_group_and_the_input_keeps_its_prefix(int tab, string kept, string label)
    {
        // The tab is the only thing that names the group here, as the typed line has no prefix.
        rig.Windows["Bart"].currentTab = tab;
        Assert.Equal(kept, rig.Ask("Bart", chat => chat.OnSubmit("plain words")));
        WaitForRows(("Anne", 1), ("Bart", 1), ("Cara", 0));
        Assert.Equal($"{Clock("Anne")} - [SW] <b>Bart({label}):</b> plain words", Texts("Anne")[0]);
    }
}
