/*
 * Drives the game-master panel of a real client against a real server and checks both ends. Tests
 * type and click through `GameMasterPanelRig`, then read the panel's status key, selection and
 * labels on the client, and the request count and audit rows on the server. An inspection must
 * come first for anything aimed at a captain, and the other actions pass through a confirmation
 * before a request is sent. Between two requests the tests wait 0.3 s, because the server refuses
 * one that follows the last rights check too closely.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Operations;

/// <summary>
/// The game-master panel driven like a player against a real server: the form filled by an
/// inspection, the one request in flight, the checks that keep bad input from the server, the
/// limits, the clock, the sanction label, the language and the binding to the right.
/// </summary>
public sealed class GameMasterPanelTests
{
    static string L(string key, params object?[] args) => LocalizationManager.Get(key, args);

    /// <summary>
    /// The controls that need an inspected captain. The button that clears a sanction is left out
    /// because it also needs a running sanction, and is checked on its own.
    /// </summary>
    static List<Selectable> PlayerControls(UIGameMasterTool panel) =>
        [.. panel.valueInputs, .. panel.applyButtons, .. panel.moderationButtons, panel.invincibleToggle!, panel.invincibleApplyButton!,
            panel.sanctionMinutesInput!, panel.muteButton!, panel.chatBanButton!];

    [Fact]
    public void An_inspection_fills_the_form_and_after_the_id_is_edited_nothing_of_that_captain_can_be_used()
    {
        using var rig = new GameMasterPanelRig();
        var panel = rig.Panel;
        rig.Open(1);
        var id = rig.OwnId;

        rig.Inspect(id);

        rig.OnClient(() =>
        {
            var s = panel.Selected;
            Assert.Equal(("gm_loaded", true), (panel.StatusKey, panel.StatusSuccess));
            Assert.Equal($"ID {id} • {IdentityClient.Captain}", panel.targetLabel!.Text);
            // The order is that of the rows on the page: 0 level, 1 experience, 2 elite points, 3
            // gold, 4 pearls, 5 mystic crystals, 6 mojo. Other tests use these indexes to pick a
            // field.
            Assert.Equal(new[] { s.level, s.experience, s.elitePoints, s.gold, s.pearls, s.mysticCrystals, s.mojo }.Select(v => v.ToString(CultureInfo.InvariantCulture)),
                panel.valueInputs.Select(i => i.Text));
            Assert.Equal(1, s.level);
            Assert.False(panel.invincibleToggle!.IsOn);
            Assert.Equal(L("gm_limits", s.maxLevel, s.maxExperience, 9000000000000000), panel.limitsLabel!.Text);
            Assert.Equal(L("gm_chat_state_none"), panel.sanctionLabel!.Text);
            Assert.All(PlayerControls(panel), c => Assert.True(c.Interactable, c.SceneObject.Name));
            Assert.False(panel.clearSanctionButton!.Interactable);
        });

        // With a captain selected this jumps to the third page and puts the focus in the minutes
        // field. The focus is released again before the test types elsewhere.
        rig.OnClient(() => panel.OpenChatBanControls());
        rig.Client.Frame();
        rig.OnClient(() =>
        {
            Assert.Equal(new[] { false, false, true }, panel.pages.Select(p => p.ActiveSelf));
            Assert.True(panel.sanctionMinutesInput!.IsFocused);
            panel.sanctionMinutesInput.DeactivateInputField();
            panel.ShowTab(1);
        });

        // The id is changed and then typed back: 12 becomes 120 and then 12 again. The selection
        // must stay empty all the same, since any edit drops it and only a new inspection brings
        // it back.
        rig.Type(panel.targetIdInput!, id + "0");
        rig.Type(panel.targetIdInput!, id.ToString(CultureInfo.InvariantCulture));
        rig.OnClient(() =>
        {
            Assert.Equal(0, panel.Selected.id);
            Assert.Equal(L("gm_select_hint"), panel.targetLabel!.Text);
            Assert.All(PlayerControls(panel), c => Assert.False(c.Interactable, c.SceneObject.Name));
        });
        // A click on the disabled button must not open a confirmation, and the chat ban shortcut
        // below must stay on the current page while nobody is selected.
        rig.Client.Click(panel.applyButtons[3]);
        Assert.False(rig.OnClient(() => panel.ConfirmationShown));
        rig.OnClient(() => panel.OpenChatBanControls());
        Assert.Equal(new[] { false, true, false }, rig.OnClient(() => panel.pages.Select(p => p.ActiveSelf).ToArray()));
    }

    [Fact]
    public void One_request_is_in_flight_a_late_reply_for_an_old_id_fills_nothing_and_silence_times_out()
    {
        using var rig = new GameMasterPanelRig();
        var panel = rig.Panel;
        rig.Open(1);
        var id = rig.OwnId;
        rig.Inspect(id);
        // Lets the server's spacing between rights checks pass, so that the next inspection is
        // answered and not refused.
        rig.Client.StepFor(0.3);
        var sent = rig.Requests;

        rig.Client.Click(panel.inspectButton!);
        rig.OnClient(() =>
        {
            var pending = panel.PendingRequest;
            Assert.NotEqual(0, pending);
            Assert.Equal(("gm_waiting", true), (panel.StatusKey, panel.StatusSuccess));
            Assert.False(panel.inspectButton!.Interactable);
            // Called directly, past the disabled button, to show that the methods themselves
            // refuse a second request while one is pending.
            panel.Inspect();
            panel.Confirm(GameMasterAction.Shutdown, 0);
            Assert.Equal(pending, panel.PendingRequest);
            Assert.False(panel.ConfirmationShown);
            // The id changes while the reply is on its way. The reply then ends the wait and sets
            // the status, but it must not fill the form with a captain the field no longer names.
            panel.targetIdInput!.Text = "999999";
        });
        Assert.True(rig.Client.StepUntil(() => rig.OnClient(() => panel.PendingRequest == 0)), "no reply");
        rig.Client.StepFor(0.5);
        Assert.Equal(sent + 1, rig.Requests);
        rig.OnClient(() =>
        {
            Assert.Equal("gm_loaded", panel.StatusKey);
            Assert.Equal(0, panel.Selected.id);
            Assert.Equal(L("gm_select_hint"), panel.targetLabel!.Text);
        });

        rig.Inspect(id);
        rig.Client.StepFor(0.3);
        // The server stands still, so the request goes out and stays unanswered until the panel's
        // own timeout passes.
        rig.ClickWithServerStill(panel.inspectButton!);
        rig.ClientAloneFor(UIGameMasterTool.RequestTimeoutSeconds + 0.2);
        rig.OnClient(() =>
        {
            Assert.Equal((0, "gm_timeout", false, 0), (panel.PendingRequest, panel.StatusKey, panel.StatusSuccess, panel.Selected.id));
            Assert.Equal(L("gm_timeout"), panel.statusLabel!.Text);
            Assert.Equal(UIGameMasterTool.FailureColor, panel.statusLabel.Color);
        });
        // Now the server runs again and handles the request late. Its reply must change neither
        // the timeout status nor the empty selection. The server has then counted three requests
        // since `sent`: the one with the edited id, the second inspection and this one.
        rig.Client.StepFor(1.5);
        Assert.Equal(sent + 3, rig.Requests);
        Assert.Equal(("gm_timeout", 0), rig.OnClient(() => (panel.StatusKey, panel.Selected.id)));
    }

    [Fact]
    public void Bad_input_shows_its_key_and_reaches_no_server_while_the_limits_themselves_are_accepted()
    {
        using var rig = new GameMasterPanelRig();
        var panel = rig.Panel;
        rig.Open(0);
        var id = rig.OwnId;

        // Besides text, signs, zero and fractions, the list holds 4294967296, which is 2 to the
        // power of 32 and too large for a 32-bit id, and digits of another script, which must not
        // be read as a number.
        foreach (var bad in new[] { "abc", "-5", "0", "", "12.5", "4294967296", "٤٢" })
        {
            rig.Type(panel.targetIdInput!, bad);
            rig.Client.Click(panel.inspectButton!);
            Assert.Equal(("gm_id_invalid", false), rig.OnClient(() => (panel.StatusKey, panel.StatusSuccess)));
        }
        rig.Inspect(id);
        var maxLevel = rig.OnClient(() => panel.Selected.maxLevel);
        // The count before the bad input. It must be unchanged at the end of all the refusals,
        // which proves that the client stopped them.
        var sent = rig.Requests;
        rig.Type(panel.reasonInput!, "support ticket 12");
        rig.OnClient(() => panel.ShowTab(1));
        // Two kinds of refusal: text that is no plain whole number, and a number outside the
        // limits. A minus sign or an empty field counts as the first kind, and so does
        // 99999999999999999999, which does not fit a 64-bit integer. A level of 0 or
        // 9000000000000001 gold can be read and is out of range by one.
        var cases = new (int row, string value, string key)[]
        {
            (0, "12x", "gm_number_invalid"), (0, "0", "gm_range"), (0, (maxLevel + 1).ToString(CultureInfo.InvariantCulture), "gm_range"),
            (1, "-1", "gm_number_invalid"), (1, "", "gm_number_invalid"), (3, "9000000000000001", "gm_range"),
            (3, "99999999999999999999", "gm_number_invalid"), (5, "1000001", "gm_range"), (6, "1000001", "gm_range"),
        };
        foreach (var (row, value, key) in cases)
        {
            rig.Type(panel.valueInputs[row], value);
            rig.Client.Click(panel.applyButtons[row]);
            Assert.Equal((key, false, false), rig.OnClient(() => (panel.StatusKey, panel.StatusSuccess, panel.ConfirmationShown)));
        }
        rig.Type(panel.valueInputs[3], "5000");
        // The value is valid now, so the two-letter reason is the only thing left to refuse.
        rig.Type(panel.reasonInput!, "ab");
        rig.Client.Click(panel.applyButtons[3]);
        Assert.Equal(("gm_reason_invalid", false), rig.OnClient(() => (panel.StatusKey, panel.ConfirmationShown)));
        rig.Type(panel.reasonInput!, "support ticket 12");

        rig.OnClient(() => panel.ShowTab(2));
        // The longest sanction is 43200 minutes, which is 30 days. One minute more and zero are
        // both refused, for the mute and the chat ban alike.
        foreach (var (minutes, key) in new[] { ("43201", "gm_range"), ("0", "gm_range"), ("x", "gm_number_invalid") })
        {
            rig.Type(panel.sanctionMinutesInput!, minutes);
            rig.Client.Click(panel.muteButton!);
            Assert.Equal((key, false), rig.OnClient(() => (panel.StatusKey, panel.ConfirmationShown)));
            rig.Client.Click(panel.chatBanButton!);
            Assert.Equal((key, false), rig.OnClient(() => (panel.StatusKey, panel.ConfirmationShown)));
        }
        // One character over the 240 that are accepted further down.
        rig.Type(panel.messageInput!, new string('a', 241));
        rig.Client.Click(panel.broadcastButton!);
        Assert.Equal(("gm_message_invalid", false), rig.OnClient(() => (panel.StatusKey, panel.ConfirmationShown)));
        rig.Client.StepFor(0.5);
        Assert.Equal(sent, rig.Requests);

        rig.Type(panel.sanctionMinutesInput!, "43200");
        rig.Client.Click(panel.chatBanButton!);
        rig.OnClient(() =>
        {
            Assert.True(panel.ConfirmationShown);
            // The text names the action, the target, the detail, the reason and the captain's
            // present chat state, in that order.
            Assert.Equal(L("gm_confirm", L("gm_action_BanChat"), $"ID {id} • {IdentityClient.Captain}", L("gm_chat_minutes_detail", 43200L),
                "support ticket 12", L("gm_chat_state_none")), panel.confirmationLabel!.Text);
            // The form is locked while the confirmation is open, so what is confirmed can't differ
            // from what is shown.
            Assert.All(PlayerControls(panel), c => Assert.False(c.Interactable));
        });
        rig.Client.Click(panel.cancelButton!);
        Assert.False(rig.OnClient(() => panel.ConfirmationShown));

        // Server-wide actions need nobody selected and go to target 0.
        rig.Type(panel.targetIdInput!, "");
        var message = new string('b', 240);
        rig.Type(panel.messageInput!, message);
        rig.Client.Click(panel.broadcastButton!);
        Assert.Contains(L("gm_server"), rig.OnClient(() => panel.confirmationLabel!.Text));
        rig.Client.Click(panel.confirmButton!);
        Assert.True(rig.Client.StepUntil(() => rig.OnClient(() => panel.PendingRequest == 0 && panel.StatusKey != "gm_waiting")));
        Assert.Equal(("gm_success", true), rig.OnClient(() => (panel.StatusKey, panel.StatusSuccess)));
        var broadcast = Assert.Single(rig.Audits(), a => a.action == "Broadcast");
        Assert.Equal((0, message, "completed"), (broadcast.targetId, broadcast.message, broadcast.result));

        rig.Client.StepFor(0.3);
        rig.Client.Click(panel.shutdownButton!);
        rig.OnClient(() =>
        {
            Assert.True(panel.ConfirmationShown);
            // The right goes away between opening the confirmation and running it. Running it must
            // then send nothing and the panel must close, so the broadcast remains the only
            // request since `sent`.
            Player.localPlayer!.isGameMaster = false;
            panel.RunConfirmation();
        });
        rig.Client.StepFor(0.5);
        Assert.Equal(sent + 1, rig.Requests);
        Assert.DoesNotContain(rig.Audits(), a => a.action == "Shutdown");
        rig.OnClient(() => Assert.False(panel.IsOpen));
    }

    [Fact]
    public void Shutdown_goes_to_target_zero_without_anyone_selected()
    {
        using var rig = new GameMasterPanelRig();
        var panel = rig.Panel;
        rig.Open(2);
        rig.Type(panel.reasonInput!, "maintenance window");
        rig.Client.Click(panel.shutdownButton!);
        // A shutdown has no detail and no captain, so the detail is empty and a dash stands in
        // place of the chat state.
        Assert.Equal(L("gm_confirm", L("gm_action_Shutdown"), L("gm_server"), "", "maintenance window", "—"), rig.OnClient(() => panel.confirmationLabel!.Text));
        rig.Client.Click(panel.confirmButton!);
        Assert.True(rig.Client.StepUntil(() => rig.Audits().Any(a => a.action == "Shutdown")), "the shutdown was not asked for");
        Assert.Equal(0, rig.Audits().Single(a => a.action == "Shutdown").targetId);
    }

    [Fact]
    public void The_clock_runs_on_five_seconds_at_most_and_the_sanction_label_follows_ban_mute_and_the_language()
    {
        using var rig = new GameMasterPanelRig();
        var panel = rig.Panel;
        rig.Open(0);
        Assert.True(rig.Client.StepUntil(() => rig.Text(panel.clockLabel!).Contains(L("gm_system_clock"))), rig.Text(panel.clockLabel!));
        // Only once the client holds the server's newest time is none of it still on its way, to land while the client runs alone.
        var serverTool = rig.OnServer(() => Player.onlinePlayers.Values.Single().GetComponent<PlayerGameMasterTool>()!);
        Assert.True(rig.Client.StepUntil(() => rig.OnClient(() => panel.Bound!.serverUnixTime) == rig.OnServer(() => serverTool.serverUnixTime)));
        var last = rig.OnClient(() => panel.Bound!.serverUnixTime);

        // One second more than the clock may run on by itself. If the last server time was 1000,
        // the label must stop at 1005 and be marked stale, not go on to 1006.
        rig.ClientAloneFor(6);

        var expected = DateTimeOffset.FromUnixTimeSeconds(last + 5).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.Equal(L("gm_clock", expected, L("gm_stale")), rig.Text(panel.clockLabel!));

        rig.Inspect(rig.OwnId);
        rig.Type(panel.reasonInput!, "spam in the local chat");
        rig.OnClient(() => panel.ShowTab(2));
        Sanction(rig, panel.muteButton!, "60");
        var muted = rig.OnClient(() => panel.Selected);
        Assert.True(muted.chatMuteUntil > last);
        Assert.Equal(L("gm_chat_state_mute", Local(muted.chatMuteUntil)), rig.Text(panel.sanctionLabel!));
        Assert.True(rig.OnClient(() => panel.clearSanctionButton!.Interactable));
        Sanction(rig, panel.chatBanButton!, "10");
        var banned = rig.OnClient(() => panel.Selected);
        // The ban leaves the mute in place. With both running, the label shows the ban.
        Assert.Equal(muted.chatMuteUntil, banned.chatMuteUntil);
        Assert.Equal(L("gm_chat_state_ban", Local(banned.chatBanUntil)), rig.Text(panel.sanctionLabel!));

        // The sanction, status and limits labels must be rewritten in the new language without
        // another request to the server.
        rig.OnClient(() => LocalizationManager.SetLanguage("EN"));
        try
        {
            rig.Client.Frame();
            Assert.Equal(("Chat ban until " + Local(banned.chatBanUntil), "Done."), (rig.Text(panel.sanctionLabel!), rig.Text(panel.statusLabel!)));
            Assert.StartsWith("Limits: level 1–", rig.Text(panel.limitsLabel!));
        }
        finally
        {
            // Restored in `finally`, so a failed check above does not leave the other language
            // set.
            rig.OnClient(() => LocalizationManager.SetLanguage("TR"));
        }
        Assert.Equal(L("gm_chat_state_ban", Local(banned.chatBanUntil)), rig.Text(panel.sanctionLabel!));

        // One clearing lifts both sanctions. If only the ban went, the label would fall back to
        // the mute, which still has most of its 60 minutes left.
        rig.Client.Click(panel.clearSanctionButton!);
        rig.Client.Click(panel.confirmButton!);
        Assert.True(rig.Client.StepUntil(() => rig.OnClient(() => panel.PendingRequest == 0)));
        Assert.Equal(L("gm_chat_state_none"), rig.Text(panel.sanctionLabel!));
    }

    /// <summary>
    /// Expects a selected captain, a valid reason and the third page open. It waits out the
    /// server's spacing, fills in the minutes, confirms, and returns only after a successful reply,
    /// so the caller can read the new state from `Selected`.
    /// </summary>
    static void Sanction(GameMasterPanelRig rig, Button button, string minutes)
    {
        rig.Client.StepFor(0.3);
        rig.Type(rig.Panel.sanctionMinutesInput!, minutes);
        rig.Client.Click(button);
        // If no confirmation opens, the status key becomes the failure message and tells which
        // check refused the input.
        Assert.True(rig.OnClient(() => rig.Panel.ConfirmationShown), rig.OnClient(() => rig.Panel.StatusKey));
        rig.Client.Click(rig.Panel.confirmButton!);
        Assert.True(rig.Client.StepUntil(() => rig.OnClient(() => rig.Panel.PendingRequest == 0)), "no reply to the sanction");
        Assert.Equal("gm_success", rig.OnClient(() => rig.Panel.StatusKey));
    }

    /// <summary>
    /// Uses the time zone of the machine the test runs on, the one the panel's label is expected to
    /// use, so the comparison does not depend on where it runs.
    /// </summary>
    static string Local(long unix) => DateTimeOffset.FromUnixTimeSeconds(unix).ToLocalTime().ToString("dd.MM.yyyy HH:mm", CultureInfo.InvariantCulture);

    [Fact]
    public void F10_does_nothing_for_a_captain_without_the_right()
    {
        using var rig = new GameMasterPanelRig(gameMaster: false);
        rig.Press(KeyCode.F10);
        rig.OnClient(() =>
        {
            Assert.False(rig.Panel.IsOpen);
            Assert.Null(rig.Panel.Bound);
            // Toggling directly is refused as well, so the right is checked by the panel and not
            // only by the key handling.
            rig.Panel.TogglePanel();
            Assert.False(rig.Panel.IsOpen);
            Assert.False(rig.Client.Hud!.Shortcuts.gameMasterButton!.SceneObject.ActiveSelf);
        });
    }

    [Fact]
    public void F10_toggles_the_panel_unless_a_text_input_has_focus_and_losing_the_right_hides_it()
    {
        using var rig = new GameMasterPanelRig();
        var panel = rig.Panel;
        rig.Open(0);
        // A click gives the field the focus, and F10 must then leave the panel open. Once the
        // focus is released, the same key closes it.
        rig.Client.Click(panel.reasonInput!);
        Assert.True(rig.OnClient(() => panel.reasonInput!.IsFocused));
        rig.Press(KeyCode.F10);
        Assert.True(rig.OnClient(() => panel.IsOpen));
        rig.OnClient(() => panel.reasonInput!.DeactivateInputField());
        rig.Press(KeyCode.F10);
        Assert.False(rig.OnClient(() => panel.IsOpen));

        rig.Client.Click(rig.Client.Hud!.Shortcuts.gameMasterButton!);
        Assert.True(rig.OnClient(() => panel.IsOpen));
        rig.WriteRights("uid-of-someone-else");
        // The changed list takes effect only when the server next checks the right, so a valid
        // inspection is sent to cause that check.
        rig.Type(panel.targetIdInput!, rig.OwnId.ToString(CultureInfo.InvariantCulture));
        rig.Client.Click(panel.inspectButton!);
        Assert.True(rig.Client.StepUntil(() => rig.OnClient(() => !Player.localPlayer!.isGameMaster)), "the right stayed");
        // One more frame lets the panel see the cleared flag, close, drop its binding and forget
        // the pending request.
        rig.Client.Frame();
        rig.OnClient(() => Assert.Equal((false, null, 0), (panel.IsOpen, panel.Bound, panel.PendingRequest)));
        rig.Press(KeyCode.F10);
        Assert.False(rig.OnClient(() => panel.IsOpen));
    }
}
