/*
 * Draws the card for the selected tower and turns its clicks into fleet requests.
 * UpdateTowerDetail is the entry, called on each refresh of the visible islands page: it checks
 * the selection, computes one set of figures from the island's comma lists, fills both columns
 * from it and rebinds the buttons. The selection indices are shared with the island rows, which
 * set them; the card shows the change at the next refresh. The repair controls are cloned from
 * existing ones before the first binding. A click opens a confirmation, and only its acceptance
 * sends a request.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

// The tower card of the islands page: the tower's state, what its next level brings, and the
// build-or-upgrade and repair actions paid from the treasury. Each action is confirmed first and
// sends the values this frame showed, so the server refuses it when its rules have moved on.
public sealed partial class UINewGuildPanel
{
    /// <summary>
    /// The child looked up by this name is the parent of the cloned repair button and info text;
    /// without it neither is created.
    /// </summary>
    public const string CurrentStateName = "CurrentState";
    public const string RepairButtonName = "RepairTowerButton";
    public const string RepairInfoName = "RepairInfo";
    static readonly Color SelectedTileColor = new(1, 0.84f, 0.55f, 1);

    /// <summary>
    /// The references below may be unset, and each is checked before use, so a missing label loses
    /// only its own text. This panel is the exception: without it the whole card is skipped.
    /// </summary>
    public SceneObject? towerDetailPanel;
    public RectTransform? adminTowersContent;
    /// <summary>
    /// When unset, the strip falls back to towerMiniPrefab, the tile used in the island rows.
    /// </summary>
    public UIGuildIslandTowerMini? adminTowerMiniPrefab;
    public Image? detailImage;
    public TextLabel? detailLevelText;
    public TextLabel? detailDamageText;
    public TextLabel? detailHitPointsText;
    public Image? detailHealthBar;
    public Button? maxAllButton;
    public Button? changeTowerButton;
    /// <summary>
    /// Stays as assigned if already set; otherwise EnsureTowerRepairUI fills it with a clone of
    /// changeTowerButton, and repairInfoText with a clone of changesCostText.
    /// </summary>
    public Button? repairTowerButton;
    public TextLabel? repairInfoText;
    public Button? adminCloseButton;
    public Image? changesImage;
    public TextLabel? changesLevelText;
    public TextLabel? changesDamageText;
    public TextLabel? changesHitPointsText;
    public TextLabel? changesCostText;

    /// <summary>What the card showed this frame, for its click handlers.</summary>
    sealed record TowerCardState(Player Player, string MapName, int Slot, int Level, int NextLevel, int Duration, long UpgradeCost, long RepairCost, int RepairDuration);

    /// <summary>The tower's figures for one frame, from the snapshot and the server's estimated clock.</summary>
    readonly record struct TowerFigures(int Level, int NextLevel, int Health, int MaxHealth, long UpgradeWait, long RepairWait, long CombatWait,
        bool Repairing, bool Upgrading, bool Full, long UpgradeCost, long RepairCost, int RepairDuration);

    TowerCardState? shownCard;

    /// <summary>
    /// Needs a player whose guild is not null, which the panel's Update has checked before it
    /// refreshes the page. A selection of -1 in either index, or an island index past the end of
    /// the snapshot, hides the card.
    /// </summary>
    public void UpdateTowerDetail(Player player, GuildIslandSyncData[] islands)
    {
        if (towerDetailPanel == null) return;
        if (selectedIslandIndex < 0 || selectedIslandIndex >= islands.Length || selectedTowerIndex < 0)
        {
            towerDetailPanel.SetActive(false);
            return;
        }
        // Must run before BindTowerActions, which can only label and bind a repair button that
        // exists.
        EnsureTowerRepairUI();
        var island = islands[selectedIslandIndex];
        var levels = ParseIntCsv(island.towerLevelsCsv);
        // An island without tower levels has no slot to show, and stopping here keeps the index
        // into levels below valid.
        if (levels.Count == 0)
        {
            towerDetailPanel.SetActive(false);
            return;
        }
        // A slot beyond a shorter list falls back to the first one: with slot 3 selected and two
        // levels listed, the card shows slot 0.
        if (selectedTowerIndex >= levels.Count) selectedTowerIndex = 0;
        towerDetailPanel.SetActive(true);
        ShowAdminStrip(island, levels);
        var fleet = player.guild!;
        var figures = Figures(island, selectedTowerIndex, levels[selectedTowerIndex], fleet.EstimatedIslandUtc);
        ShowCurrentState(island, figures);
        ShowChanges(island, figures);
        // The record is a fixed copy of this refresh's values. An open confirmation keeps the copy
        // it was opened with, even though later refreshes bind newer ones to the buttons.
        var card = new TowerCardState(player, island.islandMapName ?? "", selectedTowerIndex, figures.Level, figures.NextLevel,
            island.upgradeDurationSeconds, figures.UpgradeCost, figures.RepairCost, figures.RepairDuration);
        shownCard = card;
        maxAllButton?.SceneObject.SetActive(false);
        BindTowerActions(fleet, island, figures, card);
        // Closing only clears the selection; the range check at the top then hides the panel on
        // the next refresh.
        UIGuildWidgets.Act(adminCloseButton, true, () => SelectTower(-1, -1));
    }

    /// <summary>
    /// Reads one slot out of the parallel comma lists, where a missing entry counts as 0. The work
    /// state is a set of bits, so repairing and upgrading are tested separately. The next level is
    /// capped at the maximum: with a maximum of 5, level 2 gives 3 and level 5 stays 5. Prices
    /// below zero are raised to 0.
    /// </summary>
    static TowerFigures Figures(GuildIslandSyncData island, int slot, int level, long now)
    {
        var prices = ParseLongCsv(island.upgradeCostsCsv);
        var health = TowerCsvValue(island.towerHealthsCsv, slot);
        var maxHealth = TowerCsvValue(island.towerMaxHealthsCsv, slot);
        var work = TowerCsvValue(island.towerWorkStatesCsv, slot);
        return new TowerFigures(level, Math.Min(level + 1, island.maxTowerLevel), health, maxHealth,
            Remaining(island.towerReadyAtUtcCsv, slot, now), Remaining(island.towerRepairEndsUtcCsv, slot, now), Remaining(island.towerCombatReadyUtcCsv, slot, now),
            (work & TowerOperationRules.Repair) != 0, (work & TowerOperationRules.Upgrade) != 0, TowerOperationRules.IsFull(health, maxHealth),
            Math.Max(0, TowerOperationRules.PriceForLevel(level + 1, prices)), Math.Max(0, TowerOperationRules.RepairCostForLevel(level, prices)),
            TowerOperationRules.RepairDuration(health, maxHealth));
    }

    /// <summary>
    /// Seconds from now until the slot's listed time, never negative: a time of 1000 leaves 60 at
    /// 940 and 0 at 1010. A slot missing from the list has no wait. The slot must not be negative,
    /// which UpdateTowerDetail ensures.
    /// </summary>
    static long Remaining(string? csv, int slot, long now)
    {
        var times = ParseLongCsv(csv);
        return slot < times.Count ? Math.Max(0, times[slot] - now) : 0;
    }

    void ShowAdminStrip(GuildIslandSyncData island, List<int> levels)
    {
        var template = adminTowerMiniPrefab ?? towerMiniPrefab;
        if (adminTowersContent == null || template == null) return;
        UIGuildWidgets.Rows(adminTowersContent, template, levels.Count, (slot, tile) =>
        {
            // Both colours are written on each refresh, so the tile selected before loses its
            // tint.
            if (tile.SceneObject.GetComponent<Image>() is { } back) back.Color = slot == selectedTowerIndex ? SelectedTileColor : Color.White;
            ShowTile(tile, island, slot, levels[slot], "Sv. " + levels[slot]);
            // Changes the tower only; the selected island stays, since the strip lists the towers
            // of that one island.
            UIGuildWidgets.Act(tile.button, true, () => selectedTowerIndex = slot);
        });
    }

    /// <summary>
    /// Health comes from the island snapshot, while damage comes from the level's statistics. An
    /// empty slot has no statistics, so its damage reads "-".
    /// </summary>
    void ShowCurrentState(GuildIslandSyncData island, TowerFigures tower)
    {
        var level = tower.Level;
        ShowPicture(detailImage, island, level);
        if (detailLevelText != null) detailLevelText.Text = level < 1 ? TowerText("tower_empty") : TowerText("tower_level", level);
        var stats = FindTowerLevelStats(island.islandMapName, level);
        if (detailDamageText != null) detailDamageText.Text = TowerText("tower_damage", stats != null ? TowerNumber(stats.damage) : "-");
        if (detailHitPointsText != null) detailHitPointsText.Text = TowerText("tower_health", TowerNumber(tower.Health), TowerNumber(tower.MaxHealth));
        SetTowerHealthFill(detailHealthBar, tower.Health, tower.MaxHealth);
    }

    /// <summary>
    /// Shows the capped next level, so at the maximum level this column repeats the current one.
    /// Maximum health is taken from that level's statistics, as the snapshot only knows the present
    /// tower.
    /// </summary>
    void ShowChanges(GuildIslandSyncData island, TowerFigures tower)
    {
        var next = tower.NextLevel;
        ShowPicture(changesImage, island, next);
        if (changesLevelText != null) changesLevelText.Text = TowerText("tower_level", next);
        var stats = FindTowerLevelStats(island.islandMapName, next);
        if (changesDamageText != null) changesDamageText.Text = TowerText("tower_damage", stats != null ? TowerNumber(stats.damage) : "-");
        if (changesHitPointsText != null) changesHitPointsText.Text = TowerText("tower_max_health", stats != null ? TowerNumber(stats.maxHealth) : "-");
        if (changesCostText != null) changesCostText.Text = TowerText("tower_upgrade_info", TowerNumber(tower.UpgradeCost), TowerTime(island.upgradeDurationSeconds));
    }

    /// <summary>
    /// Level 0 switches the image off, and the sprite lookup gives null for it as well.
    /// </summary>
    void ShowPicture(Image? image, GuildIslandSyncData island, int level)
    {
        if (image == null) return;
        image.Enabled = level > 0;
        image.Sprite = FindTowerLevelSprite(island.islandMapName, level);
    }

    /// <summary>
    /// Sets label and enabled state of both buttons from the same figures. Gold is compared only
    /// once the treasury has loaded, so until then both stay disabled.
    /// </summary>
    void BindTowerActions(PlayerGuild fleet, GuildIslandSyncData island, TowerFigures tower, TowerCardState card)
    {
        var view = fleet.guild;
        var captain = card.Player.Name;
        var funded = fleet.TreasuryLoaded;
        var mayUpgrade = view.HasPermission(captain, GuildPermission.UpgradeTower);
        // An empty slot asks for the build permission, an existing tower for the upgrade one.
        // Repair always goes by the upgrade permission.
        var mayChange = view.HasPermission(captain, tower.Level == 0 ? GuildPermission.BuildTower : GuildPermission.UpgradeTower);
        // Full health is required only from level 1 on, as an empty slot has no tower to repair
        // first.
        var changeEnabled = tower.Level < island.maxTowerLevel && !tower.Upgrading && !tower.Repairing && (tower.Level == 0 || tower.Full)
            && tower.UpgradeWait == 0 && funded && fleet.TreasuryGold >= tower.UpgradeCost && mayChange;
        UIGuildWidgets.SetLabel(changeTowerButton, ChangeLabel(island, tower, funded, fleet.TreasuryGold));
        UIGuildWidgets.Act(changeTowerButton, changeEnabled, () => ConfirmUpgrade(changeTowerButton, card));
        if (repairInfoText != null)
            repairInfoText.Text = tower.Repairing
                ? TowerText("tower_repair_progress", TowerTime(tower.RepairWait))
                : TowerText("tower_repair_info", TowerNumber(tower.RepairCost), TowerTime(tower.RepairDuration));
        // A tower at 0 health cannot be repaired here, and one with a combat wait left must sit it
        // out first.
        var repairEnabled = mayUpgrade && tower.Level >= 1 && tower.Health >= 1 && !tower.Full && !tower.Repairing && tower.CombatWait == 0
            && funded && fleet.TreasuryGold >= tower.RepairCost;
        UIGuildWidgets.SetLabel(repairTowerButton, RepairLabel(tower, mayUpgrade));
        UIGuildWidgets.Act(repairTowerButton, repairEnabled, () => ConfirmRepair(repairTowerButton, card));
    }

    /// <summary>
    /// The first matching case wins, so the order sets which reason is shown. An upgrade in
    /// progress comes before all others: at level 2 with damage it reads as waiting for repair, at
    /// level 0 as upgrading, both with the time left.
    /// </summary>
    static string ChangeLabel(GuildIslandSyncData island, TowerFigures tower, bool funded, long gold)
    {
        if (tower.Upgrading)
            return TowerText(tower.Level > 0 && !tower.Full ? "tower_waiting_repair" : "tower_upgrading", TowerTime(tower.UpgradeWait));
        if (tower.Level >= island.maxTowerLevel) return TowerText("tower_max");
        if (tower.Repairing || (tower.Level >= 1 && !tower.Full)) return TowerText("tower_repair_first");
        if (tower.UpgradeWait > 0) return TowerText("tower_waiting", TowerTime(tower.UpgradeWait));
        if (!funded) return TowerText("tower_loading_funds");
        if (gold < tower.UpgradeCost) return TowerText("tower_insufficient_funds");
        return TowerText(tower.Level == 0 ? "tower_build" : "tower_upgrade");
    }

    /// <summary>
    /// Work in progress is tested first, then states in which repair makes no sense, then the
    /// combat wait; the missing permission shows only when none of these applies.
    /// </summary>
    static string RepairLabel(TowerFigures tower, bool mayRepair)
    {
        if (tower.Repairing) return TowerText("tower_repairing", TowerTime(tower.RepairWait));
        if (tower.Level < 1 || tower.Health < 1) return TowerText("tower_repair_destroyed");
        if (tower.Full) return TowerText("tower_full");
        if (tower.CombatWait > 0) return TowerText("tower_waiting", TowerTime(tower.CombatWait));
        return TowerText(mayRepair ? "tower_repair" : "tower_no_permission");
    }

    /// <summary>
    /// The button is checked again at the click, and without a confirmation dialog nothing is sent.
    /// </summary>
    static void ConfirmUpgrade(Button? button, TowerCardState card)
    {
        if (button is not { Interactable: true } || UIConfirmation.singleton is not { } dialog) return;
        // The values follow the text key, separated by "|", and their order must match the
        // placeholders of the text. The slot is shown counting from 1, so slot 2 reads 3, while
        // the request below sends the zero-based index.
        var message = LocMarkup.KeyPrefix + "tower_upgrade_confirm|" + string.Join("|", card.MapName, card.Slot + 1, card.Level, card.NextLevel,
            TowerTime(card.Duration), TowerNumber(card.UpgradeCost));
        dialog.ShowLocalized(message, () =>
        {
            // The dialog may be answered much later; if the local player is no longer the one the
            // card was shown to, the answer is dropped.
            if (Player.localPlayer == card.Player)
                card.Player.guild?.RequestUpgradeIslandTower(card.MapName, card.Slot, card.UpgradeCost, card.Duration, card.Level);
        });
    }

    /// <summary>
    /// Works as ConfirmUpgrade does, but sends the repair's cost and duration and no level.
    /// </summary>
    static void ConfirmRepair(Button? button, TowerCardState card)
    {
        if (button is not { Interactable: true } || UIConfirmation.singleton is not { } dialog) return;
        var message = LocMarkup.KeyPrefix + "tower_repair_confirm|" + string.Join("|", card.MapName, card.Slot + 1, TowerTime(card.RepairDuration), TowerNumber(card.RepairCost));
        dialog.ShowLocalized(message, () =>
        {
            if (Player.localPlayer == card.Player)
                card.Player.guild?.RequestRepairIslandTower(card.MapName, card.Slot, card.RepairCost, card.RepairDuration);
        });
    }

    // ---- card layout ----

    /// <summary>
    /// Names the card's headings in the current language, places the current-state column and adds
    /// the repair button and its info text under it, once: until the repair button exists.
    /// </summary>
    public void EnsureTowerRepairUI()
    {
        // The clones need these templates. While one is missing the method returns and tries again
        // on the next refresh, since repairTowerButton is still null.
        if (repairTowerButton != null || towerDetailPanel == null || changeTowerButton == null || changesCostText == null || detailImage == null) return;
        if (towerDetailPanel.Transform.FindDeep(CurrentStateName) is not RectTransform state) return;
        Heading("GUILD ISLAND ADMINISTRATION", "tower_admin_title");
        Heading("Current state", "tower_current_state");
        Heading("Changes", "tower_changes");
        Heading("TreasuryCooldownHint", "tower_treasury_hint");
        PlaceChild(state, "TowerArtworkFrame", 157.5f, -70, 196, 196);
        // Rows start at -278, -314 and -350; the last, 30 high, ends at -380, just above the
        // health bar at -386.
        for (var row = 0; row < 3; row++) PlaceChild(state, "StatRow" + row, 18, -278 - 36 * row, 475, 30);
        PlaceChild(state, "HealthBG", 18, -386, 475, 12);
        var repair = EngineObject.Instantiate(changeTowerButton.SceneObject, state).GetComponent<Button>()!;
        repair.SceneObject.Name = RepairButtonName;
        // The clone comes from the upgrade button, so its listeners are cleared to keep a repair
        // click from starting an upgrade.
        repair.OnClick.RemoveAllListeners();
        PlaceTopLeft((RectTransform)repair.Transform, 18, -452, 475, 34);
        var info = EngineObject.Instantiate(changesCostText.SceneObject, state).GetComponent<TextLabel>()!;
        info.SceneObject.Name = RepairInfoName;
        info.FontSize = 16;
        info.Alignment = TextAnchor.UpperLeft;
        info.WordWrap = true;
        // The text fills the gap between health bar and button: from -406, 42 high, it ends at
        // -448, and the button starts at -452.
        PlaceTopLeft(info.RectTransform, 18, -406, 475, 42);
        // Assigned last, because a non-null button is what marks the layout as done.
        repairTowerButton = repair;
        repairInfoText = info;
    }

    /// <summary>
    /// Finds the named object at any depth and takes the first label in it, even an inactive one; a
    /// name that is not found is skipped. The caller has checked that the panel exists.
    /// </summary>
    void Heading(string name, string key)
    {
        if (towerDetailPanel!.Transform.FindDeep(name)?.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
            label.Text = TowerText(key);
    }

    static void PlaceChild(RectTransform parent, string name, float x, float y, float width, float height)
    {
        if (parent.FindDeep(name) is RectTransform child) PlaceTopLeft(child, x, y, width, height);
    }

    /// <summary>
    /// Anchors and pivot all sit in the parent's top left corner, so x counts rightwards and a
    /// negative y downwards from it, whatever the parent's size.
    /// </summary>
    static void PlaceTopLeft(RectTransform rect, float x, float y, float width, float height)
    {
        var corner = new Vector2(0, 1);
        rect.Set(corner, corner, corner, new Vector2(x, y), new Vector2(width, height));
    }
}
