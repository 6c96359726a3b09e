/*
 * Changes the session's state on the server or in one client's world, steps frames until the
 * client has noticed, then reads the window's controls and rows. Each test builds its own rig or
 * server, because a kick, a ban or a left party would spoil a shared one. Rows and flags belong to
 * one client's world and are therefore read through that client's On.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Server;
using Zav.Engine.Rendering;
using Zav.Game.Model.Localization;
using Zav.Game.Social;
using Zav.Game.UI;

namespace Zav.Game.Tests.Social;

/// <summary>
/// The chat window as the session's state changes on real clients on loopback: a party left, chat
/// closed, this session kicked, the rate limit's notice and a ban told at login.
/// </summary>
public sealed class ChatWindowSessionTests
{
    /// <summary>
    /// Reads the three controls in one call, so that they describe the same moment of that client.
    /// </summary>
    static (bool input, bool send, bool ship) Controls(ChatWindowRig rig, string name) => rig.On(name, () =>
    {
        var chat = rig.Chats[name];
        return (chat.messageInput!.Interactable, chat.sendButton!.Interactable, chat.sendShipButton!.Interactable);
    });

    [Fact]
    public void A_dedicated_server_builds_no_chat_window_and_a_chat_component_there_stays_off()
    {
        var server = GameWorlds.CreateServer(new WorldOptions { Name = "chat-headless-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (server.Enter())
        {
            Assert.Null(HudScene.Build());
            var chat = new SceneObject("Chat", new RectTransform()).AddComponent<UIChat>();
            Assert.False(chat.Enabled);
            Assert.Null(UIChat.singleton);
            Assert.Null(ChatWindows.Registered);
            // With no window registered, the request for a menu must return without building one,
            // even for a message with a sender and a whisper command.
            UIChatModeration.ShowMessageMenu(chat, new ChatMessage("Bart", "", "12:00", "", "hi", "/w Bart ", null, false));
            Assert.Null(UIChatModeration.menu);
        }
        server.Quit();
    }

    [Fact]
    public void Leaving_the_party_on_the_party_tab_goes_back_to_all_and_hides_the_tab()
    {
        using var rig = new ChatWindowRig();
        var bart = rig.Chats["Bart"];
        rig.Click("Bart", bart.tabGrupButton!);
        Assert.Equal((UIChat.ChatTab.Grup, "/p "), rig.On("Bart", () => (bart.currentTab, bart.messageInput!.Text)));

        // The party id is read from the server's ship because the party is left on the server;
        // Bart's client only learns of it over the network.
        var partyId = rig.Sessions.On(() => rig.Sessions.Ship("Bart")!.party!.party.partyId);
        rig.Sessions.On(() => PartySystem.LeaveParty(partyId, "Bart"));
        Assert.True(rig.StepUntil(() => rig.On("Bart", () => rig.Own("Bart").party!.InParty) == false));
        // One more frame of Bart's client alone lets the window react to the membership that has
        // just changed.
        rig.Clients["Bart"].World.RunFrames(1, 1.0 / 30);
        Assert.Equal((UIChat.ChatTab.Global, false, ""), rig.On("Bart", () => (bart.currentTab, bart.tabGrupButton!.SceneObject.ActiveSelf, bart.messageInput!.Text)));
    }

    [Fact]
    public void Closed_chat_locks_the_input_and_Enter_sends_nothing()
    {
        using var rig = new ChatWindowRig();
        // The ship button stays disabled on an empty input, so text is needed before all three
        // controls can read as open.
        rig.On("Anne", () => rig.Chats["Anne"].messageInput!.Text = "ahoy");
        rig.Frames();
        Assert.Equal((true, true, true), Controls(rig, "Anne"));

        rig.On("Anne", () => PlayerChat.ClientChatClosed = true);
        rig.Frames();
        Assert.Equal((false, false, false), Controls(rig, "Anne"));
        // Counted before the press and again ten frames later, so a call that was still on its way
        // would be noticed.
        var sent = rig.Received(nameof(PlayerChat.CmdMsgLocal));
        rig.On("Anne", () => rig.Chats["Anne"].sendButton!.Press());
        rig.Frames(10);
        Assert.Equal(sent, rig.Received(nameof(PlayerChat.CmdMsgLocal)));
        var (bartInput, bartSend, _) = Controls(rig, "Bart");
        Assert.True(bartInput && bartSend, "another client's chat stays open");
    }

    [Fact]
    public void A_kicked_session_locks_the_input_and_takes_no_more_rows_notices_included()
    {
        using var rig = new ChatWindowRig();
        // The kick runs on the server's ship, and the client's flag follows later. The reason
        // still gets its row, which is why exactly one row is expected from here on.
        rig.Sessions.On(() => rig.Sessions.Ship("Anne")!.chat!.ServerKickChatSession(profanity: false));
        Assert.True(rig.StepUntil(() => rig.On("Anne", () => PlayerChat.ClientSessionChatKicked)));
        rig.Frames();
        var rows = rig.Rows("Anne");
        Assert.Equal(rig.On("Anne", () => LocalizationManager.Get("chat_admin_kick_reason", "")), rig.On("Anne", () => rows.Single().message.message));
        Assert.Equal((false, false, false), Controls(rig, "Anne"));

        rig.Type("Bart", "anyone?");
        rig.PressEnter("Bart");
        Assert.True(rig.WaitForRows("Bart", 1));
        // Bart's own row shows that his line was delivered, and this call then goes straight to
        // Anne's window. Neither may add a row, so the refusal covers notices made on the client
        // as well as lines from the network.
        rig.On("Anne", () => rig.Chats["Anne"].AddMessage(new ChatMessage("", "", "12:00", "(Bilgi)", "notice", "", null, false), Color.White, bold: false));
        rig.Frames(10);
        Assert.Single(rig.Rows("Anne"));
    }

    [Fact]
    public void A_fourth_line_within_a_second_brings_the_too_fast_notice_as_an_info_row()
    {
        using var rig = new ChatWindowRig();
        var anne = rig.Chats["Anne"];
        rig.On("Anne", () =>
        {
            // All four presses run in one action with no frame between them, so no pause can earn
            // a further line. Three reach Bart, and the fourth only brings Anne the notice.
            for (var i = 1; i <= 4; i++)
            {
                anne.messageInput!.Text = "line " + i;
                anne.sendButton!.Press();
            }
        });
        var notice = rig.On("Anne", () => LocalizationManager.Get("chat_too_fast"));
        Assert.True(rig.StepUntil(() => rig.Rows("Anne").Any(r => r.message.identifier == "(Bilgi)")), "no notice arrived");
        rig.Frames(10);
        var info = rig.Rows("Anne").Single(r => r.message.identifier == "(Bilgi)");
        Assert.Equal(notice, info.message.message);
        // The range drops the first eight characters, five for "HH:mm" and three for " - ". Line
        // breaks in the shown text become blanks first, so that it can be compared with the
        // notice.
        Assert.Equal("(Bilgi): " + notice, rig.On("Anne", () => info.text!.ShownText.Replace('\n', ' '))[8..]);
        Assert.Equal(3, rig.Rows("Bart").Count(r => r.message.sender == "Anne"));
    }

    [Fact]
    public void A_ban_in_force_at_login_is_told_in_the_notice_colour()
    {
        var end = 0L;
        using var rig = new ChatWindowRig(beforeEntry: r => r.Sessions.On(() =>
        {
            // The end is one hour ahead on the server's clock, not the machine's, and is kept
            // outside the action because the expected notice is built from it. It is stored before
            // Cara enters, as the notice is told at login.
            end = new DateTimeOffset(World.Current.Clock.UtcNow).ToUnixTimeSeconds() + 3600;
            r.Sessions.Store.ChatSanctionSave("Cara", 0, end, "Gm", "spam");
        }));
        Assert.True(rig.StepUntil(() => rig.Rows("Cara").Count > 0), "no notice arrived");
        var row = rig.Rows("Cara").Single();
        Assert.Equal(rig.On("Cara", () => LocalizationManager.Get("chat_ban_notice", PlayerChat.FormatSanctionEnd(end))), rig.On("Cara", () => row.message.message));
        Assert.Equal(Color.FromBytes(0xFF, 0xD5, 0x4A), rig.On("Cara", () => row.text!.Color));
        Assert.Empty(rig.Rows("Anne"));
    }
}
