using Zav.Engine.Input;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.UI;

namespace Zav.Game.Players;

/// <summary>
/// The captain's inventory: a fixed number of slots and a one-slot trash, rearranged, split, merged
/// and used through the owner's commands. A command that fails a check does nothing and answers
/// nothing; the slot count never changes.
/// </summary>
public class PlayerInventory : Inventory
{
    public Player? player;
    public int size = 60;
    public ScriptableItemAndAmount[] defaultItems = [];
    /// <summary>Held while dropping, a drop splits the stack.</summary>
    public KeyCode[] splitKeys = [KeyCode.LeftShift, KeyCode.RightShift];

    [SyncOrder(1)] readonly SyncVar<ItemSlot> trashSlot = new();

    /// <summary>The single trash slot.</summary>
    public ItemSlot trash
    {
        get => trashSlot.Value;
        set => trashSlot.Value = value;
    }

    /// <summary>Slots may be rearranged and items used only while the ship is idle, sailing or casting.</summary>
    public bool InventoryOperationsAllowed() =>
        player != null && player.state is "IDLE" or "MOVING" or "CASTING";

    bool ValidIndex(int index) => index >= 0 && index < slots.Count;

    bool TwoSlotCheck(int fromIndex, int toIndex) =>
        InventoryOperationsAllowed() && ValidIndex(fromIndex) && ValidIndex(toIndex) && fromIndex != toIndex;

    // Whether the trash accepts items is not settled; the command exists so the client's call resolves.
    [Command]
    public void CmdSwapInventoryTrash(int inventoryIndex) { }

    [Command]
    public void CmdSwapTrashInventory(int inventoryIndex)
    {
        if (!InventoryOperationsAllowed() || !ValidIndex(inventoryIndex)) return;
        var bin = trash;
        if (bin.amount <= 0 || slots[inventoryIndex].amount != 0) return;
        slots[inventoryIndex] = bin;
        bin.amount = 0;
        trash = bin;
    }

    [Command]
    public void CmdSwapInventoryInventory(int fromIndex, int toIndex)
    {
        if (!TwoSlotCheck(fromIndex, toIndex)) return;
        (slots[fromIndex], slots[toIndex]) = (slots[toIndex], slots[fromIndex]);
    }

    /// <summary>Half of a stack (rounded down) into an empty slot; an odd stack keeps the larger half.</summary>
    [Command]
    public void CmdInventorySplit(int fromIndex, int toIndex)
    {
        if (!TwoSlotCheck(fromIndex, toIndex)) return;
        var source = slots[fromIndex];
        if (source.amount < 2 || slots[toIndex].amount != 0) return;
        var half = source.amount / 2;
        source.amount -= half;
        slots[fromIndex] = source;
        slots[toIndex] = new ItemSlot(source.item, half);
    }

    /// <summary>As much as the destination's stack limit allows moves onto an equal item.</summary>
    [Command]
    public void CmdInventoryMerge(int fromIndex, int toIndex)
    {
        if (!TwoSlotCheck(fromIndex, toIndex)) return;
        var source = slots[fromIndex];
        var destination = slots[toIndex];
        if (source.amount <= 0 || destination.amount <= 0 || !source.item.Equals(destination.item)) return;
        var added = destination.IncreaseAmount(source.amount);
        source.DecreaseAmount(added);
        slots[fromIndex] = source;
        slots[toIndex] = destination;
    }

    [Command]
    public void CmdUseItem(int index)
    {
        // The index is checked before any slot is read: a hostile index must not reach the list.
        if (player == null || !ValidIndex(index)) return;
        var slot = slots[index];
        if (slot.amount <= 0) return;
        var definition = slot.item.data;
        var shipItem = definition is EquipmentItem { category: var category } && category.Contains("Ship", StringComparison.Ordinal);
        if (!InventoryOperationsAllowed() && !(shipItem && player.state == "ATTACKING")) return;
        if (definition is not UsableItem usable || !usable.CanUse(player, index)) return;
        usable.Use(player, index);
        SendRpc(RpcUsedItem, slot.item);
    }

    /// <summary>Client: asks the server to use the item of a slot.</summary>
    public void RequestUseItem(int index) => SendCommand(CmdUseItem, index);

