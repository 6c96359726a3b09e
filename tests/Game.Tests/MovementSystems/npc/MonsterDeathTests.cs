/*
 * Monsters are sunk on a server with simulated time, which is then advanced in small fixed steps
 * until the next phase begins. The time of death is noted right after the kill, and each phase is
 * measured from it. An ordinary death runs through a visible body with loot, a hidden period and a
 * return; turning respawn off, forcing a respawn or losing the target to a safe zone changes that
 * course. Client copies are checked separately, since they follow the server only after more
 * frames.
 */
using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// A monster's death on a real server: the loot roll, the body's 30 s on the water, the hidden
/// 10 s and the return at its start, the destruction of one that does not come back, a forced
/// respawn, and the silent death when its target flees into a safe zone.
/// </summary>
public sealed class MonsterDeathTests : IDisposable
{
    /// <summary>
    /// Step length in seconds. It sets how exact the timings can be: the ranges below allow two
    /// steps, 0.1 s, beyond the nominal time.
    /// </summary>
    const double Frame = 0.05;
    readonly NpcRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A monster far from the captain whose hits sink the others (a monster's hit pays no captain).</summary>
    Monster Hunter() => rig.Spawn<Monster>("NpcTest Biter", new Vector3(-250, 0, 250));

    /// <summary>
    /// Empty slots are left out and slot order is kept, so equal drops show up as separate entries.
    /// </summary>
    static string[] Loot(Monster monster) =>
        monster.inventory!.slots.Where(s => s.amount > 0).Select(s => $"{s.item.name} x{s.amount}").ToArray();

    /// <summary>
    /// The tower's two potions fill two slots of one instead of a single slot of two. The economy
    /// monster carries no gold but still counts as having loot because of its item.
    /// </summary>
    [Theory]
    [InlineData("NpcTest Economy", 0, new[] { "Health Potion x1" })]
    [InlineData("NpcTest Tower", 5, new[] { "Health Potion x1", "Health Potion x1", "Driftwood x1" })]
    public void A_kill_rolls_the_gold_and_each_drop_into_a_slot_of_one_skipping_unlimited_ammunition(string template, long gold, string[] items)
    {
        var victim = rig.Spawn<Monster>(template, new Vector3(50, 0, 50));
        rig.Sink(Hunter(), victim);
        // The length equals the step, so this is a single step, enough for the state to turn to
        // dead.
        rig.Advance(Frame, Frame);
        Assert.Equal(Entity.StateDead, victim.state);
        Assert.Equal(gold, victim.gold);
        Assert.Equal(items, Loot(victim));
        Assert.Equal(gold > 0 || items.Length > 0, victim.inventory!.HasLoot());
    }

    [Fact]
    public void The_body_hides_30_s_after_death_and_returns_10_s_later_at_its_start_whole_and_empty()
    {
        var start = new Vector3(50, 0, 50);
        var tower = rig.Spawn<Monster>("NpcTest Tower", start);
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(tower) != null));
        // Moved away from its start before dying, so that a return to the place of death would be
        // noticed.
        rig.OnServer(() => tower.movement!.Warp(new Vector3(60, 0, 40)));
        rig.Sink(Hunter(), tower);
        var died = rig.Now;
        Assert.True(tower.inventory!.HasLoot());

