/*
 * Assembles the inventory's widgets once and hands them to a UIInventory component through its
 * public fields; that component then fills them each frame while the window is open. Build creates
 * the panel first, since the tabs, list, gold and trash are all placed inside it, and it also
 * gives the panel to the shortcuts. The tab buttons get no click action here: UIInventory attaches
 * those in its Start, so the button fields must be set before then.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the inventory window in code at the HUD's upper right: the three tab buttons, the tab's
/// heading, a grid of slot rows six wide, the free-slot row, capacity and gold, the hidden trash,
/// and the premium shop's window that never shows. The bar's inventory button and the I key open it.
/// </summary>
public static class UIInventoryLayout
{
    public const float Width = 372;
    public const float Height = 470;
    public const int Columns = 6;
    const float Gap = 6;

    public static UIInventory Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        var panel = UIWindowBuilder.Window(canvas, "InventoryWindow", "ui_inventory_title", -10, -70, Width, Height);
        // The component sits on the canvas, outside the panel it shows and hides, because its
        // Update also has to hear the hot key while the panel is inactive.
        var inventory = canvas.SceneObject.AddComponent<UIInventory>();
        inventory.panel = panel.SceneObject;
        inventory.shipsTabButton = Tab(panel, "ui_inventory_tab_ships", 0);
        inventory.ammoTabButton = Tab(panel, "ui_inventory_tab_ammo", 1);
        inventory.materialsTabButton = Tab(panel, "ui_inventory_tab_materials", 2);
        inventory.categoryText = UIWindowBuilder.Text(panel, "CategoryText", 12, -74, Width - 24, 20);
        // Six slots of 52 with a gap of 6 each, plus one more gap, make 354, which leaves 9 on
        // either side of the 372 wide window.
        var listWidth = Columns * (UIInventorySlot.Size + Gap) + Gap;
        var list = UIWindowBuilder.List(panel, "Slots", (Width - listWidth) / 2, -98, listWidth, 250, new Vector2(UIInventorySlot.Size), Gap);
        inventory.content = list.Content;
        // Parented to the viewport, not the content: UIInventory takes the content's child i as
        // the row of slot i, so a label among them would break that match.
        inventory.emptyCategoryText = UIWindowBuilder.Text(list.Viewport!, "EmptyCategoryText", 0, -110, listWidth, 24);
        inventory.emptyCategoryText.Alignment = TextAnchor.MiddleCenter;
        inventory.emptyCategoryText.Color = NavalUiWidgets.MutedColor;
        var templates = UIWindowBuilder.TemplateHolder(panel);
        inventory.slotPrefab = UIInventorySlot.Create(templates, UIInventory.SlotTag, 0, 0);
        inventory.freeSlot = UIInventorySlot.Create(panel, UIInventory.SlotTag, 12, -356);
        inventory.freeSlotText = UIWindowBuilder.Text(panel, "FreeSlotText", 74, -362, Width - 86, 40, 14);
        inventory.freeSlotText.WordWrap = true;
        inventory.capacityText = UIWindowBuilder.Text(panel, "CapacityText", 12, -414, Width - 24, 20, 14);
        Gold(panel, inventory);
        Trash(panel, inventory);
        shortcuts.inventoryPanel = panel.SceneObject;
        BuildItemMall(canvas, shortcuts);
        return inventory;
    }

    static Button Tab(RectTransform panel, string key, int index)
    {
        // Three tabs and four margins of 8 fill the width: (372 - 32) / 3 is about 113.3, so the
        // last tab ends at 364.
        var width = (Width - 4 * 8) / 3;
        var tab = NavalUiWidgets.Button(panel, "Tab" + index, LocalizationManager.Get(key), 8 + index * (width + 8), -38, width, 30, primary: false);
        var label = tab.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.FontSize = 14;
        label.SceneObject.AddComponent<LocalizedText>().key = key;
        return tab;
    }

    static void Gold(RectTransform panel, UIInventory inventory)
    {
        var coin = NavalUiWidgets.Rect(panel, "GoldIcon", 12, -440, 20, 20).SceneObject.AddComponent<Image>();
        coin.Sprite = UiArt.Get(UiArt.AuthGold);
        coin.RaycastTarget = false;
        inventory.goldText = UIWindowBuilder.Text(panel, "GoldText", 38, -438, Width - 50, 24, 16);
        inventory.goldText.Color = NavalUiWidgets.GoldColor;
    }

    static void Trash(RectTransform panel, UIInventory inventory)
    {
        var trash = UIInventorySlot.Create(panel, UIInventory.TrashTag, Width - 64, -356);
        // Replaces the "-1" that Create gives; UIInventory renames its rows and the free slot but
        // not this one, so the name set here stays.
        trash.SceneObject.Name = "0";
        inventory.trash = trash.dragAndDropable;
        inventory.trashImage = trash.image;
        inventory.trashOverlay = trash.amountOverlay;
        inventory.trashAmountText = trash.amountText;
        trash.SceneObject.SetActive(false);
    }

    static void BuildItemMall(RectTransform canvas, UIShortcuts shortcuts)
    {
        var panel = UIWindowBuilder.Window(canvas, "ItemMallWindow", "ui_item_mall_title", 10, -70, 300, 200);
        canvas.SceneObject.AddComponent<UIItemMall>().panel = panel.SceneObject;
        shortcuts.itemMallPanel = panel.SceneObject;
    }
}
