/*
 * Runs a server and its clients in one process through NetRig and checks the session from sign-in
 * to clock agreement. Actions run inside one side's world through OnServer or OnClient, and
 * RunUntil then steps frames until their effect shows on the other side. Where something must not
 * happen there is nothing to wait for, so a test runs some frames, or waits for a later effect,
 * before it asserts the absence. Client indexes follow the order of joining, so a client added
 * after Start(1) is client 1.
 */
using System.Numerics;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>Sign-in, message handlers, the command filter and state the owner writes.</summary>
public class SessionTests
{
    static void WithAuthenticator(TestNetworkManager m) => m.authenticator = m.SceneObject.AddComponent<TestAuthenticator>();

    [Fact]
    public void The_authenticator_accepts_the_right_login_and_refuses_a_wrong_one_with_its_reason()
    {
        // The good login is the control: the same authenticator setup lets client 0 in, so the
        // later refusal comes from the changed password alone.
        using var rig = NetRig.Start(1, configure: WithAuthenticator);
        Assert.Contains("server connect 1", rig.serverManager.events);
        Assert.Contains("client connect", rig.clientManagers[0].events);
        Assert.True(rig.Client(0).connection!.isAuthenticated);

        var wrong = rig.AddClient(m => { WithAuthenticator(m); ((TestAuthenticator)m.authenticator!).sentPassword = "old"; });
        // Waits for the client's own disconnect event first, since the reason is read from that
        // client right after.
        Assert.True(rig.RunUntil(() => rig.clientManagers[1].events.Contains("client disconnect")));
        Assert.Equal("outdated version", NetworkClient.For(wrong).disconnectReason);
        Assert.DoesNotContain("client connect", rig.clientManagers[1].events);
        // The server may let go of the refused connection some frames after the client saw its
        // end, so this waits for the count to fall from two to one.
        Assert.True(rig.RunUntil(() => rig.Server.connections.Count == 1));
    }

    [Fact]
    public void The_hosts_own_client_role_signs_in_through_the_authenticator_too()
    {
        // A host has one manager for both roles, so the server's and the client's events both land
        // in serverManager.events, and the one authenticator counts the client side's success.
        using var rig = NetRig.Start(0, host: true, configure: WithAuthenticator);
        Assert.True(rig.RunUntil(() => NetworkClient.For(rig.server).connection?.isAuthenticated == true));
        Assert.Equal(1, ((TestAuthenticator)rig.serverManager.authenticator!).clientAuthenticated);
        Assert.Contains($"server connect {LocalConnectionToClient.LocalConnectionId}", rig.serverManager.events);
        Assert.Contains("client connect", rig.serverManager.events);
    }

    [Fact]
    public void A_message_that_needs_a_signed_in_connection_is_refused_before_sign_in()
    {
        TestMessages.EnsureRegistered();
        using var rig = NetRig.Start(1, configure: WithAuthenticator);
        var received = new List<int>();
        rig.OnServer(() => rig.Server.RegisterHandler<TestSecretMsg>((_, m) => received.Add(m.value)));
        // A peer that never signs in: its authenticator sends a wrong password after the secret.
        var intruder = rig.AddClient(m => { WithAuthenticator(m); ((TestAuthenticator)m.authenticator!).sentPassword = "nope"; });
        // Sent straight after the client is added, before any frame is run for its sign-in to be
        // answered.
        rig.OnClient(1, () => NetworkClient.For(intruder).Send(new TestSecretMsg { value = 1 }));
        rig.OnClient(0, () => rig.Client(0).Send(new TestSecretMsg { value = 2 }));
        // Value 2 from the signed-in client proves that the handler works, and the intruder's end
        // proves that its sign-in was dealt with. Only with both does the missing 1 show a refusal
        // and not a message still under way.
        Assert.True(rig.RunUntil(() => received.Contains(2) && !NetworkClient.For(intruder).active));
        Assert.DoesNotContain(1, received);
    }

