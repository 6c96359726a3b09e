namespace Zav.Game.Model;

/// <summary>The arithmetic of experience totals and rewards.</summary>
public static class ExperienceMath
{
    /// <summary>
    /// The total moved by the change of the in-level experience from <paramref name="previous"/> to
    /// <paramref name="next"/> (negatives count as 0): never below 0, and the largest value instead
    /// of an overflow.
    /// </summary>
    public static long MoveTotal(long total, long previous, long next)
    {
        var t = Math.Max(0, total);
        var delta = Math.Max(0, next) - Math.Max(0, previous);
        if (delta > 0 && t > long.MaxValue - delta) return long.MaxValue;
        return Math.Max(0, t + delta);
    }

    /// <summary>
    /// Scales a kill reward by the level difference: a victim <paramref name="maxLevelDifference"/>
    /// levels above doubles it, as many below gives 0. A difference limit of 0 or less leaves the
    /// reward as it is (there is no range to scale by).
    /// </summary>
    public static long BalanceReward(long reward, int attackerLevel, int victimLevel, int maxLevelDifference)
    {
        if (maxLevelDifference <= 0) return reward;
        var difference = Math.Clamp((long)victimLevel - attackerLevel, -maxLevelDifference, maxLevelDifference);
        var scaled = reward * (1f + difference / (float)maxLevelDifference);
        return (long)MathF.Round(scaled, MidpointRounding.ToEven);
    }
}
