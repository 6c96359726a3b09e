using System.Text;

namespace Zav.Game.Model;

/// <summary>An item the player can use from the inventory.</summary>
public class UsableItem : ScriptableItem
{
    /// <summary>Lowest player level that may use it.</summary>
    public int minLevel;
    /// <summary>Seconds before an item of the same category can be used again.</summary>
    public float cooldown;
    public string cooldownCategory = "";

    /// <summary>The category whose cooldown this item starts and waits for: the asset name unless set.</summary>
    public string CooldownCategory => string.IsNullOrWhiteSpace(cooldownCategory) ? name : cooldownCategory;

    /// <summary>Level, cooldown category and durability allow using the item in that inventory slot.</summary>
    public virtual bool CanUse(IGamePlayer player, int inventoryIndex) =>
        TryGetSlot(player, inventoryIndex, out var slot)
        && player.Level >= minLevel
        && player.GetItemCooldown(CooldownCategory) == 0
        && slot.item.CheckDurability();

    /// <summary>Uses the item (server): starts its cooldown; the kinds add their effect.</summary>
    public virtual void Use(IGamePlayer player, int inventoryIndex)
    {
        if (cooldown > 0) player.SetItemCooldown(CooldownCategory, cooldown);
    }

    /// <summary>Runs on every client after the server used the item, for its presentation.</summary>
    public virtual void OnUsed(IGamePlayer player) { }

    protected static bool TryGetSlot(IGamePlayer player, int inventoryIndex, out ItemSlot slot)
    {
        var slots = player.InventorySlots;
        var valid = slots != null && inventoryIndex >= 0 && inventoryIndex < slots.Count;
        slot = valid ? slots![inventoryIndex] : default;
        return valid;
    }

    /// <summary>Takes one from the used slot and writes it back.</summary>
    protected static void DecreaseUsedSlot(IGamePlayer player, int inventoryIndex)
    {
        if (!TryGetSlot(player, inventoryIndex, out var slot)) return;
        slot.DecreaseAmount(1);
        player.InventorySlots![inventoryIndex] = slot;
    }

    protected override StringBuilder FillToolTip(StringBuilder tip) => base.FillToolTip(tip).Set("{MINLEVEL}", minLevel);
}
