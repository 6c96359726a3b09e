namespace Zav.Game.Model;

/// <summary>
/// Which ships a player may sail: regular ships ("Ship" + class number) are claimed with ship
/// points, special ships must be owned as an item.
/// </summary>
public static class ShipRules
{
    public const int MaxShipNameLength = 64;
    public const string ShipFolder = "Quorvandell/Ships/";

    /// <summary>The ship definition of exactly that name.</summary>
    public static bool TryGetShip(string? shipName, out EquipmentItem ship)
    {
        ship = null!;
        if (string.IsNullOrEmpty(shipName) || shipName.Length > MaxShipNameLength) return false;
        if (!ScriptableItem.TryGetByName(shipName, out var item) || item is not EquipmentItem equipment) return false;
        if (equipment.name != shipName || !equipment.IsShip) return false;
        ship = equipment;
        return true;
    }

    /// <summary>The class number of a regular ship's name ("Ship12" is 12); 0 for special ships and other names.</summary>
    public static int EliteClass(EquipmentItem? ship)
    {
        if (ship == null || ship.isSpecialShip || !ship.name.StartsWith("Ship", StringComparison.Ordinal)) return 0;
        return int.TryParse(ship.name.AsSpan(4), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var number)
            ? Math.Max(number, 0) : 0;
    }

    public static bool CanClaimElite(IGamePlayer? player, EquipmentItem? ship) =>
        player != null && ship != null && !ship.isSpecialShip && player.ShipPoint >= ship.requiredShipPoint;

    /// <summary>True when the inventory or the equipment holds an item of the ship's kind.</summary>
    public static bool HasShipItem(IGamePlayer? player, EquipmentItem? ship)
    {
        if (player == null || ship == null) return false;
        var hash = StableHash.Of(ship.name);
        return Holds(player.InventorySlots, hash) || Holds(player.EquipmentSlots, hash);
    }

    public static bool CanEquip(IGamePlayer? player, EquipmentItem? ship)
    {
        if (ship == null) return false;
        return ship.isSpecialShip ? HasShipItem(player, ship) : CanClaimElite(player, ship);
    }

    static bool Holds(IList<ItemSlot>? slots, int hash) => slots != null && slots.Any(s => s.amount > 0 && s.item.hash == hash);
}
