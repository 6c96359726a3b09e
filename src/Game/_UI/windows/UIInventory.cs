using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The captain's inventory window: his slots in three tabs (ships, ammunition, the rest) with
/// icons, wear tints, cooldown circles and amounts, the first free slot as a drop target, the
/// capacity and the gold. Everything is rebuilt from the player's components each frame while it
/// is open; only the tab and the pending scroll reset are its own.
/// </summary>
public sealed class UIInventory : Behaviour
{
    public enum InventoryTab { Ship = 0, Ammo = 1, Stackables = 2 }

    public const string SlotTag = Economy.PlayerNpcTrading.InventorySlotTag;
    public const string TrashTag = "TrashSlot";
    static readonly string[] AmmoWords = ["ammo", "cannonball", "harpoon", "gülle", "zıpkın"];
    static readonly string[] TabKeys = ["ui_inventory_tab_ships", "ui_inventory_tab_ammo", "ui_inventory_tab_materials"];
    static readonly Color Transparent = new(1, 1, 1, 0);
    static readonly WorldLocal<UIInventory?> first = new();

    public KeyCode hotKey = KeyCode.I;
    public SceneObject? panel;
    public UIInventorySlot? slotPrefab;
    public RectTransform? content;
    public TextLabel? goldText;
    public DragDropSlot? trash;
    public Image? trashImage;
    public SceneObject? trashOverlay;
    public TextLabel? trashAmountText;
    public TextLabel? capacityText;
    public TextLabel? categoryText;
    public TextLabel? emptyCategoryText;
    public TextLabel? freeSlotText;
    public UIInventorySlot? freeSlot;
    public bool resetScroll = true;
    public Button? shipsTabButton;
    public Button? ammoTabButton;
    public Button? materialsTabButton;
    public int currentTab;
    public Color brokenDurabilityColor = UIItemTint.DefaultBroken;
    public Color lowDurabilityColor = UIItemTint.DefaultLow;
    public float lowDurabilityThreshold = UIItemTint.DefaultLowThreshold;

