/*
 * Turns one inventory item into a timed bonus on the player. On the server, Use starts the
 * cooldown, hands over the bonus type and duration, and takes one item from the slot. The effect
 * fields are not passed along, so bonusType is what ties a running bonus to the effects set here.
 */
namespace Zav.Game.Model;

/// <summary>A timed premium bonus ("VIP"); the premium bonus component reads its effects for the active types.</summary>
public class ScriptableBonusItem : UsableItem
{
    public string bonusType = "VIP";
    public string bonusDisplayName = "Premium VIP Üyelik";
    public string bonusDescription = "%50 Daha Fazla EXP";
    /// <summary>
    /// The three parts add up: 1 day, 2 hours and 30 minutes make 1440 + 120 + 30 = 1590 minutes.
    /// </summary>
    public int durationDays;
    public int durationHours;
    public int durationMinutes;
    public bool modifyHealth;
    public bool modifyRespawn;
    public bool modifyRepair;
    public bool modifyLoot;
    public bool modifyExp;
    public bool modifyMarketDiscount;
    public bool modifyDamage;
    public int bonusHealth;
    public float respawnTimeMultiplier = 1;
    public float repairAmountMultiplier = 1;
    public float lootAmountMultiplier = 1;
    public float expAmountMultiplier = 1;
    public float marketDiscountPercent;
    public float damageBonusPercent;

    public override void Use(IGamePlayer player, int inventoryIndex)
    {
        if (!ServerOnly.Check("Item", nameof(ScriptableBonusItem) + ".Use")) return;
        base.Use(player, inventoryIndex);
        if (player.HasPremiumBonuses) player.AddBonus(bonusType, durationDays, durationHours, durationMinutes);
        DecreaseUsedSlot(player, inventoryIndex);
    }

    /// <summary>The bonus duration in minutes.</summary>
    public long DurationMinutes => durationDays * 1440L + durationHours * 60L + durationMinutes;
}
