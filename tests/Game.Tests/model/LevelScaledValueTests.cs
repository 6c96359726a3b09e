/*
 * Pins the growth formulas of the level-scaled values and the stable string hash. Linear types add
 * their bonus, and exponential types multiply by their base, level - 1 times, so level 1 yields
 * the plain starting value. The hash expectations are fixed numbers, so a change to the algorithm
 * shows up here.
 */
using Zav.Game.Model;

namespace Zav.Game.Tests.Model;

public class LevelScaledValueTests
{
    /// <summary>
    /// Level 0 is not clamped: 10 + 2 x (0 - 1) = 8.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(5, 18)]
    [InlineData(0, 8)]
    public void LinearInt_grows_by_its_bonus_per_level_from_level_one(int level, int expected) =>
        Assert.Equal(expected, new LinearInt(10, 2).Get(level));

    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 150)]
    [InlineData(3, 225)]
    public void ExponentialInt_multiplies_per_level(int level, int expected) =>
        Assert.Equal(expected, new ExponentialInt(100, 1.5f).Get(level));

    /// <summary>
    /// Level 2 applies the base once, so 5 x 0.5 = 2.5 reaches the rounding step as an exact half.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 2)]  // 2.5 rounds to the even 2
    [InlineData(7, 0.5f, 4)]  // 3.5 rounds to the even 4
    public void ExponentialInt_rounds_halves_to_even(int multiplier, float baseValue, int expected) =>
        Assert.Equal(expected, new ExponentialInt(multiplier, baseValue).Get(2));

    [Fact]
    public void Exponential_values_outside_their_range_are_overflow_errors()
    {
        // At level 3 the base applies twice, giving about four times int.MaxValue; the conversion
        // throws instead of wrapping.
        Assert.Throws<OverflowException>(() => new ExponentialInt(int.MaxValue, 2f).Get(3));
        Assert.Throws<OverflowException>(() => new ExponentialLong(long.MaxValue, 4f).Get(3));
    }

    [Fact]
    public void LinearLong_and_float_and_ExponentialFloat_follow_the_same_formulas()
    {
        Assert.Equal(5_000_000_000L + 3 * 7, new LinearLong(5_000_000_000L, 7).Get(4));
        Assert.Equal(6.5f, new LinearFloat(5f, 0.5f).Get(4));
        Assert.Equal(8f, new ExponentialFloat(1f, 2f).Get(4));
        Assert.Equal(300L, new ExponentialLong(100, 3f).Get(2));
    }

    /// <summary>
    /// The hash starts at 23 and takes hash x 31 + character: "abc" goes 810, 25208, 781547. Longer
    /// names wrap around the int range, so negative results are normal.
    /// </summary>
    [Theory]
    [InlineData("", 23)]
    [InlineData("abc", 781547)]
    [InlineData("harpoon_002", -366540877)]
    public void The_stable_hash_matches_known_names(string text, int expected) =>
        Assert.Equal(expected, StableHash.Of(text));

    [Fact]
    public void The_stable_hash_is_case_sensitive() =>
        Assert.NotEqual(StableHash.Of("Powder"), StableHash.Of("powder"));
}
