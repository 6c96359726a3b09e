/*
 * Follows spawns, variable changes, calls and disconnects from the server to its clients and back.
 * Tests act through rig.OnServer and rig.OnClient, wait with RunUntil for the effect to cross the
 * hub, then compare the server's object with the copy that rig.OnClient finds for a given client.
 * Client numbers match the order of the positions given to ReadyWithPlayers, so players[1] belongs
 * to client 1. Where something must not arrive, a test runs some extra frames first, since a check
 * made at once would pass even if the message were still under way.
 */
using System.Numerics;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>A real server and two real clients in one process, linked by the rig's memory hub.</summary>
public class LoopbackTests
{
    [Fact]
    public void Spawn_state_changes_and_calls_reach_the_right_clients()
    {
        using var rig = NetRig.Start(2);
        var players = rig.ReadyWithPlayers(0, 20);
        var playerA = players[0].GetComponent<TestEntity>()!;
        // The players stand at 0 and 20, so a monster at 10 is in range of both. The callback
        // gives it a value of each kind to be carried: number, text, component reference, object
        // reference and list.
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(10, 0, 0), m =>
        {
            m.gold.Value = 5;
            m.state.Value = "ANGRY";
            m.target.Value = playerA;
            m.owner.Value = players[1];
            m.GetComponent<TestLoot>()!.loot.Add(3);
        });
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) != null && rig.OnClient<TestMonster>(1, monster) != null));

        // Spawn with full state: references resolve to the client's own copies.
        for (var c = 0; c < 2; c++)
        {
            var copy = rig.OnClient<TestMonster>(c, monster)!;
            Assert.Equal(5, copy.gold.Value);
            Assert.Equal("ANGRY", copy.state.Value);
            // Assert.Same and not Equal: the reference must lead to this client's own copy of
            // player A, never to the server's object.
            Assert.Same(rig.OnClient<TestEntity>(c, playerA), copy.target.Value);
            Assert.Same(rig.Client(c).FindSpawned(players[1].netId), copy.owner.Value);
            Assert.Equal([3], copy.GetComponent<TestLoot>()!.loot.ToArray());
            Assert.Equal(1, copy.startClientCount);
        }

        // A changed variable reaches the observers with its hook and the exact delta bytes.
        rig.OnServer(() => monster.gold.Value = 0);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster)!.gold.Value == 0 && rig.OnClient<TestMonster>(1, monster)!.gold.Value == 0));
        var seen = rig.OnClient<TestMonster>(0, monster)!;
        // Skips the one hook call recorded before this change, leaving just the step from 5 to 0.
        Assert.Equal([(5L, 0L)], seen.goldHooks.Skip(1));
        // Pins the wire form of a single changed variable, so a change to the delta encoding fails
        // here even if both ends still agree.
        Assert.Equal(new byte[] { 0x20, 0x00, 0x20 }, seen.lastDelta);

        // An Rpc reaches every observer; a Target only its connection.
        var connB = players[1].connectionToClient!;
        rig.OnServer(() => { monster.ServerPing("all"); monster.ServerHello(connB, 7); });
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster)!.calls.Count > 0 && rig.OnClient<TestMonster>(1, monster)!.calls.Count > 1));
        // Gives a Target sent to the wrong client time to show up before the exact lists are
        // compared.
        rig.Run(5);
        Assert.Equal(["rpc all spawned=True"], rig.OnClient<TestMonster>(0, monster)!.calls);
        Assert.Equal(["rpc all spawned=True", "target 7"], rig.OnClient<TestMonster>(1, monster)!.calls);

        // A command from the owner runs; one from a non-owner is refused.
        rig.OnClient(0, () => rig.OnClient<TestEntity>(0, playerA)!.ClientSetGold(42));
        rig.OnClient(1, () => rig.OnClient<TestEntity>(1, playerA)!.ClientSetGold(666));
        // The monster's owner variable names this client's player, but that is only game state:
        // the monster was spawned without an owning connection, so the command is refused.
        rig.OnClient(1, () => rig.OnClient<TestMonster>(1, monster)!.ClientSetGold(666));
        // Both of client 1's commands, on player A and on the monster, count against its
        // connection, which makes two.
        Assert.True(rig.RunUntil(() => playerA.gold.Value == 42 && connB.badMessageCount == 2));
        rig.Run(10);
        Assert.Equal(42, playerA.gold.Value);
        Assert.Equal(0, monster.gold.Value);
        Assert.Equal(2, connB.badMessageCount);

        // A command marked for any observer runs with its sender.
        rig.OnClient(1, () => rig.OnClient<TestMonster>(1, monster)!.ClientPoke("hey"));
        Assert.True(rig.RunUntil(() => monster.calls.Count == 1));
        Assert.Equal($"poke hey from {connB.connectionId}", monster.calls[0]);
    }

    [Fact]
    public void An_object_leaving_one_clients_range_despawns_there_and_comes_back()
    {
        using var rig = NetRig.Start(2);
        rig.ReadyWithPlayers(0, 500);
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(0, 0, 10));
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) != null));
        // Five more frames, so that a spawn wrongly sent to client 1 would have arrived before the
        // check for null.
        rig.Run(5);
        Assert.Null(rig.OnClient<TestMonster>(1, monster));
        // Held now because the lookup gives null once the copy despawns, and its stop count and
        // destruction are checked afterwards.
        var firstCopy = rig.OnClient<TestMonster>(0, monster)!;

        rig.OnServer(() => monster.Transform.Position = new Vector3(500, 0, 10));
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) == null && rig.OnClient<TestMonster>(1, monster) != null));
        Assert.Equal(1, firstCopy.stopClientCount);
        Assert.True(firstCopy.IsDestroyed);

        // The kills change while client 0 has no copy, so the 9 it reads later must have come with
        // the new spawn.
        rig.OnServer(() => { monster.Transform.Position = new Vector3(0, 0, 10); monster.kills.Value = 9; });
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) != null && rig.OnClient<TestMonster>(1, monster) == null));
        Assert.Equal(9, rig.OnClient<TestMonster>(0, monster)!.kills.Value);
    }

    [Fact]
    public void A_late_joiner_gets_the_full_state_and_a_list_replaced_notice()
    {
        using var rig = NetRig.Start(1);
        rig.ReadyWithPlayers(0);
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(5, 0, 0));
        // These changes follow the spawn, so the early client takes them as updates to a copy it
        // has or is about to get, and the late one as finished state.
        rig.OnServer(() =>
        {
            monster.gold.Value = 77;
            var loot = monster.GetComponent<TestLoot>()!;
            loot.loot.Add(1);
            loot.loot.Add(2);
            loot.loot.RemoveAt(0);
            loot.counts["pearl"] = 2;
            monster.GetComponent<TestCustomPayload>()!.speed = 2.5f;
            // The speed is a plain field that marks nothing when set, so the component is marked
            // dirty by hand.
            monster.GetComponent<TestCustomPayload>()!.SetDirtyBit(1);
        });
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster)?.gold.Value == 77));
        var early = rig.OnClient<TestMonster>(0, monster)!;
        var earlyLoot = early.GetComponent<TestLoot>()!;
        Assert.True(rig.RunUntil(() => earlyLoot.loot.Count == 1));
        Assert.Equal([2], earlyLoot.loot.ToArray());
        // The early client sees the history: an empty list from the spawn, then 1 added, 2 added
        // and index 0 removed, which leaves [2].
        Assert.Equal(["Replaced -1 0", "Add 0 1", "Add 1 2", "RemoveAt 0 0"], earlyLoot.lootEvents);
        Assert.Equal(["Replaced  0->0", "Add pearl 0->2"], earlyLoot.countEvents);

        var late = rig.AddClient();
        Assert.True(rig.RunUntil(() => rig.Server.connections.Count == 2 && rig.Client(1).isConnected));
        rig.OnClient(1, () => rig.Client(1).Ready());
        Assert.True(rig.RunUntil(() => rig.Server.connections.Values.All(c => c.isReady)));
        // Player one's connection already has an identity, so the one without is the newcomer.
        rig.SpawnPlayer(rig.Server.connections.Values.First(c => c.identity == null), 0);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(1, monster) != null));
        var copy = rig.OnClient<TestMonster>(1, monster)!;
        Assert.Equal(77, copy.gold.Value);
        var lateLoot = copy.GetComponent<TestLoot>()!;
        Assert.Equal([2], lateLoot.loot.ToArray());
        // The late client holds the same [2] but gets a single notice, with no replay of the adds
        // and the removal. Code that listens to the list must therefore read its contents on
        // Replaced.
        Assert.Equal(["Replaced -1 0"], lateLoot.lootEvents);
        Assert.Equal(2, lateLoot.counts["pearl"]);
        Assert.Equal(2.5f, copy.GetComponent<TestCustomPayload>()!.speed);
    }

    [Fact]
    public void A_call_made_right_after_a_spawn_arrives_after_it()
    {
        using var rig = NetRig.Start(1);
        rig.ReadyWithPlayers(0);
        TestMonster? monster = null;
        // Spawn, call and variable change happen in one go with no frame between, so the order of
        // arrival rests on the networking alone.
        rig.OnServer(() =>
        {
            var obj = TestTemplates.Monster.Instantiate(new Vector3(1, 0, 0), Quaternion.Identity);
            monster = obj.GetComponent<TestMonster>()!;
            rig.Server.Spawn(obj);
            monster.ServerPing("first");
            monster.gold.Value = 3;
        });
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster!)?.calls.Count == 1));
        var copy = rig.OnClient<TestMonster>(0, monster!)!;
        // The recorded text shows that the copy was already spawned when the call ran on it.
        Assert.Equal("rpc first spawned=True", copy.calls[0]);
        // Awaited on its own, so the test does not require the variable to land together with the
        // call.
        Assert.True(rig.RunUntil(() => copy.gold.Value == 3));
    }

    [Fact]
    public void A_disconnect_is_seen_on_both_sides_and_a_kick_carries_its_reason()
    {
        using var rig = NetRig.Start(2);
        var players = rig.ReadyWithPlayers(0, 10);
        rig.OnClient(0, () => rig.clientManagers[0].StopClient());
        Assert.True(rig.RunUntil(() => rig.Server.connections.Count == 1));
        Assert.Contains(rig.serverManager.events, e => e.StartsWith("server disconnect"));
        // keepPlayersOnDisconnect is not set in this rig, so the player goes with its connection.
        Assert.True(players[0].IsDestroyed);
        Assert.False(rig.Client(0).active);

        // Taken while the player is still connected, as the kick is made on the connection and not
        // on the player.
        var connB = players[1].connectionToClient!;
        rig.OnServer(() => connB.Disconnect("kicked"));
        Assert.True(rig.RunUntil(() => !rig.Client(1).active));
        Assert.Equal("kicked", rig.Client(1).disconnectReason);
        Assert.Contains("client disconnect", rig.clientManagers[1].events);
        // A disconnected client must also drop its copies, or they would stay behind in its world.
        Assert.Empty(rig.Client(1).spawned);
        Assert.True(rig.RunUntil(() => rig.Server.connections.Count == 0));
    }

    [Fact]
    public void A_player_removed_from_its_connection_lives_on_for_the_others()
    {
        // The option is set for the managers so that the server keeps the ship when its owner
        // leaves.
        using var rig = NetRig.Start(2, configure: m => m.keepPlayersOnDisconnect = true);
        var players = rig.ReadyWithPlayers(0, 10);
        // The other client must have the ship before its owner leaves, or the check below races the spawn.
        Assert.True(rig.RunUntil(() => rig.Client(1).FindSpawned(players[0].netId) != null));
        rig.OnClient(0, () => rig.Client(0).Disconnect());
        Assert.True(rig.RunUntil(() => rig.serverManager.lingering.Count == 1));
        rig.Run(5);
        var ship = players[0];
        Assert.False(ship.IsDestroyed);
        Assert.True(ship.isServer);
        Assert.Null(ship.connectionToClient);
        // The ship keeps its net id and stays registered, so client 1's copy still matches it.
        Assert.Same(ship, rig.Server.FindSpawned(ship.netId));
        Assert.NotNull(rig.Client(1).FindSpawned(ship.netId));
        // The lingering list holds the departed connection itself; it must be gone from the ship's
        // observers, or updates would still be addressed to it.
        Assert.DoesNotContain(ship.observers.Values, c => c == rig.serverManager.lingering[0]);

        // Later cleanup: the game destroys the lingering ship itself.
        rig.OnServer(() => rig.Server.Destroy(ship.SceneObject));
        Assert.True(rig.RunUntil(() => rig.Client(1).FindSpawned(ship.netId) == null));
    }
}
