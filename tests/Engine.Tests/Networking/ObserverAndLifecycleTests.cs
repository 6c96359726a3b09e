/*
 * Exercises who sees a networked object and when its state goes out, through spawns, disconnects,
 * scene loads and restarts. Tests change the server inside OnServer, then run until a client's
 * copy shows the result, or count single frames where the send phase matters. The queue tests
 * lower the server's spawn limits and read pendingSpawnCount; the sync tests read goldHooks, the
 * old and new values a client was told of, to catch lost or repeated changes. Ship positions
 * decide who observes what, because the rig's visibility range is 100.
 */
using System.Numerics;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>Visibility overrides, send intervals, player replacement, the connection limit and restarts.</summary>
public class ObserverAndLifecycleTests
{
    [Fact]
    public void Hide_removes_an_object_from_every_observer_and_show_brings_it_back()
    {
        using var rig = NetRig.Start(2);
        // Only the first ship is within 100 of the monster; the second, at 1000, shows later
        // whether distance is obeyed.
        rig.ReadyWithPlayers(0, 1000);
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(0, 0, 5));
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) != null));
        Assert.True(monster.netIdentity!.HasObservers);

        rig.OnServer(() => rig.Server.Hide(monster.netIdentity!));
        // Hide empties the observers at once, before a frame runs; the client drops its copy only
        // in the frames after.
        Assert.False(monster.netIdentity!.HasObservers);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) == null));
        // More frames give interest rebuilds the chance to add the player back, who is still in
        // range. A hidden object must stay hidden.
        rig.Run(3);
        Assert.False(monster.netIdentity!.HasObservers);

        rig.OnServer(() => rig.Server.Show(monster.netIdentity!));
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) != null));
        // Show goes back to the distance rule, so the far client still has no copy.
        Assert.Null(rig.OnClient<TestMonster>(1, monster));

        // ForceShown sets distance aside: the client at 1000 gets the monster too, which makes two
        // observers.
        rig.OnServer(() => rig.Server.SetVisibility(monster.netIdentity!, Visibility.ForceShown));
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(1, monster) != null));
        Assert.Equal(2, monster.netIdentity!.observers.Count);
    }

    [Fact]
    public void A_component_that_cannot_write_its_state_does_not_stop_the_others()
    {
        using var rig = NetRig.Start(1);
        rig.ReadyWithPlayers(0);
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(0, 0, 5));
        var other = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(0, 0, 6));
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, other) != null));
        rig.OnServer(() =>
        {
            var broken = monster.GetComponent<TestCustomPayload>()!;
            broken.failWriting = true;
            // The dirty bit gives the failing component something to write, so that its failure
            // comes up in the send phase.
            broken.SetDirtyBit(1);
            // One change sits on the same object as the failing component and one on another
            // object; both must arrive.
            monster.gold.Value = 8;
            other.gold.Value = 9;
        });
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster)!.gold.Value == 8 && rig.OnClient<TestMonster>(0, other)!.gold.Value == 9));
    }

    /// <summary>Spawns monsters in a row along x at the given z, all at once, in the server's world (the caller enters it).</summary>
    static List<TestMonster> SpawnRow(NetRig rig, int count, float z)
    {
        // The list keeps the spawn order, which callers use to pick objects that are still
        // waiting, such as the last.
        var monsters = new List<TestMonster>();
        for (var i = 0; i < count; i++)
        {
            var obj = TestTemplates.Monster.Instantiate(new Vector3(i, 0, z), Quaternion.Identity);
            rig.Server.Spawn(obj);
            monsters.Add(obj.GetComponent<TestMonster>()!);
        }
        return monsters;
    }

    [Fact]
    public void Spawns_beyond_the_per_frame_cap_wait_and_their_calls_wait_behind_them()
    {
        using var rig = NetRig.Start(1);
        var player = rig.ReadyWithPlayers(0)[0];
        var connection = player.connectionToClient!;
        rig.Server.spawnsPerConnectionPerFrame = 2;
        // The ship has to be on the client before the row is spawned, or it would mix with the
        // spawns counted below.
        Assert.True(rig.RunUntil(() => rig.Client(0).localPlayer != null));

        var monsters = new List<TestMonster>();
        rig.OnServer(() =>
        {
            monsters.AddRange(SpawnRow(rig, 5, z: 5));
            // With a cap of 2, monsters 0 and 1 are spawned at once and 2, 3 and 4 wait. These
            // calls and the new value are therefore made on objects the client does not have yet.
            monsters[4].ServerPing("after spawn");
            monsters[4].gold.Value = 6;
            monsters[3].ServerHello(connection, 5);
        });
        // Five spawned less the two allowed leaves 3, and a waiting object does not yet list the
        // connection as an observer.
        Assert.Equal(3, connection.pendingSpawnCount);
        Assert.False(monsters[4].netIdentity!.observers.ContainsKey(connection.connectionId));

        // This frame's allowance was used up by the two immediate spawns, so the count stays at 3.
        // The next frame takes two and leaves 1.
        rig.Run(1);
        Assert.Equal(3, connection.pendingSpawnCount);
        rig.Run(1);
        Assert.Equal(1, connection.pendingSpawnCount);
        // The call must arrive once and after its object; the text it records, spawned=True, shows
        // the object was in place when it ran.
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monsters[4])?.calls.Count == 1));
        Assert.Equal("rpc after spawn spawned=True", rig.OnClient<TestMonster>(0, monsters[4])!.calls[0]);
        Assert.Equal(6, rig.OnClient<TestMonster>(0, monsters[4])!.gold.Value);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monsters[3])?.calls.Count == 1));
        Assert.Equal("target 5", rig.OnClient<TestMonster>(0, monsters[3])!.calls[0]);
        // Five monsters and the player's ship.
        Assert.Equal(6, rig.Client(0).spawned.Count);
    }

    [Fact]
    public void A_connection_whose_link_is_behind_takes_a_few_spawns_a_frame_until_its_link_has_caught_up()
    {
        using var rig = NetRig.Start(1);
        var connection = rig.ReadyWithPlayers(0)[0].connectionToClient!;
        // An object already in view, whose changes give the server something to send while the
        // client stands still.
        var beacon = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(0, 0, 5));
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, beacon) != null));
        // More than three waiting packets count as behind, and a connection that is behind takes
        // two spawns a frame.
        rig.Server.spawnBacklogPackets = 3;
        rig.Server.spawnsPerFrameWhenBehind = 2;

        // The client stops taking what it is sent while the server's frames go on sending it changes.
        void ServerFrame() => rig.server.RunFrames(1, rig.FrameSeconds);
        // Only the server's world is stepped, so packets pile up. The bound of 60 frames makes a
        // count that fails to rise end in the assertion below, not in an endless loop.
        for (var frame = 0; frame < 60 && connection.packetsWaiting <= 3; frame++)
        {
            // A new value each frame leaves a change to send.
            rig.OnServer(() => beacon.gold.Value++);
            ServerFrame();
        }
        Assert.True(connection.packetsWaiting > 3);

        var monsters = new List<TestMonster>();
        rig.OnServer(() =>
        {
            monsters.AddRange(SpawnRow(rig, 10, z: 6));
            monsters[9].ServerPing("behind");
        });
        // Ten spawned less the two allowed when behind.
        Assert.Equal(8, connection.pendingSpawnCount);
        // The frame of the spawns counts the two made at once.
        ServerFrame();
        Assert.Equal(8, connection.pendingSpawnCount);
        // A fresh allowance of two brings 8 down to 6.
        ServerFrame();
        Assert.Equal(6, connection.pendingSpawnCount);

        // It takes what waited; the next frame spawns the rest at once, the call behind its object.
        rig.clients[0].RunFrames(1, rig.FrameSeconds);
        Assert.Equal(0, connection.packetsWaiting);
        ServerFrame();
        Assert.Equal(0, connection.pendingSpawnCount);
        // The ping was made while its object waited, so it must come out behind it, and once.
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monsters[9])?.calls.Count == 1));
        Assert.Equal("rpc behind spawned=True", rig.OnClient<TestMonster>(0, monsters[9])!.calls[0]);
        Assert.All(monsters, m => Assert.NotNull(rig.OnClient<TestMonster>(0, m)));
    }

    [Fact]
    public void Onlookers_spawned_an_object_in_different_send_phases_each_get_its_state_of_then_and_only_its_owner_the_secret()
    {
        using var rig = NetRig.Start(3);
        // The owner far off; the avatar between the two onlookers, one more object in the second's sight only.
        var players = rig.ReadyWithPlayers(-300, 50, 150);
        // The onlookers stand 100 apart and must already see each other's ships, or those would
        // compete for the single spawn a frame set next.
        Assert.True(rig.RunUntil(() => rig.Client(1).spawned.Count == 2 && rig.Client(2).spawned.Count == 2));
        // One spawn a frame puts the avatar at different places in the two queues. The onlooker at
        // 50 has one monster ahead of it, the one at 150 has two, so they receive the avatar in
        // different phases.
        rig.Server.spawnsPerConnectionPerFrame = 1;
        NetworkIdentity avatar = null!;
        rig.OnServer(() =>
        {
            Assert.True(rig.Server.Spawn(TestTemplates.Monster.Instantiate(new Vector3(100, 0, 5), Quaternion.Identity)));
            Assert.True(rig.Server.Spawn(TestTemplates.Monster.Instantiate(new Vector3(220, 0, 0), Quaternion.Identity)));
            var obj = TestAvatarTemplate.Avatar.Instantiate(new Vector3(100, 0, 0), Quaternion.Identity);
            obj.GetComponent<TestEntity>()!.gold.Value = 9;
            obj.GetComponent<TestOwnerSecret>()!.secret.Value = 77;
            // The owner's ship is 400 away from the avatar, so that client gets it by owning it
            // and not by being near.
            Assert.True(rig.Server.Spawn(obj, players[0].connectionToClient));
            avatar = obj.GetComponent<NetworkIdentity>()!;
        });
        NetworkIdentity? Seen(int client) => rig.Client(client).FindSpawned(avatar.netId);
        // Stops in the gap where the first onlooker observes the avatar and the second does not
        // yet.
        Assert.True(rig.RunUntil(() => avatar.observers.ContainsKey(players[1].connectionToClient!.connectionId)));
        Assert.False(avatar.observers.ContainsKey(players[2].connectionToClient!.connectionId));
        // Changed inside that gap: the second onlooker's first state has to hold 10, while the
        // first already observed the avatar with 9.
        rig.OnServer(() => avatar.GetComponent<TestEntity>()!.gold.Value = 10);

        Assert.True(rig.RunUntil(() => Enumerable.Range(0, 3).All(i => Seen(i)?.GetComponent<TestEntity>()!.gold.Value == 10)));
        // Extra frames leave time for a wrongly repeated change to arrive before the hooks are
        // read.
        rig.Run(5);
        // The secret reads 77 for the owner alone; the onlookers keep the default 0.
        Assert.Equal([77, 0, 0], Enumerable.Range(0, 3).Select(i => Seen(i)!.GetComponent<TestOwnerSecret>()!.secret.Value));
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(i => Seen(i)!.isOwned));
        // One hook from 0 straight to 10 shows that the late onlooker got neither the old 9 nor
        // the change a second time.
        Assert.Equal([(0L, 10L)], Seen(2)!.GetComponent<TestEntity>()!.goldHooks);
    }

    [Fact]
    public void A_sync_interval_holds_changes_back_and_sends_the_latest_value_once()
    {
        using var rig = NetRig.Start(1);
        rig.ReadyWithPlayers(0);
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(0, 0, 5), m => m.syncInterval = 100);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) != null));
        // Nothing has been sent for this object since its spawn, so the first change goes out
        // without a long wait. It starts the interval that holds back the next two.
        rig.OnServer(() => monster.gold.Value = 1);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster)!.gold.Value == 1));
        rig.OnServer(() => monster.gold.Value = 2);
        rig.OnServer(() => monster.gold.Value = 3);
        // Thirty frames fall short of the interval, so the client must still hold 1.
        rig.Run(30);
        Assert.Equal(1, rig.OnClient<TestMonster>(0, monster)!.gold.Value);
        // With no interval left, the held change is due in the next frames.
        rig.OnServer(() => monster.syncInterval = 0);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster)!.gold.Value == 3));
        // The client goes from 1 to 3: the 2 was overwritten before it was due and is not sent.
        Assert.Equal([(0L, 1L), (1L, 3L)], rig.OnClient<TestMonster>(0, monster)!.goldHooks);
    }

    [Fact]
    public void A_newcomer_to_an_object_with_changes_not_yet_due_gets_it_a_phase_later_after_its_observers_got_them()
    {
        using var rig = NetRig.Start(2);
        // The second ship starts far out of sight, so only the first client observes the monster.
        var players = rig.ReadyWithPlayers(0, 5000);
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(0, 0, 5), m => m.syncInterval = 100);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) != null));
        // This change uses up the interval, which leaves the one to 2 below pending when the
        // newcomer arrives.
        rig.OnServer(() => monster.gold.Value = 1);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster)!.gold.Value == 1));
        rig.OnServer(() => monster.gold.Value = 2);
        rig.Run(3);
        Assert.Equal(1, rig.OnClient<TestMonster>(0, monster)!.gold.Value);

        // Brings the second player into range, so the next rebuild finds a new observer for an
        // object with an unsent change.
        rig.OnServer(() => players[1].Transform.Position = new Vector3(0, 0, 0));
        rig.Run(1);
        // The rebuild that found it leaves the spawn waiting for the next phase, which sends the change first.
        Assert.Null(rig.OnClient<TestMonster>(1, monster));
        Assert.Equal(1, players[1].connectionToClient!.pendingSpawnCount);
        // In this phase the observer gets the change to 2 first, then the newcomer gets the full
        // state, also 2. The other order would send the newcomer a change it already holds.
        rig.Run(1);

        Assert.Equal(0, players[1].connectionToClient!.pendingSpawnCount);
        Assert.Equal(2, rig.OnClient<TestMonster>(0, monster)!.gold.Value);
        Assert.Equal(2, rig.OnClient<TestMonster>(1, monster)!.gold.Value);
        rig.Run(30);
        // Neither got the change again, the newcomer not after the full state that held it.
        Assert.Equal([(0L, 1L), (1L, 2L)], rig.OnClient<TestMonster>(0, monster)!.goldHooks);
        Assert.Equal([(0L, 2L)], rig.OnClient<TestMonster>(1, monster)!.goldHooks);
    }

    [Fact]
    public void Observers_leaving_in_any_order_leave_the_state_going_to_exactly_those_who_stay()
    {
        using var rig = NetRig.Start(5);
        // Five ships close together, so that all five clients observe the monster.
        rig.ReadyWithPlayers(0, 1, 2, 3, 4);
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(0, 0, 5));
        Assert.True(rig.RunUntil(() => Enumerable.Range(0, 5).All(c => rig.OnClient<TestMonster>(c, monster) != null)));
        var identity = monster.netIdentity!;

        // One from the middle, then the one moved into its place, then the first of the list the send phase walks.
        foreach (var leaving in new[] { 1, 4, 0 })
        {
            // If the array starts in client order, 0 1 2 3 4, removing 1 moves the last into its
            // place and gives 0 4 2 3; removing 4 gives 0 3 2, and removing 0 leaves 2 3.
            var stays = identity.observers.Count - 1;
            rig.OnClient(leaving, () => rig.Client(leaving).Disconnect());
            Assert.True(rig.RunUntil(() => identity.observers.Count == stays));
            // The first observerCount slots of the array must hold the same connections as the
            // dictionary. Their order is free, so both sides are sorted first.
            Assert.Equal(identity.observers.Values.OrderBy(c => c.connectionId), identity.observerArray.Take(identity.observerCount).OrderBy(c => c.connectionId));
        }

        rig.OnServer(() => monster.gold.Value = 42);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(2, monster)!.gold.Value == 42 && rig.OnClient<TestMonster>(3, monster)!.gold.Value == 42));
        // Slots past the count must be cleared, or they would keep hold of connections that have
        // left.
        Assert.All(identity.observerArray.Skip(identity.observerCount), Assert.Null);

        // One who comes back takes a place again and is sent the changes.
        var back = rig.AddClient();
        Assert.True(rig.RunUntil(() => NetworkClient.For(back).connection?.isAuthenticated == true));
        // The returning client has a new connection, found as the only signed-in one not observing
        // the monster. Single throws if another also matches.
        var connection = rig.Server.connections.Values.Single(c => !identity.observers.ContainsKey(c.connectionId) && c.isAuthenticated);
        // Clients that left keep their places in the list, so the newcomer is at its last index.
        rig.OnClient(rig.Clients.Count - 1, () => NetworkClient.For(back).Ready());
        Assert.True(rig.RunUntil(() => connection.isReady));
        // A ship at 2.5 puts the connection within range, which makes it an observer.
        rig.SpawnPlayer(connection, 2.5f);
        Assert.True(rig.RunUntil(() => identity.observers.ContainsKey(connection.connectionId)));
        rig.OnServer(() => monster.gold.Value = 43);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(rig.Clients.Count - 1, monster)?.gold.Value == 43 && rig.OnClient<TestMonster>(3, monster)!.gold.Value == 43));
        // Clients 2 and 3, who stayed, and the newcomer.
        Assert.Equal(3, identity.observerCount);
    }

    [Fact]
    public void Replacing_a_player_hands_the_connection_its_new_object()
    {
        using var rig = NetRig.Start(1);
        var first = rig.ReadyWithPlayers(0)[0];
        var connection = first.connectionToClient!;
        // The client must know its first ship before the swap, so that a different id afterwards
        // can only come from the replacement.
        Assert.True(rig.RunUntil(() => rig.Client(0).localPlayer?.netId == first.netId));
        rig.OnServer(() =>
        {
            var next = TestTemplates.Ship.Instantiate(new Vector3(3, 0, 0), Quaternion.Identity);
            // Keeping the old player leaves the first ship alive on the server, but with no
            // connection.
            Assert.True(rig.Server.ReplacePlayerForConnection(connection, next, keepOldPlayer: true));
        });
        Assert.True(rig.RunUntil(() => rig.Client(0).localPlayer != null && rig.Client(0).localPlayer!.netId != first.netId));
        Assert.False(first.IsDestroyed);
        Assert.Null(first.connectionToClient);
        // The id the client holds as its player leads, on the server, to the very object the
        // connection now has.
        Assert.Same(connection.identity, rig.Server.FindSpawned(rig.Client(0).localPlayer!.netId));
        Assert.True(rig.Client(0).localPlayer!.isOwned);
    }

    [Fact]
    public void A_lingering_ship_in_view_handed_to_a_new_connection_becomes_its_local_player()
    {
        // With this setting a ship outlives its connection and is listed in the manager's
        // lingering.
        using var rig = NetRig.Start(2, configure: m => m.keepPlayersOnDisconnect = true);
        var players = rig.ReadyWithPlayers(0, 10);
        var ship = players[0];
        var other = players[1].connectionToClient!;
        // The second client needs a copy before the takeover; the case tested is an existing copy
        // turning into the local player, not a fresh spawn.
        Assert.True(rig.RunUntil(() => rig.Client(1).FindSpawned(ship.netId) != null));
        rig.OnClient(0, () => rig.Client(0).Disconnect());
        Assert.True(rig.RunUntil(() => rig.serverManager.lingering.Count == 1));

        // The second client gives up its own ship and takes over the lingering one, which it already sees.
        rig.OnServer(() =>
        {
            // Its own ship goes first, so the connection has no player when the next one is added.
            rig.Server.RemovePlayerForConnection(other, destroyObject: true);
            Assert.True(rig.Server.AddPlayerForConnection(other, ship.SceneObject));
        });
        Assert.True(rig.RunUntil(() => rig.Client(1).localPlayer?.netId == ship.netId));
        var copy = rig.Client(1).FindSpawned(ship.netId)!;
        Assert.True(copy.isOwned && copy.isLocalPlayer);
        // The local player callback must run once, although the copy was already on the client as
        // someone else's ship.
        Assert.Equal(1, copy.GetComponent<TestEntity>()!.startLocalPlayerCount);
        Assert.Same(other, ship.connectionToClient);
    }

    [Fact]
    public void The_connection_limit_refuses_the_next_client()
    {
        using var rig = NetRig.Start(1, configure: m => m.maxConnections = 1);
        // The rig's first client fills the limit of 1. AddClient does not wait for a sign-in, so
        // the refusal can be watched from here.
        var extra = rig.AddClient();
        Assert.True(rig.RunUntil(() => !NetworkClient.For(extra).active));
        // The refused client learns the server's reason, and the first connection stays.
        Assert.Equal("server full", NetworkClient.For(extra).disconnectReason);
        Assert.Single(rig.Server.connections);
    }

    [Fact]
    public void Server_and_client_restart_at_run_time()
    {
        using var rig = NetRig.Start(1);
        rig.OnClient(0, () => rig.clientManagers[0].StopClient());
        rig.OnServer(() => rig.serverManager.StopServer());
        Assert.False(rig.Server.active);
        // Frames between stop and start let both ends finish closing the old link.
        rig.Run(3);

        rig.OnServer(() => Assert.True(rig.serverManager.StartServer()));
        // The port is read again after the restart: the manager asks for port 0, so it need not be
        // the same one as before.
        rig.OnClient(0, () => rig.clientManagers[0].StartClient("127.0.0.1", rig.Server.listenPort));
        Assert.True(rig.RunUntil(() => rig.Server.connections.Count == 1 && rig.Client(0).connection?.isAuthenticated == true));
        // The client's world was kept, so the helper readies it again and makes a new ship on the
        // new connection.
        var player = rig.ReadyWithPlayers(0)[0];
        Assert.True(rig.RunUntil(() => rig.Client(0).localPlayer?.netId == player.netId));
    }

    [Fact]
    public void A_scene_load_keeps_the_manager_and_the_connection_but_unspawns_the_scenes_objects()
    {
        using var rig = NetRig.Start(1);
        rig.ReadyWithPlayers(0);
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(0, 0, 5));
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) != null));
        // The new scene is empty, so nothing in it can be mistaken for the monster.
        rig.server.RegisterScene("Other", _ => { });
        rig.server.LoadScene("Other");
        // Checked straight after the load, with no frame run: the manager and its server must live
        // through the scene change itself.
        Assert.False(rig.serverManager.IsDestroyed);
        Assert.True(rig.Server.active);
        // The client hears of the unspawn over the link, which takes frames and shows that the
        // link still works.
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) == null));
        Assert.True(rig.Client(0).isConnected);
    }

    [Fact]
    public void A_local_copy_of_a_networked_template_has_no_identity()
    {
        var world = NetRig.LoneWorld("preview");
        using var scope = world.Enter();
        var copy = NetworkIdentity.InstantiateLocalCopy(TestTemplates.Ship, Vector3.Zero, Quaternion.Identity);
        Assert.Null(copy.GetComponent<NetworkIdentity>());
        var entity = copy.GetComponent<TestEntity>()!;
        // Without an identity there is no server or client role, yet the synced field must still
        // take a value.
        entity.gold.Value = 4;
        Assert.False(entity.isServer || entity.isClient);
        // The id reads as 0 when there is no identity to ask.
        Assert.Equal(0u, entity.netId);
    }

    [Fact]
    public void An_object_made_before_its_template_was_registered_still_spawns()
    {
        var late = Zav.Engine.Core.ObjectTemplate.Build("NetTestLateTemplate", root =>
        {
            root.AddComponent<NetworkIdentity>();
            root.AddComponent<TestEntity>();
        });
        var world = NetRig.LoneWorld("early");
        Zav.Engine.Core.SceneObject early;
        using (world.Enter()) early = late.Instantiate();
        // The template is not registered with a manager yet, so the object made from it carries
        // asset id 0.
        Assert.Equal(0u, early.GetComponent<NetworkIdentity>()!.assetId);
        // Registered only now, after the object exists and before the server starts.
        var manager = NetRig.AddManager(world, m => m.spawnPrefabs.Add(late));
        using (world.Enter())
        {
            Assert.True(manager.StartServer());
            Assert.True(NetworkServer.Current.Spawn(early));
            // By the time the spawn succeeds, the object must have taken on its template's id in
            // place of the 0.
            Assert.Equal(late.AssetId, early.GetComponent<NetworkIdentity>()!.assetId);
        }
        // No rig owns this world, so the test ends it, once the entered scope has closed.
        world.Quit();
    }
}