    [Fact]
    public void The_command_handler_can_be_replaced_and_restored()
    {
        using var rig = NetRig.Start(1);
        var player = rig.ReadyWithPlayers(0)[0].GetComponent<TestEntity>()!;
        var dropped = 0;
        rig.OnServer(() => rig.Server.RegisterHandler<CommandMessage>((_, _) => dropped++));
        // The command is called on the client's copy of the player, which exists only once the
        // spawn has arrived there.
        Assert.True(rig.RunUntil(() => rig.OnClient<TestEntity>(0, player) != null));
        rig.OnClient(0, () => rig.OnClient<TestEntity>(0, player)!.ClientSetGold(5));
        Assert.True(rig.RunUntil(() => dropped == 1));
        // The counting handler took the command in place of the dispatcher, so the 5 never reached
        // the server's component.
        Assert.Equal(0, player.gold.Value);

        // The message type is inferred from the dispatcher's own type, so this overwrites the
        // counting handler registered for CommandMessage.
        rig.OnServer(() => rig.Server.RegisterHandler(rig.Server.CommandDispatcher));
        rig.OnClient(0, () => rig.OnClient<TestEntity>(0, player)!.ClientSetGold(6));
        Assert.True(rig.RunUntil(() => player.gold.Value == 6));
        Assert.Same(rig.Server.CommandDispatcher, rig.Server.GetHandler<CommandMessage>());
    }

    [Fact]
    public void State_the_owner_writes_reaches_the_server_and_the_others_and_owner_only_state_stays_with_the_owner()
    {
        using var rig = NetRig.Start(2);
        for (var i = 0; i < 2; i++) rig.OnClient(i, () => rig.Client(i).Ready());
        Assert.True(rig.RunUntil(() => rig.Server.connections.Values.All(c => c.isReady)));
        // Sorted by connection id so that conns[0] belongs to client 0; the net id comparison
        // further down confirms that pairing.
        var conns = rig.Server.connections.Values.OrderBy(c => c.connectionId).ToList();
        var avatars = new List<NetworkIdentity>();
        for (var i = 0; i < 2; i++)
            rig.OnServer(() =>
            {
                var obj = TestAvatarTemplate.Avatar.Instantiate(new Vector3(i * 10, 0, 0), Quaternion.Identity);
                Assert.True(rig.Server.AddPlayerForConnection(conns[i], obj));
                avatars.Add(obj.GetComponent<NetworkIdentity>()!);
            });
        // Both clients must hold both avatars before any state is written, as the checks below
        // look up client 0's avatar on client 1.
        Assert.True(rig.RunUntil(() => rig.Client(0).spawned.Count == 2 && rig.Client(1).spawned.Count == 2));

        var mine = rig.Client(0).localPlayer!;
        Assert.Equal(avatars[0].netId, mine.netId);
        // Written on the owner's copy only. The value must travel up to the server and from there
        // down to client 1, for a plain value and for a list alike.
        rig.OnClient(0, () => { mine.GetComponent<TestClientAim>()!.aim.Value = 5; mine.GetComponent<TestClientAim>()!.marks.Add(8); });
        Assert.True(rig.RunUntil(() => avatars[0].GetComponent<TestClientAim>()!.aim.Value == 5
            && rig.Client(1).FindSpawned(mine.netId)!.GetComponent<TestClientAim>()!.aim.Value == 5));
        Assert.True(rig.RunUntil(() => rig.Client(1).FindSpawned(mine.netId)!.GetComponent<TestClientAim>()!.marks.Count == 1));
        Assert.Equal([8], avatars[0].GetComponent<TestClientAim>()!.marks.ToArray());

        // A client may not write state of an object it does not own.
        rig.OnClient(1, () => rig.Client(1).FindSpawned(mine.netId)!.GetComponent<TestClientAim>()!.aim.Value = 9);
        // Ten frames give a wrongly accepted 9 time to reach the server; checking at once would
        // pass even if it were on its way.
        rig.Run(10);
        Assert.Equal(5, avatars[0].GetComponent<TestClientAim>()!.aim.Value);

        rig.OnServer(() => avatars[0].GetComponent<TestOwnerSecret>()!.secret.Value = 77);
        Assert.True(rig.RunUntil(() => mine.GetComponent<TestOwnerSecret>()!.secret.Value == 77));
        // The owner already has 77, so ten more frames would also have brought it to client 1 had
        // it been sent there; its copy keeps the default 0.
        rig.Run(10);
        Assert.Equal(0, rig.Client(1).FindSpawned(mine.netId)!.GetComponent<TestOwnerSecret>()!.secret.Value);
    }

