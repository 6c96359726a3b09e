/*
 * Checks how passive skill levels change a player's cooldowns, cast ranges and slow durations.
 * Captain builds a player in a SkillTestWorld and writes one record per skill name, and the tests
 * then address skills by their index in that list: 0 is the primary attack, 6 the missile, 7 Slow
 * Cast. xUnit creates a new instance for each case, so every case has its own world.
 */
using Zav.Engine.Content;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.SkillTests;

/// <summary>The castle passives of a captain: the primary attack's cooldown floor, the clamps of the sums, the ranges and the slow factor.</summary>
[Collection(ContentCollection.Name)]
public sealed class CastleAndCooldownTests : IDisposable
{
    /// <summary>
    /// The order matters: the levels array in Captain runs parallel to it and the tests use fixed
    /// indices, so a change here must be made in both.
    /// </summary>
    static readonly string[] CaptainSkills =
        ["Normal Attack (Archer)", "Castle Reload", "Castle Reload II", "Castle Range", "Castle Range II", "Castle Helmsman", "Ballistic Missile", "Slow Cast"];

    readonly SkillTestWorld t = new();

    public void Dispose() => t.Dispose();

    Player Captain(int reload = 0, int reload2 = 0, int range = 0, int range2 = 0, int helmsman = 0, int primaryLevel = 1)
    {
        var player = t.Make<Player>(SkillTemplates.Ship(CaptainSkills));
        using var scope = t.World.Enter();
        int[] levels = [primaryLevel, reload, reload2, range, range2, helmsman, 1, 1];
        for (var i = 0; i < levels.Length; i++) player.skills!.skills[i] = SkillContent.Record(CaptainSkills[i], levels[i]);
        return player;
    }

    /// <summary>
    /// Each reload level takes off 0.05 s. At primary level 3 the base is 2.5 s: reload 4 gives
    /// 2.3, while 7 + 7 would take 0.7 but is held to 0.5, giving 2.0. At level 1 the base is 0.5
    /// s, so reload 9 would leave 0.05 and the floor of 0.1 applies.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0.5f)]
    [InlineData(1, 9, 0, 0.1f)]
    [InlineData(1, 7, 7, 0.1f)]
    [InlineData(3, 4, 0, 2.3f)]
    [InlineData(3, 7, 7, 2.0f)]
    [InlineData(3, 10, 10, 2.0f)]
    public void The_primary_attack_cooldown_loses_the_reload_sum_at_most_half_a_second_and_never_goes_below_a_tenth(
        int primaryLevel, int reload, int reload2, float expected)
    {
        var player = Captain(reload, reload2, primaryLevel: primaryLevel);
        Assert.Equal(expected, player.skills!.EffectiveCooldown(player.skills.skills[0]), 4);
    }

    [Fact]
    public void Other_skills_and_other_entities_keep_their_cooldown()
    {
        var player = Captain(10, 10);
        Assert.Equal(5f, player.skills!.EffectiveCooldown(player.skills.skills[7]));
        // The monster holds Castle Reload at level 10, so the unchanged 0.5 s shows that having
        // the passive is not enough.
        var monster = t.Make<Monster>(SkillTemplates.Monster("Normal Attack (Archer)", "Castle Reload"));
        using var scope = t.World.Enter();
        monster.skills!.skills[1] = SkillContent.Record("Castle Reload", 10);
        Assert.Equal(0.5f, monster.skills.EffectiveCooldown(monster.skills.skills[0]));
        Assert.Equal(25f, monster.skills.EffectiveCastRange(monster.skills.skills[0], true));
        Assert.Equal(0f, monster.skills.ShipRangeBonus());
    }

    /// <summary>
    /// Both passives add 0.3 m a level: 3 levels give 0.9, and 7 + 7 would give 4.2 but stops at 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(3, 0, 0.9f)]
    [InlineData(7, 7, 3f)]
    public void The_range_sum_is_clamped_to_three_metres_and_reaches_the_primary_attack_and_the_missile(int range, int range2, float bonus)
    {
        var player = Captain(range: range, range2: range2);
        var skills = player.skills!;
        Assert.Equal(bonus, skills.ShipRangeBonus(), 4);
        Assert.Equal(25 + bonus, skills.EffectiveCastRange(skills.skills[0], true), 4);
        Assert.Equal(40 + bonus, skills.EffectiveCastRange(skills.skills[6], true), 4);
        Assert.Equal(0f, skills.EffectiveCastRange(skills.skills[7], true));
    }

    [Fact]
    public void Against_a_monster_the_projectile_uses_its_harpoon_range_without_castle_bonus()
    {
        var player = Captain(range: 10);
        var monster = t.Make<Monster>(SkillTemplates.Monster());
        using var scope = t.World.Enter();
        player.target = monster;
        // With true the monster target decides and the 3 m from range level 10 is left out; with
        // false the target is ignored and the result is 25 + 3.
        Assert.Equal(18f, player.skills!.EffectiveCastRange(player.skills.skills[0], true));
        Assert.Equal(28f, player.skills.EffectiveCastRange(player.skills.skills[0], false));
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(4, 0.8f)]
    [InlineData(10, 0.5f)]
    public void Helmsman_shortens_slows_by_at_most_half(int helmsman, float multiplier)
    {
        var player = Captain(helmsman: helmsman);
        Assert.Equal(multiplier, player.skills!.SlowDurationMultiplier(), 4);
    }

    [Fact]
    public void An_upgrade_of_a_castle_passive_is_seen_at_the_next_use()
    {
        var player = Captain(reload: 2, primaryLevel: 3);
        var skills = player.skills!;
        Assert.Equal(2.4f, skills.EffectiveCooldown(skills.skills[0]), 4);
        using var scope = t.World.Enter();
        // Only the record changes between the two reads, so a sum kept from the first call would
        // fail here: 2.5 - 0.1, then 2.5 - 0.3.
        skills.skills[1] = SkillContent.Record("Castle Reload", 6);
        Assert.Equal(2.2f, skills.EffectiveCooldown(skills.skills[0]), 4);
    }

    /// <summary>
    /// The share is maximum * level / maxLevel with the level capped: range 3 of 10 gives 0.9, and
    /// 12 counts as 10. A maxLevel of 0 acts like 1, so Helmsman gives its full 0.5 rather than
    /// dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(CastlePassiveKind.Range, 10, 3, 0.9f)]
    [InlineData(CastlePassiveKind.Range, 10, 12, 3f)]
    [InlineData(CastlePassiveKind.Reload, 10, 0, 0f)]
    [InlineData(CastlePassiveKind.Helmsman, 0, 1, 0.5f)]
    [InlineData(CastlePassiveKind.Helmsman, 1, 1, 0.5f)]
    public void A_castle_passive_gives_its_share_of_the_maximum(CastlePassiveKind kind, int maxLevel, int level, float amount)
    {
        var passive = Asset.Create<CastlePassiveSkill>("Castle " + kind);
        passive.kind = kind;
        passive.maxLevel = maxLevel;
        Assert.Equal(amount, passive.Amount(level), 4);
    }

    [Fact]
    public void Only_a_captains_normal_attack_is_the_primary_attack()
    {
        var player = Captain();
        Assert.True(player.skills!.IsPrimaryAttack(player.skills.skills[0]));
        Assert.False(player.skills.IsPrimaryAttack(player.skills.skills[7]));
        Assert.Equal(0, player.skills.GetSkillIndexByName("Normal Attack (Archer)"));
        Assert.Equal(-1, player.skills.GetSkillIndexByName("Nothing"));
    }
}
