/*
 * Runs casts, buffs and repairs on a headless server and checks them there and on a loopback
 * client. A test spawns an entity from one of the templates, acts on it inside rig.OnServer, lets
 * time pass with RunSeconds or RunUntil, and then reads the result. Slots follow the order of the
 * names in the template, so on the caster 0 is Slow Cast, 1 Repair, 2 Fleet Buff and 3 Lasting
 * Buff. To start a cast, currentSkill is set to the slot before StartCast is called; it is -1 when
 * nothing is being cast.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.SkillTests;

/// <summary>A headless server and a loopback client: casts, cooldowns, mana, buffs, death and repair as the client sees them.</summary>
[Collection(ContentCollection.Name)]
public sealed class CastingNetworkTests : IDisposable
{
    /// <summary>
    /// Must stay above the templates: initialisers run from top to bottom, and the templates name
    /// skills from this content.
    /// </summary>
    readonly ContentFixtureFolder content = SkillContent.Activate();
    readonly ObjectTemplate caster = SkillTemplates.Monster("Slow Cast", "Repair", "Fleet Buff", "Lasting Buff");
    readonly ObjectTemplate ship = SkillTemplates.Ship("Repair");
    readonly ObjectTemplate casterShip = SkillTemplates.Ship("Slow Cast");
    readonly EntityNetRig rig;

    /// <summary>
    /// The rig takes the templates as arguments, and a field initialiser may not read other
    /// instance fields, so it is built here.
    /// </summary>
    public CastingNetworkTests() => rig = new EntityNetRig(1, EntityTemplates.Captain, caster, ship, casterShip);

    public void Dispose()
    {
        // The rig goes before the content its entities were built from, in reverse order of
        // creation.
        rig.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Used for the client's events as well, so that times from both sides can be subtracted from
    /// each other.
    /// </summary>
    double ServerTime() => NetworkTime.TimeOf(rig.Server);

    /// <summary>
    /// At x 2 the client can see the caster. The mana is flat over all levels, so the amounts in
    /// the tests depend on nothing but the costs.
    /// </summary>
    Monster SpawnCaster(int baseMana = 100) => rig.Spawn<Monster>(caster, m => m.mana!.baseMana = new LinearInt(baseMana, 0), x: 2);

    /// <summary>
    /// The client's copy is null until it has been spawned there, so wait for Arrived before using
    /// this.
    /// </summary>
    Zav.Game.Model.Skills ClientSkills(Entity serverSide) => rig.OnClient<Zav.Game.Model.Skills>(serverSide)!;

    bool Arrived(Entity serverSide) => rig.RunUntil(() => rig.OnClient<Entity>(serverSide) != null);

    [Fact]
    public void A_two_second_cast_starts_at_once_finishes_two_seconds_later_and_syncs_cooldown_and_mana()
    {
        var monster = SpawnCaster();
        Assert.True(Arrived(monster));
        var client = ClientSkills(monster);
        var started = new List<double>();
        var finished = new List<double>();
        using (rig.Clients[0].Enter())
        {
            client.onSkillCastStarted.AddListener(_ => started.Add(ServerTime()));
            client.onSkillCastFinished.AddListener(_ => finished.Add(ServerTime()));
        }

        double start = 0;
        rig.OnServer(() =>
        {
            start = ServerTime();
            // StartCast gets a record and not a slot, so the slot has to be named here first.
            monster.skills!.currentSkill = 0;
            var skill = monster.skills.skills[0];
            Assert.True(monster.skills.CastCheckSelf(skill, true));
            Assert.True(monster.skills.CastCheckTarget(skill));
            monster.skills.StartCast(skill);
        });
        Assert.True(rig.RunUntil(() => started.Count == 1));
        // The allowance is for the trip to the client; the cast itself starts without delay.
        Assert.InRange(started[0] - start, 0, 0.2);
        Assert.Empty(finished);
        rig.OnServer(() => Assert.True(monster.skills!.skills[0].IsCasting()));

        Assert.True(rig.RunUntil(() => finished.Count == 1));
        // The cast takes 2 s; the margins cover frame steps and delivery.
        Assert.InRange(finished[0] - start, 1.95, 2.2);
        // The synced fields may arrive after the finished call, so they get a moment more.
        rig.RunSeconds(0.1);
        Assert.Equal(-1, client.currentSkill);
        // The cast costs 30 of the 100 mana.
        Assert.Equal(70, rig.OnClient<Mana>(monster)!.current);
        // The cooldown is set at the finish, 2 s after the start, and the other 5 s are the
        // cooldown itself.
        Assert.InRange(client.skills[0].cooldownEnd - start, 7, 7.05);
        Assert.Equal(monster.skills!.skills[0].cooldownEnd, client.skills[0].cooldownEnd);
        rig.OnServer(() =>
        {
            Assert.True(monster.skills.skills[0].IsOnCooldown());
            Assert.False(monster.skills.CastCheckSelf(monster.skills.skills[0], true));
            // The 7 comes from the buff that the finished cast granted.
            Assert.Equal(7, monster.skills.GetDamageBonus());
        });
    }

    [Fact]
    public void A_cast_short_of_mana_at_its_finish_applies_charges_and_cools_nothing()
    {
        var monster = SpawnCaster();
        Assert.True(Arrived(monster));
        var finished = 0;
        using (rig.Clients[0].Enter()) ClientSkills(monster).onSkillCastFinished.AddListener(_ => finished++);
        rig.OnServer(() =>
        {
            monster.skills!.currentSkill = 0;
            monster.skills.StartCast(monster.skills.skills[0]);
        });
        rig.RunSeconds(1);
        // Halfway through the cast the mana falls below the cost of 30, so the cast can no longer
        // be paid for when it ends.
        rig.OnServer(() => monster.mana!.current = 20);
        // 2.5 s in all, safely past the finish at 2 s.
        rig.RunSeconds(1.5);

        rig.OnServer(() =>
        {
            var skills = monster.skills!;
            Assert.Equal(-1, skills.currentSkill);
            Assert.Equal(20, monster.mana!.current);
            Assert.False(skills.skills[0].IsOnCooldown());
            Assert.Empty(skills.buffs);
        });
        // The client must not be told of a finish that did not take effect.
        Assert.Equal(0, finished);
        Assert.Equal(-1, ClientSkills(monster).currentSkill);
    }

    [Fact]
    public void A_second_cast_of_the_slot_is_not_finished_by_the_first_casts_routine()
    {
        // Enough mana for two casts, so a finish that wrongly ran twice would show as 940 and not
        // fail for want of mana.
        var monster = SpawnCaster(1000);
        Assert.True(Arrived(monster));
        rig.OnServer(() =>
        {
            monster.skills!.currentSkill = 0;
            monster.skills.StartCast(monster.skills.skills[0]);
        });
        rig.RunSeconds(1);
        rig.OnServer(() =>
        {
            // Called with false, the cancel ends the cast but leaves the slot selected, so the
            // same slot can start again right away.
            monster.skills!.CancelCast(false);
            Assert.Equal(0, monster.skills.currentSkill);
            Assert.False(monster.skills.skills[0].IsCasting());
            monster.skills.StartCast(monster.skills.skills[0]);
        });
        // Now 2.5 s in: the first cast would have finished at 2 s, while the second, begun at 1 s,
        // runs until 3 s.
        rig.RunSeconds(1.5);
        rig.OnServer(() => Assert.Equal(0, monster.skills!.currentSkill));
        rig.RunSeconds(0.7);
        rig.OnServer(() =>
        {
            Assert.Equal(-1, monster.skills!.currentSkill);
            // One charge of 30, so the cancelled cast cost nothing.
            Assert.Equal(970, monster.mana!.current);
        });
    }

    [Fact]
    public void A_buff_raises_the_sums_while_it_lasts_and_expires_on_time()
    {
        var monster = SpawnCaster();
        Assert.True(Arrived(monster));
        double granted = 0;
        rig.OnServer(() =>
        {
            granted = ServerTime();
            monster.skills!.currentSkill = 2;
            Assert.True(monster.skills.CastCheckTarget(monster.skills.skills[2]));
            monster.skills.StartCast(monster.skills.skills[2]);
            // Fleet Buff has no cast time, so StartCast finishes it before returning and the slot
            // is free again.
            Assert.Equal(-1, monster.skills.currentSkill);
            // The caster's own 100 plus 100 from the buff.
            Assert.Equal(200, monster.health!.max);
            Assert.Equal(5, monster.skills.GetDamageBonus());
            Assert.Equal(2, monster.skills.GetMovementSpeedBonuses(false).buffFlat);
        });
        Assert.True(rig.RunUntil(() => ClientSkills(monster).buffs.Count == 1));
        Assert.Equal(200, rig.OnClient<Health>(monster)!.max);

        // The buff lasts 10 s: it must still be there shortly before that and be gone 0.4 s later.
        rig.RunSeconds(9.8);
        rig.OnServer(() => Assert.Single(monster.skills!.buffs));
        rig.RunSeconds(0.4);
        rig.OnServer(() =>
        {
            Assert.Empty(monster.skills!.buffs);
            Assert.Equal(100, monster.health!.max);
            Assert.Equal(0, monster.skills.GetDamageBonus());
        });
        Assert.True(rig.RunUntil(() => ClientSkills(monster).buffs.Count == 0));
    }

    /// <summary>
    /// The server looks at a ship's buffs again only once the earliest end has come or the list
    /// changed: a short buff granted after a long one was looked at, and a long one cut short in
    /// place, each still end on their own time.
    /// </summary>
    [Fact]
    public void Buffs_end_on_their_own_times_whatever_came_and_changed_after_the_list_was_looked_at()
    {
        var monster = SpawnCaster();
        Assert.True(Arrived(monster));
        rig.OnServer(() => monster.skills!.AddOrRefreshBuff(new Buff((BuffSkill)SkillContent.Definition("Lasting Buff"), 1)));
        // Gives the server time to look at the list and take the long buff's end as the next one
        // due, before the shorter buff arrives.
        rig.RunSeconds(0.5);
        rig.OnServer(() => monster.skills!.AddOrRefreshBuff(new Buff((BuffSkill)SkillContent.Definition("Fleet Buff"), 1)));
        // Measured from the second grant, whose 10 s end between this check and the one 0.4 s
        // later.
        rig.RunSeconds(9.8);
        rig.OnServer(() => Assert.Equal(2, monster.skills!.buffs.Count));
        rig.RunSeconds(0.4);
        rig.OnServer(() =>
        {
            var skills = monster.skills!;
            Assert.Equal("Lasting Buff", Assert.Single(skills.buffs).name);
            // Writes the entry back with an end 1 s away; the checks at 0.8 s and 1.2 s lie on
            // either side of it.
            skills.buffs[0] = skills.buffs[0] with { buffTimeEnd = ServerTime() + 1 };
        });
        rig.RunSeconds(0.8);
        rig.OnServer(() => Assert.Single(monster.skills!.buffs));
        rig.RunSeconds(0.4);
        rig.OnServer(() => Assert.Empty(monster.skills!.buffs));
    }

    [Fact]
    public void A_buff_of_an_unobserved_entity_waits_until_it_is_seen_again()
    {
        // At x 500 the client does not see the monster, so the server does not count it as worth
        // updating.
        var monster = rig.Spawn<Monster>(caster, x: 500);
        rig.OnServer(() =>
        {
            Assert.False(monster.IsWorthUpdating());
            monster.skills!.AddOrRefreshBuff(new Buff((BuffSkill)SkillContent.Definition("Fleet Buff"), 1));
        });
        // Past the buff's 10 s, yet it is still listed, because nothing looks at the buffs of an
        // entity that is not updated.
        rig.RunSeconds(10.5);
        rig.OnServer(() =>
        {
            Assert.Single(monster.skills!.buffs);
            // Moved into the client's view, the monster is updated again and the overdue buff
            // goes.
            monster.CachedTransform.Position = new(2, 0, 0);
        });
        Assert.True(rig.RunUntil(() => rig.OnClient<Entity>(monster) != null));
        rig.RunSeconds(0.1);
        rig.OnServer(() => Assert.Empty(monster.skills!.buffs));
    }

    [Fact]
    public void Death_drops_the_buffs_that_do_not_outlive_it_cancels_the_cast_and_stops_the_repair()
    {
        var monster = SpawnCaster(1000);
        Assert.True(Arrived(monster));
        rig.OnServer(() =>
        {
            var skills = monster.skills!;
            skills.AddOrRefreshBuff(new Buff((BuffSkill)SkillContent.Definition("Fleet Buff"), 1));
            skills.AddOrRefreshBuff(new Buff((BuffSkill)SkillContent.Definition("Lasting Buff"), 1));
            // Fleet Buff raises the maximum to 200, so 150 leaves the repair something to heal.
            monster.health!.current = 150;
            skills.StartRepairSkill(SkillContent.Definition<TargetHealSkill>("Repair"), 1);
            skills.currentSkill = 0;
            skills.StartCast(skills.skills[0]);
            Assert.True(monster.isRepairing);

            // Setting the health to 0 runs the whole death handling at once: the checks below
            // follow in the same call, with no time passing.
            monster.health.current = 0;

            Assert.Equal("Lasting Buff", Assert.Single(skills.buffs).name);
            Assert.Equal(-1, skills.currentSkill);
            Assert.False(skills.skills[0].IsCasting());
            Assert.False(monster.isRepairing);
            Assert.False(skills.IsRepairSkillActive(SkillContent.Definition<TargetHealSkill>("Repair")));
        });
        Assert.True(rig.RunUntil(() => ClientSkills(monster).buffs.Count == 1 && !rig.OnClient<Entity>(monster)!.isRepairing));
    }

    [Fact]
    public void The_repair_loop_heals_by_steps_until_whole_and_shows_it_is_repairing()
    {
        var player = rig.Spawn<Player>(ship, p => p.health!.baseHealth = new LinearInt(1000, 0), x: 3);
        Assert.True(Arrived(player));
        var repair = SkillContent.Definition<TargetHealSkill>("Repair");
        rig.OnServer(() =>
        {
            player.health!.current = 900;
            // Damage within the last six seconds would block the repair, so the last hit is put
            // ten seconds back.
            player.lastDamageReceivedTime = ServerTime() - 10;
            var skill = player.skills!.skills[0];
            Assert.True(player.skills.CastCheckSelf(skill, true));
            skill.Apply(player);
            Assert.True(player.isRepairing);
            Assert.True(repair.IsActive(player));
            // A running repair cannot be started a second time.
            Assert.False(player.skills.CastCheckSelf(skill, true));
        });
        Assert.True(rig.RunUntil(() => rig.OnClient<Entity>(player)!.isRepairing));
        // A captain's first heal comes after a full second, so at 0.9 s nothing has changed and at
        // 1.1 s the first 60 are in.
        rig.RunSeconds(0.9);
        rig.OnServer(() => Assert.Equal(900, player.health!.current));
        rig.RunSeconds(0.2);
        rig.OnServer(() => Assert.Equal(960, player.health!.current));
        rig.RunSeconds(1);
        rig.OnServer(() =>
        {
            // The second step would reach 1020, but it stops at the maximum, and a whole ship ends
            // the loop.
            Assert.Equal(1000, player.health!.current);
            Assert.False(player.isRepairing);
            Assert.False(repair.IsActive(player));
        });
        Assert.True(rig.RunUntil(() => !rig.OnClient<Entity>(player)!.isRepairing));
    }

    [Fact]
    public void A_hit_through_the_damage_entry_stops_the_repair_and_locks_it_for_six_seconds()
    {
        var player = rig.Spawn<Player>(ship, p => p.health!.baseHealth = new LinearInt(1000, 0), x: 3);
        var attacker = SpawnCaster();
        var repair = SkillContent.Definition<TargetHealSkill>("Repair");
        rig.OnServer(() =>
        {
            player.health!.current = 500;
            player.lastDamageReceivedTime = ServerTime() - 10;
            player.skills!.skills[0].Apply(player);
        });
        rig.RunSeconds(1.1);
        rig.OnServer(() =>
        {
            // One step of 60 has run, which proves the repair was active when the hit came.
            Assert.Equal(560, player.health!.current);
            attacker.GetComponent<Combat>()!.DealDamageAt(player, 100, 0, 0, false, 15);
            // The victim's defense of 1 softens a monster's hit.
            Assert.Equal(461, player.health.current);
            Assert.False(player.isRepairing);
            // No time passes inside one OnServer call, so the two times are exactly equal.
            Assert.Equal(ServerTime(), player.lastDamageReceivedTime);
            Assert.False(repair.CheckSelf(player, 1));
        });
        // Two more steps would have been due by now; the unchanged 461 shows that the loop is
        // really gone and not just hidden.
        rig.RunSeconds(2);
        rig.OnServer(() => Assert.Equal(461, player.health!.current));
        // 6.1 s since the hit, just over the lock.
        rig.RunSeconds(4.1);
        rig.OnServer(() => Assert.True(repair.CheckSelf(player, 1)));
    }

    [Fact]
    public void Stopping_the_repair_needs_the_running_skill_or_none()
    {
        var player = rig.Spawn<Player>(ship, p => p.health!.baseHealth = new LinearInt(1000, 0), x: 3);
        var repair = SkillContent.Definition<TargetHealSkill>("Repair");
        var other = Zav.Engine.Content.Asset.Create<TargetHealSkill>("Other Repair");
        rig.OnServer(() =>
        {
            player.health!.current = 500;
            player.skills!.StartRepairSkill(repair, 1);
            // A skill that is not the running one must leave the repair alone, while null further
            // down stops whatever runs.
            player.skills.StopRepairSkill(other);
            Assert.True(player.isRepairing);
            repair.Deactivate(player);
            Assert.False(player.isRepairing);
            player.skills.StartRepairSkill(repair, 1);
            player.skills.StopRepairSkill(null);
            Assert.False(player.isRepairing);
        });
        // Longer than one step, so a loop left over from either start would have healed by now.
        rig.RunSeconds(1.1);
        rig.OnServer(() => Assert.Equal(500, player.health!.current));
    }

    [Fact]
    public void A_monsters_repair_cast_heals_at_once_then_each_tick_and_ends_when_whole()
    {
        var monster = rig.Spawn<Monster>(caster, m => m.health!.baseHealth = new LinearInt(1000, 0), x: 2);
        rig.OnServer(() =>
        {
            monster.health!.current = 850;
            monster.skills!.currentSkill = 1;
            monster.skills.StartCast(monster.skills.skills[1]);
            // Unlike a captain's repair, the first 60 come with the start of the cast.
            Assert.Equal(910, monster.health.current);
            Assert.True(monster.skills.skills[1].IsCasting());
        });
        rig.RunSeconds(1.05);
        rig.OnServer(() => Assert.Equal(970, monster.health!.current));
        rig.RunSeconds(1);
        rig.OnServer(() =>
        {
            // 970 plus 60 is cut to the maximum of 1000, and being whole ends the cast, without a
            // cooldown.
            Assert.Equal(1000, monster.health!.current);
            Assert.Equal(-1, monster.skills!.currentSkill);
            Assert.False(monster.skills.skills[1].IsCasting());
            Assert.False(monster.skills.skills[1].IsOnCooldown());
        });
    }

    [Fact]
    public void A_monsters_repair_cast_is_cancelled_when_the_health_drops_below_the_last_step()
    {
        var monster = rig.Spawn<Monster>(caster, m => m.health!.baseHealth = new LinearInt(1000, 0), x: 2);
        rig.OnServer(() =>
        {
            monster.health!.current = 500;
            monster.skills!.currentSkill = 1;
            monster.skills.StartCast(monster.skills.skills[1]);
        });
        rig.RunSeconds(0.5);
        // The cast has healed 500 to 560, and this brings it to 520, still above where it began;
        // the next step therefore goes ahead and gives 580.
        rig.OnServer(() => monster.health!.current -= 40);
        rig.RunSeconds(0.6);
        rig.OnServer(() =>
        {
            Assert.Equal(580, monster.health!.current);
            Assert.Equal(1, monster.skills!.currentSkill);
            // 480 is below the 520 that the last step started from, so the next step cancels the
            // cast and heals nothing.
            monster.health.current -= 100;
        });
        rig.RunSeconds(1);
        rig.OnServer(() =>
        {
            Assert.Equal(480, monster.health!.current);
            Assert.Equal(-1, monster.skills!.currentSkill);
        });
    }

    [Fact]
    public void A_captain_upgraded_during_a_cast_keeps_the_new_level_and_gets_the_cooldown()
    {
        var player = rig.Spawn<Player>(casterShip, p => p.mana!.baseMana = new LinearInt(100, 0), x: 3);
        rig.OnServer(() =>
        {
            player.skills!.currentSkill = 0;
            player.skills.StartCast(player.skills.skills[0]);
            // The captain's state machine follows a started cast only in CASTING.
            player.state = "CASTING";
        });
        rig.RunSeconds(1);
        // The upgrade replaces the record in mid-cast. The finish must add the cooldown to the
        // record as it is then; writing back a copy taken at the start would undo the new level.
        rig.OnServer(() => player.skills!.skills[0] = player.skills.skills[0] with { level = 2 });
        // 2.2 s in all, past the finish at 2 s and well within the cooldown.
        rig.RunSeconds(1.2);
        rig.OnServer(() =>
        {
            var record = player.skills!.skills[0];
            Assert.Equal(2, record.level);
            Assert.True(record.IsOnCooldown());
            Assert.Equal(-1, player.skills.currentSkill);
        });
    }
}
