/*
 * Runs a real session in which skills and tokens are changed on the server and travel to the
 * client, where the open castle window refreshes its cards. Most tests start with At, which sets
 * Reload Mastery and the tokens, waits for them on the client, opens the window and returns the
 * card once it has caught up. Card and slot fields are then read inside OnClient. Expected texts
 * are looked up on the client as well, in whichever language it currently uses.
 */
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.UI;

namespace Zav.Game.Tests.CastleWindow;

/// <summary>
/// The castle cards and slots as the window refreshes them from the captain's synchronised skills
/// and hold: levels, effects table, cost and requirement lines, status, and the slot decorations.
/// </summary>
public sealed class CastleCardTests : IDisposable
{
    const string Reload = "Reload Mastery";
    readonly CastleWindowSession castle = new();

    public void Dispose() => castle.Dispose();

    string Text(string key, params object[] args) => castle.Session.OnClient(() => LocalizationManager.Get(key, args));

    /// <summary>Reload Mastery at that level with that many tokens, once both reached the client and the window refreshed.</summary>
    CastleSkillUpgradeView At(int level, int tokens)
    {
        castle.ServerLevel(Reload, level);
        if (tokens > 0) castle.GiveTokens(tokens);
        // Waits for both values together, since they may reach the client at different times and a
        // card read in between would mix old and new.
        Assert.True(castle.Session.Client.StepUntil(() => castle.ClientLevel(Reload) == level && castle.ClientTokens == tokens));
        if (!castle.Open) castle.OpenWithR();
        var card = castle.Card(Reload);
        // The card copies the level when the window refreshes, so it can lag behind the client's
        // data; this second wait covers that gap.
        Assert.True(castle.Session.Client.StepUntil(() => castle.Session.OnClient(() => card.CurrentLevel) == level));
        return card;
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(10, 20)]
    [InlineData(4, 3)]
    public void The_card_reads_the_level_the_effects_the_cost_and_the_requirement(int level, int tokens)
    {
        var card = At(level, tokens);
        var (stats, status, currency, requirement, next) = castle.Session.OnClient(() => (card.Stats, card.Status, card.Currency, card.Requirement, card.NextLevel));
        Assert.NotEmpty(stats);
        if (level == 0)
        {
            // Nothing is learnt yet, so there is no current value to show, and each effect counts
            // as changed because level 1 brings it in.
            Assert.All(stats, s => Assert.Equal(CastleSkillUpgradeView.NoValue, s.current));
            Assert.All(stats, s => Assert.True(s.changed && s.next != CastleSkillUpgradeView.NoValue));
            Assert.Equal(Text("ui_castle_upgrade_ready"), status);
            Assert.Equal(Text("ui_castle_upgrade_next", 1), next);
        }
        else if (level == 10)
        {
            // Level 10 is the top: there is no next value, nothing changes, and the cost and
            // requirement lines are blank instead of showing a price.
            Assert.All(stats, s => Assert.Equal(CastleSkillUpgradeView.NoValue, s.next));
            Assert.All(stats, s => Assert.False(s.changed));
            Assert.Equal(Text("ui_castle_upgrade_max"), status);
            Assert.Equal("", currency);
            Assert.Equal("", requirement);
            Assert.True(castle.Session.OnClient(() => card.maxBadge!.ActiveSelf && !card.readyGlow!.SceneObject.ActiveSelf));
        }
        else
        {
            Assert.Equal(5, castle.Session.OnClient(() => card.UpgradeCost));
            // Three tokens against a cost of 5: the held amount is marked in colour and the
            // requirement names the shortfall, 5 - 3 = 2.
            Assert.Contains("<color=#FF8070>3 / 5</color>", currency);
            Assert.Contains(Text("ui_castle_upgrade_shortfall", 2), requirement);
            Assert.Equal(Text("ui_castle_upgrade_missing"), status);
            Assert.Equal(CastleSkillUpgradeView.Red, castle.Session.OnClient(() => card.StatusColor));
        }
    }

