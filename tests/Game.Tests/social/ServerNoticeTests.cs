/*
 * Checks ServerMessageManager in two ways: the formatting of a game master's text as a plain
 * static call, and the delivery of notices from a running server to its clients. The delivery test
 * brings three captains in, takes Anna's client away while her ship stays, sends from the server
 * and compares what each client recorded.
 */
using Zav.Game.Social;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Social;

/// <summary>Server-wide notices: what reaches which captain, and how a game master's announcement is formatted.</summary>
public sealed class ServerNoticeTests
{
    /// <summary>
    /// Markup goes first and blanks are trimmed after it, so a tag pair around one space ends up
    /// empty. Lone angle brackets, as in "3 &lt; 5", are no tag and stay.
    /// </summary>
    [Theory]
    [InlineData("<b>Merhaba</b>", "<color=#FF4D4D>Merhaba</color>")]
    [InlineData("  Liman <i>açık</i>  ", "<color=#FF4D4D>Liman açık</color>")]
    [InlineData("3 < 5 ve 7 > 2", "<color=#FF4D4D>3 < 5 ve 7 > 2</color>")]
    [InlineData("<b></b>", "")]
    [InlineData("<size=70%> </size>", "")]
    [InlineData("   ", "")]
    [InlineData(null, "")]
    public void An_announcement_loses_its_markup_and_takes_the_announcement_colour_unless_nothing_is_left(string? message, string expected) =>
        Assert.Equal(expected, ServerMessageManager.FormatGameMasterAnnouncement(message));

    [Fact]
    public void A_notice_reaches_every_connected_captain_and_skips_ships_lingering_without_a_client()
    {
        using var rig = new SessionRig();
        // Nobody online: nothing happens.
        rig.On(() => ServerMessageManager.singleton!.BroadcastGlobalMessage("LOC:nobody", 2));
        var anna = rig.NewCaptain("Anna");
        var bora = rig.NewCaptain("Bora", family: 2);
        var cem = rig.NewCaptain("Cem", family: 3);
        foreach (var client in new[] { anna, bora, cem }) rig.EnterWorld(client);
        rig.Kill(anna);

        rig.On(() =>
        {
            Assert.Equal(["Bora", "Cem"], ServerMessageManager.ConnectedPlayers().Select(p => p.Name).Order());
            var manager = ServerMessageManager.singleton!;
            manager.BroadcastGlobalMessage("LOC:server_restart_countdown|9", 1.6f);
            manager.BroadcastGameMasterAnnouncement("<b>Merhaba</b>");
            // Nothing is left of this text, so it must add no third notice.
            manager.BroadcastGameMasterAnnouncement("<i> </i>");
        });

        Assert.True(rig.StepUntil(() => bora.Notifications.Shown.Count == 2 && cem.Notifications.Shown.Count == 2));
        // The wait above ends as soon as two notices are in; these 0.2 seconds let a wrong third
        // one arrive before the lists are compared.
        rig.StepFor(0.2);
        foreach (var client in new[] { bora, cem })
            Assert.Equal([("LOC:server_restart_countdown|9", 1.6f), ("<color=#FF4D4D>Merhaba</color>", 8f)], client.Notifications.Shown);
        Assert.Empty(anna.Notifications.Shown);
    }
}
