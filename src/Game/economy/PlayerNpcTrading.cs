using System.Globalization;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Economy;

/// <summary>
/// The captain's dealings with an NPC merchant: buying one stack of a sale item, selling from a
/// stack, and repairing everything he carries and wears. The server checks and answers nothing;
/// the client sees the outcome in the synchronised gold and slots. Prices are worked out in
/// checked 64-bit arithmetic, and a price that overflows refuses the command.
/// </summary>
public class PlayerNpcTrading : NetworkBehaviour
{
    public const string InventorySlotTag = "InventorySlot";
    public const string SellSlotTag = "NpcSellSlot";

    public Player? player;
    public PlayerInventory? inventory;

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
        inventory ??= GetComponent<PlayerInventory>();
    }

    public void RequestBuyItem(int index, int amount) => SendCommand(CmdBuyItem, index, amount);
    public void RequestSellItem(int index, int amount) => SendCommand(CmdSellItem, index, amount);
    public void RequestRepairAllItems() => SendCommand(CmdRepairAllItems);

    /// <summary>Buys one stack of a sale item: all of it, when the gold and the room are there.</summary>
    [Command]
    public void CmdBuyItem(int index, int amount)
    {
        if (NpcServiceCheck.ServingNpc(player, npc => npc.trading != null) is not { trading: { } trading } || inventory == null) return;
        if (index < 0 || index >= trading.saleItems.Length || trading.saleItems[index] is not { } definition) return;
        var item = new Item(definition);
        if (amount < 1 || amount > item.maxStack || !TryMultiply(amount, item.buyPrice, out var cost)) return;
        if (player!.gold < cost || !inventory.CanAdd(item, amount)) return;
        player.gold -= cost;
        inventory.Add(item, amount);
    }

    /// <summary>Sells pieces of one stack; a stack sold to its last piece leaves an empty slot.</summary>
    [Command]
    public void CmdSellItem(int index, int amount)
    {
        if (NpcServiceCheck.ServingNpc(player, npc => npc.trading != null) == null || inventory == null) return;
        if (index < 0 || index >= inventory.slots.Count) return;
        var slot = inventory.slots[index];
        if (slot.amount <= 0 || !slot.item.sellable || amount <= 0 || amount > slot.amount) return;
        if (slot.item.summoned is { IsDestroyed: false }) return;
        if (!TryMultiply(amount, slot.item.sellPrice, out var proceeds) || !TryAdd(player!.gold, proceeds, out var gold)) return;
        player.gold = gold;
        slot.amount -= amount;
        inventory.slots[index] = slot;
    }

    /// <summary>Repairs every worn item of inventory and equipment, for the whole price or not at all.</summary>
    [Command]
    public void CmdRepairAllItems()
    {
        if (NpcServiceCheck.ServingNpc(player, npc => npc.trading is { offersRepair: true }) is not { trading: { } trading } || inventory == null) return;
        var missing = inventory.GetTotalMissingDurability() + (player!.equipment?.GetTotalMissingDurability() ?? 0);
        if (!TryMultiply(missing, trading.repairCostPerDurabilityPoint, out var cost) || cost < 1 || player.gold < cost) return;
        inventory.RepairAllItems();
        player.equipment?.RepairAllItems();
        player.gold -= cost;
    }

    // A negative price would pay the buyer or charge the seller: refused like an overflow.
    static bool TryMultiply(long amount, long price, out long total)
    {
        total = 0;
        if (price < 0) return false;
        try { total = checked(amount * price); }
        catch (OverflowException) { return false; }
        return true;
    }

    static bool TryAdd(long gold, long add, out long total)
    {
        total = 0;
        try { total = checked(gold + add); }
        catch (OverflowException) { return false; }
        return true;
    }

    // ---- client: the sell slot of the shop window ----

    public override void OnStartLocalPlayer()
    {
        DragDropMessages.Receive(World!, nameof(OnDragAndDrop_InventorySlot_NpcSellSlot), OnDragAndDrop_InventorySlot_NpcSellSlot);
        DragDropMessages.Receive(World!, nameof(OnDragAndClear_NpcSellSlot), OnDragAndClear_NpcSellSlot);
    }

    public override void OnStopLocalPlayer()
    {
        DragDropMessages.Forget(World!, nameof(OnDragAndDrop_InventorySlot_NpcSellSlot));
        DragDropMessages.Forget(World!, nameof(OnDragAndClear_NpcSellSlot));
    }

    /// <summary>[inventory index, sell slot]: a sellable stack whose companion is not out becomes the one to sell, all of it.</summary>
    public void OnDragAndDrop_InventorySlot_NpcSellSlot(int[] slotIndices)
    {
        if (slotIndices.Length < 1 || inventory == null) return;
        var index = slotIndices[0];
        if (index < 0 || index >= inventory.slots.Count || inventory.slots[index] is not { amount: > 0 } slot) return;
        if (!slot.item.sellable || slot.item.summoned is { IsDestroyed: false }) return;
        var selection = NpcSellSelection.Current;
        selection.sellIndex = index;
        selection.sellAmountInput = slot.amount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnDragAndClear_NpcSellSlot(int slotIndex) => NpcSellSelection.Current.sellIndex = -1;
}
