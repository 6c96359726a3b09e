using Zav.Engine.Networking;
using Zav.Game.Server;
using Zav.Game.Tests.Auth;

namespace Zav.Game.Tests.Server;

/// <summary>Connection slots under a flood of connection requests, on a real server over loopback.</summary>
public class ConnectionLimitTests
{
    static void StepUntilAnswered(AuthRig rig, RawPeerSwarm swarm, int peers) =>
        Assert.True(rig.StepUntil(() => { swarm.Step(); return swarm.Answered == peers; }, seconds: 20), "not every peer was answered");

    static void BystanderSignsIn(AuthRig rig)
    {
        var bystander = rig.Connect("Bystander", "pw", register: true);
        Assert.True(rig.StepUntil(() => bystander.Lists.Count == 1 || bystander.Errors.Count > 0), "the bystander got no answer");
        Assert.Empty(bystander.Errors);
    }

    const string Evicted = "sign-in slot given to a newer connection";
    const string Silent = "no message after connecting";

    [Fact]
    public void One_address_gets_only_its_share_of_the_slots_before_signing_in_and_others_still_get_in()
    {
        // The per-address limit is counted where the socket accepts, against raw peers on other loopback addresses.
        using var rig = new AuthRig(overUdp: true);
        using var swarm = new RawPeerSwarm(Enumerable.Repeat(RawPeerSwarm.OtherLoopback(2), 150), rig.Port);
        StepUntilAnswered(rig, swarm, 150);

        Assert.Equal(NetworkProtocol.DefaultMaxConnectionsPerAddress, swarm.Connected);
        // A request that comes first in its poll takes the place of the oldest silent one of the address.
        var refused = swarm.Refusals["too many connections from this address"];
        Assert.Equal(150 - NetworkProtocol.DefaultMaxConnectionsPerAddress, refused + swarm.Refusals.GetValueOrDefault(Evicted));
        Assert.InRange(rig.Server.Lines.Count(l => l.StartsWith("[Net] refused a connection from 127.0.1.2: too many connections from this address", StringComparison.Ordinal)), 1, 30);
        BystanderSignsIn(rig);
    }

    [Fact]
    public void A_burst_of_requests_never_takes_more_than_the_pre_sign_in_bound()
    {
        // The bound is counted where the socket accepts, against a burst of raw peers.
        using var rig = new AuthRig(new Dictionary<string, string> { [ServerConnectionLimits.MaxConnectionsVariable] = "100" }, overUdp: true);
        // Thirty addresses of five peers each stay under the per-address limit: only the pool's bound counts.
        var before = ReceivedPackets(rig);
        using var swarm = new RawPeerSwarm(Enumerable.Range(2, 30).SelectMany(n => Enumerable.Repeat(RawPeerSwarm.OtherLoopback(n), 5)), rig.Port);
        AwaitBurstAtSocket(rig, before, 150);
        StepUntilAnswered(rig, swarm, 150);

        Assert.Equal(50, swarm.Connected);
        Assert.Equal(100, swarm.Refusals[NetworkProtocol.ServerFullReason]);
        Assert.True(rig.StepUntil(() => { swarm.Step(); return rig.Connections.Count == 50; }), "the server holds " + rig.Connections.Count);
        Assert.Contains(rig.Server.Lines, l => l == "[Server] Connections: at most 100, 50 before sign-in, 8 per address before sign-in.");
    }

