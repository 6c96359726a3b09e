/*
 * Exercises chat moderation from both ends. The kick test acts on the server and watches the
 * client, the second test calls the Target methods on Anne's own client, and the third sends
 * requests from her client and collects the answers through events. Results are read from the
 * recording windows, ChatInfo and the reply lists, with a short extra wait where nothing more may
 * arrive.
 */
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Chat kicks, moderation's control of the chat window, system rows and the answers to moderation, report and profile requests.</summary>
public sealed class ChatModerationTests
{
    /// <summary>
    /// Bare messages, without the time, fleet tag and sender that Construct adds.
    /// </summary>
    static List<string> Lines(ChatRig rig, string name) => rig.Windows[name].Rows.Select(r => r.row.message).ToList();

    [Fact]
    public void A_kicked_client_shows_the_red_reason_then_drops_every_row_and_stays_kicked_under_its_next_captain()
    {
        // Without a linger time the ship leaves soon after its connection dies; the wait for a
        // missing ship further down depends on that.
        using var rig = new ChatRig(manager => manager.uncleanDisconnectLingerSeconds = 0);
        rig.Captain("Anne");
        rig.Captain("Bart");
        rig.On(() => rig.ServerChat("Anne").ServerKickChatSession(profanity: true));
        Assert.True(rig.StepUntil(() => rig.Windows["Anne"].Rows.Count == 1));
        var (row, colour, bold) = rig.Windows["Anne"].Rows[0];
        Assert.Equal((PlayerChat.SystemIdentifier, rig.Text("Anne", "chat_profanity_kick_reason", ""), PlayerChat.SystemRedColour, true),
            (row.identifier, row.message, colour, bold));
        // The flag is static and not part of one ship's chat, so it can outlast the ship; the
        // return at the end of this test relies on it.
        Assert.True(rig.Ask("Anne", _ => PlayerChat.ClientSessionChatKicked));

        // The typed line stays in the input, no bubble can go, and a modified client's line is refused.
        Assert.Equal("still here", rig.Ask("Anne", chat => chat.OnSubmit("still here")));
        Assert.False(rig.Ask("Anne", chat => chat.SubmitShipMessage("ahoy")));
        // Goes past the client's own checks, so only the server can stop this line. Bart's line is
        // sent after it and serves as a marker: once that has arrived and 0.3 s have passed,
        // "sneaky" would have shown too.
        rig.RawCommand("Anne", nameof(PlayerChat.CmdMsgLocal), w => w.WriteString("sneaky"));
        rig.Ask("Bart", chat => chat.OnSubmit("hi all"));
        rig.On(() => rig.ServerChat("Anne").SendInfo("LOC:chat_admin_opened"));
        // ChatInfo shows that the info line did reach Anne's client, so her unchanged row count
        // below means that the row was dropped there and not that nothing came.
        Assert.True(rig.StepUntil(() => rig.Clients["Anne"].ChatInfo.Count == 1 && Lines(rig, "Bart").Count == 1));
        rig.StepFor(0.3);
        Assert.Equal(["hi all"], Lines(rig, "Bart"));
        Assert.Single(rig.Windows["Anne"].Rows);

        // The same client program comes back with a new ship: it tells the server, which kicks the new one too.
        var anne = rig.Clients["Anne"];
        var oldShip = rig.Ship("Anne");
        rig.Sessions.Kill(anne);
        // The client may start again only when the old ship is gone; otherwise the login could
        // take over that ship instead of making a new one.
        Assert.True(rig.StepUntil(() => rig.Sessions.Ship("Anne") == null), "the ship did not leave");
        anne.On(() => NetworkManagerMMO.singleton!.StartClient());
        // Accepts only a different ship that the server has already marked as kicked, and allows
        // 15 s instead of the usual 10.
        Assert.True(rig.StepUntil(() => rig.Sessions.Ship("Anne") is { } ship && ship != oldShip && ship.chat!.serverSessionChatKicked, 15),
            "the new ship was not kicked");
        rig.Ask("Bart", chat => chat.OnSubmit("welcome back"));
        Assert.True(rig.StepUntil(() => Lines(rig, "Bart").Count == 2));
        rig.StepFor(0.3);
        Assert.Single(rig.Windows["Anne"].Rows);
    }

