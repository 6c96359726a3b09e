/*
 * Pins the arithmetic of EconomyRules: reward scaling, gold and pearls for kills, loot shares,
 * ship points and market prices. Tests build the rules directly with an initialiser and override
 * only the fields they need, so the other expected numbers rest on the class defaults. Changing a
 * default price or rate therefore breaks expectations here even when the formulas stay the same.
 */
using Zav.Engine.Content;
using Zav.Game.Model;

namespace Zav.Game.Tests.Model;

public class EconomyRulesTests
{
    /// <summary>
    /// Amounts of zero or less come back unscaled, and a multiplier of zero or less gives 0. The
    /// largest results are capped: long.MaxValue / 2 + 1 is 2^62, and doubling it gives 2^63, one
    /// above long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3L, 5L)]       // 4.5 rounds away from zero
    [InlineData(1.5f, 1L, 2L)]       // 1.5 too
    [InlineData(1.1f, 5L, 6L)]       // 5.5: the float 1.1 enters as exactly 1.1
    [InlineData(1.1f, 15L, 17L)]     // 16.5
    [InlineData(1.5f, -10L, -10L)]
    [InlineData(1.5f, 0L, 0L)]
    [InlineData(0f, 1000L, 0L)]
    [InlineData(-2f, 1000L, 0L)]
    [InlineData(2f, long.MaxValue / 2 + 1, long.MaxValue)]
    [InlineData(3.4e38f, 7L, long.MaxValue)]
    public void Rewards_apply_the_multiplier_with_halves_away_from_zero(float multiplier, long amount, long expected)
    {
        var rules = new EconomyRules { rewardMultiplier = multiplier };
        Assert.Equal(expected, rules.Reward(amount));
    }

    [Fact]
    public void The_int_reward_is_capped_at_the_largest_int()
    {
        // The int argument selects the int overload. 1073741823 x 3 is 3221225469, above
        // int.MaxValue, so the result is capped instead of wrapping.
        var rules = new EconomyRules { rewardMultiplier = 3 };
        Assert.Equal(int.MaxValue, rules.Reward(int.MaxValue / 2));
        Assert.Equal(5, new EconomyRules { rewardMultiplier = 1.5f }.Reward(3));
    }

    /// <summary>
    /// The default rate is 9 gold per 1000 health: 1500 x 9 / 1000 = 13.5 gives 13, and 999 gives
    /// 8.991, so 8. Negative health pays nothing.
    /// </summary>
    [Theory]
    [InlineData(1500, 13L)]    // 13.5 truncated
    [InlineData(999, 8L)]
    [InlineData(0, 0L)]
    [InlineData(-5, 0L)]
    public void Ship_gold_truncates(int health, long expected) => Assert.Equal(expected, new EconomyRules().ShipGold(health));

    /// <summary>
    /// Each started 100 health counts as one hit, which is why 100 and 101 fall on different sides
    /// of a step. A hit adds 40 + 5.25, and the sum is rounded up only once, at the end.
    /// </summary>
    [Theory]
    [InlineData(1000, 455L)]   // 10 hits: 400 + 52.5 = 452.5, /5 = 90.5 rounded up to 91
    [InlineData(1, 50L)]       // 1 hit: 45.25
    [InlineData(100, 50L)]
    [InlineData(101, 95L)]     // 2 hits: 80 + 10.5 = 90.5, /5 = 18.1 -> 19
    [InlineData(0, 0L)]
    public void Monster_gold_rounds_up_to_a_multiple_of_five(int health, long expected)
    {
        var rules = new EconomyRules();
        Assert.Equal(expected, rules.MonsterGold(health));
        Assert.Equal(expected, rules.NpcGold(EntityType.Monster, health));
    }

    [Fact]
    public void Npc_gold_of_every_other_kind_is_ship_gold() =>
        Assert.Equal(13L, new EconomyRules().NpcGold(EntityType.NPCShip, 1500));

    /// <summary>
    /// The default rates work out at 0.0016 pearls per health, so 15000 health gives exactly 24.
    /// </summary>
    [Theory]
    [InlineData(12345, 19L)]   // 19.752 rounded down
    [InlineData(15000, 24L)]
    [InlineData(0, 0L)]
    public void Admiral_pearls_round_down(int health, long expected) => Assert.Equal(expected, new EconomyRules().AdmiralPearls(health));

