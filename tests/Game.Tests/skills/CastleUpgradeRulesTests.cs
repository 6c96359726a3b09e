/*
 * Pins the pure rules behind a castle upgrade: the chance is 100 - 10 * level held between 10 and
 * 100, a roll is compared with that chance, and a skill qualifies by its name alone. No world or
 * server is needed, since each case calls CastleUpgradeRules directly.
 */
using Zav.Engine.Content;
using Zav.Game.Skills;

namespace Zav.Game.Tests.SkillTests;

/// <summary>The castle gamble's chance per level, the roll test and the castle list.</summary>
public sealed class CastleUpgradeRulesTests
{
    [Theory]
    [InlineData(-3, 100)]
    [InlineData(0, 100)]
    [InlineData(1, 90)]
    [InlineData(4, 60)]
    [InlineData(9, 10)]
    [InlineData(10, 10)]
    [InlineData(250, 10)]
    public void The_chance_falls_ten_points_a_level_from_100_and_stays_at_10_from_level_9(int level, int percent) =>
        Assert.Equal(percent, CastleUpgradeRules.SuccessPercent(level));

    /// <summary>
    /// The chance is an exclusive bound: level 3 gives 70, so 69 succeeds and 70 fails. A negative
    /// roll fails even at 100 percent.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 99, true)]
    [InlineData(0, -1, false)]
    [InlineData(9, 9, true)]
    [InlineData(9, 10, false)]
    [InlineData(3, 69, true)]
    [InlineData(3, 70, false)]
    public void A_roll_succeeds_from_0_up_to_below_the_chance(int level, int roll, bool succeeds) =>
        Assert.Equal(succeeds, CastleUpgradeRules.Succeeds(level, roll));

    /// <summary>
    /// Names match with case, spaces and spelling intact, so "Rocket Attak Skill" must stay as it
    /// is. Every definition is created as a PassiveSkill, which leaves the name as the only
    /// difference.
    /// </summary>
    [Theory]
    [InlineData("Speed", true)]
    [InlineData("RepairTest", true)]
    [InlineData("powdertest", true)]
    [InlineData("Stormforged", true)]
    [InlineData("shieldtest", true)]
    [InlineData("Rocket Attak Skill", true)]
    [InlineData("Sharpshooter", true)]
    [InlineData("Helmsman", true)]
    [InlineData("Range Mastery", true)]
    [InlineData("Focus", true)]
    [InlineData("Reload Mastery", true)]
    [InlineData("Cannon Mastery", true)]
    [InlineData("Ballistic Missile", true)]
    [InlineData("Harpoon Mastery", true)]
    [InlineData("speed", false)]
    [InlineData("Helmsman ", false)]
    [InlineData("Normal Attack (Archer)", false)]
    [InlineData("Missile Slow", false)]
    public void The_castle_skills_are_named_exactly(string name, bool castle) =>
        Assert.Equal(castle, CastleUpgradeRules.AppliesTo(Asset.Create<PassiveSkill>(name)));

    [Fact]
    public void A_missing_definition_is_not_a_castle_skill() => Assert.False(CastleUpgradeRules.AppliesTo(null));
}