    [Fact]
    public void A_skill_the_captain_lacks_is_unavailable_at_level_0_with_the_grey_icon_and_an_empty_entry_keeps_a_hidden_slot()
    {
        // Every class skill is learnable; the captain lacks one only when the list lost it.
        castle.Session.OnServer(() =>
        {
            // Taken out on the server before the window opens; the client learns of it through
            // synchronisation, and the card reports index -1 for a skill it cannot find.
            var skills = castle.Session.ServerShip!.skills!;
            skills.skills.RemoveAt(skills.GetSkillIndexByName("Focus"));
        });
        At(0, 20);
        var focus = castle.Card("Focus");
        Assert.True(castle.Session.Client.StepUntil(() => castle.Session.OnClient(() => focus.SkillIndex) == -1));
        Assert.Equal((-1, Text("ui_castle_upgrade_unavailable")), castle.Session.OnClient(() => (focus.SkillIndex, focus.Status)));
        var slot = castle.Session.OnClient(() => focus.GetComponent<UISkillSlot>()!);
        Assert.Equal(UICastleSystem.LockedTint, castle.Session.OnClient(() => slot.image!.Color));
        Assert.StartsWith("0 / ", castle.Session.OnClient(() => slot.levelText!.Text));
        Assert.False(castle.Session.OnClient(() => slot.upgradeButton!.SceneObject.ActiveSelf));
        // The empty entry keeps its place in the row, so the slot after it stays at index 4 and is
        // not moved up.
        Assert.False(castle.Session.OnClient(() => castle.Slot(1, 3).SceneObject.ActiveSelf), "the empty entry's slot shows");
        Assert.True(castle.Session.OnClient(() => castle.Slot(1, 4).SceneObject.ActiveSelf));
    }

    [Fact]
    public void Castle_slots_show_no_cooldown_and_a_ready_one_shows_its_upgrade_button_never_interactable()
    {
        var card = At(0, 20);
        var slot = castle.Session.OnClient(() => card.GetComponent<UISkillSlot>()!);
        // The button serves here as a sign that the upgrade is affordable. It must not take
        // clicks, as the upgrade itself is started from the details panel.
        Assert.True(castle.Session.OnClient(() => slot.upgradeButton!.SceneObject.ActiveSelf && !slot.upgradeButton.Interactable));
        Assert.False(castle.Session.OnClient(() => slot.cooldownOverlay!.ActiveSelf || slot.cooldownCircle!.Enabled));
        Assert.Equal("", castle.Session.OnClient(() => slot.cooldownText!.Text));
        Assert.Equal("", castle.Session.OnClient(() => slot.descriptionText!.Text));
    }

    [Fact]
    public void A_language_switch_rebuilds_the_effects_at_the_next_refresh_and_nothing_else_does()
    {
        var card = At(1, 20);
        var before = castle.Session.OnClient(() => card.Stats);
        castle.Session.Client.StepFor(0.5);
        // Same instance, not merely equal content: the details panel rebuilds its rows whenever
        // the list object changes, so an unneeded new list would cost a rebuild.
        Assert.Same(before, castle.Session.OnClient(() => card.Stats));
        // Picks whichever of the two languages is not in use, so the switch is a real change
        // whatever the session started with.
        var other = castle.Session.OnClient(() => LocalizationManager.CurrentLanguage == "TR" ? "EN" : "TR");
        castle.Session.OnClient(() => LocalizationManager.SetLanguage(other));
        castle.Session.Client.Frame(2);
        var after = castle.Session.OnClient(() => card.Stats);
        Assert.NotSame(before, after);
        Assert.NotEqual(before[0].label, after[0].label);
    }

    [Fact]
    public void A_shipped_tooltip_effect_line_becomes_a_translated_row_of_the_effects_table()
    {
        // Set before At, which then supplies the tokens and opens the window; Reload Mastery stays
        // at 0 and plays no further part.
        castle.ServerLevel("Cannon Mastery", 1);
        At(0, 20);
        var card = castle.Card("Cannon Mastery");
        Assert.True(castle.Session.Client.StepUntil(() => castle.Session.OnClient(() => card.CurrentLevel) == 1));
        var row = Assert.Single(castle.Session.OnClient(() => card.Stats));
        Assert.Equal(Text("ui_castle_stat_cannon"), row.label);
        // At level 1 both the current and the next value exist, so both must carry a plus sign,
        // unlike the level 0 case, which has no current value.
        Assert.True(row.changed && row.current.StartsWith('+') && row.next.StartsWith('+'), row.ToString());
    }

    [Fact]
    public void Without_an_upgrade_item_the_cost_is_none() =>
        Assert.Equal(Text("ui_castle_upgrade_no_cost"), castle.Session.OnClient(() => new CastleCost(null, 0, 0).Line()));
}