    [Fact]
    public void A_burst_evicts_the_silent_ones_of_an_earlier_burst_but_not_a_newcomer_that_came_alone()
    {
        // The pool is counted where the socket accepts, against bursts of raw peers.
        using var rig = new AuthRig(overUdp: true);
        var before = ReceivedPackets(rig);
        using var earlier = new RawPeerSwarm(Enumerable.Range(2, 7).SelectMany(n => Enumerable.Repeat(RawPeerSwarm.OtherLoopback(n), 7)), rig.Port);
        AwaitBurstAtSocket(rig, before, 49);
        StepUntilAnswered(rig, earlier, 49);
        // A newcomer whose first message is still to come: its program is not stepped yet.
        var newcomer = rig.Connect("Newcomer", "pw", register: true);
        newcomer.Paused = true;
        Assert.True(rig.StepUntil(() => { earlier.Step(); return rig.Connections.Count == 50; }), "the newcomer was not accepted");

        var beforeBurst = ReceivedPackets(rig);
        using var burst = new RawPeerSwarm(Enumerable.Range(10, 10).SelectMany(n => Enumerable.Repeat(RawPeerSwarm.OtherLoopback(n), 6)), rig.Port);
        AwaitBurstAtSocket(rig, beforeBurst, 60);
        StepUntilAnswered(rig, burst, 60);
        Assert.True(rig.StepUntil(() => { earlier.Step(); return earlier.Connected == 0; }), "the earlier burst kept its slots");

        Assert.Equal(49, earlier.Refusals[Evicted]);
        Assert.Equal((49, 11), (burst.Connected, burst.Refusals[NetworkProtocol.ServerFullReason]));
        newcomer.Paused = false;
        Assert.True(rig.StepUntil(() => newcomer.Lists.Count == 1 || newcomer.Errors.Count > 0 || !newcomer.Connected), "the newcomer got no answer");
        Assert.Empty(newcomer.Errors);
        Assert.Single(newcomer.Lists);
    }

    [Fact]
    public void Peers_that_never_send_a_message_are_dropped_within_seconds_and_leave_one_summary_line()
    {
        // Raw peers that open a socket's connection and stay silent.
        using var rig = new AuthRig(overUdp: true);
        // Thirteen addresses of eight idle peers each: more than every slot before sign-in.
        using var swarm = new RawPeerSwarm(Enumerable.Range(2, 13).SelectMany(n => Enumerable.Repeat(RawPeerSwarm.OtherLoopback(n), 8)), rig.Port);
        StepUntilAnswered(rig, swarm, 104);
        // The idle peers hold every slot before sign-in for a moment.
        rig.StepFor(1);
        Assert.Equal(50, swarm.Connected);
        var linesBefore = rig.Server.Lines.Count;

        // A newcomer from a fourteenth address is in within a few seconds, not after the sign-in time-out.
        var newcomer = rig.Connect("Newcomer", "pw", register: true);
        var frames = 0;
        Assert.True(rig.StepUntil(() => { swarm.Step(); frames++; return newcomer.Lists.Count == 1 || newcomer.Errors.Count > 0; }), "the newcomer got no answer");
        Assert.Empty(newcomer.Errors);
        Assert.InRange(frames, 1, 3 * 30);

        // The silent ones go once their few seconds are up, with no line each.
        Assert.True(rig.StepUntil(() => { swarm.Step(); return swarm.Connected == 0; }, seconds: 20), swarm.Connected + " idle peers stayed");
        Assert.True(rig.StepUntil(() => rig.Connections.Count == 1), "the server holds " + rig.Connections.Count);
        // 104 idle peers for 50 slots: the rest is refused or, arriving later than a crowd, takes an older idle
        // peer's slot (at least the newcomer did); how many of which hangs on how the requests fall into frames.
        Assert.Equal(55, swarm.Refusals[NetworkProtocol.ServerFullReason] + swarm.Refusals[Evicted]);
        Assert.InRange(swarm.Refusals[Evicted], 1, 55);
        Assert.Equal(49, swarm.Refusals[Silent]);
        // Summaries, never a line each: one per ten seconds, the first perhaps while the flood still came
        // in (a late peer of it may already take an older one's slot).
        var summaries = rig.Server.Lines.Where(l => l.StartsWith("[Net] a connection from 127.0.1.", StringComparison.Ordinal)).ToList();
        Assert.InRange(summaries.Count, 1, 4);
        var swarmLines = rig.Server.Lines.Skip(linesBefore).Where(l => l.Contains("127.0.1.", StringComparison.Ordinal)).ToList();
        Assert.InRange(swarmLines.Count, 0, 3);
        Assert.All(swarmLines, l => Assert.StartsWith("[Net] a connection from 127.0.1.", l));
        Assert.DoesNotContain(rig.Server.Lines, l => l.Contains("character=lobby", StringComparison.Ordinal));
    }

