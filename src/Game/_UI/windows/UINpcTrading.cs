/*
 * Redraws the open shop from the current game state in Update: wares, buy area, sell area, then
 * repair. The buy choice is the local buyIndex, set by a click on a ware, while the sell choice
 * and its amount live in NpcSellSelection.Current, which the drop handler also writes. Both
 * indices are checked against the current lists before use, and amounts pass through Clamp and
 * PriceOf before a button is enabled. A buy or sell click hands the values captured in that frame
 * to PlayerNpcTrading and then resets the choice.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

/// <summary>
/// The NPC shop of a merchant in reach: its wares, the buy area for the chosen ware, the sell area
/// for the stack dragged onto it and the repair of everything carried and worn. Amounts are
/// brought into range every frame; the server checks every command again.
/// </summary>
public sealed class UINpcTrading : Behaviour
{
    public const string RepairTextStart = "Repair all Items for: ";
    public const string RepairTextEnd = " gold?";
    static readonly Color Transparent = new(1, 1, 1, 0);
    static readonly WorldLocal<UINpcTrading?> first = new();

    public SceneObject? panel;
    public UINpcTradingSlot? slotPrefab;
    public RectTransform? content;
    public UIInventorySlot? buySlot;
    public InputField? buyAmountInput;
    public TextLabel? buyCostsText;
    public Button? buyButton;
    public UIInventorySlot? sellSlot;
    public InputField? sellAmountInput;
    public TextLabel? sellCostsText;
    public Button? sellButton;
    public Button? repairButton;
    /// <summary>
    /// Index into the merchant's saleItems, -1 for none. Hiding the panel does not reset it, so it
    /// may point past the wares of the next merchant; RefreshBuy tests the range for that reason.
    /// </summary>
    public int buyIndex = -1;
    public Color brokenDurabilityColor = UIItemTint.DefaultBroken;
    public Color lowDurabilityColor = UIItemTint.DefaultLow;
    public float lowDurabilityThreshold = UIItemTint.DefaultLowThreshold;

    public static UINpcTrading? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } window ? window : null;

    /// <summary>The inventory index chosen to sell, -1 for none: the sell slot's drop handler writes it.</summary>
    public int sellIndex
    {
        get => NpcSellSelection.Current.sellIndex;
        set => NpcSellSelection.Current.sellIndex = value;
    }

    protected override void Awake()
    {
        if (singleton == null) first.Set(World!, this);
    }

    /// <summary>
    /// RefreshSell reads the amount from the selection and not from the field, so typing has to be
    /// copied there. The field must be assigned before Start runs, or no listener is attached.
    /// </summary>
    protected override void Start() => sellAmountInput?.OnValueChanged.AddListener(text => NpcSellSelection.Current.sellAmountInput = text);

    protected override void Update()
    {
        if (panel == null) return;
        if (!UINpcReach.TryGetServingNpc(out var player, out var npc) || npc.trading is not { } trading
            || player.inventory is not { } inventory || player.GetComponent<PlayerNpcTrading>() is not { } commands)
        {
            panel.SetActive(false);
            return;
        }
        if (!panel.ActiveSelf) return;
        RefreshWares(trading.saleItems);
        RefreshBuy(player, inventory, trading.saleItems, commands);
        RefreshSell(inventory, commands);
        RefreshRepair(player, inventory, trading, commands);
    }

    void RefreshWares(ScriptableItem[] wares)
    {
        if (slotPrefab == null || content == null) return;
        // The loop takes child i as the row of ware i, so it relies on this call having left a
        // child for each ware.
        UIUtils.BalancePrefabs(slotPrefab.SceneObject, wares.Length, content);
        for (var i = 0; i < wares.Length; i++)
        {
            if (content.GetChild(i).SceneObject.GetComponent<UINpcTradingSlot>() is not { } row) continue;
            // A for loop has one variable for all its passes. Captured directly, i would read
            // wares.Length at the time of a click, and every row would choose an index out of
            // range.
            var ware = i;
            row.button?.OnClick.Set(() => buyIndex = ware);
            if (row.image != null)
            {
                row.image.Color = Color.White;
                row.image.Sprite = ItemIcons.Of(wares[i]);
            }
            if (row.tooltip == null) continue;
            row.tooltip.Enabled = true;
            // The tooltip text needs a temporary item and slot, so it is built just for a row
            // whose tooltip is showing.
            if (row.tooltip.IsVisible) row.tooltip.RefreshText(new ItemSlot(new Item(wares[i])).ToolTip());
        }
    }

    void RefreshBuy(Player player, PlayerInventory inventory, ScriptableItem[] wares, PlayerNpcTrading commands)
    {
        if (buyIndex < 0 || buyIndex >= wares.Length || wares[buyIndex] == null)
        {
            ClearArea(buySlot, buyCostsText, buyButton);
            return;
        }
        var item = new Item(wares[buyIndex]);
        var amount = Clamp(buyAmountInput?.Text, item.maxStack);
        Rewrite(buyAmountInput, amount);
        // Null when no valid price exists; the label then stays blank and the button locked.
        var cost = PriceOf(amount, item.buyPrice);
        ShowItem(buySlot, Color.White, item.data, new ItemSlot(item).ToolTip());
        if (buyCostsText != null) buyCostsText.Text = cost?.ToString(CultureInfo.InvariantCulture) ?? "";
        if (buyButton == null) return;
        buyButton.Interactable = amount > 0 && cost is { } price && player.gold >= price && inventory.CanAdd(item, amount);
        // Index and amount are captured together, so the click buys what this frame priced and not
        // what the fields hold later.
        var ware = buyIndex;
        buyButton.OnClick.Set(() =>
        {
            commands.RequestBuyItem(ware, amount);
            buyIndex = -1;
            buyAmountInput?.SetTextWithoutNotify("1");
        });
    }

    void RefreshSell(PlayerInventory inventory, PlayerNpcTrading commands)
    {
        var selection = NpcSellSelection.Current;
        var index = selection.sellIndex;
        if (index < 0 || index >= inventory.slots.Count || inventory.slots[index].amount <= 0)
        {
            ClearArea(sellSlot, sellCostsText, sellButton);
            return;
        }
        var slot = inventory.slots[index];
        var amount = Clamp(selection.sellAmountInput, slot.amount);
        // Rewrite does not notify the listener from Start, so the selection is corrected here as
        // well. With 50 typed for a stack of 20, both the selection and the field end at 20.
        selection.sellAmountInput = amount.ToString(CultureInfo.InvariantCulture);
        Rewrite(sellAmountInput, amount);
        var value = PriceOf(amount, slot.item.sellPrice);
        ShowItem(sellSlot, UIItemTint.ByDurability(slot.item, brokenDurabilityColor, lowDurabilityColor, lowDurabilityThreshold), slot.item.data, slot.ToolTip());
        if (sellCostsText != null) sellCostsText.Text = value?.ToString(CultureInfo.InvariantCulture) ?? "";
        if (sellButton == null) return;
        // A sell price of 0 still allows the sale; a null value, from a negative price or an
        // overflow, does not.
        sellButton.Interactable = amount > 0 && value != null;
        sellButton.OnClick.Set(() =>
        {
            commands.RequestSellItem(index, amount);
            selection.sellIndex = -1;
            // Selection and field are reset separately because SetTextWithoutNotify bypasses the
            // listener that would otherwise copy the text.
            selection.sellAmountInput = "1";
            sellAmountInput?.SetTextWithoutNotify("1");
        });
    }

    // In 64 bits, as the server charges it: a price past 2^31 is shown and compared whole.
    void RefreshRepair(Player player, PlayerInventory inventory, NpcTrading trading, PlayerNpcTrading commands)
    {
        if (repairButton == null) return;
        // Set before the early return so that the button also disappears at a merchant who offers
        // no repair.
        repairButton.SceneObject.SetActive(trading.offersRepair);
        if (!trading.offersRepair) return;
        var missing = inventory.GetTotalMissingDurability() + (player.equipment?.GetTotalMissingDurability() ?? 0);
        var price = PriceOf(missing, trading.repairCostPerDurabilityPoint);
        repairButton.Interactable = price is { } affordable && player.gold >= affordable;
        repairButton.OnClick.Set(() =>
        {
            // The click itself orders nothing: the request is handed to the confirmation as its
            // callback. Without a price no question is shown.
            if (price is { } shown)
                UIConfirmation.singleton?.Show(RepairText(shown), commands.RequestRepairAllItems);
        });
    }

    public static string RepairText(long price) => RepairTextStart + price.ToString(CultureInfo.InvariantCulture) + RepairTextEnd;

    /// <summary>The typed amount as a whole number (0 when it is none), brought into 1..most.</summary>
    public static int Clamp(string? typed, int most)
    {
        // Text beyond the int range fails to parse as well, so "99999999999" ends as 1 and not as
        // the maximum.
        if (!int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount)) amount = 0;
        if (amount <= 0) amount = 1;
        // The upper bound is applied last and wins over the minimum: with most = 5, "12" gives 5
        // and "-3" gives 1, but with most = 0 the result is 0. That is why callers still test
        // amount > 0.
        return amount > most ? most : amount;
    }

    // None where the server's checked product would overflow or the price is negative: it refuses those.
    static long? PriceOf(long amount, long unit)
    {
        if (unit < 0) return null;
        // Both operands are long, so 20 at 150,000,000 gives 3,000,000,000 exactly, although that
        // exceeds an int. Past the long range, checked throws instead of wrapping to a wrong
        // price, and the catch turns that into null.
        try { return checked(amount * unit); }
        catch (OverflowException) { return null; }
    }

    static void Rewrite(InputField? field, int amount)
    {
        var text = amount.ToString(CultureInfo.InvariantCulture);
        // Written just when the text differs: "007" becomes "7", and an emptied field turns back
        // to "1" on the next Update.
        if (field != null && field.Text != text) field.SetTextWithoutNotify(text);
    }

    void ShowItem(UIInventorySlot? slot, Color tint, ScriptableItem data, string tooltip)
    {
        if (slot == null) return;
        if (slot.image != null)
        {
            slot.image.Color = tint;
            slot.image.Sprite = ItemIcons.Of(data);
        }
        if (slot.tooltip != null)
        {
            slot.tooltip.Enabled = true;
            if (slot.tooltip.IsVisible) slot.tooltip.RefreshText(tooltip);
        }
        if (slot.dragAndDropable != null) slot.dragAndDropable.Dragable = true;
    }

    static void ClearArea(UIInventorySlot? slot, TextLabel? costs, Button? button)
    {
        // The amount field keeps its text and the button its last click handler, so the lock below
        // is what holds back a request for the earlier item.
        ClearSlot(slot);
        if (costs != null) costs.Text = "0";
        if (button != null) button.Interactable = false;
    }

    /// <summary>An empty service slot: no icon, no tooltip, nothing to drag.</summary>
    public static void ClearSlot(UIInventorySlot? slot)
    {
        // Undoes what ShowItem sets. Any part changed here, such as the tint or the drag flag,
        // must be set again there, or the next item would inherit the empty look.
        if (slot == null) return;
        if (slot.image != null)
        {
            slot.image.Color = Transparent;
            slot.image.Sprite = null;
        }
        if (slot.tooltip != null) slot.tooltip.Enabled = false;
        if (slot.dragAndDropable != null) slot.dragAndDropable.Dragable = false;
    }
}
