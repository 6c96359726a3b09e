using System.Text;
using Zav.Engine.Content;
using Zav.Engine.Logging;

namespace Zav.Game.Model;

/// <summary>An item worn in an equipment slot whose required category is a prefix of its category; ships are "Ship".</summary>
public class EquipmentItem : UsableItem
{
    public const string ShipCategory = "Ship";

    public int cannonMultiplier = 1;
    public int harpoonMultiplier = 1;
    public bool isSpecialShip;
    public int extraCannonBonus;
    public int extraHarpoonBonus;
    /// <summary>Legacy single multiplier, converted at load.</summary>
    public int multiplier;
    public int requiredShipPoint;
    public int succesRate;
    public string category = "";
    public int healthBonus;
    public int manaBonus;
    public int damageBonus;
    public int defenseBonus;
    /// <summary>Fractions: 0.05 is 5 %.</summary>
    public float blockChanceBonus;
    public float criticalChanceBonus;
    public ObjectTemplateReference? modelPrefab;
    public ObjectTemplateReference? damagedModelPrefab;

    /// <summary>True for a ship: category exactly "Ship".</summary>
    public bool IsShip => string.Equals(category, ShipCategory, StringComparison.Ordinal);

    public override bool CanUse(IGamePlayer player, int inventoryIndex) => FindEquipableSlotFor(player, inventoryIndex) != -1;

    /// <summary>The first equipment slot this item may go into, else -1.</summary>
    public int FindEquipableSlotFor(IGamePlayer player, int inventoryIndex)
    {
        var count = player.EquipmentSlotCategories?.Count ?? 0;
        for (var i = 0; i < Math.Max(count, 1); i++)
            if (CanEquip(player, inventoryIndex, i)) return i;
        return -1;
    }

    /// <summary>Usable, and the slot's required category is a (case-sensitive) prefix of this item's category.</summary>
    public bool CanEquip(IGamePlayer? player, int inventoryIndex, int equipmentIndex)
    {
        var categories = player?.EquipmentSlotCategories;
        if (player == null || categories == null || player.EquipmentSlots == null)
        {
            Log.Error("Player or player.equipment is null");
            return false;
        }
        if (equipmentIndex < 0 || equipmentIndex >= categories.Count) return false;
        var required = categories[equipmentIndex];
        return base.CanUse(player, inventoryIndex) && !string.IsNullOrEmpty(required) && category.StartsWith(required, StringComparison.Ordinal);
    }

    /// <summary>Moves the item into its equipment slot: merged onto an equal stack there, otherwise swapped.</summary>
    public override void Use(IGamePlayer player, int inventoryIndex)
    {
        if (!ServerOnly.Check("Item", nameof(EquipmentItem) + ".Use")) return;
        base.Use(player, inventoryIndex);
        var equipmentIndex = FindEquipableSlotFor(player, inventoryIndex);
        if (equipmentIndex == -1 || !TryGetSlot(player, inventoryIndex, out var inventorySlot)) return;
        var equipped = player.EquipmentSlots![equipmentIndex];
        if (inventorySlot.amount > 0 && equipped.amount > 0 && inventorySlot.item.Equals(equipped.item))
            player.MergeInventoryEquip(inventoryIndex, equipmentIndex);
        else
            player.SwapInventoryEquip(inventoryIndex, equipmentIndex);
    }

    protected override StringBuilder FillToolTip(StringBuilder tip) => base.FillToolTip(tip)
        .Set("{CATEGORY}", category)
        .Set("{DAMAGEBONUS}", damageBonus)
        .Set("{DEFENSEBONUS}", defenseBonus)
        .Set("{HEALTHBONUS}", healthBonus)
        .Set("{MANABONUS}", manaBonus)
        .SetPercent("{BLOCKCHANCEBONUS}", blockChanceBonus)
        .SetPercent("{CRITICALCHANCEBONUS}", criticalChanceBonus)
        .Set("{CANNONMULTIPLIER}", cannonMultiplier)
        .Set("{HARPOONMULTIPLIER}", harpoonMultiplier);

    protected override void OnLoaded(AssetLoadContext context)
    {
        base.OnLoaded(context);
        if (multiplier >= 1 && cannonMultiplier <= 1 && harpoonMultiplier <= 1)
        {
            cannonMultiplier = multiplier;
            harpoonMultiplier = multiplier / 2 > 1 ? multiplier / 2 : 1;
            context.Warning(nameof(multiplier), $"{name} legacy multiplier {multiplier} became cannonMultiplier {cannonMultiplier} and harpoonMultiplier {harpoonMultiplier}");
        }
        // A regular ship is claimed free with ship points; selling or trading one would mint gold or ships.
        if (IsShip && !isSpecialShip && (sellable || tradable))
        {
            sellable = tradable = false;
            context.Warning(nameof(sellable), $"{name} is a regular ship claimed with ship points; it was made neither sellable nor tradable");
        }
    }
}
