using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>
/// Timed premium bonuses ("VIP"...): an end time per bonus type, in UTC Unix seconds. While a type
/// runs, the first bonus item of that type in the item registry changes the player's numbers.
/// Entries that have run out stay until the next load; they no longer count.
/// </summary>
public class PlayerPremiumBonuses : NetworkBehaviour, IHealthBonusChanges, ICombatBonus
{
    public const float BaseRespawnSeconds = 5;

    /// <summary>The latest end time that still formats as a date (31.12.9999 23:59:59 UTC).</summary>
    public static readonly long LatestEndTime = DateTimeOffset.MaxValue.ToUnixTimeSeconds();

    /// <summary>The bonus items the player's template knows, for the windows and reward chests.</summary>
    public List<ScriptableBonusItem> bonusItems = new();

    [SyncOrder(1)] public readonly SyncDictionary<string, long> activeBonuses = new();

    /// <summary>Now in UTC Unix seconds, on the world's clock.</summary>
    long utcNowSeconds() => new DateTimeOffset(World?.Clock.UtcNow ?? DateTime.UtcNow).ToUnixTimeSeconds();

    /// <summary>Server: extends a running bonus or starts one now. The end time never passes <see cref="LatestEndTime"/>.</summary>
    public void AddBonus(string bonusType, int days, int hours, int minutes)
    {
        if (!ServerOnly.Check(this, nameof(AddBonus))) return;
        var now = utcNowSeconds();
        var start = activeBonuses.TryGetValue(bonusType, out var end) && end > now ? end : now;
        var added = Math.Max(0, days * 86400L + hours * 3600L + minutes * 60L);
        var newEnd = added > LatestEndTime - start ? LatestEndTime : start + added;
        activeBonuses[bonusType] = newEnd;
        var name = Name;
        Log.Info(string.Format("[{0}] {1} bonusu güncellendi. Yeni bitiş zamanı: {2}", name, bonusType,
            DateTimeOffset.FromUnixTimeSeconds(newEnd).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss")));
    }

    public bool HasBonus(string bonusType) =>
        activeBonuses.TryGetValue(bonusType, out var end) && utcNowSeconds() < end;

    public long GetBonusEndTime(string bonusType) => activeBonuses.TryGetValue(bonusType, out var end) ? end : 0;

    public long GetBonusRemainingSeconds(string bonusType) =>
        activeBonuses.TryGetValue(bonusType, out var end) ? Math.Max(0, end - utcNowSeconds()) : 0;

    /// <summary>The product of the respawn factors of running items that modify respawn, clamped to 0.1..3.</summary>
    public float GetRespawnTimeMultiplier()
    {
        var product = 1f;
        foreach (var item in RunningItems())
            if (item.modifyRespawn && item.respawnTimeMultiplier > 0) product *= item.respawnTimeMultiplier;
        return Math.Clamp(product, 0.1f, 3f);
    }

    public float GetRespawnSeconds() => GetRespawnTimeMultiplier() * BaseRespawnSeconds;

    public float GetDamageMultiplier() => 1 + RunningItems().Sum(i => i.damageBonusPercent) / 100;

    /// <summary>The market's price factor: 1 for a negative sum, otherwise 1 - min(sum, 100) / 100.</summary>
    public float GetMarketDiscountMultiplier()
    {
        var sum = RunningItems().Sum(i => i.marketDiscountPercent);
        return sum < 0 ? 1 : 1 - Math.Min(sum, 100) / 100;
    }

    /// <summary>The repair step's factor: the product of the running items' repair factors.</summary>
    public float GetRepairAmountMultiplier()
    {
        var product = 1f;
        foreach (var item in RunningItems()) product *= item.repairAmountMultiplier;
        return product;
    }

    public virtual int GetHealthBonus(int baseHealth)
    {
        WatchActiveBonuses();
        return RunningItems().Sum(i => i.bonusHealth);
    }

    /// <summary>
    /// Only while no bonus is on the list: a running one ends on the clock, which says nothing.
    /// Any entry coming or going is heard once the sum has been asked for.
    /// </summary>
    public bool ReportsHealthBonusChanges => watchingActiveBonuses && activeBonuses.Count == 0;

    public event Action? HealthBonusChanged;

    bool watchingActiveBonuses;

    void WatchActiveBonuses()
    {
        if (watchingActiveBonuses) return;
        activeBonuses.Changed += (_, _, _, _) => HealthBonusChanged?.Invoke();
        watchingActiveBonuses = true;
    }
    public virtual int GetHealthRecoveryBonus() => 0;
    public virtual int GetDamageBonus() => 0;
    public virtual int GetDefenseBonus() => 0;
    public virtual float GetCriticalChanceBonus() => 0;
    public virtual float GetBlockChanceBonus() => 0;
    public virtual int GetSuccessRateBonus() => 0;

    /// <summary>The matching item of each running type, once per type, in the dictionary's order.</summary>
    /// <remarks>Health reads it for every captain many times a frame, and most captains run no bonus: that case allocates nothing.</remarks>
    IEnumerable<ScriptableBonusItem> RunningItems() => activeBonuses.Count == 0 ? [] : RunningItemsNow();

    IEnumerable<ScriptableBonusItem> RunningItemsNow()
    {
        var now = utcNowSeconds();
        foreach (var (type, end) in activeBonuses)
        {
            if (now >= end) continue;
            var item = MatchingItem(type);
            if (item != null) yield return item;
        }
    }

    /// <summary>The first bonus item of the type in registry order, or none.</summary>
    public static ScriptableBonusItem? MatchingItem(string bonusType)
    {
        foreach (var item in ScriptableItem.All.Values)
            if (item is ScriptableBonusItem bonus && bonus.bonusType == bonusType) return bonus;
        return null;
    }
}
