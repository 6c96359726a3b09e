/*
 * Runs entities on a real server and client pair and compares the two copies. A test spawns on the
 * server, pumps the rig until the client's copy exists, changes the server side inside OnServer,
 * and pumps again until the change arrives. Client code and client statics are used with the
 * client's world entered. The tests cover synced values, delta bytes, recovery timing, death,
 * hidden targets, clicks and the set of active entities.
 */
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Entities;

/// <summary>A dedicated headless server and a loopback client: what the client sees of the server's entities.</summary>
public sealed class EntityNetworkTests : IDisposable
{
    readonly EntityNetRig rig = new(1, EntityTemplates.All);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_client_sees_state_gold_and_health_and_gold_never_goes_negative()
    {
        // The callback runs before the network spawn, so gold and state are already set when the
        // client first learns of the entity.
        var monster = rig.Spawn<Drifter>(EntityTemplates.Plain, m => { m.gold = 100; m.state = "WANDERING"; });
        Assert.True(rig.RunUntil(() => rig.OnClient<Drifter>(monster) != null));
        var seen = rig.OnClient<Drifter>(monster)!;
        Assert.Equal("WANDERING", seen.state);
        Assert.Equal(100, seen.gold);
        Assert.Equal(100, seen.health!.current);

        // The server clamps the write at once, so the next line can check it without pumping; the
        // client needs more steps to see 0.
        rig.OnServer(() => monster.gold = -50);
        Assert.Equal(0, monster.gold);
        Assert.True(rig.RunUntil(() => seen.gold == 0));
    }

    [Fact]
    public void A_delta_carries_the_whole_mask_for_each_class_level_that_declares_variables()
    {
        var flagship = rig.Spawn<Flagship>(EntityTemplates.Flagship, f => f.gold = 100);
        Assert.True(rig.RunUntil(() => rig.OnClient<Flagship>(flagship) != null));
        var seen = rig.OnClient<Flagship>(flagship)!;

        // Serializing by hand in the same server step as the change catches the delta before the
        // rig sends it. The change stays pending, as the client still receives the same bytes
        // afterwards.
        var written = new NetworkWriter();
        rig.OnServer(() =>
        {
            flagship.gold = -50;
            flagship.OnSerialize(written, initialState: false);
        });
        // Entity's gold is bit 0x20; the monster's block and the subclass's own block each repeat the
        // mask and send none of their variables.
        Assert.Equal("20 00 20 20", Hex(written.ToArray()));
        Assert.True(rig.RunUntil(() => seen.lastDelta != null && seen.gold == 0));
        Assert.Equal("20 00 20 20", Hex(seen.lastDelta!));

        // Bit 0x200 is 512. As a varuint, 512 - 240 = 272 = 256 + 16, which gives the bytes 241 +
        // 1 = F2 and 10. The mask appears three times, once per level, and the value 3 follows
        // only the last as zigzag 06.
        rig.OnServer(() => flagship.Pennants = 3);
        Assert.True(rig.RunUntil(() => seen.Pennants == 3));
        // The subclass's first variable follows the monster's three (0x40, 0x80, 0x100): bit 0x200, a two-byte varuint.
        Assert.Equal("F2 10 F2 10 F2 10 06", Hex(seen.lastDelta!));
    }

    [Fact]
    public void Health_recovers_every_second_on_the_server_and_stops_at_the_maximum()
    {
        var monster = rig.Spawn<Monster>(EntityTemplates.Monster, m =>
        {
            // Without this the server start would fill the health and the 90 below would be lost.
            m.health!.spawnFull = false;
            m.health.baseRecoveryRate = 4;
            m.health.current = 90;
        });
        var start = rig.Server.Clock.Time;
        var changes = new List<(double at, int value)>();
        var last = monster.health!.current;
        // Recovery goes 90, 94, 98, then 102 cut to 100. Running past four seconds gives a further
        // tick the chance to overshoot, and it must leave no new entry.
        while (rig.Server.Clock.Time - start < 4.5)
        {
            rig.RunSeconds(1 / 60.0);
            if (monster.health.current == last) continue;
            last = monster.health.current;
            changes.Add((rig.Server.Clock.Time - start, last));
        }
        Assert.Equal([94, 98, 100], changes.Select(c => c.value));
        // Change number i is due at i + 1 seconds. The range allows a millisecond of rounding
        // before that and two 60 Hz steps after it.
        for (var i = 0; i < changes.Count; i++) Assert.InRange(changes[i].at, i + 1 - 0.001, i + 1 + 1 / 30.0);
        var seen = rig.OnClient<Monster>(monster)!;
        Assert.True(rig.RunUntil(() => seen.health!.current == 100));
    }

