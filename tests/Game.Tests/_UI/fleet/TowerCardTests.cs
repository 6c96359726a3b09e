/*
 * Checks the tower card of UINewGuildPanel against snapshots that mostly differ in slot 0, along
 * with the island rows and the panel's text and list helpers. Show sets captain, treasury and
 * snapshot and opens the card; Card reads back what it offers. A later Receive replaces the
 * snapshot under the open card, and a frame must run before the card is read again. Each test case
 * has its own FleetIslandsView, so the selection starts fresh.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.Fleet;

/// <summary>
/// The fleet panel's tower card over snapshots of the starter island: which action each tower
/// state offers, at which price and wait, for whom; how a changed snapshot moves the selection;
/// and the repair button the card adds to its own layout once.
/// </summary>
public sealed class TowerCardTests : IDisposable
{
    readonly FleetIslandsView ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Expected texts come from the panel class's own TowerText, so the tests pin the key and its
    /// arguments rather than the wording.
    /// </summary>
    static string T(string key, params object[] args) => UINewGuildPanel.TowerText(key, args);

    (string change, bool changeOn, string repair, bool repairOn, string info, string cost) Card()
    {
        var panel = ui.Panel;
        return (ui.View.Label(panel.changeTowerButton!), ui.View.Enabled(panel.changeTowerButton), ui.View.Label(panel.repairTowerButton!),
            ui.View.Enabled(panel.repairTowerButton), ui.View.Text(panel.repairInfoText), ui.View.Text(panel.changesCostText));
    }

    /// <summary>
    /// SeeAs comes first because Treasury reads the name and id of the fleet it sets. OpenCard
    /// comes last because it runs the frames in which the card takes up the rest. A null gold sends
    /// no treasury answer at all, which is the "not loaded" state and differs from a treasury of 0.
    /// </summary>
    void Show(string captain, GuildIslandSyncData island, long? gold = 50000)
    {
        ui.SeeAs(captain);
        if (gold is { } treasury) ui.Treasury(treasury);
        ui.Receive(island);
        ui.OpenCard();
    }

    /// <summary>
    /// The name picks the snapshot in StateOf, while captain and gold come from the row itself.
    /// Several rows sit on an edge: 19999 is one short of the 20000 that leaving level 1 costs, and
    /// a tower both damaged and upgrading still offers its repair while the upgrade label shows the
    /// 300 seconds left as 00:05:00.
    /// </summary>
    public static TheoryData<string, string, long?, string, bool, string, bool> StateCases => new()
    {
        // case, captain, treasury: upgrade label and enabled, repair label and enabled
        { "empty slot", "Lead", 50000, T("tower_build"), true, T("tower_repair_destroyed"), false },
        { "empty slot, builder", "Builder", 50000, T("tower_build"), true, T("tower_repair_destroyed"), false },
        { "empty slot, plain member", "Plain", 50000, T("tower_build"), false, T("tower_repair_destroyed"), false },
        { "top level", "Lead", 50000, T("tower_max"), false, T("tower_full"), false },
        { "damaged", "Lead", 50000, T("tower_repair_first"), false, T("tower_repair"), true },
        { "damaged, plain member", "Plain", 50000, T("tower_repair_first"), false, T("tower_no_permission"), false },
        { "damaged and upgrading", "Lead", 50000, T("tower_waiting_repair", "00:05:00"), false, T("tower_repair"), true },
        { "hit just now", "Lead", 50000, T("tower_repair_first"), false, T("tower_waiting", "00:00:04"), false },
        { "repairing", "Lead", 50000, T("tower_repair_first"), false, T("tower_repairing", "00:00:06"), false },
        { "full and upgrading", "Lead", 50000, T("tower_upgrading", "00:10:00"), false, T("tower_full"), false },
        { "a day of cool-down", "Lead", 50000, T("tower_waiting", "25:00:00"), false, T("tower_full"), false },
        { "treasury not loaded", "Lead", null, T("tower_loading_funds"), false, T("tower_full"), false },
        { "too little gold", "Lead", 19999, T("tower_insufficient_funds"), false, T("tower_full"), false },
        { "full, leader", "Lead", 50000, T("tower_upgrade"), true, T("tower_full"), false },
        { "full, plain member", "Plain", 50000, T("tower_upgrade"), false, T("tower_full"), false },
    };

    /// <summary>
    /// Names without an arm of their own get the full level-1 tower, which is meant for the cases
    /// that vary only captain or gold; a new state needs its own arm or it runs against that tower.
    /// Work state 2 goes with an upgrade and 1 with a repair. A ready time with work state 0 is a
    /// plain wait, hence "waiting" and not "upgrading" for the 90000 seconds.
    /// </summary>
    static GuildIslandSyncData StateOf(string name) => name switch
    {
        "empty slot" or "empty slot, builder" or "empty slot, plain member" => FleetIslandsView.Snapshot(level: 0, health: 0, maxHealth: 0),
        "top level" => FleetIslandsView.Snapshot(level: 4, health: 36000, maxHealth: 36000),
        "damaged" or "damaged, plain member" => FleetIslandsView.Snapshot(level: 2, health: 6000, maxHealth: 18000),
        "damaged and upgrading" => FleetIslandsView.Snapshot(level: 2, health: 6000, maxHealth: 18000, work: 2, readyIn: 300),
        "hit just now" => FleetIslandsView.Snapshot(level: 2, health: 6000, maxHealth: 18000, combatIn: 4),
        "repairing" => FleetIslandsView.Snapshot(level: 2, health: 6000, maxHealth: 18000, work: 1, repairIn: 6),
        "full and upgrading" => FleetIslandsView.Snapshot(work: 2, readyIn: 600),
        "a day of cool-down" => FleetIslandsView.Snapshot(readyIn: 90000),
        _ => FleetIslandsView.Snapshot(),
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void Each_tower_state_offers_its_action_to_the_captains_with_the_right(string state, string captain, long? gold, string change, bool changeOn, string repair, bool repairOn)
    {
        Show(captain, StateOf(state), gold);

        var shown = Card();
        Assert.Equal((change, changeOn, repair, repairOn), (shown.change, shown.changeOn, shown.repair, shown.repairOn));
    }

    [Fact]
    public void Prices_and_durations_come_from_the_shared_tower_rules_and_the_shipped_levels()
    {
        Show("Lead", FleetIslandsView.Snapshot(level: 0, health: 0, maxHealth: 0));
        // An empty slot is level 0 and takes the first entry of the cost list, 10000; the 900
        // seconds come from the snapshot too.
        Assert.Equal(T("tower_upgrade_info", "10.000", "00:15:00"), Card().cost);
        Assert.Equal((T("tower_empty"), false), (ui.View.Text(ui.Panel.detailLevelText), ui.View.On(() => ui.Panel.detailImage!.Enabled)));

        ui.Receive(FleetIslandsView.Snapshot(level: 2, health: 6000, maxHealth: 18000));
        ui.Hud.Client.Frame();
        // The repair price, its 9 seconds, the damage and the 26.000 health of level 3 are not in
        // the snapshot, so these asserts tie the card to the game's own tower rules. A change to
        // those rules has to be matched here.
        Assert.Equal(T("tower_repair_info", "2.000", "00:00:09"), Card().info);
        Assert.Equal(T("tower_damage", "55"), ui.View.Text(ui.Panel.detailDamageText));
        Assert.Equal(T("tower_health", "6.000", "18.000"), ui.View.Text(ui.Panel.detailHitPointsText));
        Assert.Equal((T("tower_level", 3), T("tower_max_health", "26.000")), (ui.View.Text(ui.Panel.changesLevelText), ui.View.Text(ui.Panel.changesHitPointsText)));
        Assert.Equal(1f / 3, ui.View.On(() => ui.Panel.detailHealthBar!.RectTransform.AnchorMax.X), 3);

        // The top level shows itself as the next one, for nothing.
        ui.Receive(FleetIslandsView.Snapshot(level: 4, health: 36000, maxHealth: 36000));
        ui.Hud.Client.Frame();
        // The cost list has four entries, for leaving levels 0 to 3, so level 4 has no price and
        // shows 0, while the duration stays.
        Assert.Equal((T("tower_level", 4), T("tower_upgrade_info", "0", "00:15:00")), (ui.View.Text(ui.Panel.changesLevelText), Card().cost));
    }

    [Fact]
    public void The_upgrade_is_confirmed_with_the_values_shown_and_a_disabled_button_asks_nothing()
    {
        Show("Lead", FleetIslandsView.Snapshot());
        ui.Hud.Client.Click(ui.Panel.changeTowerButton!);
        var dialog = ui.View.On(() => UIConfirmation.singleton!);
        Assert.True(ui.View.On(() => dialog.IsVisible));
        // The message holds a key and its arguments, split by bars: island, tower number, present
        // level, next level, duration and price. The tower number counts from 1, so slot 0 reads
        // 1; the repair message below shows the same 1 for a level-2 tower.
        Assert.Equal("LOC:tower_upgrade_confirm|Map 1-1|1|1|2|00:15:00|20.000", ui.View.On(() => dialog.localizedMessage));
        // The dialog must be hidden here, or the check after the next click would see this one
        // still open.
        ui.View.On(() => dialog.Hide());

        ui.Receive(FleetIslandsView.Snapshot(level: 2, health: 6000, maxHealth: 18000));
        ui.Hud.Client.Frame();
        // The tower is now damaged, which disables the upgrade button, so the click must open
        // nothing.
        ui.Hud.Client.Click(ui.Panel.changeTowerButton!);
        Assert.False(ui.View.On(() => dialog.IsVisible));
        ui.Hud.Client.Click(ui.Panel.repairTowerButton!);
        Assert.Equal("LOC:tower_repair_confirm|Map 1-1|1|00:00:09|2.000", ui.View.On(() => dialog.localizedMessage));
    }

    [Fact]
    public void Snapshot_edges_missing_waits_a_shrunk_island_and_an_island_that_is_gone()
    {
        ui.SeeAs("Lead");
        ui.Treasury(50000);
        // A snapshot whose ready times stop short of the slots: the missing ones are no wait.
        var shortTimes = FleetIslandsView.Snapshot() with { towerReadyAtUtcCsv = "0,0" };
        ui.Receive(shortTimes);
        ui.OpenCard(0, 5);
        Assert.Equal(T("tower_upgrade"), Card().change);

        ui.OpenCard(0, 2);
        // Slot 2 no longer exists on an island of two slots, so the selection falls back to slot 0
        // and the card stays open.
        ui.Receive(FleetIslandsView.Snapshot(slots: 2));
        ui.Hud.Client.Frame();
        Assert.Equal(0, ui.View.On(() => ui.Panel.selectedTowerIndex));
        Assert.True(ui.View.Shown(ui.Panel.towerDetailPanel));
        Assert.Equal(2, ui.View.On(() => ui.Panel.adminTowersContent!.ChildCount));

        // No arguments means an empty island list: nothing is left to select, and the card closes.
        ui.Receive();
        ui.Hud.Client.Frame();
        Assert.False(ui.View.Shown(ui.Panel.towerDetailPanel));
    }

    [Fact]
    public void The_island_rows_list_the_taken_date_and_a_tile_per_slot_with_its_roman_level_and_health()
    {
        ui.SeeAs("Lead");
        // Slot 0 at 13000 of 26000 fills half its bar, and the blank date must give the
        // NoTakenDate text.
        ui.Receive(FleetIslandsView.Snapshot(level: 3, health: 13000, maxHealth: 26000) with { takenDate = "" });
        // The page is shown without OpenCard, so the card stays closed until a tile is clicked.
        ui.View.On(() => ui.Panel.ShowPage(ui.Panel.islandPanel!));
        ui.Hud.Client.Frame(2);

        var row = Assert.Single(ui.View.Rows<UIGuildIslandRow>(ui.Panel.islandContent));
        Assert.Equal((FleetIslandsView.Island, UINewGuildPanel.NoTakenDate), (ui.View.Text(row.nameText), ui.View.Text(row.takenText)));
        var tiles = ui.View.Rows<UIGuildIslandTowerMini>(row.towersContent);
        Assert.Equal(FleetIslandsView.Slots, tiles.Count);
        Assert.Equal(["III", "I"], tiles.Take(2).Select(t => ui.View.Text(t.levelText)));
        Assert.Equal(0.5f, ui.View.On(() => tiles[0].healthFill!.RectTransform.AnchorMax.X), 3);
        Assert.False(ui.View.Shown(ui.Panel.towerDetailPanel));

        ui.Hud.Client.Click(tiles[3].button!);
        Assert.Equal((0, 3), ui.View.On(() => (ui.Panel.selectedIslandIndex, ui.Panel.selectedTowerIndex)));
        Assert.True(ui.View.Shown(ui.Panel.towerDetailPanel));
        ui.Hud.Client.Click(ui.Panel.adminCloseButton!);
        Assert.False(ui.View.Shown(ui.Panel.towerDetailPanel));
    }

    [Fact]
    public void The_card_adds_its_repair_button_and_info_once_and_only_under_a_current_state_column()
    {
        Show("Lead", FleetIslandsView.Snapshot());
        ui.View.On(() =>
        {
            var panel = ui.Panel;
            var repair = (RectTransform)panel.repairTowerButton!.Transform;
            Assert.Equal((UINewGuildPanel.RepairButtonName, new Vector2(18, -452), new Vector2(475, 34)), (repair.SceneObject.Name, repair.AnchoredPosition, repair.SizeDelta));
            Assert.Equal((new Vector2(0, 1), new Vector2(0, 1)), (repair.AnchorMin, repair.Pivot));
            var info = panel.repairInfoText!;
            Assert.Equal((UINewGuildPanel.RepairInfoName, new Vector2(18, -406), new Vector2(475, 42), 16f, true),
                (info.SceneObject.Name, info.RectTransform.AnchoredPosition, info.RectTransform.SizeDelta, info.FontSize, info.WordWrap));
            var frame = (RectTransform)panel.towerDetailPanel!.Transform.FindDeep("TowerArtworkFrame")!;
            Assert.Equal((new Vector2(157.5f, -70), new Vector2(196, 196)), (frame.AnchoredPosition, frame.SizeDelta));
            Assert.Equal(UINewGuildPanel.CurrentStateName, repair.Parent!.SceneObject.Name);
            // The card has been drawn over several frames by now, so a count of one shows the
            // button is not added again on each. Inactive buttons are counted too, or a hidden
            // duplicate would go unnoticed.
            Assert.Equal(1, panel.towerDetailPanel.GetComponentsInChildren<Button>(includeInactive: true).Count(b => b.Name == UINewGuildPanel.RepairButtonName));
            Assert.Equal(T("tower_admin_title"), panel.towerDetailPanel.Transform.FindDeep("GUILD ISLAND ADMINISTRATION")!.SceneObject.GetComponent<TextLabel>()!.Text);
        });

        ui.View.On(() =>
        {
            var bare = new SceneObject("BarePanel").AddComponent<UINewGuildPanel>();
            var card = new SceneObject("Card");
            bare.towerDetailPanel = card;
            bare.changeTowerButton = new SceneObject("Change").AddComponent<Button>();
            bare.changesCostText = new SceneObject("Cost").AddComponent<TextLabel>();
            bare.detailImage = new SceneObject("Picture").AddComponent<Image>();
            // This panel has the card, button, cost text and picture but no current state column
            // to hold the repair controls, so the call must leave the field null and add no child
            // to the card.
            bare.EnsureTowerRepairUI();
            Assert.Null(bare.repairTowerButton);
            Assert.Equal(0, card.Transform.ChildCount);
        });
    }

    /// <summary>
    /// Hours are not wrapped into days: 90000 seconds are 25 hours. A time already past reads as
    /// zero, not as a negative wait.
    /// </summary>
    [Theory]
    [InlineData(900, "00:15:00")]
    [InlineData(9, "00:00:09")]
    [InlineData(86399, "23:59:59")]
    [InlineData(90000, "25:00:00")]
    [InlineData(-30, "00:00:00")]
    public void Durations_read_as_total_hours_minutes_and_seconds(long seconds, string shown) => Assert.Equal(shown, UINewGuildPanel.TowerTime(seconds));

    /// <summary>
    /// An entry's position is its slot number, so blank or unreadable entries become 0 instead of
    /// being dropped: "3,,x" keeps three places. A blank or null list has no entries.
    /// </summary>
    [Theory]
    [InlineData("3,,x", new[] { 3, 0, 0 })]
    [InlineData(" 4 , 2", new[] { 4, 2 })]
    [InlineData("  ", new int[0])]
    [InlineData(null, new int[0])]
    public void Comma_lists_keep_their_places_and_read_what_is_no_number_as_zero(string? csv, int[] values)
    {
        Assert.Equal(values, UINewGuildPanel.ParseIntCsv(csv));
        Assert.Equal(values.Select(v => (long)v), UINewGuildPanel.ParseLongCsv(csv));
        // The index is one past the last entry and reads as 0, also for a null list; this is how a
        // list shorter than the island stays usable.
        Assert.Equal(0, UINewGuildPanel.TowerCsvValue(csv, values.Length));
    }

    /// <summary>
    /// Level 0 is an empty slot and shows a dash; 5 lies beyond the Roman numerals used and falls
    /// back to the digit.
    /// </summary>
    [Fact]
    public void Amounts_are_grouped_the_turkish_way_and_levels_are_roman() =>
        Assert.Equal(("40.000", "0", "—", "IV", "5"), (UINewGuildPanel.TowerNumber(40000), UINewGuildPanel.TowerNumber(0),
            UIGuildIslandTowerMini.RomanLevel(0), UIGuildIslandTowerMini.RomanLevel(4), UIGuildIslandTowerMini.RomanLevel(5)));
}
