using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.UI;
using static Zav.Game.Tests.Castle.CastlePanelStandIn;

namespace Zav.Game.Tests.Castle;

/// <summary>
/// One upgrade attempt on the details panel, card and window set by the test: the charge while the
/// request is pending, each kind of answer, the unknown notice and its four seconds, the selection
/// held during an attempt, and effect rows that follow only a new table from the card.
/// </summary>
public sealed class CastleUpgradeDetailsTests : IDisposable
{
    /// <summary>
    /// Expected for both a failed answer and the unknown notice; it is compared exactly, so a
    /// changed shade in the panel must be changed here too.
    /// </summary>
    static readonly Color Warm = new(0.94f, 0.6f, 0.42f, 1);
    readonly CastlePanelStandIn castle = new();

    public void Dispose() => castle.Dispose();

    /// <summary>
    /// Skips inactive rows, because the panel keeps surplus rows in its list and merely hides them.
    /// The order is that of the panel's list, which the comparisons with literal arrays rely on.
    /// </summary>
    string[] RowNames() => castle.On(() => castle.Panel.rows.Where(r => r.ActiveSelf)
        .Select(r => r.Transform.Find("Name")!.SceneObject.GetComponent<TextLabel>()!.Text).ToArray());

    [Fact]
    public void A_pending_request_charges_the_forge_shows_the_attempted_level_hides_the_action_and_keeps_the_rows()
    {
        castle.Select(castle.Card);
        Assert.Equal(["Reload 0", "Reload 1", "Reload 2", "Reload 3"], RowNames());
        Assert.True(castle.On(() => castle.Panel.action!.SceneObject.ActiveSelf));
        castle.Attempt(castle.Card, 3);
        // The six effects arrive while the request is pending, and the panel must hold them back:
        // four rows are still shown further down, and six appear once the answer is revealed.
        castle.On(() => castle.Card.Stats = Stats(6));
        castle.Client.Frame(3);

        var (status, _, level, forge) = castle.Read();
        Assert.Equal(castle.Text("ui_castle_upgrade_pending"), status);
        Assert.Equal(castle.Text("ui_castle_level", 3, 10), level);
        // The equalities above would also pass if both sides were a raw text key, so this rules
        // out untranslated output.
        Assert.DoesNotContain("ui_castle", status + level);
        Assert.Equal(CastleUpgradeForge.Charging, forge);
        Assert.Equal(castle.Text("ui_castle_upgrade_wait"), castle.On(() => castle.Panel.actionLabel!.Text));
        Assert.False(castle.On(() => castle.Panel.action!.SceneObject.ActiveSelf));
        Assert.Equal(4, RowNames().Length);
        Assert.Equal(castle.Text("ui_castle_chance_charging"), castle.On(() => castle.Forge.phase!.Text));

        Assert.True(castle.Client.StepUntil(() => castle.On(() => castle.Forge.phase!.Text) == castle.Text("ui_castle_chance_sealing"), 3));
        // At 1/30 s a frame this is one more second without an answer, which shows that the ring
        // waits at 0.98 and does not close by itself.
        castle.Client.Frame(30);
        Assert.Equal(0.98f, castle.On(() => castle.Forge.seal!.progress), 4);

        castle.Reveal(castle.Card, Result(CastleUpgradeOutcome.Success, 3, 4));
        Assert.Equal(6, RowNames().Length);
    }

    [Theory]
    [InlineData(CastleUpgradeOutcome.Failed, "ui_castle_chance_retained", true, CastleUpgradeForge.Failed)]
    [InlineData(CastleUpgradeOutcome.Busy, "ui_castle_chance_busy", false, CastleUpgradeForge.Idle)]
    [InlineData(CastleUpgradeOutcome.Rejected, "ui_castle_chance_rejected", false, CastleUpgradeForge.Idle)]
    [InlineData(CastleUpgradeOutcome.Success, "ui_castle_upgrade_success", false, CastleUpgradeForge.Succeeded)]
    public void Each_answer_shows_its_status_colour_and_forge_state(CastleUpgradeOutcome outcome, string key, bool warm, int forge)
    {
        castle.Select(castle.Card);
        castle.Attempt(castle.Card, 3);
        // A success goes from level 3 to 4, while the other outcomes end at the level they started
        // from.
        castle.Reveal(castle.Card, Result(outcome, 3, outcome == CastleUpgradeOutcome.Success ? 4 : 3));
        var (status, colour, _, state) = castle.Read();
        // Of the four texts, the one for a failure takes the level as an argument, here 3.
        Assert.Equal(outcome == CastleUpgradeOutcome.Failed ? castle.Text(key, 3) : castle.Text(key), status);
        // Three sources of colour: gold for success, the warm tone for failure, and the card's own
        // status colour for busy and rejected, where the panel has no colour of its own to add.
        var expected = outcome == CastleUpgradeOutcome.Success ? new Color(1, 0.85f, 0.38f, 1) : warm ? Warm : castle.Card.StatusColor;
        Assert.Equal(expected, colour);
        Assert.Equal(forge, state);
        Assert.True(castle.On(() => castle.Panel.action!.SceneObject.ActiveSelf));
        // Busy and rejected leave the general rule line in place; success and failure replace it
        // with the amount spent.
        var spentShown = outcome is CastleUpgradeOutcome.Success or CastleUpgradeOutcome.Failed;
        Assert.Equal(spentShown ? castle.Text("ui_castle_chance_spent", 4) : castle.Text("ui_castle_chance_rule"), castle.On(() => castle.Forge.warning!.Text));
    }

