/*
 * Monsters are spawned near or far from a captain, the captain is warped about, and the server
 * monster's target, state and position are read after some simulated time. Most tests first keep
 * captains out of reach, so that the moment a target is picked is under the test's control. Hull
 * distances are one unit shorter than the distance between centres, which the chosen coordinates
 * allow for. Skill casts and synchronised variables are watched on the client's copy, which exists
 * only once the rig has run enough frames.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// A monster's state machine on a real server with a loopback captain: the skill rotation, keeping
/// and dropping a target it never chases, the target choice between two captains, wandering, and
/// what its clients see of its own variables.
/// </summary>
public sealed class MonsterBehaviourTests : IDisposable
{
    /// <summary>
    /// Stays put and notices captains up to 20 away, so both captains of the takeover test are
    /// inside its area. Being static and lazy, the template is registered once although a new test
    /// object is made for each case.
    /// </summary>
    static readonly Lazy<ObjectTemplate> watcher = new(() =>
    {
        var definition = Asset.Create<ScriptableMonster>("NpcTest Watcher");
        definition.moveProbability = 0;
        definition.aggroRadius = 20;
        return NpcRig.Register(definition);
    });

    /// <summary>
    /// Set up to move readily, at most 10 from its start, with no pause after an attack.
    /// </summary>
    static readonly Lazy<ObjectTemplate> wanderer = new(() =>
    {
        var definition = Asset.Create<ScriptableMonster>("NpcTest Wanderer");
        definition.moveProbability = 1000;
        definition.moveDistance = 10;
        definition.stayStillIfAttackedTime = 0;
        return NpcRig.Register(definition);
    });

    /// <summary>
    /// Reading the lazy values here registers both templates before the rig's constructor runs.
    /// </summary>
    readonly NpcRig rig = new(extraTemplates: [watcher.Value, wanderer.Value]);

    public void Dispose() => rig.Dispose();

    void Invincible(Player captain) => rig.OnServer(() => captain.GetComponent<Combat>()!.invincible = true);

    void MoveCaptain(Player captain, Vector3 position) => rig.OnServer(() => captain.movement!.Warp(position));

    /// <summary>
    /// Numbers are positions in the monster's skill list. With all three ready the fourth cast
    /// wraps round to the first; with the second cooling down, the turn passes from 0 straight to
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 0 })]
    [InlineData(true, new[] { 0, 2, 0, 2 })]
    public void Ready_skills_are_cast_in_list_order_and_one_cooling_down_is_skipped(bool secondCoolsDown, int[] expected)
    {
        Invincible(rig.Ship);
        var monster = rig.Spawn<Monster>("NpcTest Rotator", new Vector3(60, 0, 0));
        var hashes = rig.OnServer(() => monster.skills!.skills.Select(s => s.hash).ToList());
        if (secondCoolsDown)
            rig.OnServer(() =>
            {
                // The entry is changed in a local and assigned back through the indexer, so that
                // the list itself receives the new cooldown. A thousand seconds outlasts the test.
                var skill = monster.skills!.skills[1];
                skill.cooldownEnd = rig.Now + 1000;
                monster.skills.skills[1] = skill;
            });
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(monster) != null));
        var cast = new List<int>();
        // Listening starts before the captain comes into reach, so the first cast is not missed.
        // The lock guards the list shared by this handler and the polling below.
        rig.Copy<Monster>(monster)!.skills!.onSkillCastFinished.AddListener(s => { lock (cast) cast.Add(hashes.IndexOf(s.hash)); });
        // Every skill reaches a hull 7 away.
        MoveCaptain(rig.Ship, new Vector3(52, 0, 0));

        Assert.True(rig.RunUntil(() => { lock (cast) return cast.Count >= 4; }, frames: 40 * 60), $"casts seen: {string.Join(",", cast)}");
        lock (cast) Assert.Equal(expected, cast.Take(4));
    }

    /// <summary>
    /// The biter's aggro radius is 10, so the limit is 20: a hull at 15 is kept and one at 20.5 is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(15f, true)]
    [InlineData(20.5f, false)]
    public void A_target_out_of_cast_range_is_kept_without_a_chase_within_twice_the_aggro_radius(float hullDistance, bool kept)
    {
        Invincible(rig.Ship);
        MoveCaptain(rig.Ship, new Vector3(-100, 0, 0));
        var monster = rig.Spawn<Monster>("NpcTest Biter", new Vector3(-50, 0, 0));
        // Inside the aggro sphere (radius 10) but beyond the bite's 6 m.
        MoveCaptain(rig.Ship, new Vector3(-60.5f, 0, 0));
        rig.Advance(0.5);
        Assert.Same(rig.Ship, monster.target);
        Assert.Equal(Entity.StateIdle, monster.state);

        // The extra 1 turns the hull distance into a centre position: for 15 the captain lies at
        // -66, 16 from the monster's centre.
        MoveCaptain(rig.Ship, new Vector3(-50 - hullDistance - 1, 0, 0));
        rig.Advance(2);
        Assert.Equal(kept ? rig.Ship : null, monster.target);
        Assert.Equal(Entity.StateIdle, monster.state);
        // Position and path are both checked, because a chase that had only just been ordered
        // would show as a path before any movement.
        Assert.Equal(new Vector3(-50, 0, 0), rig.OnServer(() => monster.Transform.Position));
        Assert.False(rig.OnServer(() => monster.GetComponent<NavMeshAgent>()!.HasPath));
    }

    /// <summary>
    /// Four fifths of the target's 10 is 8. A centre at 8.9 puts the hull at 7.9 and takes over; at
    /// 9.0 the hull is at exactly 8.0, which is not nearer, so the target stays.
    /// </summary>
    [Theory]
    [InlineData(8.9f, true)]
    [InlineData(9.0f, false)]
    public void A_second_captain_takes_over_only_when_nearer_than_four_fifths_of_the_target(float newcomerCentre, bool takesOver)
    {
        MoveCaptain(rig.Ship, new Vector3(11, 0, 0));
        // Parked 250 away, outside the aggro area, so that the first captain is certain to be the
        // target before the choice is offered.
        var second = rig.GiveCaptain(rig.AddClient(), "Bart", new Vector3(0, 0, 250));
        var monster = rig.Spawn<Monster>("NpcTest Watcher", Vector3.Zero);
        rig.Advance(0.5);
        Assert.Same(rig.Ship, monster.target);

        // The target's hull is 10 away; the newcomer's 7.9 or 8.0.
        MoveCaptain(second, new Vector3(0, 0, newcomerCentre));
        rig.Advance(0.5);
        Assert.Same(takesOver ? second : rig.Ship, monster.target);
    }

    [Fact]
    public void A_monster_without_skills_says_so_when_a_captain_comes_near()
    {
        var monster = rig.Spawn<Monster>("NpcTest Skilless", new Vector3(5, 0, 0));
        rig.Advance(0.5);
        Assert.Same(rig.Ship, monster.target);
        Assert.Contains("[MonsterSkills] No skills available!", rig.Lines(LogLevel.Warning));
        // Half a second covers many server ticks, yet the warning may appear only once.
        Assert.Single(rig.Lines(LogLevel.Warning), l => l.StartsWith("[MonsterSkills]", StringComparison.Ordinal));
    }

    [Fact]
    public void An_idle_monster_wanders_within_its_move_distance_of_where_it_started()
    {
        MoveCaptain(rig.Ship, new Vector3(-200, 0, 0));
        var start = new Vector3(100, 0, 100);
        var monster = rig.Spawn<Monster>("NpcTest Wanderer", start);
        var farthest = 0f;
        var moving = 0;
        // Twenty seconds are sampled in tenths, so the farthest point is the farthest one sampled,
        // not the exact peak.
        for (var i = 0; i < 200; i++)
        {
            rig.Advance(0.1);
            farthest = MathF.Max(farthest, Vector3.Distance(start, rig.OnServer(() => monster.Transform.Position)));
            if (monster.state == Monster.StateMoving) moving++;
        }
        Assert.Equal(start, monster.startPosition);
        Assert.True(moving > 0 && farthest > 1, $"never wandered (farthest {farthest})");
        // The move distance is 10; the other half unit is tolerance.
        Assert.True(farthest <= 10.5f, $"wandered {farthest} from its start");
    }

    /// <summary>
    /// The guard belongs to fleet 7. Captains of fleet 8 and captains without a fleet, given as 0,
    /// are both attacked.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(0, true)]
    public void An_island_guard_spares_the_captains_of_its_own_fleet(int captainFleet, bool attacks)
    {
        var guard = rig.Spawn<Monster>("NpcTest Biter", new Vector3(6, 0, 0), m => m.ownerGuildId = 7);
        rig.OnServer(() =>
        {
            if (captainFleet > 0) rig.Ship.guild!.guild = Guild.Create("Fleet " + captainFleet, "F" + captainFleet, captainFleet, "Anne", 1);
            Assert.Equal(attacks, guard.CanAttack(rig.Ship));
        });
        // The verdict alone is not enough: the guard must also act on it when picking a target by
        // itself.
        rig.Advance(0.5);
        Assert.Equal(attacks ? rig.Ship : null, guard.target);
    }

    /// <summary>
    /// These are bits 6, 7 and 8, so the six lower bits belong to the entity's own variables.
    /// Changing the declaration order would shift them.
    /// </summary>
    public static TheoryData<string, ulong> Bits => new() { { "ownerGuildId", 0x40 }, { "ownerGuildName", 0x80 }, { "assistantCaptainFirstPlayerId", 0x100 } };

    [Theory]
    [MemberData(nameof(Bits))]
    public void The_monster_variables_follow_the_entity_block_in_bit_order_and_reach_the_client(string variable, ulong bit)
    {
        var monster = rig.Spawn<Monster>("Shark", new Vector3(40, 0, 40));
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(monster) != null));
        rig.OnServer(() =>
        {
            // Spawning may have left bits set; clearing them lets the mask be compared with
            // exactly one bit.
            monster.ClearAllDirtyBits();
            switch (variable)
            {
                case "ownerGuildId": monster.ownerGuildId = 7; break;
                case "ownerGuildName": monster.ownerGuildName = "Venom"; break;
                default: monster.assistantCaptainFirstPlayerId = 123456; break;
            }
            Assert.Equal(bit, monster.syncVarDirtyBits);
        });
        var seen = rig.Copy<Monster>(monster)!;
        // Read before frames are run to deliver the change, so the copy still has its earlier name
        // even in the ownerGuildName case.
        Assert.Equal("MOD", seen.ownerGuildName);
        Assert.True(rig.RunUntil(() => variable switch
        {
            "ownerGuildId" => seen.ownerGuildId == 7,
            "ownerGuildName" => seen.ownerGuildName == "Venom",
            _ => seen.assistantCaptainFirstPlayerId == 123456,
        }));
    }
}