    [Fact]
    public void Admiral_pearls_need_a_priced_pumpkin_cannonball()
    {
        // This list replaces the whole default table and prices the cannonball in Gold only.
        // Pearls are derived from its Coins price, so without one the result is 0.
        var rules = new EconomyRules { marketPrices = [new("cannonball_pumpkin", CurrencyType.Gold, 500)] };
        Assert.Equal(0, rules.AdmiralPearls(12345));
        // One exact fraction: 3 x 1 x 100 / (3 x 100) is 1, where 3 / 3 in 28 digits could give 0.999...
        var thirds = new EconomyRules { admiralReferenceDamagePerRound = 3, admiralAmmoReturnPercent = 100, marketPrices = [new("cannonball_pumpkin", CurrencyType.Coins, 3)] };
        Assert.Equal(1, thirds.AdmiralPearls(1));
    }

    /// <summary>
    /// The share is pool x contribution / total, so 1000 x 1 / 3 gives 333. A contribution above
    /// the total is held at the full pool. In the last row the product exceeds a long, so the
    /// intermediate needs a wider exact type; a double would lose the final unit.
    /// </summary>
    [Theory]
    [InlineData(1000L, 1L, 3L, 333L)]
    [InlineData(1000L, 5L, 3L, 1000L)]
    [InlineData(1000L, 0L, 3L, 0L)]
    [InlineData(long.MaxValue, long.MaxValue - 1, long.MaxValue, long.MaxValue - 1)]
    public void Shares_are_exact_and_rounded_down(long pool, long contribution, long total, long expected) =>
        Assert.Equal(expected, EconomyRules.Share(pool, contribution, total));

    [Fact]
    public void Ship_points_scale_with_damage_and_the_multiplier()
    {
        // The default is 25 points per 1000 damage, doubled by a multiplier of 2. Negative damage
        // gives 0 instead of taking points away.
        Assert.Equal(25f, new EconomyRules().ShipPointsForDamage(1000));
        Assert.Equal(0f, new EconomyRules().ShipPointsForDamage(-1));
        Assert.Equal(50f, new EconomyRules { rewardMultiplier = 2 }.ShipPointsForDamage(1000));
    }

    [Fact]
    public void Prices_are_found_by_exact_name_and_currency()
    {
        var rules = new EconomyRules();
        Assert.True(rules.TryPrice("cannonball_pumpkin", CurrencyType.Gold, out var gold));
        Assert.Equal(500, gold);
        Assert.True(rules.TryPrice("cannonball_pumpkin", CurrencyType.Coins, out var coins));
        Assert.Equal(10, coins);
        // Only the letter case differs, yet the lookup fails and sets the out price to 0.
        Assert.False(rules.TryPrice("Cannonball_Pumpkin", CurrencyType.Gold, out var none));
        Assert.Equal(0, none);
        Assert.Equal(18, rules.marketPrices.Length);
    }

    [Fact]
    public void Pack_prices_pass_ammunition_through_the_reward_but_not_a_price_of_zero()
    {
        var rules = new EconomyRules { rewardMultiplier = 1.5f };
        var harpoon = Asset.Create<AmmoItem>("harpoon_002");
        var hollow = Asset.Create<AmmoItem>("cannonball_hollow");
        var cannon = Asset.Create<ScriptableItem>("Cannon40");
        // The last argument is the fallback price. Harpoons cost 10 x 40 = 400 gold, times 1.5 =
        // 600. They have no Coins price, so the fallback 7 goes through the reward: 10.5 becomes
        // 11. The listed zero of the hollow ball stays 0 and does not trigger the fallback.
        Assert.Equal(600, rules.PackPrice(harpoon, CurrencyType.Gold, 10, 7));
        Assert.Equal(11, rules.PackPrice(harpoon, CurrencyType.Coins, 10, 7));
        Assert.Equal(0, rules.PackPrice(hollow, CurrencyType.Gold, 10, 7));
        // The multiplier leaves items that are not ammunition alone: 2 x 50000 stays 100000. A
        // null item or an amount of 0 returns the fallback unchanged.
        Assert.Equal(100000, rules.PackPrice(cannon, CurrencyType.Gold, 2, 7));
        Assert.Equal(7, rules.PackPrice(null, CurrencyType.Gold, 2, 7));
        Assert.Equal(7, rules.PackPrice(cannon, CurrencyType.Gold, 0, 7));
        // Three times half of long.MaxValue does not fit in a long, and PackPrice reports that as
        // -1 instead of a wrapped or capped price.
        var huge = new EconomyRules { marketPrices = [new("Cannon40", CurrencyType.Gold, long.MaxValue / 2)] };
        Assert.Equal(-1, huge.PackPrice(cannon, CurrencyType.Gold, 3, 7));
        Assert.Equal(400, new EconomyRules().PackPrice(harpoon, CurrencyType.Gold, 10, 7));
    }
}
