namespace Zav.Game.Model;

/// <summary>Opens into the items it lists.</summary>
public class ScriptableBundleItem : UsableItem
{
    public List<BundleItemInfo> itemsToGive = [];

    IEnumerable<BundleItemInfo> RealEntries => itemsToGive.Where(e => e?.item != null && e.amount > 0);

    /// <summary>Usable only when every entry fits the inventory at once, so a bundle is never spent on a full inventory.</summary>
    public override bool CanUse(IGamePlayer player, int inventoryIndex) =>
        base.CanUse(player, inventoryIndex)
        && RewardFit.FitsAll(player.InventorySlots!, RealEntries.Select(e => (new Item(e.item!), e.amount)));

    public override void Use(IGamePlayer player, int inventoryIndex)
    {
        if (!ServerOnly.Check("Item", nameof(ScriptableBundleItem) + ".Use")) return;
        if (!RewardFit.FitsAll(player.InventorySlots ?? [], RealEntries.Select(e => (new Item(e.item!), e.amount))))
        {
            Zav.Engine.Logging.Log.Warning($"[Item] {name} was not opened: its items do not fit the inventory");
            return;
        }
        base.Use(player, inventoryIndex);
        foreach (var entry in RealEntries) player.AddToInventory(new Item(entry.item!), entry.amount);
        DecreaseUsedSlot(player, inventoryIndex);
    }
}
