/*
 * Drives the moderation column through a rig that joins a client to a server and checks both
 * directions: which requests reach rig.ChatLog, and what the column draws for a JSON reply. Tests
 * begin with OpenColumn, except the one for a captain without the right, and go through OnClient
 * to touch the interface. Reply does not wait for a real answer: it calls the local player's chat
 * directly, after Settle has let the server finish with earlier requests. Column, Reply, Settle,
 * Texts and the fixture are internal because the window tests use them too.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Operations;

/// <summary>
/// The chat column of the game-master panel on a client with its HUD against a real server: the
/// requests the server receives, and the views the replies (JSON as the server would send it) fill.
/// </summary>
public sealed class ChatModerationColumnTests
{
    static string L(string key) => LocalizationManager.Get(key);

    /// <summary>
    /// The feed test asserts the first row's sender, player id, text and message id, so a change
    /// here must be carried over there. The three ids differ because the column compares ids to
    /// decide whether to redraw.
    /// </summary>
    const string ThreeLines = """
        {"kind":"feed","feed":[
          {"id":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa1","sender":"A","text":"Limanda buluşalım","playerId":123,"utc":1},
          {"id":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa2","sender":"Bora","text":"Satılık top","playerId":7,"utc":2},
          {"id":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa3","sender":"Cem","text":"Fırtına geliyor","playerId":9,"utc":3}]}
        """;

    internal const string ThreeLinesFixture = ThreeLines;

    internal static UIChatModeration Column(GameMasterPanelRig rig) => rig.OnClient(() => rig.Panel.GetComponent<UIChatModeration>()!);

    /// <summary>
    /// Settling comes first so that no late server answer overwrites the injected one. The frame
    /// afterwards lets the client react before the caller reads the list.
    /// </summary>
    internal static void Reply(GameMasterPanelRig rig, string json)
    {
        Settle(rig);
        rig.OnClient(() => Player.localPlayer!.chat!.TargetChatAdministration(json));
        rig.Client.Frame();
    }

    /// <summary>
    /// Waiting for the first logged request proves that the column is open and already talking to
    /// the server, so tests can count later requests from a known start.
    /// </summary>
    static GameMasterPanelRig OpenColumn(Func<World, ClientWindow>? window = null)
    {
        var rig = new GameMasterPanelRig(window: window);
        rig.Press(KeyCode.F10);
        Assert.True(rig.Client.StepUntil(() => rig.ChatLog.Count > 0), "the column asked for nothing");
        return rig;
    }

    /// <summary>
    /// Lets the server check every request sent so far: a request within 0.25 s of the last one is
    /// refused, and its refusal must not land on top of the reply a test gives.
    /// </summary>
    internal static void Settle(GameMasterPanelRig rig)
    {
        // Three steps in order: two frames for sent requests to arrive, a wait until no session
        // has a check pending and the clock has reached each session's chatNext, then three frames
        // for answers already on their way to reach the client.
        rig.Client.Frame(2);
        Assert.True(rig.Client.StepUntil(() => rig.OnServer(() =>
            Zav.Game.Server.Auth.FirebaseGameAdmin.sessions.Values.All(s => !s.chatPending && rig.Server.World.Clock.RealtimeSinceStartup >= s.chatNext))),
            "the server kept checking");
        rig.Client.Frame(3);
    }

    /// <summary>
    /// Takes one label per row, the first found under it, hidden ones included. A feed row has
    /// three labels, so its remove button and message text are not part of this result.
    /// </summary>
    internal static string[] Texts(GameMasterPanelRig rig, UIChatModeration column) => rig.OnClient(() =>
        column.list!.Children.Select(c => c.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text).ToArray());

    static T Rect<T>(GameMasterPanelRig rig, Func<T> read) => rig.OnClient(read);

    [Fact]
    public void A_captain_without_the_right_never_sends_a_request()
    {
        using var rig = new GameMasterPanelRig(gameMaster: false);
        rig.Press(KeyCode.F10);
        // An absent request gives no condition to wait for, so the test steps a fixed 200 frames
        // and then looks at the log.
        rig.Client.Frame(200);
        Assert.Empty(rig.ChatLog);
    }

    [Fact]
    public void Views_tint_their_button_show_their_controls_and_the_inventory_waits_for_a_positive_id()
    {
        using var rig = OpenColumn();
        var column = Column(rig);
        foreach (var view in UIChatModeration.Views)
        {
            rig.OnClient(() => column.SelectView(view));
            var index = Array.IndexOf(UIChatModeration.Views, view);
            // The button of the chosen view is the one that cannot be pressed: active colour,
            // bold, not interactable. The others must be the exact opposite, which also proves
            // that the previous view's button was reset.
            var looks = rig.OnClient(() => column.viewButtons.Select(b =>
                (((Image)b.TargetGraphic!).Color, b.GetComponentInChildren<TextLabel>()!.FontStyle, b.Interactable)).ToArray());
            for (var i = 0; i < looks.Length; i++)
                Assert.Equal(i == index
                    ? (UIChatModeration.TabActive, Engine.Text.FontStyle.Bold, false)
                    : (UIChatModeration.TabIdle, Engine.Text.FontStyle.Regular, true), looks[i]);
            var shown = rig.OnClient(() => column.chatControls.Select(b => b.SceneObject.ActiveSelf).ToArray());
            // The first three controls belong to the feed and the reports, the fourth to the
            // reports alone. In the online view, for example, the expected row is false, false,
            // false, false.
            var controls = view is UIChatModeration.FeedView or UIChatModeration.ReportsView;
            Assert.Equal(new[] { controls, controls, controls, view == UIChatModeration.ReportsView }, shown);
            Assert.Equal(view != UIChatModeration.FeedView, rig.OnClient(() => column.nextButton!.SceneObject.ActiveSelf));
            Assert.Equal(L(UIChatModeration.keysForView(view)), rig.Text(column.heading!));
        }
        // The loop must leave the inventory selected for this to hold, so it depends on the
        // inventory being the last entry of Views. With no target id the list shows a prompt, and
        // the next 30 frames must send no inventory request.
        Assert.Equal([L("chat_select_player")], Texts(rig, column));
        var asked = rig.ChatLog.Count;
        rig.Client.Frame(30);
        Assert.DoesNotContain(rig.ChatLog.Skip(asked), r => r.action == UIChatModeration.InventoryView);

        // Typing the id is enough, the view is not selected again. The expected request carries
        // action 5, the inventory, and target 12.
        rig.OnClient(() => rig.Panel.targetIdInput!.Text = "12");
        Assert.True(rig.Client.StepUntil(() => rig.ChatLog.Any(r => r == new ChatColumnRequest(null, 5, 12, 0))), "the inventory was not asked for");
        Assert.Equal(new[] { "chat_live_feed", "chat_reports", "gm_online_list", "chat_inventory" },
            new byte[] { 8, 3, 7, 5 }.Select(UIChatModeration.keysForView));
    }

    [Fact]
    public void The_feed_redraws_only_for_new_ids_keeps_the_scroll_and_a_sender_fills_the_target()
    {
        using var rig = OpenColumn();
        var column = Column(rig);
        Reply(rig, ThreeLines);
        // Keeps the row objects themselves, not their texts: the same reply given again must leave
        // these very objects in the list, which a rebuild with equal texts would not.
        var rows = rig.OnClient(() => column.list!.Children.Select(c => c.SceneObject).ToArray());
        Assert.Equal(3, rows.Length);
        Assert.All(rows, r => Assert.Equal(("Global message", new Vector2(318, 94)), rig.OnClient(() => (r.Name, ((RectTransform)r.Transform).SizeDelta))));
        var labels = rig.OnClient(() => rows[0].GetComponentsInChildren<TextLabel>().Select(l => l.Text).ToArray());
        Assert.Equal(new[] { "A · 123", L("chat_remove_message"), "Limanda buluşalım" }, labels);

        Reply(rig, ThreeLines);
        Assert.Equal(rows, rig.OnClient(() => column.list!.Children.Select(c => c.SceneObject).ToArray()));

        // Six lines overflow the view; without the second, five still do, and the list stays where the moderator left it.
        var six = Enumerable.Range(1, 6).Select(i => new ChatFeedRow { id = new string('b', 31) + i, sender = "K" + i, text = "satır " + i, playerId = i }).ToList();
        Reply(rig, new ChatAdminReply { kind = "feed", feed = six }.ToJson());
        rig.OnClient(() => column.chatScroll!.VerticalNormalizedPosition = 0.4f);
        // The position is read back after it is set, and this value, not 0.4, is what the later
        // comparison uses, so a small adjustment by the scroll view does no harm.
        var scroll = rig.OnClient(() => column.chatScroll!.VerticalNormalizedPosition);
        Assert.InRange(scroll, 0.39f, 0.41f);
        // Dropping the second row changes the set of ids and so forces a redraw, which is the case
        // where the scroll position could be lost. It must match to three decimals.
        six.RemoveAt(1);
        Reply(rig, new ChatAdminReply { kind = "feed", feed = six }.ToJson());
        Assert.Equal(5, rig.OnClient(() => column.list!.ChildCount));
        Assert.Equal(scroll, rig.OnClient(() => column.chatScroll!.VerticalNormalizedPosition), 3);

        Reply(rig, ThreeLines);
        // The sender is the first button in a row and the remove button the second, which is why
        // the removal below takes index 1.
        var sender = rig.OnClient(() => column.list!.GetChild(0).SceneObject.GetComponentInChildren<Button>()!);
        rig.OnClient(() => sender.OnClick.Invoke());
        Assert.Equal("123", rig.OnClient(() => rig.Panel.targetIdInput!.Text));
        Assert.Equal("A · ID 123", rig.Text(column.feedSelection!));
        // Picking a sender only fills the target field and the selection text. Nobody has been
        // inspected yet, so banning stays off.
        Assert.False(rig.OnClient(() => column.feedBanButton!.Interactable));
        Assert.False(rig.OnClient(column.CanBanFeedPlayer), "the ban button of nobody inspected is not usable");

        // Removal needs no confirmation: the click alone must send the id of the row it sits in.
        var remove = rig.OnClient(() => column.list!.GetChild(0).SceneObject.GetComponentsInChildren<Button>()[1]);
        rig.OnClient(() => remove.OnClick.Invoke());
        Assert.True(rig.Client.StepUntil(() => rig.ChatLog.Any(r => r.removeId == "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa1")), "remove sent nothing");
    }

    [Fact]
    public void Replies_for_another_view_or_captain_are_ignored_and_the_lists_fill_their_rows()
    {
        using var rig = OpenColumn();
        var column = Column(rig);
        rig.OnClient(() => column.SelectView(UIChatModeration.OnlineView));
        // The online view is selected, so a reply of kind "reports" must add no rows.
        Reply(rig, """{"kind":"reports","reports":[{"id":5,"sender":"A"}]}""");
        Assert.Empty(Texts(rig, column));
        // In an online reply "amount" carries the player id and "label" the name, so this entry is
        // drawn as player 12, Deniz. The button for the next page follows "more" alone: it stays
        // off here although nextOffset is 50.
        Reply(rig, """{"kind":"online","more":false,"nextOffset":50,"inventory":[{"amount":12,"label":"Deniz"}]}""");
        Assert.Equal(new[] { "ID         " + L("gm_player_name"), "12    Deniz" }, Texts(rig, column));
        Assert.False(rig.OnClient(() => column.nextButton!.Interactable));
        Reply(rig, """{"kind":"online","more":true,"nextOffset":50,"inventory":[{"amount":12,"label":"Deniz"}]}""");
        Assert.True(rig.OnClient(() => column.nextButton!.Interactable));
        // The next page is asked for with the offset from the last reply: action 7, no target,
        // offset 50.
        rig.OnClient(() => column.nextButton!.OnClick.Invoke());
        Assert.True(rig.Client.StepUntil(() => rig.ChatLog.Contains(new ChatColumnRequest(null, 7, 0, 50))), "next asked for no page");

        // Child 0 is the heading row, so the first player is child 1. Clicking it fills the target
        // with 12 and switches to the inventory.
        var player = rig.OnClient(() => column.list!.GetChild(1).SceneObject.GetComponent<Button>()!);
        rig.OnClient(() => player.OnClick.Invoke());
        Assert.Equal(("12", UIChatModeration.InventoryView), rig.OnClient(() => (rig.Panel.targetIdInput!.Text, column.viewAction)));
        // The kind fits the view but the player does not: the target is 12 and the reply is about
        // 13, so it is dropped.
        Reply(rig, """{"kind":"inventory","playerId":13,"name":"Başka","inventory":[{"item":"x","label":"X","amount":1}]}""");
        Assert.Empty(Texts(rig, column));
        Reply(rig, """
            {"kind":"inventory","playerId":12,"name":"Deniz","offline":true,"inventory":[
              {"item":"none","label":"Halat","location":"inventory","amount":1200,"slot":0},
              {"item":"none","label":"Top","location":"cannons","amount":1,"slot":3},
              {"item":"none","label":"Zırh","location":"equipment","amount":1,"slot":1}]}
            """);
        Assert.Equal("Deniz · ID 12 · " + L("chat_last_saved"), rig.Text(column.heading!));
        // Slots are shown differently by location: bag and equipment count from one, so slot 0
        // reads 1 and slot 1 reads 2, while a cannon's slot 3 stays 3. The amount is formatted
        // with N0 here as well, so the thousands separator follows the culture of the machine.
        Assert.Equal(new[]
        {
            string.Format("{0}  ×{1:N0}\n{2}", "Halat", 1200, L("chat_bag") + " · 1"),
            "Top  ×1\n" + L("gm_cannons_fitted") + ": 3",
            "Zırh  ×1\n" + L("chat_equipment") + " · 2",
        }, Texts(rig, column));

        rig.OnClient(() => column.SelectView(UIChatModeration.ReportsView));
        // A closed reply still lists its reports and only changes the heading. The reviewed report
        // has its button disabled, the open one keeps it.
        Reply(rig, """
            {"kind":"reports","closed":true,"reports":[
              {"id":4,"messageUtc":0,"sender":"A","senderId":1,"reporter":"B","reporterId":2,"channel":"global","message":"m","state":"reviewed"},
              {"id":9,"messageUtc":0,"sender":"A","senderId":1,"reporter":"B","reporterId":2,"channel":"global","message":"m","state":"open"}]}
            """);
        Assert.Equal(L("chat_admin_closed"), rig.Text(column.heading!));
        Assert.Equal(new[] { false, true }, rig.OnClient(() => column.list!.Children
            .Select(c => c.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "chat_reviewed").Interactable).ToArray()));
        Assert.Contains(L("chat_reporter") + ": B (ID 2)", Texts(rig, column)[1]);
        // Reports page by id, not by offset: 9, the id of the last row shown, goes in the third
        // value and the offset stays 0.
        rig.OnClient(() => column.nextButton!.OnClick.Invoke());
        Assert.True(rig.Client.StepUntil(() => rig.ChatLog.Contains(new ChatColumnRequest(null, 3, 9, 0))), "next asked for no reports");
        Reply(rig, """{"kind":"reports","reports":[]}""");
        Assert.Equal([L("chat_no_records")], Texts(rig, column));
    }

    [Fact]
    public void Controls_and_the_kick_are_sent_once_confirmed_and_a_new_confirmation_replaces_the_other()
    {
        using var rig = OpenColumn();
        var column = Column(rig);
        var panel = rig.Panel;
        rig.OnClient(() => column.SelectView(UIChatModeration.ReportsView));
        rig.OnClient(() => column.chatControls[0].OnClick.Invoke());
        Assert.Equal((true, L("chat_confirm_clear")), rig.OnClient(() => (panel.ConfirmationShown, panel.confirmationLabel!.Text)));
        var asked = rig.ChatLog.Count;
        // Confirming twice must send one request. The second press comes before any wait, and the
        // five frames further down give a duplicate time to show up in the log.
        rig.OnClient(() => panel.confirmButton!.OnClick.Invoke());
        rig.OnClient(() => panel.confirmButton!.OnClick.Invoke());
        Assert.True(rig.Client.StepUntil(() => rig.ChatLog.Skip(asked).Any(r => r == new ChatColumnRequest(null, 0, 0, 0))), "clear was not sent");
        rig.Client.Frame(5);
        // A feed request also has action 0, so IsFeed is needed to tell it from the clear request.
        Assert.Single(rig.ChatLog.Skip(asked), r => r.action == 0 && !r.IsFeed);

        rig.OnClient(() => column.chatControls[1].OnClick.Invoke());
        rig.OnClient(() => panel.cancelButton!.OnClick.Invoke());
        // Neither an empty field nor text that is no number may open the confirmation of a kick.
        foreach (var id in new[] { "", "abc" })
        {
            rig.OnClient(() => panel.targetIdInput!.Text = id);
            rig.OnClient(() => column.chatControls[3].OnClick.Invoke());
            Assert.False(rig.OnClient(() => panel.ConfirmationShown), "a kick of '" + id + "' was confirmed");
        }
        // This control's confirmation is left open on purpose. The kick must take its place,
        // leaving pendingControl null and 42 as the kick target, so that one press of the confirm
        // button cannot carry out both.
        rig.OnClient(() => column.chatControls[2].OnClick.Invoke());
        rig.OnClient(() => panel.targetIdInput!.Text = "42");
        rig.OnClient(() => column.chatControls[3].OnClick.Invoke());
        Assert.Equal((null, 42L), rig.OnClient(() => (column.pendingControl, column.pendingKickTarget)));
        asked = rig.ChatLog.Count;
        rig.OnClient(() => panel.confirmButton!.OnClick.Invoke());
        Assert.True(rig.Client.StepUntil(() => rig.ChatLog.Skip(asked).Any(r => r == new ChatColumnRequest(null, 6, 42, 0))), "the kick was not sent");
        rig.Client.Frame(5);
        // After the confirmed kick, action 6, neither action 1 nor 2 may follow from the controls
        // pressed earlier.
        Assert.DoesNotContain(rig.ChatLog.Skip(asked), r => !r.IsFeed && r.action is 1 or 2);
    }

    [Fact]
    public void The_view_survives_hiding_and_a_destroyed_column_lets_the_chat_go()
    {
        using var rig = OpenColumn();
        var column = Column(rig);
        rig.OnClient(() => column.SelectView(UIChatModeration.ReportsView));
        rig.Press(KeyCode.F10);
        rig.Client.Frame(20);
        // Counted while the panel is hidden, so the reports request found below must come from
        // showing it again.
        var asked = rig.ChatLog.Count;
        rig.Press(KeyCode.F10);
        Assert.True(rig.Client.StepUntil(() => rig.ChatLog.Skip(asked).Any(r => r == new ChatColumnRequest(null, 3, 0, 0))), "the reports were not asked again");
        Assert.Equal(UIChatModeration.ReportsView, rig.OnClient(() => column.viewAction));
        var chat = rig.OnClient(() => Player.localPlayer!.chat!);
        Assert.Same(chat, rig.OnClient(() => column.bound));

        // Another local captain: the column follows his chat and starts with an empty list.
        Reply(rig, """{"kind":"reports","reports":[{"id":1,"sender":"A","senderId":1,"message":"m"}]}""");
        Assert.Equal(1, rig.OnClient(() => column.list!.ChildCount));
        var old = rig.OnClient(() => Player.localPlayer!);
        // A second captain with his own chat is made on the client and set as the local player.
        // The column has to notice this by itself, as nothing tells it.
        var other = rig.OnClient(() =>
        {
            var captain = new SceneObject("Başka kaptan").AddComponent<Player>();
            captain.chat = captain.SceneObject.AddComponent<PlayerChat>();
            Player.localPlayer = captain;
            return captain.chat;
        });
        Assert.True(rig.Client.StepUntil(() => rig.OnClient(() => column.bound) == other), "the column kept the old chat");
        Assert.Equal(0, rig.OnClient(() => column.list!.ChildCount));
        // Putting the first captain back shows that the column follows the change in both
        // directions, and gives the destroy step below a bound chat to release.
        rig.OnClient(() => Player.localPlayer = old);
        Assert.True(rig.Client.StepUntil(() => rig.OnClient(() => column.bound) == chat), "the column did not come back");
        rig.OnClient(() => EngineObject.Destroy(column));
        rig.Client.Frame(2);
        Assert.Null(rig.OnClient(() => column.bound));
    }
}
