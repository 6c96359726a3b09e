using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Ops;

// The counted items a game master sets: Mythic Crystals and Mojo in the captain's hold.
public sealed partial class PlayerGameMasterTool
{
    /// <summary>The item's definition by the stable hash of its name, or none.</summary>
    public static ScriptableItem? FindItem(string itemName) => ScriptableItem.TryGetByName(itemName, out var item) ? item : null;

    /// <summary>How many of the item the captain holds; 0 without the definition or a hold.</summary>
    public static long ItemCount(Player player, string itemName) =>
        FindItem(itemName) is { } definition && player.inventory != null ? player.inventory.Count(new Item(definition)) : 0;

    /// <summary>
    /// Brings the held count to <paramref name="target"/>: takes the surplus, or adds what is
    /// missing when it all fits. False, with the hold unchanged, when it does not fit or there is
    /// no definition or hold.
    /// </summary>
    public static bool SetItemCount(Player player, string itemName, long target)
    {
        if (FindItem(itemName) is not { } definition || player.inventory is not { } inventory || target < 0 || target > int.MaxValue) return false;
        var item = new Item(definition);
        var count = inventory.Count(item);
        if (count == target) return true;
        if (count > target) return inventory.Remove(item, (int)(count - target));
        var missing = (int)(target - count);
        return inventory.CanAdd(item, missing) && inventory.Add(item, missing);
    }

    public static long CrystalCount(Player player) => ItemCount(player, MysticCrystalItemName);
    public static long MojoCount(Player player) => ItemCount(player, MojoItemName);
    public static bool SetCrystalCount(Player player, long target) => SetItemCount(player, MysticCrystalItemName, target);
    public static bool SetMojoCount(Player player, long target) => SetItemCount(player, MojoItemName, target);
}