        Assert.True(rig.AdvanceUntil(tower.IsHidden, 35, Frame));
        Assert.InRange(rig.Now - died, 30, 30 + 2 * Frame);
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(tower) == null), "the client still shows the hidden body");

        Assert.True(rig.AdvanceUntil(() => tower.state == Entity.StateIdle, 15, Frame));
        // Counted from death, not from hiding: 30 s as a body plus 10 s hidden.
        Assert.InRange(rig.Now - died, 40, 40 + 2 * Frame);
        rig.OnServer(() =>
        {
            Assert.False(tower.IsHidden());
            Assert.Equal(start, tower.Transform.Position);
            Assert.Equal(tower.health!.max, tower.health.current);
            Assert.Equal(0, tower.gold);
            Assert.Empty(Loot(tower));
        });
        // The client had lost its copy while the monster was hidden, so a new one must appear,
        // idle and at full health.
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(tower) is { state: Entity.StateIdle } seen && seen.health!.current == seen.health.max));
    }

    [Fact]
    public void One_that_does_not_respawn_is_destroyed_on_every_client_when_its_death_time_is_over()
    {
        var wreck = rig.Spawn<Monster>("NpcTest Tower", new Vector3(50, 0, 50), m => m.respawn = false);
        Assert.True(rig.RunUntil(() => rig.Copy<Monster>(wreck) != null));
        // The reference is taken while the copy exists, so its destruction can still be observed
        // afterwards.
        var seen = rig.Copy<Monster>(wreck)!;
        rig.Sink(Hunter(), wreck);
        var died = rig.Now;
        Assert.True(rig.AdvanceUntil(() => wreck.IsDestroyed, 35, Frame));
        Assert.InRange(rig.Now - died, 30, 30 + 2 * Frame);
        Assert.True(rig.RunUntil(() => seen.IsDestroyed));
    }

    [Fact]
    public void A_forced_respawn_brings_it_back_at_the_next_dead_tick()
    {
        var monster = rig.Spawn<Monster>("Shark", new Vector3(50, 0, 50), m => m.respawn = false);
        rig.Sink(Hunter(), monster);
        rig.Advance(1, Frame);
        // Still dead after a second, which shows that the return below comes from the flag and not
        // from the passing time.
        Assert.Equal(Entity.StateDead, monster.state);
        rig.OnServer(() => monster.forceRespawn = true);
        rig.Advance(Frame, Frame);
        Assert.Equal(Entity.StateIdle, monster.state);
        // The request is used up by the respawn; left set, it would also cut short the next death.
        Assert.False(monster.forceRespawn);
        Assert.Equal(rig.OnServer(() => monster.health!.max), monster.health!.current);
    }

    [Fact]
    public void A_monster_whose_target_flees_into_a_safe_zone_dies_silently_hides_at_once_and_returns_after_its_respawn_time()
    {
        var zone = NpcRig.SafeZoneCentre;
        // Distances run along one line from the zone's centre: tower at 35, captain first at 42,
        // which is 7 from the tower, then at 19 inside the zone.
        var tower = rig.Spawn<Monster>("NpcTest Tower", zone + new Vector3(0, 0, 35));
        // The tower may attack while it holds its target, and a sunk captain would spoil the
        // flight into the zone.
        rig.OnServer(() => rig.Ship.GetComponent<Combat>()!.invincible = true);
        rig.OnServer(() => rig.Ship.movement!.Warp(zone + new Vector3(0, 0, 42)));
        Assert.True(rig.AdvanceUntil(() => tower.target == rig.Ship, 2, Frame), "the captain did not become the target");
        // Noted before the flight, to prove later that this death pays the captain nothing.
        var experience = rig.Ship.experience!.current;
        var gold = rig.Ship.gold;

        // 16 from the tower's centre: kept as the target, but inside the zone.
        rig.OnServer(() => rig.Ship.movement!.Warp(zone + new Vector3(0, 0, 19)));
        Assert.True(rig.AdvanceUntil(() => tower.state == Entity.StateDead, 1, Frame), "the tower did not die");
        var died = rig.Now;
        Assert.True(rig.Ship.inSafeZone);
        rig.Advance(2 * Frame, Frame);
        rig.OnServer(() =>
        {
            Assert.True(tower.IsHidden());
            Assert.Null(tower.target);
            Assert.Equal(0, tower.gold);
            Assert.Empty(Loot(tower));
            Assert.False(tower.admiralKillReported);
            Assert.Equal(experience, rig.Ship.experience.current);
            Assert.Equal(gold, rig.Ship.gold);
        });

        Assert.True(rig.AdvanceUntil(() => tower.state == Entity.StateIdle, 12, Frame));
        // The 30 s as a body are skipped, so only the 10 s of hiding lie between death and return.
        Assert.InRange(rig.Now - died, 10, 10 + 2 * Frame);
        Assert.False(rig.OnServer(tower.IsHidden));
    }
}
