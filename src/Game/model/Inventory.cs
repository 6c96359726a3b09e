using Zav.Engine.Logging;

namespace Zav.Game.Model;

/// <summary>
/// A container that counts, checks capacity, adds with stacking and removes by item. Items compare
/// by their full equality, so a worn item or one with a companion out never stacks with a fresh one.
/// Existing stacks are topped up before a new slot opens; new stacks fill the lowest free slots.
/// </summary>
public class Inventory : ItemContainer
{
    public int SlotsFree()
    {
        var free = 0;
        foreach (var slot in slots) if (slot.amount == 0) free++;
        return free;
    }

    public int SlotsOccupied()
    {
        var occupied = 0;
        foreach (var slot in slots) if (slot.amount > 0) occupied++;
        return occupied;
    }

    public int Count(Item item)
    {
        var count = 0;
        foreach (var slot in slots) if (slot.amount > 0 && slot.item.Equals(item)) count += slot.amount;
        return count;
    }

    public bool CanAdd(Item item, int amount)
    {
        long remaining = amount;
        foreach (var slot in slots)
        {
            if (slot.amount != 0 && slot.item.Equals(item)) remaining -= item.maxStack - slot.amount;
            else if (slot.amount == 0) remaining -= item.maxStack;
            if (remaining <= 0) return true;
        }
        return false;
    }

    public bool Add(Item item, int amount)
    {
        if (!CanAdd(item, amount)) return false;
        var remaining = amount;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.amount != 0 && slot.item.Equals(item))
            {
                var added = Math.Max(0, Math.Min(remaining, item.maxStack - slot.amount));
                slot.amount += added;
                remaining -= added;
                slots[i] = slot;
            }
            if (remaining <= 0) return true;
        }
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].amount == 0)
            {
                var placed = Math.Min(remaining, item.maxStack);
                slots[i] = new ItemSlot(item, placed);
                remaining -= placed;
            }
            if (remaining <= 0) return true;
        }
        Log.Error("[Inventory] inventory add failed: " + item.name + " " + remaining);
        return false;
    }

    /// <summary>
    /// Takes the amount from the matching stacks in slot order. When there is less than asked, every
    /// matching stack is emptied and the answer is false: callers that must not take a part check
    /// <see cref="Count"/> first.
    /// </summary>
    public bool Remove(Item item, int amount)
    {
        var remaining = amount;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.amount <= 0 || !slot.item.Equals(item)) continue;
            var before = remaining;
            var taken = Math.Clamp(remaining, 0, slot.amount);
            slot.amount -= taken;
            remaining -= taken;
            slots[i] = slot;
            if (taken == before) return true;
        }
        return false;
    }
}