    [Fact]
    public void With_auto_create_player_a_client_gets_the_managers_player_at_a_start_position()
    {
        using var rig = NetRig.Start(0, configure: m => { m.autoCreatePlayer = true; m.playerPrefab = TestTemplates.Ship; });
        // Registered before the client joins, because its player is created without any further
        // call from the test and needs the position by then.
        rig.OnServer(() =>
        {
            var start = new Zav.Engine.Core.SceneObject("start");
            start.Transform.Position = new Vector3(7, 0, 3);
            rig.serverManager.RegisterStartPosition(start.Transform);
        });
        rig.AddClient(m => { m.autoCreatePlayer = true; m.playerPrefab = TestTemplates.Ship; });
        Assert.True(rig.RunUntil(() => rig.Client(0).localPlayer != null));
        Assert.Equal(new Vector3(7, 0, 3), rig.Client(0).localPlayer!.Transform.Position);
        Assert.Equal(1, rig.Client(0).localPlayer!.GetComponent<TestEntity>()!.startLocalPlayerCount);
    }

    [Fact]
    public void Network_time_follows_the_server_clock_with_a_round_trip_estimate()
    {
        using var rig = NetRig.Start(1);
        // Long enough for at least two pings, which the statistics below count on: 200 frames at
        // 60 a second are about 3.3 seconds.
        rig.Run(200);
        Assert.True(rig.RunUntil(() => rig.Client(0).rtt > 0));
        double serverTime = 0, clientTime = 0;
        // NetworkTime.time is static but read inside each side's world, so the two reads give the
        // server's clock and the client's estimate of it.
        rig.OnServer(() => serverTime = NetworkTime.time);
        rig.OnClient(0, () => clientTime = NetworkTime.time);
        Assert.InRange(clientTime - serverTime, -0.5, 0.5);
        Assert.InRange(rig.Client(0).rtt, 0, 1);

        // The statistics telemetry reads: the tick rate the frames ran at, phase costs, traffic per message type.
        var stats = rig.Server.statistics;
        Assert.Equal(60, stats.actualTickRate);
        Assert.True(stats.fullUpdateEmaMs >= stats.sendEmaMs);
        Assert.True(stats.Received[nameof(NetworkPingMessage)].Messages >= 2);
        // Every ping is answered by exactly one pong, so the two counts must match.
        Assert.Equal(stats.Received[nameof(NetworkPingMessage)].Messages, stats.Sent[nameof(NetworkPongMessage)].Messages);
        // An average by integer division: any mean from 11 up to, but not including, 12 bytes
        // passes.
        Assert.Equal(11, stats.Received[nameof(NetworkPingMessage)].Bytes / stats.Received[nameof(NetworkPingMessage)].Messages);
    }

    [Fact]
    public void A_client_that_lost_seconds_against_the_server_takes_the_next_time_sample_whole()
    {
        using var rig = NetRig.Start(1);
        Assert.True(rig.RunUntil(() => rig.Client(0).rtt > 0));
        // The server runs on five seconds while the client draws nothing, as a stalled client would.
        rig.server.RunFrames(300, 1.0 / 60);
        // Counted after the server ran ahead, so the wait below ends only with a pong received
        // after the gap of 300 / 60 = 5 seconds opened.
        var pongs = Pongs(rig);
        Assert.True(rig.RunUntil(() => Pongs(rig) > pongs));
        double serverTime = 0, clientTime = 0;
        rig.OnServer(() => serverTime = NetworkTime.time);
        rig.OnClient(0, () => clientTime = NetworkTime.time);
        // A clock that eased towards the sample would still be seconds behind here; only taking it
        // whole closes a five-second gap to within half a second.
        Assert.InRange(clientTime - serverTime, -0.5, 0.5);
    }

    /// <summary>
    /// The table has no entry for a message type until one has arrived, which counts as zero.
    /// </summary>
    static long Pongs(NetRig rig) =>
        rig.Client(0).statistics.Received.TryGetValue(nameof(NetworkPongMessage), out var traffic) ? traffic.Messages : 0;
}