    [Fact]
    public void An_entity_that_starts_with_no_health_is_dead()
    {
        var wreck = rig.Spawn<Monster>(EntityTemplates.Monster, m =>
        {
            // Keeps the server start from refilling the health, so the entity really starts at 0
            // and is dead as soon as Spawn returns.
            m.health!.spawnFull = false;
            m.health.current = 0;
            // The wreck's body stays on the water while this test looks at it.
            m.deathTimeEnd = m.respawnTimeEnd = double.MaxValue;
        });
        Assert.Equal(Entity.StateDead, wreck.state);
        Assert.True(rig.RunUntil(() => rig.OnClient<Monster>(wreck)?.state == "DEAD"));
    }

    [Fact]
    public void A_target_that_becomes_hidden_is_cleared_before_the_state_machine_runs()
    {
        var hunter = rig.Spawn<Monster>(EntityTemplates.Monster);
        var prey = rig.Spawn<Monster>(EntityTemplates.Monster, x: 5);
        rig.OnServer(() => hunter.target = prey);
        // Before the copies exist both sides of the comparison are null and would match, so the
        // prey's copy must also be present.
        Assert.True(rig.RunUntil(() => rig.OnClient<Monster>(hunter)?.target == rig.OnClient<Monster>(prey) && rig.OnClient<Monster>(prey) != null));

        rig.OnServer(prey.Hide);
        // Gives the hunter time to tick, since the target is cleared during its update and not by
        // Hide itself.
        rig.RunSeconds(0.1);
        Assert.Null(hunter.target);
        Assert.True(prey.IsHidden());
        Assert.True(rig.RunUntil(() => rig.OnClient<Monster>(hunter)?.target == null));
        // Being hidden does not make an entity unworthy of updates, even with nobody targeting it
        // any more.
        rig.OnServer(() => Assert.True(prey.IsWorthUpdating()));
    }

    [Fact]
    public void A_click_on_an_entity_targets_it_through_the_server_and_a_second_click_interacts()
    {
        var monster = rig.Spawn<Monster>(EntityTemplates.Monster, x: 3);
        // The click acts for the local captain, so that ship must have arrived as well as the
        // monster.
        Assert.True(rig.RunUntil(() => rig.OnClient<Monster>(monster) != null && ClientCaptain() != null));
        var seen = rig.OnClient<Monster>(monster)!;
        var selects = 0;
        var interacts = 0;
        seen.onSelect.AddListener(() => selects++);
        seen.onInteract.AddListener(() => interacts++);

        // The first click only asks the server for the target. The second must wait until the
        // target has come back, because a click counts as an interaction only on the entity
        // already targeted.
        using (rig.Clients[0].Enter()) seen.SelectFromWorldInput();
        Assert.True(rig.RunUntil(() => ClientCaptain()!.target == seen));
        using (rig.Clients[0].Enter()) seen.SelectFromWorldInput();
        Assert.Equal((1, 1), (selects, interacts));
        rig.OnServer(() => Assert.Same(monster, NetworkServer.For(rig.Server).connections.Values.Single().identity!.GetComponent<Player>()!.target));
    }

    [Fact]
    public void Entities_that_start_on_a_client_are_active_there_until_they_are_destroyed()
    {
        var monster = rig.Spawn<Monster>(EntityTemplates.Monster);
        Assert.True(rig.RunUntil(() => rig.OnClient<Monster>(monster) != null));
        var seen = rig.OnClient<Monster>(monster)!;
        using (rig.Clients[0].Enter()) Assert.Contains(seen, Entity.activeEntities);
        rig.OnServer(() => Assert.DoesNotContain(monster, Entity.activeEntities));

        rig.OnServer(() => NetworkServer.For(rig.Server).Destroy(monster.SceneObject));
        // The world is entered inside the condition, so the scope is open only for the read and
        // not while the rig steps its worlds.
        Assert.True(rig.RunUntil(() => { using (rig.Clients[0].Enter()) return !Entity.activeEntities.Contains(seen); }));
    }

    /// <summary>
    /// Enters the client's world to read its local player; null until the captain has spawned
    /// there.
    /// </summary>
    Player? ClientCaptain()
    {
        using (rig.Clients[0].Enter()) return Player.localPlayer;
    }

    static string Hex(byte[] bytes) => string.Join(" ", bytes.Select(b => b.ToString("X2")));
}
