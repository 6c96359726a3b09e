namespace Zav.Game.Model;

/// <summary>How many of an item kind a player owns, counted over inventory and equipment.</summary>
public static class ItemOwnership
{
    /// <summary>A special ship design: equipment of category exactly "Ship" with isSpecialShip.</summary>
    public static bool IsShipDesign(ScriptableItem? item) => item is EquipmentItem { isSpecialShip: true, IsShip: true };

    /// <summary>
    /// Cannons: the owned count of their calibre. Other items: the amounts in inventory and
    /// equipment; the ship being sailed counts at least 1 even without an item of it.
    /// </summary>
    public static long Count(IGamePlayer? player, ScriptableItem? item)
    {
        if (player == null || item == null) return 0;
        if (item.GetType() == typeof(CannonItem))
            return player.HasPlayerEquipment ? player.CannonOwned(((CannonItem)item).calibre) : 0;
        var hash = StableHash.Of(item.name);
        var sum = Sum(player.InventorySlots, hash) + Sum(player.EquipmentSlots, hash);
        if (item is EquipmentItem { IsShip: true } && player.EquippedShipName == item.name) return Math.Max(1, sum);
        return sum;
    }

    /// <summary>The auction refuses bids on a ship design the player already owns.</summary>
    public static bool BlocksDesignBid(IGamePlayer? player, ScriptableItem? item) => IsShipDesign(item) && Count(player, item) > 0;

    static long Sum(IList<ItemSlot>? slots, int hash)
    {
        long sum = 0;
        if (slots == null) return 0;
        foreach (var slot in slots)
            if (slot.amount > 0 && slot.item.hash == hash) sum += slot.amount;
        return sum;
    }
}
