/*
 * Builds one clickable tower tile in which the button's own rect is the parent of the labels, so
 * they move with it, and hands back the component whose fields other code fills.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>The tile of the fleet island's tower: its level, the next upgrade and its price, and the tile's button.</summary>
public sealed class UIGuildIslandTowerSlot : Behaviour
{
    public TextLabel? towerNameText;
    public TextLabel? upgradeText;
    public TextLabel? upgradeGoldText;
    public Image? towerImage;
    public TextLabel? healthText;
    public Slider? healthBar;
    public Button? slotButton;

    public static UIGuildIslandTowerSlot Create(RectTransform parent, float width)
    {
        var button = Server.Client.NavalUiWidgets.Button(parent, "IslandTower", "", 0, 0, width, 64, primary: false);
        var rect = (RectTransform)button.Transform;
        var slot = button.SceneObject.AddComponent<UIGuildIslandTowerSlot>();
        slot.slotButton = button;
        slot.towerNameText = UIWindowBuilder.Text(rect, "Level", 12, -6, 120, 24, 18);
        slot.towerNameText.Color = Server.Client.NavalUiWidgets.GoldColor;
        // Both lower labels are sized from the tile's width and must change together: at width 400
        // the upgrade text spans 12 to 272 and the price 276 to 388, leaving a gap of 4 and a
        // right margin of 12.
        slot.upgradeText = UIWindowBuilder.Text(rect, "Upgrade", 12, -34, width - 140, 24, 14);
        slot.upgradeGoldText = UIWindowBuilder.Text(rect, "UpgradeGold", width - 124, -34, 112, 24, 14);
        slot.upgradeGoldText.Alignment = TextAnchor.MiddleRight;
        return slot;
    }
}