    public static UIInventory? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } window ? window : null;

    protected override void Awake()
    {
        if (singleton == null) first.Set(World!, this);
    }

    protected override void Start()
    {
        shipsTabButton?.OnClick.Set(() => SetTab((int)InventoryTab.Ship));
        ammoTabButton?.OnClick.Set(() => SetTab((int)InventoryTab.Ammo));
        materialsTabButton?.OnClick.Set(() => SetTab((int)InventoryTab.Stackables));
        SetTab(currentTab);
    }

    /// <summary>Selects a tab (clamped to the three there are); the list starts from its top on the next refresh.</summary>
    public void SetTab(int tab)
    {
        currentTab = Math.Clamp(tab, (int)InventoryTab.Ship, (int)InventoryTab.Stackables);
        resetScroll = true;
    }

    /// <summary>
    /// Ships are equipment whose category names a ship; ammunition is equipment whose category names
    /// ammunition in English or Turkish (a ship stays a ship); everything else is in the third tab.
    /// The invariant culture lowers the category: under the Turkish one "SHIP" would become "shıp".
    /// </summary>
    public static bool IsItemInTab(Item item, int tab) =>
        IsInTab(ScriptableItem.TryGetValue(item.hash, out var data) ? data : null, tab);

    /// <summary>The tab rule on a definition; an item without one is in the third tab.</summary>
    public static bool IsInTab(ScriptableItem? data, int tab) => tab switch
    {
        (int)InventoryTab.Ship => IsShip(data),
        (int)InventoryTab.Ammo => IsAmmo(data),
        (int)InventoryTab.Stackables => !IsShip(data) && !IsAmmo(data),
        _ => false,
    };

    static string? LoweredCategory(ScriptableItem? data) =>
        data is EquipmentItem { category: { Length: > 0 } category } ? category.ToLowerInvariant() : null;

    static bool IsShip(ScriptableItem? data) => LoweredCategory(data)?.Contains("ship", StringComparison.Ordinal) == true;

    static bool IsAmmo(ScriptableItem? data) =>
        !IsShip(data) && LoweredCategory(data) is { } category && AmmoWords.Any(word => category.Contains(word, StringComparison.Ordinal));

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null || panel == null)
        {
            panel?.SetActive(false);
            return;
        }
        if (InputState.Current.GetKeyDown(hotKey) && !UIUtils.AnyInputActive) panel.SetActive(!panel.ActiveSelf);
        if (!panel.ActiveSelf || player.inventory is not { } inventory) return;
        Refresh(player, inventory);
    }

    void Refresh(Player player, PlayerInventory inventory)
    {
        var slots = inventory.slots;
        if (slotPrefab != null && content != null) UIUtils.BalancePrefabs(slotPrefab.SceneObject, slots.Count, content);
        int used = 0, inTab = 0, freeIndex = -1;
        for (var i = 0; i < slots.Count; i++)
        {
            var row = RowAt(i);
            if (row != null) row.SceneObject.Name = i.ToString(CultureInfo.InvariantCulture);
            var slot = slots[i];
            if (slot.amount <= 0)
            {
                if (freeIndex < 0) freeIndex = i;
                row?.SceneObject.SetActive(false);
                continue;
            }
            used++;
            var shown = IsItemInTab(slot.item, currentTab);
            row?.SceneObject.SetActive(shown);
            if (!shown) continue;
            inTab++;
            if (row != null) ShowSlot(player, inventory, i, slot, row);
        }
        RefreshTexts(slots.Count, used, inTab);
        RefreshFreeSlot(freeIndex, slots.Count - used);
        if (resetScroll) ScrollToTop();
        if (goldText != null) goldText.Text = player.gold.ToString(CultureInfo.InvariantCulture);
        RefreshTrash(inventory.trash);
    }

    UIInventorySlot? RowAt(int index) =>
        content != null && index < content.ChildCount ? content.GetChild(index).SceneObject.GetComponent<UIInventorySlot>() : null;

    void ShowSlot(Player player, PlayerInventory inventory, int index, ItemSlot slot, UIInventorySlot row)
    {
        var data = slot.item.data;
        row.button?.OnClick.Set(() =>
        {
            if (data is UsableItem usable && usable.CanUse(player, index)) inventory.RequestUseItem(index);
        });
        if (row.tooltip != null)
        {
            row.tooltip.Enabled = true;
            if (row.tooltip.IsVisible) row.tooltip.RefreshText(slot.ToolTip());
        }
        if (row.dragAndDropable != null) row.dragAndDropable.Dragable = true;
        if (row.image != null)
        {
            row.image.Color = UIItemTint.ByDurability(slot.item, brokenDurabilityColor, lowDurabilityColor, lowDurabilityThreshold);
            row.image.Sprite = ItemIcons.Of(data);
        }
        if (row.cooldownCircle != null) row.cooldownCircle.FillAmount = CooldownFill(player, data);
        row.ShowAmount(slot.amount);
    }

    /// <summary>The share of the item's cooldown still to run: 1 right after use, 0 when it can be used again or never waits.</summary>
    public static float CooldownFill(Player player, ScriptableItem data) =>
        data is UsableItem { cooldown: > 0 } usable ? player.GetItemCooldown(usable.CooldownCategory) / usable.cooldown : 0;

    void RefreshTexts(int total, int used, int inTab)
    {
        if (capacityText != null) capacityText.Text = LocalizationManager.Get("ui_inventory_capacity", used, total, total - used);
        if (categoryText != null)
            categoryText.Text = LocalizationManager.Get("ui_inventory_category_count", LocalizationManager.Get(TabKeys[currentTab]), inTab);
        if (emptyCategoryText != null)
        {
            emptyCategoryText.Text = LocalizationManager.Get("ui_inventory_empty_category");
            emptyCategoryText.SceneObject.SetActive(inTab == 0);
        }
    }

    void RefreshFreeSlot(int freeIndex, int free)
    {
        if (freeSlot != null)
        {
            freeSlot.SceneObject.SetActive(freeIndex >= 0);
            freeSlot.SceneObject.Name = freeIndex.ToString(CultureInfo.InvariantCulture);
            if (freeSlot.dragAndDropable != null)
            {
                freeSlot.dragAndDropable.Dragable = false;
                freeSlot.dragAndDropable.Dropable = freeIndex >= 0;
            }
            if (freeSlot.tooltip != null) freeSlot.tooltip.Enabled = false;
            if (freeSlot.image != null) freeSlot.image.Color = Transparent;
            if (freeSlot.cooldownCircle != null) freeSlot.cooldownCircle.FillAmount = 0;
            freeSlot.amountOverlay?.SetActive(false);
        }
        if (freeSlotText != null) freeSlotText.Text = LocalizationManager.Get("ui_inventory_free_drop", free);
    }

    void ScrollToTop()
    {
        Canvas.ForceUpdateCanvases();
        if (content?.SceneObject.GetComponentInParent<ScrollRect>() is { } scroll)
        {
            scroll.StopMovement();
            scroll.VerticalNormalizedPosition = 1;
        }
        resetScroll = false;
    }

    // The trash is never shown here; its slot is kept current for the drops that still reach it.
    void RefreshTrash(ItemSlot bin)
    {
        if (trash == null) return;
        trash.SceneObject.SetActive(false);
        trash.Dragable = bin.amount > 0;
        var empty = bin.amount <= 0;
        if (trashImage != null)
        {
            trashImage.Color = empty ? Transparent : UIItemTint.ByDurability(bin.item, brokenDurabilityColor, lowDurabilityColor, lowDurabilityThreshold);
            trashImage.Sprite = empty ? null : ItemIcons.Of(bin.item.data);
        }
        trashOverlay?.SetActive(!empty && bin.amount > 1);
        if (trashAmountText != null) trashAmountText.Text = empty ? "" : bin.amount.ToString(CultureInfo.InvariantCulture);
    }
}