    [Fact]
    public void A_success_reads_the_level_transition_until_a_new_attempt_or_another_card()
    {
        castle.Select(castle.Card);
        castle.Attempt(castle.Card, 3);
        castle.Reveal(castle.Card, Result(CastleUpgradeOutcome.Success, 3, 4));
        // Two seconds of frames, to show that the transition line does not time out as the unknown
        // notice does.
        castle.Client.Frame(60);
        Assert.Equal(castle.Text("ui_castle_level_transition", 3, 4), castle.Read().level);

        // The attempt starts from level 4, so the line must go back from "3 to 4" to the plain
        // level 4 of 10 while pending.
        castle.Attempt(castle.Card, 4);
        Assert.Equal(castle.Text("ui_castle_level", 4, 10), castle.Read().level);
        castle.Reveal(castle.Card, Result(CastleUpgradeOutcome.Success, 4, 5));
        Assert.Equal(castle.Text("ui_castle_level_transition", 4, 5), castle.Read().level);

        castle.Select(castle.Other);
        Assert.Equal(castle.Other.LevelText, castle.Read().level);
        Assert.Equal(castle.Other.Status, castle.Read().status);
    }

    [Fact]
    public void The_unknown_notice_lasts_four_seconds_then_the_cards_status_returns()
    {
        castle.Select(castle.Card);
        castle.Attempt(castle.Card, 3);
        castle.On(() =>
        {
            // The pending request is cleared before the notice is shown, and both happen in one
            // call, so the status read next belongs to the notice and not to the attempt.
            castle.Window.ClearPending();
            castle.Panel.ShowUnknownResult(castle.Card);
        });
        Assert.Equal((castle.Text("ui_castle_chance_unknown"), Warm), (castle.Read().status, castle.Read().colour));
        var frames = 0;
        // The cap of 200 stops the loop if the notice never ends; the range check below then fails
        // instead of the test hanging.
        while (castle.Read().status != castle.Card.Status && frames < 200)
        {
            castle.Client.Frame();
            frames++;
        }
        // Frames of 1/30 s: the notice ends on the 120th.
        Assert.InRange(frames, 119, 121);
        Assert.Equal(castle.Card.StatusColor, castle.Read().colour);
        Assert.Equal(CastleUpgradeForge.Idle, castle.Read().forge);
    }

    [Fact]
    public void Another_card_cannot_be_selected_during_an_attempt_and_can_after_the_reveal_clearing_the_result()
    {
        castle.Select(castle.Card);
        castle.Attempt(castle.Card, 3);
        // This selection is expected to be refused, since the attempt on the first card is still
        // open. The same call succeeds after the reveal.
        castle.Select(castle.Other);
        Assert.True(castle.On(() => castle.Panel.IsSelected(castle.Card)));
        castle.Reveal(castle.Card, Result(CastleUpgradeOutcome.Failed));
        castle.Select(castle.Other);
        Assert.True(castle.On(() => castle.Panel.IsSelected(castle.Other) && castle.Panel.result == null));
        Assert.Equal(["Reload 0", "Reload 1"], RowNames());
        Assert.Equal(CastleUpgradeForge.Idle, castle.Read().forge);

        // An answer for a card that is no longer selected must be dropped, so the result stays
        // null and the other card's view is left alone.
        castle.On(() => castle.Panel.ShowAttemptResult(castle.Card, Result(CastleUpgradeOutcome.Success, 3, 4)));
        Assert.Null(castle.On(() => castle.Panel.result));
    }

    [Fact]
    public void Rows_are_rebuilt_only_when_the_card_brings_another_list()
    {
        castle.Select(castle.Card);
        var list = (List<CastleSkillStat>)castle.Card.Stats;
        // Changes the very list the panel already holds. The panel goes by the list's identity, so
        // the fifth entry does not appear; a card that wants new rows shown has to bring a new
        // list.
        castle.On(() => list.Add(new CastleSkillStat("Added", "1", "2", true)));
        castle.Client.Frame(2);
        Assert.Equal(4, RowNames().Length);
        castle.On(() => castle.Card.Stats = Stats(2));
        castle.Client.Frame();
        Assert.Equal(["Reload 0", "Reload 1"], RowNames());
        // Two rows are visible but four still exist: the surplus ones are switched off and kept
        // for a longer list later.
        Assert.Equal(4, castle.On(() => castle.Panel.rows.Count));
        var next = castle.On(() => castle.Panel.rows[0].Transform.Find("Next")!.SceneObject.GetComponent<TextLabel>()!);
        Assert.Equal(("-1%", new Color(0.61f, 0.90f, 0.45f, 1)), castle.On(() => (next.Text, next.Color)));
        Assert.Equal("EffectRow1", castle.On(() => castle.Panel.rows[1].Name));
    }
}
