/*
 * Checks how strength and intelligence draw on one pool of points set by the captain's level. The
 * constructor builds a single captain whose two attributes reference the same level and health, so
 * points spent on one reduce what the other may spend. Tests spend through CmdIncrease, or write
 * the value directly when they need a state that spending would refuse. The bonus test feeds both
 * attributes the same numbers, as they share one rounding rule.
 */
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Players;

/// <summary>Attribute points: two per level, shared by every attribute, spent only while alive.</summary>
public sealed class AttributePointTests : IDisposable
{
    readonly EntityTestWorld world = new();
    readonly Level level;
    readonly Health health;
    readonly Strength strength;
    readonly Intelligence intelligence;

    public AttributePointTests()
    {
        using var scope = world.World.Enter();
        var obj = new SceneObject("Captain");
        level = obj.AddComponent<Level>();
        health = obj.AddComponent<Health>();
        health.level = level;
        strength = obj.AddComponent<Strength>();
        intelligence = obj.AddComponent<Intelligence>();
        strength.level = intelligence.level = level;
        strength.health = intelligence.health = health;
        // Level 5 gives the pool of ten points that the expected numbers below rest on.
        level.current = 5;
        // Spending is refused at zero health, so the captain must start alive.
        health.current = health.max;
    }

    public void Dispose() => world.Dispose();

    void Increase(PlayerAttribute attribute, int times)
    {
        using (world.World.Enter()) for (var i = 0; i < times; i++) attribute.CmdIncrease();
    }

    [Fact]
    public void Points_are_shared_and_the_last_one_spent_stops_both()
    {
        Increase(strength, 6);
        Increase(intelligence, 4);
        Assert.Equal((10, 0), (strength.TotalPointsSpent(), strength.PointsSpendable()));
        // The pool is empty now, so both requests must leave the values at 6 and 4.
        Increase(strength, 1);
        Increase(intelligence, 1);
        Assert.Equal((6, 4), (strength.value, intelligence.value));
    }

    [Fact]
    public void A_sunk_captain_cannot_spend()
    {
        using (world.World.Enter()) health.current = 0;
        Increase(strength, 1);
        Assert.Equal(0, strength.value);
    }

    [Fact]
    public void Points_above_the_level_allowance_are_kept_and_block_spending()
    {
        // A direct write skips the check in CmdIncrease: 10 allowed minus 14 spent leaves -4, and
        // the excess is not trimmed.
        strength.value = 14;
        Increase(intelligence, 1);
        Assert.Equal((14, 0, -4), (strength.value, intelligence.value, intelligence.PointsSpendable()));
    }

    /// <summary>
    /// Each point adds one percent of the base, and halves go to the even neighbour: 250 gives 2.5
    /// and becomes 2, while 350 gives 3.5 and becomes 4.
    /// </summary>
    [Theory]
    [InlineData(1000, 7, 70)]
    [InlineData(250, 1, 2)]
    [InlineData(150, 1, 2)]
    [InlineData(350, 1, 4)]
    [InlineData(1150, 1, 12)]
    [InlineData(140, 1, 1)]
    [InlineData(160, 1, 2)]
    [InlineData(0, 9, 0)]
    public void Bonuses_are_a_share_of_the_base_per_point_rounded_to_even(int baseValue, int points, int bonus)
    {
        strength.value = points;
        intelligence.value = points;
        Assert.Equal(bonus, strength.GetHealthBonus(baseValue));
        Assert.Equal(bonus, intelligence.GetManaBonus(baseValue));
    }
}