    [Fact]
    public void Moderation_closes_opens_and_clears_the_chat_with_a_row_each_and_system_rows_defuse_angle_brackets()
    {
        using var rig = new ChatRig();
        rig.Captain("Anne");
        rig.Captain("Bart");
        var window = rig.Windows["Anne"];

        // Opening a chat that is not closed adds no row.
        rig.Ask("Anne", chat => chat.TargetChatControl(closed: false, clear: false));
        Assert.Empty(window.Rows);
        rig.Ask("Anne", chat => chat.TargetChatControl(closed: true, clear: false));
        // While closed, the line comes back to the input and leaves no row, so the list below
        // holds the two notices alone.
        Assert.Equal("kept", rig.Ask("Anne", chat => chat.OnSubmit("kept")));
        rig.Ask("Anne", chat => chat.TargetChatControl(closed: false, clear: false));
        Assert.Equal([rig.Text("Anne", "chat_admin_closed"), rig.Text("Anne", "chat_admin_opened")], Lines(rig, "Anne"));
        Assert.All(window.Rows, r => Assert.Equal((PlayerChat.NoticeColour, false), (r.colour!.Value, r.bold)));
        rig.StepFor(0.5);
        Assert.Empty(rig.Windows["Bart"].Rows);

        // The window is emptied before the notice is added: with the opposite order the recorder
        // would have lost the notice as well, and no row would remain.
        rig.Ask("Anne", chat => chat.TargetChatControl(closed: false, clear: true));
        Assert.Equal(1, window.Cleared);
        Assert.Equal([rig.Text("Anne", "chat_admin_cleared")], Lines(rig, "Anne"));

        rig.Ask("Anne", chat => chat.TargetChatSystem("chat_ban_notice", "<b>Bart</b>", red: false));
        var system = window.Rows[^1];
        // Only the brackets are exchanged for lookalikes, so the name stays readable but cannot
        // act as markup.
        Assert.Equal(rig.Text("Anne", "chat_ban_notice", "‹b›Bart‹/b›"), system.row.message);
        Assert.Contains("‹b›Bart‹/b›", system.row.Construct());
        Assert.Equal((PlayerChat.SystemIdentifier, PlayerChat.NoticeColour, false), (system.row.identifier, system.colour!.Value, system.bold));

        // A moderated line keeps its id and sender id, so that it can be taken back.
        rig.Ask("Anne", chat => chat.TargetAuditedChat("m-1", 42, "Bart", "SW", "party", "<b>hi</b>", false));
        rig.Ask("Anne", chat => chat.TargetRemoveGlobalChat("m-1"));
        // The recording window only notes a removed id and leaves its rows alone, so the row can
        // still be read after the removal.
        var audited = window.Rows[^1].row;
        Assert.Equal(("m-1", 42, "(Parti)", "/w Bart "), (audited.messageId, audited.senderId, audited.identifier, audited.replyPrefix));
        // Here the tags are stripped, unlike in a system row: "<b>hi</b>" becomes "hi". EndsWith
        // leaves out the time stamp.
        Assert.EndsWith("[SW] <b>Bart(Parti):</b> hi", audited.Construct());
        Assert.Equal(["m-1"], window.Removed);
    }

    [Fact]
    public void Moderation_requests_without_rights_get_the_denied_reply_and_feed_report_and_profile_requests_keep_their_limits()
    {
        using var rig = new ChatRig();
        rig.Captain("Anne");
        rig.Captain("Bart");
        var replies = new List<ChatAdminReply>();
        var profiles = new List<RankingInfo>();
        // The handlers are attached in the same call as the request and before it, so that no
        // reply can be missed.
        rig.Ask("Anne", chat =>
        {
            chat.AdminChatReply += replies.Add;
            chat.ChatProfileReceived += profiles.Add;
            chat.RequestChatAdministration(3, 0, 0);
        });
        Assert.True(rig.StepUntil(() => replies.Count == 1));
        Assert.Equal(("", "promo_denied", null, null, null), (replies[0].kind, replies[0].error, replies[0].reports, replies[0].feed, replies[0].inventory));

        rig.Ask("Anne", chat =>
        {
            chat.RequestModerationFeed("");
            chat.RequestModerationFeed("");
        });
        rig.StepFor(1.1);
        rig.Ask("Anne", chat =>
        {
            chat.RequestModerationFeed(new string('f', 31));
            chat.RequestModerationFeed(new string('f', 32));
        });
        rig.StepFor(0.5);
        // Three in all: the denied administration request, one for the pair of feed requests sent
        // together, and one for the pair sent after the 1.1 s pause.
        Assert.Equal(3, replies.Count);

        rig.Ask("Anne", chat =>
        {
            // The overlong name goes first and yet Bart's profile arrives, so a refused name does
            // not use up the request limit. The repeated request for Bart gets no second answer.
            chat.RequestChatProfile(new string('n', 65));
            chat.RequestChatProfile("Bart");
            chat.RequestChatProfile("Bart");
            chat.RequestReportChat("m-1");
        });
        Assert.True(rig.StepUntil(() => profiles.Count == 1));
        rig.StepFor(0.5);
        Assert.Single(profiles);
        Assert.Equal(("Bart", rig.On(() => rig.Ship("Bart").playerId)), (profiles[0].playerName, profiles[0].playerId));
        // The report is checked by its trace on the server. Both requests left in one call, so
        // their next allowed times agree to three decimals.
        Assert.Equal(rig.On(() => rig.ServerChat("Anne").nextReportRequest), rig.On(() => rig.ServerChat("Anne").nextProfileRequest), 3);
    }
}
