namespace Zav.Game.Model;

/// <summary>
/// Whether several stacks fit an inventory together, simulated on a copy of its slots so that they
/// compete for the same space: equal stacks are topped up first, then empty slots are filled in order.
/// </summary>
public static class RewardFit
{
    public static bool FitsAll(IEnumerable<ItemSlot> slots, IEnumerable<(Item Item, int Amount)> stacks) =>
        TryPlaceAll(slots.ToArray(), stacks);

    /// <summary>Places the stacks into the given slots themselves (a plan the caller shows); false when one does not fit.</summary>
    public static bool TryPlaceAll(ItemSlot[] slots, IEnumerable<(Item Item, int Amount)> stacks)
    {
        foreach (var (item, amount) in stacks)
            if (!Place(slots, item, amount)) return false;
        return true;
    }

    static bool Place(ItemSlot[] slots, Item item, int amount)
    {
        var maxStack = item.data.maxStack;
        if (maxStack <= 0) return false;
        var remaining = amount;
        for (var i = 0; i < slots.Length && remaining > 0; i++)
        {
            if (slots[i].amount <= 0 || !slots[i].item.Equals(item)) continue;
            var added = Math.Clamp(remaining, 0, Math.Max(0, maxStack - slots[i].amount));
            slots[i].amount += added;
            remaining -= added;
        }
        for (var i = 0; i < slots.Length && remaining > 0; i++)
        {
            if (slots[i].amount != 0) continue;
            var placed = Math.Min(remaining, maxStack);
            slots[i] = new ItemSlot(item, placed);
            remaining -= placed;
        }
        return remaining <= 0;
    }
}
