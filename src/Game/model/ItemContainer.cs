using Zav.Engine.Networking;

namespace Zav.Game.Model;

/// <summary>
/// A networked list of item slots at fixed positions (an inventory, a loot, an equipment). Every
/// write of one slot replaces that element and reaches the observers as a change of that index.
/// </summary>
public abstract class ItemContainer : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncList<ItemSlot> slots = new();

    /// <summary>
    /// Server: makes the slots hold <paramref name="wanted"/>, writing only the slots that differ,
    /// so observers get the changed indices and nothing else.
    /// </summary>
    public void WriteSlots(IReadOnlyList<ItemSlot> wanted)
    {
        if (!ServerOnly.Check(this, nameof(WriteSlots))) return;
        if (wanted.Count != slots.Count)
        {
            slots.Replace(wanted);
            return;
        }
        for (var i = 0; i < wanted.Count; i++)
            if (slots[i] != wanted[i]) slots[i] = wanted[i];
    }

    /// <summary>The first non-empty slot holding an item of that name, else -1.</summary>
    public int GetItemIndexByName(string itemName)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.amount > 0 && slot.item.name == itemName) return i;
        }
        return -1;
    }

    /// <summary>The durability missing over the slots whose items wear (prices a full repair).</summary>
    public long GetTotalMissingDurability()
    {
        // 64-bit: many slots of long-lived items add up past what 32 bits hold.
        long missing = 0;
        foreach (var slot in slots)
            if (slot.amount > 0 && slot.item.maxDurability > 0) missing += slot.item.maxDurability - slot.item.durability;
        return missing;
    }

    /// <summary>Server: every item gets back its full durability.</summary>
    public void RepairAllItems()
    {
        if (!ServerOnly.Check(this, nameof(RepairAllItems))) return;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.amount <= 0) continue;
            slot.item.durability = slot.item.maxDurability;
            slots[i] = slot;
        }
    }
}