    [Fact]
    public void Signed_in_players_are_never_evicted_for_strangers()
    {
        // Strangers are raw peers at the socket.
        using var rig = new AuthRig(new Dictionary<string, string> { [ServerConnectionLimits.MaxConnectionsVariable] = "4", [ServerConnectionLimits.PreSignInVariable] = "4" }, overUdp: true);
        rig.Authenticator.registrationsPerAddress.limit = 0;
        var players = Enumerable.Range(0, 4).Select(i => rig.Connect("Captain" + (char)('a' + i), "pw", register: true)).ToList();
        Assert.True(rig.StepUntil(() => players.All(p => p.Lists.Count == 1)), "not every player signed in");

        using var swarm = new RawPeerSwarm(Enumerable.Range(2, 6).Select(RawPeerSwarm.OtherLoopback), rig.Port);
        StepUntilAnswered(rig, swarm, 6);

        Assert.Equal(6, swarm.Refusals[NetworkProtocol.ServerFullReason]);
        Assert.All(players, p => Assert.True(p.Connected && p.SignedIn));
        Assert.Equal(4, rig.Connections.Count);
    }

    [Theory]
    [InlineData(new string[0], null, null, 100, 8, null)]
    [InlineData(new string[0], "40", "0", 40, 0, null)]
    [InlineData(new[] { "-zav-max-connections=250", "-zav-max-connections-per-address=3" }, "40", "5", 250, 3, null)]
    [InlineData(new[] { "-zav-max-connections=0" }, null, null, 100, 8, "[Server] -zav-max-connections=0 is not a whole number from 1 to 65535; using 100.")]
    [InlineData(new string[0], "many", "-1", 100, 8, "[Server] ZAV_MAX_CONNECTIONS_PER_ADDRESS=-1 is not a whole number from 0 to 65535; using 8.")]
    public void The_limits_come_from_an_option_else_a_variable_else_the_defaults(string[] args, string? total, string? perAddress, int expectedTotal, int expectedPerAddress, string? warning)
    {
        using var t = new Database.StoreTestWorld();
        if (total != null) t.World.EnvironmentOverrides[ServerConnectionLimits.MaxConnectionsVariable] = total;
        if (perAddress != null) t.World.EnvironmentOverrides[ServerConnectionLimits.PerAddressVariable] = perAddress;
        t.LoadWorldScene();
        using (t.World.Enter())
        {
            var manager = NetworkManagerMMO.singleton!;
            ServerConnectionLimits.Apply(manager, args);
            Assert.Equal((expectedTotal, expectedPerAddress), (manager.maxConnections, manager.maxConnectionsPerAddress));
        }
        if (warning != null) Assert.Contains(warning, t.Warnings);
        else Assert.DoesNotContain(t.Warnings, w => w.StartsWith("[Server] ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new string[0], null, 0, "[Server] Connections: at most 100, 50 before sign-in, 8 per address before sign-in.")]
    [InlineData(new string[0], "30", 30, "[Server] Connections: at most 100, 30 before sign-in, 8 per address before sign-in.")]
    [InlineData(new[] { "-zav-max-pre-sign-in=500" }, "30", 100, "[Server] Connections: at most 100, 100 before sign-in, 8 per address before sign-in.")]
    public void The_pre_sign_in_bound_is_half_the_cap_unless_set_and_never_above_it(string[] args, string? preSignIn, int expected, string line)
    {
        using var t = new Database.StoreTestWorld();
        if (preSignIn != null) t.World.EnvironmentOverrides[ServerConnectionLimits.PreSignInVariable] = preSignIn;
        t.LoadWorldScene();
        using (t.World.Enter())
        {
            var manager = NetworkManagerMMO.singleton!;
            ServerConnectionLimits.Apply(manager, args);
            Assert.Equal(expected, manager.maxPreSignInConnections);
        }
        Assert.Contains(line, t.Lines);
    }

    // The socket receives on its own thread while the worlds wait: once it has taken in a packet from
    // every peer of a burst, the server's next poll meets the burst whole.
    static void AwaitBurstAtSocket(AuthRig rig, long before, int peers) =>
        Assert.True(SpinWait.SpinUntil(() => ReceivedPackets(rig) >= before + peers, TestPatience.Of(TimeSpan.FromSeconds(10))), "the burst did not reach the socket");

    static long ReceivedPackets(AuthRig rig) => NetworkServer.For(rig.Server.World).transportPacketsReceived;
}
