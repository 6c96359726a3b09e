/*
 * Checks that a host's client role works on the server's own objects while a remote client gets
 * copies over the network. Four of the tests begin with StartHost; the late-joiner test builds its
 * rig by hand, because it needs a time with no remote client. Actions run inside rig.OnServer or
 * rig.OnClient, so that they act in the right world. Host-side results can often be asserted
 * straight after the call, but remote results have to be awaited with RunUntil before a copy is
 * read, since rig.OnClient gives null until the copy exists.
 */
using System.Numerics;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>Host mode: the server and its own client role in one world, plus one remote client.</summary>
public class HostModeTests
{
    /// <summary>
    /// Returns only when both connections are ready and both have players, the host's at x = 0 and
    /// the remote's at remoteX. The caller owns the rig and must dispose it.
    /// </summary>
    static (NetRig rig, NetworkIdentity hostPlayer, NetworkIdentity remotePlayer) StartHost(float remoteX = 10)
    {
        var rig = NetRig.Start(1, host: true);
        // Run in the server's world, NetworkClient.Current is the host's own client role; the next
        // line readies the remote client, which lives in another world.
        rig.OnServer(() => NetworkClient.Current.Ready());
        rig.OnClient(0, () => rig.Client(0).Ready());
        Assert.True(rig.RunUntil(() => rig.Server.connections.Values.All(c => c.isReady)));
        var hostPlayer = rig.SpawnPlayer(rig.Server.localConnection!, 0);
        // The server's connections include the host's local one, so the type test is what picks
        // the remote client.
        var remotePlayer = rig.SpawnPlayer(rig.Server.connections.Values.First(c => c is RemoteConnectionToClient), remoteX);
        return (rig, hostPlayer, remotePlayer);
    }

