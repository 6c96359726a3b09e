/*
 * Drives three clients that share one fixture, so starting them costs only once and the
 * constructor brings the windows back to a known state before each case. Most tests type or click
 * in Anne's window, wait until rows have arrived and then compare rows, input text and colours in
 * the windows concerned. Others call the window's methods directly, where the network does not
 * matter. State the constructor does not reset, such as focus, health, the local player or the
 * game master flag, has to be put back by the test that changes it.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.UI;

namespace Zav.Game.Tests.Social;

/// <summary>One rig of three captains for the chat window's tests that leave the fleet, the party and chat's flags alone.</summary>
public sealed class ChatWindowFixture : IDisposable
{
    /// <summary>
    /// xUnit creates a class fixture once and hands it to every test of the class, and tests of one
    /// class run one after another, so they can share the rig without meeting each other.
    /// </summary>
    internal ChatWindowRig Rig { get; } = new();
    public void Dispose() => Rig.Dispose();
}

/// <summary>
/// The chat window of real clients on loopback: Anne and Bart share the fleet "SW" and a party,
/// Cara is alone. Lines typed into Anne's window reach every window; tabs filter the rows; clicks
/// reply or open the player menu; the history is pruned by half.
/// </summary>
public sealed class ChatWindowTests : IClassFixture<ChatWindowFixture>
{
    readonly ChatWindowRig rig;

    /// <summary>
    /// xUnit makes a new instance for each case, so this runs before every one of them. The tokens
    /// are refilled on the server, where the rate limit is kept; otherwise lines sent by earlier
    /// cases could turn a later one into a too-fast notice.
    /// </summary>
    public ChatWindowTests(ChatWindowFixture fixture)
    {
        rig = fixture.Rig;
        foreach (var name in ChatWindowRig.Everyone)
        {
            rig.On(name, () =>
            {
                var chat = rig.Chats[name];
                // The switch replaces only an empty input or a bare group command, so a left-over
                // "/w Bart " would survive it. The text is therefore emptied separately, after the
                // switch.
                chat.SwitchToTab(0);
                chat.messageInput!.Text = "";
                chat.ClearChatHistory();
            });
            rig.Sessions.On(() => rig.Sessions.Ship(name)!.chat!.chatTokens = PlayerChat.ChatBurst);
        }
        rig.Frames(2);
    }

    UIChat Chat(string name) => rig.Chats[name];

    /// <summary>
    /// Rows show local time as HH:mm, so the expected stamp is taken from the client's world clock
    /// and converted to the local zone.
    /// </summary>
    string Clock(string name) => rig.On(name, () => TimeZoneInfo.ConvertTimeFromUtc(World.Current.Clock.UtcNow, TimeZoneInfo.Local).ToString("HH:mm"));

    /// <summary>Waits until each window holds its rows, then a little longer so that late rows would show.</summary>
    void WaitForRows(params (string name, int rows)[] expected)
    {
        Assert.True(rig.StepUntil(() => expected.All(e => rig.Rows(e.name).Count >= e.rows)), "a row did not arrive");
        rig.Frames(10);
        // The wait accepts more rows than asked for, this comparison does not. An expected count
        // of 0 is met at once, so only this line shows that nothing arrived there.
        Assert.Equal(expected.Select(e => e.rows), expected.Select(e => rig.Rows(e.name).Count));
    }

    [Fact]
    public void A_line_sent_with_Enter_reaches_every_window_with_its_sender_bold_and_the_press_does_not_refocus_the_field()
    {
        rig.Type("Anne", "hello");
        rig.PressEnter("Anne");
        // Looked at right after the press and again once the rows are in, because Enter goes both
        // to the field and to the key layer, and the second could open the field again.
        Assert.False(rig.On("Anne", () => Chat("Anne").messageInput!.IsFocused));
        WaitForRows(("Anne", 1), ("Bart", 1), ("Cara", 1));
        Assert.False(rig.On("Anne", () => Chat("Anne").messageInput!.IsFocused));
        Assert.Equal("", rig.On("Anne", () => Chat("Anne").messageInput!.Text));
        foreach (var name in ChatWindowRig.Everyone)
        {
            Assert.Equal([Clock(name) + " - [SW] Anne: hello"], rig.Shown(name));
            // Text is split into runs by style, so the bold ones are joined: the name and its
            // colon are bold, while time, tag and message are not.
            var runs = rig.On(name, () => rig.Rows(name)[0].text!.ShownLines.SelectMany(l => l.Runs).ToList());
            Assert.Equal("Anne:", string.Concat(runs.Where(r => r.Style == FontStyle.Bold).Select(r => r.Text)));
        }

        // Leaving the field by clicking elsewhere sends nothing and keeps the text.
        rig.Type("Anne", "not sent");
        // This point lies outside the chat on the 1280 by 720 screen, so the click only takes the
        // focus away.
        rig.ClickAt("Anne", new(900, 500));
        rig.Frames(15);
        Assert.Equal("not sent", rig.On("Anne", () => Chat("Anne").messageInput!.Text));
        Assert.Equal([1, 1, 1], ChatWindowRig.Everyone.Select(n => rig.Rows(n).Count));

        // Enter outside the field opens it, and sends nothing yet.
        rig.PressEnter("Anne");
        Assert.True(rig.On("Anne", () => Chat("Anne").messageInput!.IsFocused));
        rig.Frames(10);
        Assert.Equal([1, 1, 1], ChatWindowRig.Everyone.Select(n => rig.Rows(n).Count));
        // Leaves the field unfocused for the next case, since the constructor does not touch the
        // focus.
        rig.ClickAt("Anne", new(900, 500));
    }

    [Fact]
    public void The_fleet_tab_prefixes_the_input_and_shows_only_fleet_lines_which_reach_only_the_fleet()
    {
        rig.Type("Anne", "hello");
        rig.PressEnter("Anne");
        WaitForRows(("Anne", 1), ("Bart", 1), ("Cara", 1));

        rig.Click("Anne", Chat("Anne").tabFiloButton!);
        Assert.Equal("/g ", rig.On("Anne", () => Chat("Anne").messageInput!.Text));
        // Type empties the field first, the "/g " included, so the words are typed without a
        // command and must still go to the fleet while its tab is open.
        rig.Type("Anne", "fleet only");
        rig.PressEnter("Anne");
        WaitForRows(("Anne", 2), ("Bart", 2), ("Cara", 1));
        Assert.Equal("/g ", rig.On("Anne", () => Chat("Anne").messageInput!.Text));
        Assert.Equal([Clock("Anne") + " - [SW] Anne(Klan): fleet only"], rig.Shown("Anne"));
        Assert.Equal(2, rig.Shown("Bart").Count);
        // The open tab has the light 0.8 grey and the other two the dark 0.322. The order is
        // fleet, all, party.
        Assert.Equal((new Color(0.8f, 0.8f, 0.8f, 1), new Color(0.322f, 0.322f, 0.322f, 1), new Color(0.322f, 0.322f, 0.322f, 1)), rig.On("Anne", () =>
            (Chat("Anne").tabFiloButton!.Colors.Normal, Chat("Anne").tabGlobalButton!.Colors.Normal, Chat("Anne").tabGrupButton!.Colors.Normal)));

        rig.Click("Anne", Chat("Anne").tabGlobalButton!);
        Assert.Equal("", rig.On("Anne", () => Chat("Anne").messageInput!.Text));
        Assert.Equal(2, rig.Shown("Anne").Count);
        // Filtering only hides rows: Anne held two rows even while the fleet tab showed one, and
        // both are visible again here.
        Assert.Equal(2, rig.Rows("Anne").Count);
    }

    [Fact]
    public void Each_window_gives_its_row_templates_to_its_own_captain_only()
    {
        foreach (var name in ChatWindowRig.Everyone)
        {
            var own = rig.On(name, () => rig.Own(name).chat!);
            Assert.Same(Chat(name).guildRowTemplate, rig.On(name, () => own.guildChannel.textPrefab));
            Assert.Same(Chat(name).infoRowTemplate, rig.On(name, () => own.infoChannel.textPrefab));
        }
        // The server's copy of Anne's chat has no template, as the windows exist only in the
        // clients' worlds. Rows are thus made from a template known to the receiving client.
        var anneOnServer = rig.Sessions.On(() => rig.Sessions.Ship("Anne")!.chat!.guildChannel.textPrefab);
        Assert.Null(anneOnServer);
    }

    [Fact]
    public void Only_a_captain_in_a_party_has_the_party_tab()
    {
        Assert.Equal([true, true, false], ChatWindowRig.Everyone.Select(n => rig.On(n, () => Chat(n).tabGrupButton!.SceneObject.ActiveSelf)));
        // Cara's button is hidden, so the tab is asked for by code, and the window must fall back
        // to all by itself.
        rig.On("Cara", () => Chat("Cara").SwitchToTab((int)UIChat.ChatTab.Grup));
        Assert.Equal(UIChat.ChatTab.Global, rig.On("Cara", () => Chat("Cara").currentTab));
    }

    [Fact]
    public void A_whisper_gives_the_receiver_a_private_row_and_the_sender_a_to_row_and_keeps_the_prefix()
    {
        rig.Type("Anne", "/w Bart hi");
        rig.PressEnter("Anne");
        WaitForRows(("Anne", 1), ("Bart", 1), ("Cara", 0));
        // Bart's row names the writer and Anne's row names the receiver, marked (TO). Both
        // captains carry "SW", so the tag does not tell them apart.
        Assert.Equal([Clock("Bart") + " - [SW] Anne(Özel): hi"], rig.Shown("Bart"));
        Assert.Equal([Clock("Anne") + " - [SW] Bart(TO): hi"], rig.Shown("Anne"));
        Assert.Equal("/w Bart ", rig.On("Anne", () => Chat("Anne").messageInput!.Text));
    }

    [Fact]
    public void A_left_click_on_a_line_starts_a_whisper_to_its_sender_with_the_caret_at_the_end()
    {
        rig.Type("Bart", "ahoy");
        rig.PressEnter("Bart");
        WaitForRows(("Anne", 1));
        var row = rig.Rows("Anne")[0];
        // The pointer is first moved 40 units off the row's centre, so the regular style is seen
        // before the hover turns it italic.
        rig.ClickAt("Anne", rig.CenterOf("Anne", row) + new System.Numerics.Vector2(0, 40));
        Assert.Equal(FontStyle.Regular, rig.On("Anne", () => row.text!.FontStyle));
        rig.On("Anne", () => UiSystem.Current.Input.MousePosition = rig.CenterOf("Anne", row));
        rig.Frames();
        Assert.Equal(FontStyle.Italic, rig.On("Anne", () => row.text!.FontStyle));
        // Puts the caret at the start, so that the end position found later cannot be left over
        // from before.
        rig.On("Anne", () => Chat("Anne").messageInput!.CaretPosition = 0);
        rig.Click("Anne", row);
        var input = Chat("Anne").messageInput!;
        Assert.Equal(("/w Bart ", true), rig.On("Anne", () => (input.Text, input.IsFocused)));
        rig.Frames(4);
        // "/w Bart " has eight characters, so 8 is the position behind the last blank, where the
        // message can be typed straight away.
        Assert.Equal(8, rig.On("Anne", () => input.CaretPosition));
        rig.On("Anne", () => UiSystem.Current.Input.MousePosition = new(900, 500));
        rig.Frames();
        Assert.Equal(FontStyle.Regular, rig.On("Anne", () => row.text!.FontStyle));
        rig.ClickAt("Anne", new(900, 500));
    }

    [Fact]
    public void A_right_click_opens_the_player_menu_on_a_captains_line_only_and_its_profile_button_asks_once()
    {
        // Added first and straight into the window, so the rows are in a fixed order: 0 is this
        // notice without a sender, 1 is Anne's line and 2 is Bart's.
        rig.On("Anne", () => Chat("Anne").AddMessage(new ChatMessage("", "", "12:00", "(Bilgi)", "notice", "", null, false)));
        rig.Type("Anne", "mine");
        rig.PressEnter("Anne");
        rig.Type("Bart", "his");
        rig.PressEnter("Bart");
        WaitForRows(("Anne", 3));
        var rows = rig.Rows("Anne");

        rig.Click("Anne", rows[0], PointerButton.Right);
        Assert.Null(rig.On("Anne", () => UIChatModeration.menu));

        rig.Click("Anne", rows[1], PointerButton.Right);
        var first = rig.On("Anne", () => UIChatModeration.menu)!;
        var menu = rig.On("Anne", () => (RectTransform)first.Transform);
        Assert.Equal(("Chat player menu", 270f, 170f), rig.On("Anne", () => (first.Name, menu.Size.X, menu.Size.Y)));
        // The canvases are updated first because ScreenRect is only current after a layout pass.
        // The expected point is half of 1280 by 720.
        Assert.Equal(new System.Numerics.Vector2(640, 360), rig.On("Anne", () => { UiSystem.Current.UpdateCanvases(); return menu.ScreenRect.Center; }));
        Assert.Equal(Color.FromBytes(15, 22, 24), rig.On("Anne", () => first.GetComponent<Image>()!.Color));
        // Positions count downwards as negative values, so Y is negated to give the distance from
        // the top. The label has neither a localized text nor a button, hence its two nulls.
        var layout = rig.On("Anne", () => Enumerable.Range(0, menu.ChildCount).Select(i => (RectTransform)menu.GetChild(i)).Select(c =>
            (c.SceneObject.Name, -c.AnchoredPosition.Y, c.SceneObject.GetComponentInChildren<LocalizedText>()?.key, c.SceneObject.GetComponent<Button>()?.Interactable)).ToList());
        // The buttons follow each other 40 units apart, at 48, 88 and 128. Reporting is disabled
        // in this menu, which was opened on Anne's own line.
        Assert.Equal([("Label", 10f, null, null), ("chat_view_profile", 48f, "chat_view_profile", true),
            ("chat_report_message", 88f, "chat_report_message", false), ("chat_close", 128f, "chat_close", true)], layout);
        Assert.Equal("Anne", rig.On("Anne", () => first.GetComponentInChildren<TextLabel>()!.Text));

        rig.Click("Anne", rows[2], PointerButton.Right);
        var second = rig.On("Anne", () => UIChatModeration.menu)!;
        Assert.NotSame(first, second);
        // Only one menu may be open. The first counts as gone when it is either destroyed or no
        // longer active.
        Assert.False(rig.On("Anne", () => EngineObject.IsAlive(first) && first.ActiveInHierarchy));
        Assert.Equal("Bart", rig.On("Anne", () => second.GetComponentInChildren<TextLabel>()!.Text));

        // The rig is shared, so calls are compared with this count and not with zero. Ten more
        // frames after the first call would reveal a second one.
        var asked = rig.Received(nameof(PlayerChat.CmdChatProfile));
        var profile = rig.On("Anne", () => second.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "chat_view_profile"));
        rig.Click("Anne", profile);
        Assert.True(rig.StepUntil(() => rig.Received(nameof(PlayerChat.CmdChatProfile)) > asked));
        rig.Frames(10);
        Assert.Equal(asked + 1, rig.Received(nameof(PlayerChat.CmdChatProfile)));
        Assert.Null(rig.On("Anne", () => UIChatModeration.menu));
    }

    /// <summary>
    /// A bare command counts with or without its trailing blank, so both "/g" and "/g " are
    /// replaced. As soon as anything follows, as in "/g hello", the text is the player's and stays,
    /// even when it no longer fits the tab.
    /// </summary>
    [Theory]
    [InlineData("", UIChat.ChatTab.Filo, "/g ")]
    [InlineData("", UIChat.ChatTab.Grup, "/p ")]
    [InlineData("/g", UIChat.ChatTab.Global, "")]
    [InlineData("/g ", UIChat.ChatTab.Global, "")]
    [InlineData("/p", UIChat.ChatTab.Filo, "/g ")]
    [InlineData("/p ", UIChat.ChatTab.Filo, "/g ")]
    [InlineData("/g ", UIChat.ChatTab.Grup, "/p ")]
    [InlineData("hello", UIChat.ChatTab.Filo, "hello")]
    [InlineData("/g hello", UIChat.ChatTab.Global, "/g hello")]
    [InlineData("/w Bart ", UIChat.ChatTab.Grup, "/w Bart ")]
    public void Switching_tabs_replaces_only_an_empty_input_or_a_bare_group_command(string typed, UIChat.ChatTab tab, string expected)
    {
        var input = Chat("Anne").messageInput!;
        rig.On("Anne", () =>
        {
            input.Text = typed;
            Chat("Anne").SwitchToTab((int)tab);
        });
        Assert.Equal(expected, rig.On("Anne", () => input.Text));
    }

    /// <summary>
    /// Template or label alone is enough: "guild" with no label and "local" with "(Klan)" both
    /// belong to the fleet tab. The all tab shows even a line without a template, while a tab value
    /// outside the enum shows nothing.
    /// </summary>
    [Theory]
    [InlineData("guild", "", UIChat.ChatTab.Filo, true)]
    [InlineData("local", "(Klan)", UIChat.ChatTab.Filo, true)]
    [InlineData("local", "(Filo)", UIChat.ChatTab.Filo, true)]
    [InlineData("party", "", UIChat.ChatTab.Filo, false)]
    [InlineData("local", "", UIChat.ChatTab.Filo, false)]
    [InlineData("party", "", UIChat.ChatTab.Grup, true)]
    [InlineData("local", "(Parti)", UIChat.ChatTab.Grup, true)]
    [InlineData("local", "(Grup)", UIChat.ChatTab.Grup, true)]
    [InlineData("guild", "(Klan)", UIChat.ChatTab.Grup, false)]
    [InlineData("info", "(Bilgi)", UIChat.ChatTab.Global, true)]
    [InlineData("none", "", UIChat.ChatTab.Global, true)]
    [InlineData("guild", "(Klan)", (UIChat.ChatTab)3, false)]
    public void A_tab_shows_the_lines_of_its_channel_template_or_its_labels(string template, string identifier, UIChat.ChatTab tab, bool shown)
    {
        var visible = rig.On("Anne", () =>
        {
            var chat = Chat("Anne");
            var prefab = template switch
            {
                "guild" => chat.guildRowTemplate,
                "party" => chat.partyRowTemplate,
                "info" => chat.infoRowTemplate,
                "local" => chat.localRowTemplate,
                _ => null,
            };
            return UIChat.IsMessageVisibleInTab(new ChatMessage("Bart", "", "12:00", identifier, "x", "/w Bart ", prefab, false), tab);
        });
        Assert.Equal(shown, visible);
    }

    [Fact]
    public void A_full_history_drops_its_older_half_and_removal_and_clearing_take_their_rows()
    {
        var chat = Chat("Anne");
        rig.On("Anne", () =>
        {
            for (var i = 0; i < 100; i++) chat.AddMessage(Line("line " + i, i % 10 == 0 ? "moderated" : ""));
            chat.scrollRect!.VerticalNormalizedPosition = 1;
        });
        rig.Frames();
        Assert.Equal(100, rig.Rows("Anne").Count);
        rig.On("Anne", () => chat.AddMessage(Line("line 100", "")));
        var rows = rig.Rows("Anne");
        Assert.Equal(51, rows.Count);
        Assert.Equal(["line 50", "line 100"], rig.On("Anne", () => new[] { rows[0].message.message, rows[^1].message.message }));
        // The scroll position was set to 1 beforehand, so a 0 here proves that the new line moved
        // the view.
        Assert.Equal(0f, rig.On("Anne", () => chat.scrollRect!.VerticalNormalizedPosition), 3);

        rig.On("Anne", () => chat.RemoveMessage("moderated"));
        // Of the ten marked lines, 50, 60, 70, 80 and 90 outlived the pruning, so 51 less 5 leaves
        // 46.
        Assert.Equal(46, rig.Rows("Anne").Count);
        Assert.DoesNotContain(rig.Rows("Anne"), r => r.message.messageId == "moderated");
        rig.On("Anne", chat.ClearChatHistory);
        Assert.Empty(rig.Rows("Anne"));
    }

    [Fact]
    public void The_rows_outlive_a_change_of_local_player_while_the_panel_hides_without_one()
    {
        var chat = Chat("Anne");
        rig.On("Anne", () => chat.AddMessage(Line("kept", "")));
        var ship = rig.Own("Anne");
        // The panel follows the local player once per frame, so a frame is stepped after each
        // change. The ship is kept beforehand and put back, since later cases need it.
        rig.On("Anne", () => Player.localPlayer = null);
        rig.Frames();
        Assert.False(rig.On("Anne", () => chat.panel!.ActiveSelf));
        rig.On("Anne", () => Player.localPlayer = ship);
        rig.Frames();
        Assert.True(rig.On("Anne", () => chat.panel!.ActiveSelf));
        Assert.Equal(["kept"], rig.On("Anne", () => rig.Rows("Anne").Select(r => r.message.message).ToList()));
    }

    [Theory]
    [InlineData(70, true)]
    [InlineData(71, false)]
    [InlineData(0, false)]
    public void The_ship_button_takes_a_bubble_of_at_most_seventy_characters(int length, bool enabled)
    {
        var chat = Chat("Anne");
        // Clears the pause that a bubble from an earlier case may have left, which would disable
        // the button whatever the length.
        rig.On("Anne", () => rig.Own("Anne").chat!.nextClientShipMessage = 0);
        rig.On("Anne", () => chat.messageInput!.Text = new string('a', length));
        rig.Frames();
        Assert.Equal(enabled, rig.On("Anne", () => chat.sendShipButton!.Interactable));
    }

    [Fact]
    public void The_ship_button_waits_for_the_bubble_pause_refuses_commands_and_a_sunk_ship_and_empties_the_input_when_it_sends()
    {
        var chat = Chat("Anne");
        var ship = rig.Own("Anne");
        rig.On("Anne", () => ship.chat!.nextClientShipMessage = 0);
        rig.On("Anne", () => chat.messageInput!.Text = "/w Bart hi");
        rig.Frames();
        Assert.False(rig.On("Anne", () => chat.sendShipButton!.Interactable));

        rig.On("Anne", () => chat.messageInput!.Text = "ahoy");
        rig.Frames();
        var sent = rig.Received(nameof(PlayerChat.CmdMsgShip));
        // The click must empty the input at once, before the server has received the call, which
        // is only awaited afterwards.
        rig.Click("Anne", chat.sendShipButton!);
        Assert.Equal("", rig.On("Anne", () => chat.messageInput!.Text));
        Assert.True(rig.StepUntil(() => rig.Received(nameof(PlayerChat.CmdMsgShip)) == sent + 1));

        rig.On("Anne", () => chat.messageInput!.Text = "again");
        rig.Frames();
        Assert.False(rig.On("Anne", () => chat.sendShipButton!.Interactable));
        // The text "again" is valid all along, so the button can only have been held back by the
        // pause, which is over after 2.1 seconds.
        rig.Sessions.StepFor(2.1);
        Assert.True(rig.On("Anne", () => chat.sendShipButton!.Interactable));

        var health = rig.On("Anne", () => ship.health!.current);
        // Only the client's copy of the health is set to zero, which is enough for the window, and
        // the old value is restored for the cases that follow.
        rig.On("Anne", () => ship.health!.current = 0);
        rig.Frames();
        Assert.False(rig.On("Anne", () => chat.sendShipButton!.Interactable));
        rig.On("Anne", () => ship.health!.current = health);
    }

    [Fact]
    public void A_game_masters_line_is_gold_whatever_its_channel_and_his_input_takes_140_characters()
    {
        var chat = Chat("Anne");
        var ship = rig.Own("Anne");
        rig.On("Anne", () => chat.AddMessage(new ChatMessage("Gm", "", "12:00", "(Klan)", "orders", "/w Gm ", chat.guildRowTemplate, true)));
        Assert.Equal(Color.FromBytes(255, 215, 0), rig.On("Anne", () => rig.Rows("Anne")[0].text!.Color));
        // The gold belongs to the single row. Were it set on the template, every later fleet line
        // would turn gold too.
        Assert.Equal(UIChatLayout.GuildRowColor, rig.On("Anne", () => chat.guildRowTemplate!.GetComponent<TextLabel>()!.Color));

        rig.Frames();
        Assert.Equal(100, rig.On("Anne", () => chat.messageInput!.CharacterLimit));
        rig.On("Anne", () => ship.isGameMaster = true);
        rig.Frames();
        Assert.Equal(140, rig.On("Anne", () => chat.messageInput!.CharacterLimit));
        // The flag is taken back and a frame stepped, so the limit has returned to 100 before the
        // next case types.
        rig.On("Anne", () => ship.isGameMaster = false);
        rig.Frames();
    }

    /// <summary>
    /// Builds a line without sender or template, so the history can be filled without the server;
    /// the id is what RemoveMessage looks for.
    /// </summary>
    static ChatMessage Line(string text, string id) =>
        new("", "", "12:00", "(Bilgi)", text, "", null, false) { messageId = id };
}
