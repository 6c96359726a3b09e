/*
 * Runs the outcome of a skill directly, through Apply or ApplyDuringCasting, or asks the self
 * check whether a cast may start, without playing a whole cast through time. A test makes its
 * entities first, then enters the world's scope and only there sets health, mana, target or times.
 * The expected numbers follow from the definitions in SkillContent, or from a skill created in the
 * test itself, so a changed definition needs a changed expectation here.
 */
using Zav.Engine.Content;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.SkillTests;

/// <summary>What each kind does when a cast finishes, and the self tests of mana, life and repair.</summary>
[Collection(ContentCollection.Name)]
public sealed class SkillApplyTests : IDisposable
{
    readonly SkillTestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Callers name at most one skill, which is then found in slot 0.
    /// </summary>
    Monster Monster(float x, params string[] skills) => t.Make<Monster>(SkillTemplates.Monster(skills), x);

    /// <summary>
    /// Area Heal reaches 20 units and gives 50 health and 5 mana. The caster and the monster at 5
    /// rise from 10 to 60, the one at 30 is too far, the ship at 4 is of another class, and the
    /// dead monster at 3 stays at 0.
    /// </summary>
    [Fact]
    public void An_area_heal_heals_the_living_of_exactly_the_casters_class_in_range_the_caster_included()
    {
        var caster = Monster(0, "Area Heal");
        var near = Monster(5);
        var far = Monster(30);
        var dead = Monster(3);
        var ship = t.Make<NPCShip>(SkillTemplates.NpcShip(), 4);
        using var scope = t.World.Enter();
        foreach (var e in new Entity[] { caster, near, far, ship }) { e.health!.current = 10; e.mana!.current = 0; }
        dead.health!.current = 0;

        caster.skills!.skills[0].Apply(caster);

        Assert.Equal([60, 60, 10, 10, 0], new[] { caster, near, far, ship, (Entity)dead }.Select(e => e.health!.current));
        Assert.Equal(5, near.mana!.current);
        Assert.Equal(0, ship.mana!.current);
    }

    /// <summary>
    /// The monster stands nearer than the second captain, so only its class can keep it from the
    /// buff. The maximum of 200 includes the buff's bonus of 100.
    /// </summary>
    [Fact]
    public void An_area_buff_cast_by_a_captain_buffs_every_captain_in_range_and_no_monster()
    {
        var caster = t.Make<Player>(SkillTemplates.Ship("Fleet Buff"), 0);
        var mate = t.Make<Player>(SkillTemplates.Ship(), 6);
        var monster = Monster(3);
        using var scope = t.World.Enter();
        caster.skills!.skills[0].Apply(caster);
        Assert.Single(caster.skills.buffs);
        Assert.Single(mate.skills!.buffs);
        Assert.Empty(monster.skills!.buffs);
        Assert.Equal(200, mate.health!.max);
    }

    [Fact]
    public void A_target_buff_buffs_the_corrected_target_while_it_lives()
    {
        var caster = Monster(0, "Ally Buff");
        var ally = Monster(3);
        using var scope = t.World.Enter();
        caster.target = ally;
        // The check runs first because it may replace the target; it has to accept the ally and
        // leave it in place for Apply.
        Assert.True(caster.skills!.CastCheckTarget(caster.skills.skills[0]));
        caster.skills.skills[0].Apply(caster);
        Assert.Single(ally.skills!.buffs);
        Assert.Empty(caster.skills.buffs);
        // Emptied so that a buff found after the second Apply could only come from casting on the
        // dead ally.
        ally.skills.buffs.Clear();
        ally.health!.current = 0;
        caster.skills.skills[0].Apply(caster);
        Assert.Empty(ally.skills.buffs);
    }

    [Fact]
    public void A_damage_skill_hits_its_target_with_the_casters_damage_plus_its_own_less_the_victims_defense()
    {
        var caster = Monster(0, "Strike");
        var victim = t.Make<NPCShip>(SkillTemplates.NpcShip(), 3);
        using var scope = t.World.Enter();
        victim.health!.baseHealth = new LinearInt(500, 0);
        victim.health.current = 500;
        caster.target = victim;
        Assert.Equal(1, caster.GetComponent<Combat>()!.damage);
        caster.skills!.skills[0].Apply(caster);
        // The caster's damage of 1 plus the skill's 30 makes 31; the victim's defense of 1 leaves
        // 30, so health ends at 470.
        Assert.Equal(500 - (31 - 1), victim.health.current);
        // Exact equality holds because the world is not stepped between the hit and this check.
        Assert.Equal(NetworkTime.time, victim.lastDamageReceivedTime);
    }

    /// <summary>
    /// Slow Cast costs 30 mana: exactly 30 is enough, 29 is not, and a dead caster fails even with
    /// full mana.
    /// </summary>
    [Theory]
    [InlineData(30, 100, true)]
    [InlineData(29, 100, false)]
    [InlineData(30, 0, false)]
    public void A_cast_needs_life_and_the_levels_mana(int mana, int health, bool passes)
    {
        var caster = Monster(0, "Slow Cast");
        using var scope = t.World.Enter();
        caster.mana!.current = mana;
        caster.health!.current = health;
        Assert.Equal(passes, caster.skills!.CastCheckSelf(caster.skills.skills[0], true));
    }

