/*
 * Checks how learned passives and running buffs add up to damage, health, recovery and speed, and
 * when the server may answer from a kept sum. A test either writes to the skill or buff list,
 * which makes a kept sum stale, or edits a shared definition in place, which does not; the gap
 * between the two answers tells a cached read from a fresh one. The cache switches are static, so
 * tests turn them off for a fresh read and on again afterwards.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.SkillTests;

/// <summary>The sums of learned passives and buffs, and the server's caches of them.</summary>
[Collection(ContentCollection.Name)]
public sealed class BonusSumTests : IDisposable
{
    readonly SkillTestWorld t = new();

    public void Dispose()
    {
        t.Dispose();
        // A test that fails while a switch is off would otherwise leave it off for the tests that
        // follow.
        Zav.Game.Model.Skills.ServerHealthBonusCacheEnabled = true;
        Zav.Game.Model.Skills.ServerMovementSpeedCacheEnabled = true;
    }

    Monster Make(params string[] skills) => t.Make<Monster>(SkillTemplates.Monster(skills));

    /// <summary>
    /// The cast throws for a definition that is not a buff skill, so a wrong name fails here and
    /// not in a later sum.
    /// </summary>
    static Buff BuffOf(string name, int level = 1) => new((BuffSkill)SkillContent.Definition(name), level);

    /// <summary>
    /// A skill at level 0 is in the list but not learned, so it must add nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(2, 8)]
    public void A_passive_adds_its_level_value_and_nothing_unlearned(int level, int damage)
    {
        var monster = Make("Seamanship");
        using var scope = t.World.Enter();
        monster.skills!.skills[0] = SkillContent.Record("Seamanship", level);
        Assert.Equal(damage, monster.skills.GetDamageBonus());
    }

    [Fact]
    public void Learned_skills_that_are_not_passives_add_nothing_and_mastery_counts_passives_only()
    {
        var monster = Make("Slow Cast", "Fleet Buff");
        using var scope = t.World.Enter();
        // Both skills are in the list, but neither is a passive, so the sum stays 0 until Slow
        // Cast runs as a buff and brings its 7.
        Assert.Equal(0, monster.skills!.GetDamageBonus());
        monster.skills.AddOrRefreshBuff(BuffOf("Slow Cast"));
        Assert.Equal(7, monster.skills.GetDamageBonus());
        Assert.Equal(0, monster.skills.GetCannonDamageBonus());
    }

    [Fact]
    public void Recovery_rounds_the_passive_and_the_buff_share_each_on_its_own()
    {
        var monster = Make("Seamanship");
        using var scope = t.World.Enter();
        monster.health!.baseHealth = new LinearInt(1000, 0);
        monster.skills!.AddOrRefreshBuff(BuffOf("Regen Buff"));
        // The maximum is pinned first, so the recovery below cannot come from a health bonus of
        // the buff or the passive.
        Assert.Equal(1000, monster.health.max);
        Assert.Equal(24, monster.skills.GetHealthRecoveryBonus());
        Assert.Equal(24, monster.health.recoveryRate);
    }

    [Fact]
    public void A_buff_granted_again_replaces_level_and_end_even_when_shorter()
    {
        var monster = Make();
        using var scope = t.World.Enter();
        var skills = monster.skills!;
        skills.AddOrRefreshBuff(new Buff { hash = StableHash.Of("Fleet Buff"), level = 2, buffTimeEnd = 100 });
        // A second buff in between shows that the regrant replaces the entry at index 0 and does
        // not remove it and append a new one.
        skills.AddOrRefreshBuff(BuffOf("Lasting Buff"));
        skills.AddOrRefreshBuff(new Buff { hash = StableHash.Of("Fleet Buff"), level = 1, buffTimeEnd = 50 });
        Assert.Equal(2, skills.buffs.Count);
        Assert.Equal((1, 50.0), (skills.buffs[0].level, skills.buffs[0].buffTimeEnd));
        Assert.Equal(1, skills.GetBuffIndexByName("Lasting Buff"));
        Assert.Equal(-1, skills.GetBuffIndexByName("Self Buff"));
    }

    [Fact]
    public void A_cooldown_write_keeps_the_speed_revision_learning_and_buffs_raise_it()
    {
        var monster = Make("Seamanship", "Slow Cast");
        using var scope = t.World.Enter();
        var skills = monster.skills!;
        // Reading the speed fills the cache, so this has to come before the check that the cache
        // is current.
        var speed = monster.speed;
        var revision = skills.MovementSpeedRevision;
        Assert.True(skills.MovementSpeedCacheCurrent);

        var cooled = skills.skills[1];
        cooled.cooldownEnd = 500;
        cooled.castTimeEnd = 400;
        // The write reaches the list like any other, but only the times differ, and speed does not
        // depend on them.
        skills.skills[1] = cooled;
        Assert.Equal(revision, skills.MovementSpeedRevision);
        Assert.True(skills.MovementSpeedCacheCurrent);

        skills.skills[0] = SkillContent.Record("Seamanship", 2);
        Assert.Equal(revision + 1, skills.MovementSpeedRevision);
        // The new level makes the cache stale although the speed comes out the same: Seamanship's
        // speed bonus is equal at both levels, while its damage goes from 5 to 8.
        Assert.False(skills.MovementSpeedCacheCurrent);
        Assert.Equal(speed, monster.speed);
        Assert.Equal(8, skills.GetDamageBonus());

        skills.AddOrRefreshBuff(BuffOf("Fleet Buff"));
        Assert.Equal(revision + 2, skills.MovementSpeedRevision);
        // Clearing the list counts as one change, just as a grant does.
        skills.buffs.Clear();
        Assert.Equal(revision + 3, skills.MovementSpeedRevision);
    }

    [Fact]
    public void The_speed_cache_serves_monsters_until_invalidated_and_the_option_turns_it_off()
    {
        var monster = Make("Seamanship");
        using var scope = t.World.Enter();
        var skills = monster.skills!;
        var before = monster.speed;
        // A base speed of 5 with Seamanship's 10 % gives 5.5.
        Assert.Equal(5 * 1.1f, before, 4);

        // A definition edited in place changes no list, so only uncached reads see it.
        SkillContent.Definition<PassiveSkill>("Seamanship").speedPercentBonus = new LinearFloat(0.5f, 0);
        Assert.Equal(before, monster.speed);
        // The sum itself already sees the new 0.5 while the monster's speed is still the kept 5.5.
        Assert.Equal(0.5f, skills.GetMovementSpeedBonuses(false).passivePercent);
        Zav.Game.Model.Skills.ServerMovementSpeedCacheEnabled = false;
        Assert.Equal(5 * 1.5f, monster.speed, 4);
        Zav.Game.Model.Skills.ServerMovementSpeedCacheEnabled = true;
        // Writing the record again makes the kept 5.5 stale, so the switched-on cache now answers
        // 7.5 as well.
        skills.skills[0] = SkillContent.Record("Seamanship", 2);
        Assert.Equal(5 * 1.5f, monster.speed, 4);
    }

    // Each read is held against the sum made afresh: a cache that missed a change answers the old speed.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cached_speed_follows_learning_and_buffs_for_monsters_and_captains(bool captain)
    {
        Entity entity = captain ? t.Make<Zav.Game.Players.Player>(SkillTemplates.Ship("Seamanship")) : Make("Seamanship");
        using var scope = t.World.Enter();
        var skills = entity.skills!;
        // The cached speed must be read first, while the switch is on; the switch then goes off
        // for a fresh sum and on again for the next step.
        void AssertCurrent()
        {
            var cached = entity.speed;
            Assert.True(skills.MovementSpeedCacheCurrent);
            Zav.Game.Model.Skills.ServerMovementSpeedCacheEnabled = false;
            Assert.Equal(entity.speed, cached);
            Zav.Game.Model.Skills.ServerMovementSpeedCacheEnabled = true;
        }
        AssertCurrent();
        var before = entity.speed;
        skills.skills[0] = SkillContent.Record("Seamanship", 2);
        AssertCurrent();
        skills.AddOrRefreshBuff(BuffOf("Fleet Buff"));
        AssertCurrent();
        skills.buffs.Clear();
        AssertCurrent();
        skills.skills[0] = SkillContent.Record("Seamanship", 0);
        AssertCurrent();
        // Without this, the steps above could agree just because nothing had changed the speed at
        // all.
        Assert.NotEqual(before, entity.speed);
    }

    [Fact]
    public void The_health_cache_holds_on_the_server_until_a_list_changes_and_the_option_turns_it_off()
    {
        var monster = Make();
        using var scope = t.World.Enter();
        var skills = monster.skills!;
        skills.AddOrRefreshBuff(BuffOf("Fleet Buff"));
        Assert.Equal(100, skills.GetHealthBonus(0));

        SkillContent.Definition<BuffSkill>("Fleet Buff").healthMaxBonus = new LinearInt(250, 0);
        Assert.Equal(100, skills.GetHealthBonus(0));
        Zav.Game.Model.Skills.ServerHealthBonusCacheEnabled = false;
        Assert.Equal(250, skills.GetHealthBonus(0));
        Zav.Game.Model.Skills.ServerHealthBonusCacheEnabled = true;
        // The old 100 is back, so switching the cache off bypasses the kept sum but does not clear
        // it.
        Assert.Equal(100, skills.GetHealthBonus(0));
        // Self Buff adds no health of its own; its arrival in the list is what forces the new sum
        // of 250.
        skills.AddOrRefreshBuff(BuffOf("Self Buff"));
        Assert.Equal(250, skills.GetHealthBonus(0));
    }

    [Fact]
    public void A_client_computes_the_health_bonus_at_every_read()
    {
        var monster = Make();
        using var scope = t.World.Enter();
        var skills = monster.skills!;
        skills.AddOrRefreshBuff(BuffOf("Fleet Buff"));
        Assert.Equal(100, skills.GetHealthBonus(0));
        SkillContent.Definition<BuffSkill>("Fleet Buff").healthMaxBonus = new LinearInt(250, 0);
        // The same world changes role in place, so the same call that would give the kept 100 on a
        // server now has to give 250.
        t.World.IsServer = false;
        t.World.IsClient = true;
        Assert.Equal(250, skills.GetHealthBonus(0));
    }

    // A wave monster's approach range comes from its smallest cast range, kept by the server until
    // a record's kind or level changes; each step is held against the client's fresh search.
    [Fact]
    public void The_kept_smallest_cast_range_follows_records_added_replaced_and_removed()
    {
        var monster = Make("Ballistic Missile");
        using var scope = t.World.Enter();
        var skills = monster.skills!.skills;
        // Acts as a client for one call to get an unkept answer, and restores the server role even
        // if the call throws.
        float Fresh()
        {
            (t.World.IsServer, t.World.IsClient) = (false, true);
            try { return monster.ApproachRange(); }
            finally { (t.World.IsServer, t.World.IsClient) = (true, false); }
        }
        void AssertApproach(float expected)
        {
            Assert.Equal(expected, monster.ApproachRange());
            Assert.Equal(Fresh(), monster.ApproachRange());
        }
        // Ballistic Missile does not count towards the smallest range, so the initial one stays in
        // force.
        AssertApproach(Monster.InitialApproachRange);
        skills.Add(SkillContent.Record("Strike"));
        AssertApproach(10 * Monster.ApproachRangeShare);
        skills[1] = SkillContent.Record("Fleet Buff");
        AssertApproach(Monster.InitialApproachRange);
        // A record at level 0 still counts: Strike's range of 10 applies again.
        skills[0] = SkillContent.Record("Strike", 0);
        AssertApproach(10 * Monster.ApproachRangeShare);
        // Only Fleet Buff is left, and it sets no range, so the approach falls back to the initial
        // one.
        skills.RemoveAt(0);
        AssertApproach(Monster.InitialApproachRange);
        skills.Clear();
        AssertApproach(Monster.InitialApproachRange);
    }
}
