namespace Zav.Game.Worlds;

/// <summary>
/// The prices, durations and repair speed of the tower jobs. The server demands exactly these
/// values and the fleet window shows them, so both sides compute them here; nothing in it reads
/// state.
/// </summary>
public static class TowerOperationRules
{
    public const int Repair = 1;
    public const int Upgrade = 2;
    /// <summary>Health a repair restores per step.</summary>
    public const int RepairHealthPerTick = 5000;
    public const int RepairTickSeconds = 3;
    /// <summary>Marks a stored repair timed by the current steps; older rows are retimed at start.</summary>
    public const int RepairRuleVersion = 1;

    /// <summary>The price of reaching the level (entry level − 1 of the list); -1 when the list has none or a negative one.</summary>
    public static long PriceForLevel(int level, IReadOnlyList<long>? prices)
    {
        if (prices == null || level < 1 || level > prices.Count) return -1;
        var price = prices[level - 1];
        return price >= 0 ? price : -1;
    }

    /// <summary>A tenth of the level's price (rounded down); -1 when the level has none.</summary>
    public static long RepairCostForLevel(int level, IReadOnlyList<long>? prices)
    {
        var price = PriceForLevel(level, prices);
        return price < 0 ? -1 : price / 10;
    }

    /// <summary>Seconds a repair of the missing health takes: whole steps of <see cref="RepairHealthPerTick"/>, the last one started counts.</summary>
    public static int RepairDuration(int current, int maximum)
    {
        var missing = Math.Max(0L, (long)maximum - Math.Max(0, current));
        var steps = (missing + RepairHealthPerTick - 1) / RepairHealthPerTick;
        return (int)(steps * RepairTickSeconds);
    }

    public static bool IsFull(int current, int maximum) => maximum > 0 && current >= maximum;

    /// <summary>A destroyed tower may be built at any health; a built one is raised only full and not repairing.</summary>
    public static bool CanStartUpgrade(int level, int current, int maximum, bool repairing) =>
        level == 0 || (!repairing && IsFull(current, maximum));

    /// <summary>An upgrade ends at its time and, for a built tower, only once it is full again and no repair runs.</summary>
    public static bool CanCompleteUpgrade(long now, long ends, int oldLevel, int current, int maximum, bool repairing) =>
        now >= ends && CanStartUpgrade(oldLevel, current, maximum, repairing);

    /// <summary>The health a repair from <paramref name="start"/> has reached after the seconds elapsed: one step per whole <see cref="RepairTickSeconds"/>.</summary>
    public static int RepairHealthAt(int start, int maximum, long elapsed)
    {
        if (maximum <= 0) return start;
        var from = Math.Clamp(start, 0, maximum);
        var seconds = Math.Clamp(elapsed, 0, RepairDuration(from, maximum));
        return (int)Math.Min(maximum, from + (long)RepairHealthPerTick * (seconds / RepairTickSeconds));
    }
}
