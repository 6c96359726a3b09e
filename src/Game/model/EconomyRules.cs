using System.Numerics;
using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>
/// The economy's one settings asset: reward multiplier, ship points per damage, the gold of NPC
/// kills, the pearls of admiral kills, the market's price list and the level table. Money is
/// computed in exact decimal arithmetic with halves rounded away from zero, except where a
/// formula truncates or rounds up; a float setting enters as a decimal of 7 significant digits.
/// </summary>
public sealed class EconomyRules
{
    public const string ResourcePath = "Settings/EconomyRules";

    /// <summary>One row of the market's price list.</summary>
    public sealed class ItemPrice
    {
        public string itemName = "";
        public CurrencyType currency;
        public long unitPrice;

        public ItemPrice() { }

        public ItemPrice(string itemName, CurrencyType currency, long unitPrice)
        {
            this.itemName = itemName;
            this.currency = currency;
            this.unitPrice = unitPrice;
        }
    }

    // The fields below are the asset's format, in its order. Several are stored for the
    // designers' tables but read by no rule yet.
    public int revision = 4;
    public float rewardMultiplier = 1;
    public float shipPointsPerDamage = 0.025f;
    public int admiralReferenceDamagePerRound = 5000;
    public int admiralAmmoReturnPercent = 80;
    public long shipGoldPer1000Health = 9;
    public int baselineHarpoonDamage = 100;
    public int baselineHarpoonPrice = 40;
    public float baselineAttackSeconds = 3.5f;
    public float monsterNetGoldPerSecond = 1.5f;
    public int dailyBaseKillCount = 20;
    public int dailyBaseShipDamage = 600000;
    public long dailyKillGold = 35000;
    public long dailyShipDamageGold = 40000;
    public long dailyMonsterGold = 43000;
    public long dailyBaseExperience = 200;
    public long dailyShipExperience = 210;
    public int dailyExperienceMultiplier = 3;
    public long normalQuestExperience = 200;
    public long levelQuestExperience = 500;
    public long[] levelExperienceThresholds = [0, 10000, 30000, 70000, 145000, 295000, 545000, 920000, 1445000, 2145000];
    public int dailyShipPearls = 45;
    public int dailyMonsterPearls = 25;
    public int dailyDurationMinutes = 1440;
    public int dailyCooldownMinutes = 1440;
    public int baseQuestPearls = 40;
    public float levelGrowth = 1.0413f;
    public ItemPrice[] marketPrices = DefaultMarketPrices();

    static readonly Lazy<EconomyRules> current = new(LoadFromResources);

    /// <summary>The rules of the built-in resources, loaded once for the process lifetime.</summary>
    public static EconomyRules Current => current.Value;

    /// <summary>The asset at "Settings/EconomyRules", or a new instance with the defaults when there is none.</summary>
    public static EconomyRules LoadFromResources() => Resources.Load<EconomyRules>(ResourcePath) ?? new EconomyRules();

    static ItemPrice[] DefaultMarketPrices() =>
    [
        new("cannonball_hollow", CurrencyType.Gold, 0),
        new("cannonball_pumpkin", CurrencyType.Coins, 10),
        new("cannonball_fire", CurrencyType.Coins, 10),
        new("cannonball_pumpkin", CurrencyType.Gold, 500),
        new("cannonball_fire", CurrencyType.Gold, 500),
        new("cannonball_snow", CurrencyType.Gold, 500),
        new("cannonball_snow", CurrencyType.Coins, 10),
        new("cannonball_healing", CurrencyType.Gold, 25),
        new("cannonball_flare", CurrencyType.Gold, 500),
        new("Powder", CurrencyType.Gold, 500),
        new("Shield", CurrencyType.Gold, 250),
        new("Rocket", CurrencyType.Gold, 500),
        new("Balistik Fuze", CurrencyType.Gold, 500),
        new("Arrow", CurrencyType.Gold, 667),
        new("harpoon_002", CurrencyType.Gold, 40),
        new("harpoon_003", CurrencyType.Gold, 100),
        new("harpoon_004", CurrencyType.Coins, 1),
        new("Cannon40", CurrencyType.Gold, 50000),
    ];

    /// <summary>The amount with the reward multiplier applied, rounded half away from zero; 0 or less unchanged.</summary>
    public long Reward(long amount)
    {
        if (amount <= 0) return amount;
        var multiplier = NonNegative(rewardMultiplier);
        if (multiplier > (decimal)long.MaxValue / amount) return long.MaxValue;
        var rounded = decimal.Round(amount * multiplier, MidpointRounding.AwayFromZero);
        return rounded >= long.MaxValue ? long.MaxValue : (long)rounded;
    }

