/*
 * Pins the arithmetic of ExperienceMath with fixed rows, with no world or content involved.
 */
using Zav.Game.Model;

namespace Zav.Game.Tests.Entities;

public class ExperienceMathTests
{
    /// <summary>
    /// The factor is 1 + (victim - attacker) / maxDifference, with the difference held within the
    /// maximum: 3/5 turns 100 into 160. A maximum of zero or less leaves the reward alone, and
    /// halves round to even, so 4.5 gives 4 and 7.5 gives 8.
    /// </summary>
    [Theory]
    [InlineData(100, 5, 8, 5, 160)]
    [InlineData(100, 8, 1, 5, 0)]
    [InlineData(100, 5, 5, 5, 100)]
    [InlineData(100, 1, 20, 5, 200)]
    [InlineData(100, 5, 6, 4, 125)]
    [InlineData(100, 5, 9, 0, 100)]
    [InlineData(100, 5, 9, -3, 100)]
    [InlineData(3, 5, 6, 2, 4)]
    [InlineData(5, 5, 6, 2, 8)]
    public void A_reward_is_scaled_by_the_level_difference(long reward, int attacker, int victim, int maxDifference, long expected) =>
        Assert.Equal(expected, ExperienceMath.BalanceReward(reward, attacker, victim, maxDifference));

    /// <summary>
    /// Negative inputs count as zero and the result stays within 0 and long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1000, 200, 500, 1300)]
    [InlineData(1000, 500, 200, 700)]
    [InlineData(1000, 500, -50, 500)]
    [InlineData(-10, -5, 30, 30)]
    [InlineData(100, 500, 0, 0)]
    [InlineData(long.MaxValue - 10, 0, 100, long.MaxValue)]
    [InlineData(long.MaxValue, 0, long.MaxValue, long.MaxValue)]
    public void The_total_moves_by_the_change_of_the_in_level_experience_and_saturates(long total, long previous, long next, long expected) =>
        Assert.Equal(expected, ExperienceMath.MoveTotal(total, previous, next));
}
