using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>The tower jobs' prices, durations and repair steps, as the server demands them and the fleet window shows them.</summary>
public sealed class TowerOperationRulesTests
{
    static readonly long[] Prices = [10000, 20000, 30000, 40000];

    [Theory]
    [InlineData(1, 10000, 1000)]
    [InlineData(2, 20000, 2000)]
    [InlineData(3, 30000, 3000)]
    [InlineData(4, 40000, 4000)]
    [InlineData(0, -1, -1)]
    [InlineData(5, -1, -1)]
    [InlineData(-3, -1, -1)]
    [InlineData(int.MaxValue, -1, -1)]
    public void A_level_costs_its_entry_and_its_repair_a_tenth_while_levels_without_one_have_no_price(int level, long price, long repair)
    {
        Assert.Equal(price, TowerOperationRules.PriceForLevel(level, Prices));
        Assert.Equal(repair, TowerOperationRules.RepairCostForLevel(level, Prices));
    }

    [Fact]
    public void A_negative_or_missing_list_entry_is_no_price_and_a_repair_rounds_down()
    {
        long[] odd = [-5, 0, 15];
        Assert.Equal((-1L, -1L), (TowerOperationRules.PriceForLevel(1, odd), TowerOperationRules.RepairCostForLevel(1, odd)));
        Assert.Equal((0L, 0L), (TowerOperationRules.PriceForLevel(2, odd), TowerOperationRules.RepairCostForLevel(2, odd)));
        Assert.Equal(1, TowerOperationRules.RepairCostForLevel(3, odd));
        Assert.Equal(-1, TowerOperationRules.PriceForLevel(1, null));
        Assert.Equal(-1, TowerOperationRules.PriceForLevel(1, []));
    }

    [Theory]
    [InlineData(13999, 26000, 9)]
    [InlineData(21000, 26000, 3)]
    [InlineData(20999, 26000, 6)]
    [InlineData(26000, 26000, 0)]
    [InlineData(30000, 26000, 0)]
    [InlineData(-50, 5000, 3)]
    [InlineData(0, 0, 0)]
    [InlineData(0, int.MaxValue, 1288491)]
    [InlineData(int.MinValue, int.MaxValue, 1288491)]
    public void A_repair_takes_three_seconds_for_every_started_five_thousand_missing(int current, int maximum, int seconds) =>
        Assert.Equal(seconds, TowerOperationRules.RepairDuration(current, maximum));

    [Theory]
    [InlineData(0, 12000, false, 0, true)]
    [InlineData(0, 0, true, 0, true)]
    [InlineData(12000, 12000, false, 1, true)]
    [InlineData(12000, 12000, true, 1, false)]
    [InlineData(11999, 12000, false, 2, false)]
    [InlineData(0, 0, false, 3, false)]
    public void A_destroyed_tower_is_built_at_any_health_and_a_built_one_is_raised_only_full_and_not_repairing(int current, int maximum, bool repairing, int level, bool allowed)
    {
        Assert.Equal(allowed, TowerOperationRules.CanStartUpgrade(level, current, maximum, repairing));
        Assert.Equal(allowed, TowerOperationRules.CanCompleteUpgrade(1000, 1000, level, current, maximum, repairing));
        Assert.False(TowerOperationRules.CanCompleteUpgrade(999, 1000, level, current, maximum, repairing));
        Assert.Equal(maximum > 0 && current >= maximum, TowerOperationRules.IsFull(current, maximum));
    }

    [Theory]
    [InlineData(13999, 26000, 0, 13999)]
    [InlineData(13999, 26000, 2, 13999)]
    [InlineData(13999, 26000, 3, 18999)]
    [InlineData(13999, 26000, 5, 18999)]
    [InlineData(13999, 26000, 6, 23999)]
    [InlineData(13999, 26000, 9, 26000)]
    [InlineData(13999, 26000, 99999, 26000)]
    [InlineData(13999, 26000, -30, 13999)]
    [InlineData(-400, 26000, 3, 5000)]
    [InlineData(30000, 26000, 3, 26000)]
    [InlineData(700, 0, 3, 700)]
    [InlineData(700, -1, 3, 700)]
    [InlineData(1, int.MaxValue, long.MaxValue, int.MaxValue)]
    public void A_repair_restores_five_thousand_every_three_seconds_up_to_the_maximum(int start, int maximum, long elapsed, int health) =>
        Assert.Equal(health, TowerOperationRules.RepairHealthAt(start, maximum, elapsed));
}