    public int Reward(int amount) => amount <= 0 ? amount : (int)System.Math.Min(Reward((long)amount), int.MaxValue);

    public float ShipPointsForDamage(int damage) =>
        damage <= 0 ? 0 : System.Math.Max(0f, shipPointsPerDamage) * damage * System.Math.Max(0f, rewardMultiplier);

    public long NpcGold(EntityType type, int health) => type == EntityType.Monster ? MonsterGold(health) : ShipGold(health);

    /// <summary>health x gold per 1000 health / 1000, truncated toward zero.</summary>
    public long ShipGold(int health)
    {
        if (health <= 0) return 0;
        return CapToLong((BigInteger)health * System.Math.Max(0, shipGoldPer1000Health) / 1000);
    }

    /// <summary>The price of the baseline harpoon hits to sink it plus the gold earned per second of attacking, rounded up to a multiple of 5.</summary>
    public long MonsterGold(int health)
    {
        if (health <= 0) return 0;
        var damagePerHit = System.Math.Max(1, baselineHarpoonDamage);
        decimal hits = (health + (long)damagePerHit - 1) / damagePerHit;
        var attackSeconds = System.Math.Max(0.1m, ToDecimal(baselineAttackSeconds));
        var goldPerSecond = NonNegative(monsterNetGoldPerSecond);
        try
        {
            var gold = hits * System.Math.Max(0, baselineHarpoonPrice) + hits * attackSeconds * goldPerSecond;
            var rounded = decimal.Ceiling(gold / 5) * 5;
            return rounded >= long.MaxValue ? long.MaxValue : (long)rounded;
        }
        catch (OverflowException)
        {
            return long.MaxValue;
        }
    }

    /// <summary>
    /// The pumpkin-coin value of the ammunition an admiral fight costs, times the return percentage,
    /// rounded down. Computed as one exact fraction so no intermediate rounding can lose a pearl.
    /// </summary>
    public long AdmiralPearls(int health)
    {
        if (health <= 0) return 0;
        if (!TryPrice("cannonball_pumpkin", CurrencyType.Coins, out var unitPrice) || unitPrice <= 0) return 0;
        var percent = System.Math.Clamp(admiralAmmoReturnPercent, 0, 100);
        var numerator = (BigInteger)health * unitPrice * percent;
        var denominator = (BigInteger)System.Math.Max(1, admiralReferenceDamagePerRound) * 100;
        return CapToLong(numerator / denominator);
    }

    /// <summary>pool x min(contribution, total) / total, exact and rounded down; 0 when any is 0 or less.</summary>
    public static long Share(long pool, long contribution, long total)
    {
        if (pool <= 0 || contribution <= 0 || total <= 0) return 0;
        return (long)((Int128)pool * System.Math.Min(contribution, total) / total);
    }

    /// <summary>The first row of that exact name and currency.</summary>
    public bool TryPrice(string itemName, CurrencyType currency, out long unitPrice)
    {
        foreach (var row in marketPrices ?? [])
        {
            if (row == null || row.currency != currency || !string.Equals(row.itemName, itemName, StringComparison.Ordinal)) continue;
            unitPrice = row.unitPrice;
            return true;
        }
        unitPrice = 0;
        return false;
    }

    /// <summary>
    /// The market price of a pack: the listed unit price times the pack size (-1 when that does not
    /// fit a long), else the legacy price; ammunition prices go through the reward multiplier.
    /// </summary>
    public long PackPrice(ScriptableItem? item, CurrencyType currency, int packSize, long legacyPrice)
    {
        if (item == null || packSize <= 0) return legacyPrice;
        var price = legacyPrice;
        if (TryPrice(item.name, currency, out var unitPrice))
        {
            var product = (Int128)packSize * unitPrice;
            if (product > long.MaxValue || product < long.MinValue) return -1;
            price = (long)product;
        }
        return IsConsumable(item) && price > 0 ? Reward(price) : price;
    }

    public static bool IsConsumable(ScriptableItem? item) => item is AmmoItem;

    static decimal NonNegative(float value) => System.Math.Max(0m, ToDecimal(value));

    /// <summary>A float setting as a decimal of 7 significant digits; NaN counts as 0 and huge values saturate.</summary>
    static decimal ToDecimal(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (value >= 7.9e28f) return decimal.MaxValue;
        if (value <= -7.9e28f) return decimal.MinValue;
        return (decimal)value;
    }

    static long CapToLong(BigInteger value) => value >= long.MaxValue ? long.MaxValue : (long)value;
}