    [Fact]
    public void A_skill_casting_or_cooling_down_is_not_ready_unless_readiness_is_not_asked()
    {
        var caster = Monster(0, "Slow Cast");
        using var scope = t.World.Enter();
        var skill = caster.skills!.skills[0];
        // The cooldown ends three seconds ahead, so the record is not ready; passing false as the
        // second argument leaves that out of the verdict.
        skill.cooldownEnd = NetworkTime.time + 3;
        Assert.False(caster.skills.CastCheckSelf(skill, true));
        Assert.True(caster.skills.CastCheckSelf(skill, false));
    }

    /// <summary>
    /// The maximum is 1000, so the second row fails for having no damage to repair. The third was
    /// hit too recently and the fourth is dead.
    /// </summary>
    [Theory]
    [InlineData(900, 10, true)]
    [InlineData(1000, 10, false)]
    [InlineData(900, 5, false)]
    [InlineData(0, 10, false)]
    public void Repair_needs_damage_taken_more_than_six_seconds_ago(int health, double secondsSinceHit, bool passes)
    {
        var caster = Monster(0, "Repair");
        using var scope = t.World.Enter();
        caster.health!.baseHealth = new LinearInt(1000, 0);
        caster.health.current = health;
        caster.lastDamageReceivedTime = NetworkTime.time - secondsSinceHit;
        Assert.Equal(passes, caster.skills!.CastCheckSelf(caster.skills.skills[0], true));
    }

    /// <summary>
    /// The step heals 25 on top of 900. VIP makes it 37.5, rounded to 38; VIP and Gold multiply to
    /// 1.65, giving 41.25, rounded to 41, where adding the bonuses would give 40. Silver has no
    /// item definition and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 925)]
    [InlineData(new[] { "VIP" }, 938)]
    [InlineData(new[] { "VIP", "Gold" }, 941)]
    [InlineData(new[] { "VIP", "Gold", "Silver" }, 941)]
    public void A_repair_step_of_a_captain_is_multiplied_by_the_running_premium_bonuses(string[] running, int health)
    {
        var captain = t.Make<Player>(SkillTemplates.Ship(), 0);
        var repair = Asset.Create<TargetHealSkill>("Premium Repair");
        repair.healsHealth = new LinearInt(25, 0);
        using var scope = t.World.Enter();
        captain.health!.baseHealth = new LinearInt(1000, 0);
        captain.health.current = 900;
        var premium = captain.GetComponent<PlayerPremiumBonuses>()!;
        // Bonuses are stored by type with their end in Unix seconds, so the ends are reckoned from
        // the world's own clock.
        var now = new DateTimeOffset(t.World.Clock.UtcNow).ToUnixTimeSeconds();
        foreach (var type in running) premium.activeBonuses[type] = now + 3600;
        premium.activeBonuses["Expired"] = now - 1;
        // A running Gold keeps its end; otherwise one that ended a minute ago is entered. With VIP
        // alone, counting it would give 941 instead of 938.
        premium.activeBonuses["Gold"] = premium.activeBonuses.GetValueOrDefault("Gold", now - 60);

        repair.ApplyDuringCasting(captain, 1);
        Assert.Equal(health, captain.health.current);
    }

    /// <summary>
    /// Both values would overshoot, 50 + 80 = 130 health and 90 + 30 = 120 mana, and both must stop
    /// at 100.
    /// </summary>
    [Fact]
    public void A_repair_step_stops_at_the_maximum_and_adds_mana_when_it_heals_mana()
    {
        var monster = Monster(0);
        var repair = Asset.Create<TargetHealSkill>("Big Repair");
        repair.healsHealth = new LinearInt(80, 0);
        repair.healsMana = new LinearInt(30, 0);
        using var scope = t.World.Enter();
        monster.health!.current = 50;
        monster.mana!.current = 90;
        repair.ApplyDuringCasting(monster, 1);
        Assert.Equal((100, 100), (monster.health.current, monster.mana.current));
    }

    /// <summary>
    /// With one skill learned, -1 and 1 are the nearest indices on either side of the only valid
    /// slot, 0.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Starting_or_finishing_at_an_invalid_slot_logs_and_changes_nothing(int slot)
    {
        var caster = Monster(0, "Slow Cast");
        using var scope = t.World.Enter();
        var skills = caster.skills!;
        var before = skills.skills[0];
        skills.currentSkill = slot;
        skills.StartCast(before);
        skills.FinishCast(before);
        skills.CancelCast(true);
        Assert.Equal(before, skills.skills[0]);
        // Slow Cast would have taken 30 mana, so a full 100 shows that no cost was charged.
        Assert.Equal(100, caster.mana!.current);
        // Only the start of this message is fixed, while the one for FinishCast is compared whole.
        Assert.Contains(t.Test.Warnings, w => w.StartsWith("[Skills] StartCast called with invalid currentSkill index: " + slot));
        Assert.Contains(t.Test.Warnings, w => w == $"[Skills] FinishCast called with invalid currentSkill index: {slot}. Skills count: 1");
    }
}