    [Fact]
    public void The_host_client_role_shares_the_server_objects_and_runs_hooks_and_calls()
    {
        var (rig, hostPlayer, remotePlayer) = StartHost();
        using var _ = rig;
        var hostClient = NetworkClient.For(rig.server);
        Assert.True(hostClient.isHostClient);
        // One object carries both roles here: all four flags hold on the same identity, where a
        // remote client would have a separate copy.
        Assert.True(hostPlayer.isLocalPlayer && hostPlayer.isServer && hostPlayer.isClient && hostPlayer.isOwned);
        Assert.Same(hostPlayer, hostClient.localPlayer);
        Assert.Equal(1, hostPlayer.GetComponent<TestEntity>()!.startLocalPlayerCount);

        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(5, 0, 0));
        // Only the remote client needs waiting for. The host role has no copy of its own, so the
        // checks below read the server's monster.
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) != null));
        Assert.True(rig.Server.LocalConnectionObserves(monster.netIdentity!));
        Assert.Equal(1, monster.startClientCount);

        // A hook runs on the host when its server sets the value.
        rig.OnServer(() => monster.gold.Value = 12);
        // Exactly one entry, from 0 to 12: the host must not get a second hook call from its
        // client role for the same change.
        Assert.Equal([(0L, 12L)], monster.goldHooks);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster)!.gold.Value == 12));

        // An Rpc runs on the remote client and on the host's client role; a Target to the host too.
        rig.OnServer(() => { monster.ServerPing("all"); monster.ServerHello(rig.Server.localConnection, 3); });
        // The host's list must reach two, the Rpc and the Target, and the remote copy's only one,
        // because the Target names the local connection.
        Assert.True(rig.RunUntil(() => monster.calls.Count == 2 && rig.OnClient<TestMonster>(0, monster)!.calls.Count == 1));
        Assert.Equal(["rpc all spawned=True", "target 3"], monster.calls);

        // The host local player's command runs on the server at once; one on an object it does not own is refused.
        var hostEntity = hostPlayer.GetComponent<TestEntity>()!;
        rig.OnServer(() => hostEntity.ClientSetGold(8));
        Assert.Equal(8, hostEntity.gold.Value);
        // The host's client role owns only its own player, so being in the server's world does not
        // let it command the remote player's object: gold stays 0, not 99.
        rig.OnServer(() => remotePlayer.GetComponent<TestEntity>()!.ClientSetGold(99));
        Assert.Equal(0, remotePlayer.GetComponent<TestEntity>()!.gold.Value);

        // The remote client's command reaches the server as usual.
        rig.OnClient(0, () => rig.OnClient<TestEntity>(0, remotePlayer.GetComponent<TestEntity>()!)!.ClientSetGold(4));
        Assert.True(rig.RunUntil(() => remotePlayer.GetComponent<TestEntity>()!.gold.Value == 4));
    }

    [Fact]
    public void The_command_gate_holds_the_hosts_own_commands_as_it_holds_a_remote_clients()
    {
        var (rig, hostPlayer, remotePlayer) = StartHost();
        using var _ = rig;
        var hostEntity = hostPlayer.GetComponent<TestEntity>()!;
        var remoteEntity = remotePlayer.GetComponent<TestEntity>()!;
        // The remote command below is called on this copy, so it must have arrived first.
        Assert.True(rig.RunUntil(() => rig.OnClient<TestEntity>(0, remoteEntity) != null));
        var asked = new List<NetworkConnectionToClient>();
        // The gate notes who asked and returns false, which refuses the command; the list then
        // shows that both senders went through it.
        rig.OnServer(() => rig.Server.CommandGate = sender => { asked.Add(sender); return false; });

        rig.OnServer(() => hostEntity.ClientSetGold(8));
        rig.OnClient(0, () => rig.OnClient<TestEntity>(0, remoteEntity)!.ClientSetGold(4));
        Assert.True(rig.RunUntil(() => asked.Count == 2));
        Assert.Equal((0, 0), (hostEntity.gold.Value, remoteEntity.gold.Value));
        // The host's command reaches the gate during the call, while the remote one must first
        // cross the hub, so the local connection is asked first.
        Assert.Same(rig.Server.localConnection, asked[0]);

        // With no gate set, the same host command that was refused above goes through and sets
        // gold to 8.
        rig.OnServer(() => rig.Server.CommandGate = null);
        rig.OnServer(() => hostEntity.ClientSetGold(8));
        Assert.Equal(8, hostEntity.gold.Value);
    }

    [Fact]
    public void Leaving_the_host_players_range_stops_the_object_on_the_host_client_role()
    {
        // With the players at 0 and 500, the monster is near just one of them at a time: the host
        // at x = 5, the remote client at x = 500.
        var (rig, _, _) = StartHost(remoteX: 500);
        using var __ = rig;
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(5, 0, 0));
        Assert.True(rig.Server.LocalConnectionObserves(monster.netIdentity!));
        rig.OnServer(() => monster.Transform.Position = new Vector3(500, 0, 0));
        // Both halves are awaited: the host role has let go of the monster, and the remote client
        // has been sent it.
        Assert.True(rig.RunUntil(() => !rig.Server.LocalConnectionObserves(monster.netIdentity!) && rig.OnClient<TestMonster>(0, monster) != null));
        Assert.Equal(1, monster.stopClientCount);
        Assert.False(monster.isClient);
        // The host role shares the server's object, so leaving its range may end only the client
        // side; destroying it would take it from the server and the remote player too.
        Assert.False(monster.IsDestroyed);
        rig.OnServer(() => monster.Transform.Position = new Vector3(5, 0, 0));
        Assert.True(rig.RunUntil(() => rig.Server.LocalConnectionObserves(monster.netIdentity!)));
        // Two starts: one at the spawn and one at the return into range.
        Assert.Equal(2, monster.startClientCount);
        Assert.True(monster.isClient);
    }

    [Fact]
    public void Stopping_the_host_disconnects_the_remote_client_and_clears_both_roles()
    {
        var (rig, hostPlayer, _) = StartHost();
        using var _ = rig;
        rig.OnServer(() => rig.serverManager.StopHost());
        // The remote client learns of the stop over the hub, so this is awaited, while the host's
        // own two roles are checked without a wait.
        Assert.True(rig.RunUntil(() => !rig.Client(0).active));
        Assert.False(rig.Server.active);
        Assert.False(NetworkClient.For(rig.server).active);
        Assert.False(rig.server.IsServer || rig.server.IsClient);
        // The player's destruction is checked only after two more frames.
        rig.Run(2);
        Assert.True(hostPlayer.IsDestroyed);
        Assert.Equal("server stopped", rig.Client(0).disconnectReason);
    }

    [Fact]
    public void A_late_remote_joiner_gets_the_full_state_and_its_player_lingers_after_it_leaves()
    {
        // Starts with no remote client, so the monster's state below is set before the joiner
        // exists.
        using var rig = NetRig.Start(0, host: true, configure: m => m.keepPlayersOnDisconnect = true);
        rig.OnServer(() => NetworkClient.Current.Ready());
        Assert.True(rig.RunUntil(() => rig.Server.localConnection!.isReady));
        rig.SpawnPlayer(rig.Server.localConnection!, 0);
        var monster = rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(5, 0, 0), m => m.gold.Value = 31);
        // Set after the spawn, unlike gold, so the joiner must get the current values and not
        // those of the first spawn.
        rig.OnServer(() => monster.kills.Value = 4);
        rig.Run(3);

        rig.AddClient(m => m.keepPlayersOnDisconnect = true);
        // Until there is a connection the left side is null, which compares as not true, so the
        // wait simply goes on. Ready is sent only after authentication.
        Assert.True(rig.RunUntil(() => rig.Client(0).connection?.isAuthenticated == true));
        rig.OnClient(0, () => rig.Client(0).Ready());
        Assert.True(rig.RunUntil(() => rig.Server.connections.Values.All(c => c.isReady)));
        var remote = rig.SpawnPlayer(rig.Server.connections.Values.First(c => c is RemoteConnectionToClient), 10);
        Assert.True(rig.RunUntil(() => rig.OnClient<TestMonster>(0, monster) != null));
        Assert.Equal(31, rig.OnClient<TestMonster>(0, monster)!.gold.Value);
        Assert.Equal(4, rig.OnClient<TestMonster>(0, monster)!.kills.Value);

        rig.OnClient(0, () => rig.Client(0).Disconnect());
        // With keepPlayersOnDisconnect set, the leaving connection is put in lingering and its
        // player stays: spawned, still observed by the host, but with no connection.
        Assert.True(rig.RunUntil(() => rig.serverManager.lingering.Count == 1));
        Assert.False(remote.IsDestroyed);
        Assert.True(rig.Server.LocalConnectionObserves(remote));
        Assert.Null(remote.connectionToClient);
    }
}