    [ClientRpc]
    public void RpcUsedItem(Item item)
    {
        if (player != null && ScriptableItem.TryGetValue(item.hash, out var definition) && definition is UsableItem usable)
            usable.OnUsed(player);
    }

    /// <summary>A regular ship the captain's ship points reach; owning it already counts as success.</summary>
    [Command]
    public void CmdClaimEliteShip(string shipName)
    {
        if (player == null) return;
        bool success;
        if (ShipRules.TryGetShip(shipName, out var ship) && ShipRules.CanClaimElite(player, ship))
            success = ShipRules.HasShipItem(player, ship) || Add(new Item(ship), 1);
        else
        {
            player.WarnRateLimited("ship-claim", string.Format("[Security] {0} rejected ship claim '{1}' (shipPoint={2})",
                player.Name, Shorten(shipName), player.shipPoint));
            success = false;
        }
        SendRpc(RpcOnItemAdded, success);
    }

    /// <summary>Client (the shipyard): asks for one item of an elite ship the ship points reach.</summary>
    public void RequestClaimEliteShip(string shipName) => SendCommand(CmdClaimEliteShip, shipName);

    /// <summary>Client: the server's answer to a ship claim (true when the captain holds the ship now), raised on every copy.</summary>
    public event Action<bool>? ItemAdded;

    [ClientRpc]
    public void RpcOnItemAdded(bool success)
    {
        if (!success) Log.Warning("Failed to add item to inventory");
        ItemAdded?.Invoke(success);
    }

    static string Shorten(string? text) =>
        LogText.SingleLine(text == null ? "" : text.Length <= ShipRules.MaxShipNameLength ? text : text[..ShipRules.MaxShipNameLength] + "...");

    // ---- client drop handlers ----

    public override void OnStartLocalPlayer()
    {
        base.OnStartLocalPlayer();
        DragDropMessages.Receive(World!, nameof(OnDragAndDrop_InventorySlot_InventorySlot), OnDragAndDrop_InventorySlot_InventorySlot);
        DragDropMessages.Receive(World!, nameof(OnDragAndDrop_InventorySlot_TrashSlot), OnDragAndDrop_InventorySlot_TrashSlot);
        DragDropMessages.Receive(World!, nameof(OnDragAndDrop_TrashSlot_InventorySlot), OnDragAndDrop_TrashSlot_InventorySlot);
    }

    public override void OnStopLocalPlayer()
    {
        base.OnStopLocalPlayer();
        DragDropMessages.Forget(World!, nameof(OnDragAndDrop_InventorySlot_InventorySlot));
        DragDropMessages.Forget(World!, nameof(OnDragAndDrop_InventorySlot_TrashSlot));
        DragDropMessages.Forget(World!, nameof(OnDragAndDrop_TrashSlot_InventorySlot));
    }

    public void OnDragAndDrop_InventorySlot_InventorySlot(int[] slotIndices)
    {
        if (slotIndices.Length < 2) return;
        int from = slotIndices[0], to = slotIndices[1];
        if (ValidIndex(from) && ValidIndex(to) && slots[from].amount > 0 && slots[to].amount > 0 && slots[from].item.Equals(slots[to].item))
            SendCommand(CmdInventoryMerge, from, to);
        else if (SplitKeyHeld())
            SendCommand(CmdInventorySplit, from, to);
        else
            SendCommand(CmdSwapInventoryInventory, from, to);
    }

    public void OnDragAndDrop_InventorySlot_TrashSlot(int[] slotIndices) { }

    public void OnDragAndDrop_TrashSlot_InventorySlot(int[] slotIndices)
    {
        if (slotIndices.Length >= 2) SendCommand(CmdSwapTrashInventory, slotIndices[1]);
    }

    bool SplitKeyHeld() => splitKeys.Any(Input.GetKey);

    /// <summary>Fills exactly <see cref="size"/> slots, the first ones from <see cref="defaultItems"/> (a new character).</summary>
    public void FillWithDefaultItems()
    {
        slots.Clear();
        for (var i = 0; i < size; i++)
            slots.Add(i < defaultItems.Length && defaultItems[i].item is { } item
                ? new ItemSlot(new Item(item), defaultItems[i].amount) : default);
    }
}
