using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

/// <summary>
/// The classic fleet window, toggled with its hotkey: the fleet's name, leader, size and notice, a
/// leave button, the members with promote, demote and kick, and the tile of the fleet island's
/// tower, which only points to the fleet panel. It does not look at membership: a captain without
/// a fleet sees it empty.
/// </summary>
public sealed class UIGuild : Behaviour
{
    public const string MaxLevelText = "MAX LEVEL";
    public const string NoPriceText = "-";
    public const string UseFleetPanelKey = "tower_use_fleet_panel";

    public KeyCode hotKey = KeyCode.G;
    public SceneObject? panel;
    public TextLabel? nameText;
    public TextLabel? masterText;
    public TextLabel? currentCapacityText;
    public TextLabel? maximumCapacityText;
    public InputField? noticeInput;
    public Button? noticeEditButton;
    public Button? noticeSetButton;
    public UIGuildMemberSlot? slotPrefab;
    public RectTransform? memberContent;
    public Color onlineColor = new(0, 1, 1, 1);
    public Color offlineColor = new(0.5f, 0.5f, 0.5f, 1);
    public Button? leaveButton;
    public SceneObject? islandControlPanel;
    public UIGuildIslandTowerSlot? islandTowerSlot;

    protected override void Update()
    {
        if (panel == null) return;
        var player = Player.localPlayer;
        if (player == null || player.guild is not { } fleet)
        {
            panel.SetActive(false);
            return;
        }
        if (InputState.Current.GetKeyDown(hotKey) && !UIUtils.AnyInputActive) panel.SetActive(!panel.ActiveSelf);
        if (!panel.ActiveSelf) return;
        var view = fleet.guild;
        if (nameText != null) nameText.Text = view.name ?? "";
        UIGuildMemberSlot.ShowLeaderAndSize(masterText, currentCapacityText, maximumCapacityText, view);
        UIGuildNoticeEditor.Refresh(noticeInput, noticeEditButton, noticeSetButton, player, fleet, view);
        UIGuildWidgets.Act(leaveButton, view.CanLeave(player.Name), fleet.RequestLeave);
        UIGuildMemberSlot.ShowAll(memberContent, slotPrefab, view, player.Name, member => member.rank.ToString(), onlineColor, offlineColor, fleet);
        ShowIsland(view);
    }

    // The island records carry their owners only where the server runs in this process (host mode).
    void ShowIsland(Guild view)
    {
        if (islandControlPanel == null || IslandManager.singleton is not { } islands) return;
        var island = view.guildId > 0 && !string.IsNullOrWhiteSpace(view.name) ? islands.islands.FirstOrDefault(i => i.currentOwnerGuildId == view.guildId) : null;
        if (island?.islandMap == null)
        {
            islandControlPanel.SetActive(false);
            return;
        }
        islandControlPanel.SetActive(true);
        if (islandTowerSlot == null) return;
        var level = island.currentTowerLevel;
        if (islandTowerSlot.towerNameText != null) islandTowerSlot.towerNameText.Text = "LVL" + level.ToString(CultureInfo.InvariantCulture);
        if (islandTowerSlot.slotButton != null) islandTowerSlot.slotButton.Interactable = false;
        var atTop = level >= islands.towerUpgradeCosts.Count;
        if (islandTowerSlot.upgradeText != null)
            islandTowerSlot.upgradeText.Text = atTop ? LocalizationManager.TranslateVisibleText(MaxLevelText) : LocalizationManager.Get(UseFleetPanelKey);
        if (islandTowerSlot.upgradeGoldText != null)
            islandTowerSlot.upgradeGoldText.Text = atTop ? LocalizationManager.TranslateVisibleText(NoPriceText) : islands.towerUpgradeCosts[Math.Max(0, level)].ToString(CultureInfo.InvariantCulture);
    }
}
