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

    [Fact]
    public void One_address_gets_only_its_share_of_the_slots_before_signing_in_and_others_still_get_in()
    {
        // The per-address limit is counted where the socket accepts, against raw peers on other loopback addresses.
        using var rig = new AuthRig(overUdp: true);
        using var swarm = new RawPeerSwarm(Enumerable.Repeat(RawPeerSwarm.OtherLoopback(2), 150), rig.Port);
        StepUntilAnswered(rig, swarm, 150);

        Assert.Equal(NetworkProtocol.DefaultMaxConnectionsPerAddress, swarm.Connected);
        Assert.Equal(150 - NetworkProtocol.DefaultMaxConnectionsPerAddress, swarm.Refusals["too many connections from this address"]);
        Assert.InRange(rig.Server.Lines.Count(l => l.StartsWith("[Net] refused a connection from 127.0.1.2: too many connections from this address", StringComparison.Ordinal)), 1, 30);
        BystanderSignsIn(rig);
    }

    [Fact]
    public void A_burst_of_requests_never_takes_more_than_the_cap()
    {
        // The cap is counted where the socket accepts, against a burst of raw peers.
        using var rig = new AuthRig(new Dictionary<string, string> { [ServerConnectionLimits.MaxConnectionsVariable] = "100" }, overUdp: true);
        // Thirty addresses of five peers each stay under the per-address limit: only the cap refuses.
        using var swarm = new RawPeerSwarm(Enumerable.Range(2, 30).SelectMany(n => Enumerable.Repeat(RawPeerSwarm.OtherLoopback(n), 5)), rig.Port);
        Thread.Sleep(200); // every request is queued before the server polls once
        StepUntilAnswered(rig, swarm, 150);

        Assert.Equal(100, swarm.Connected);
        Assert.Equal(50, swarm.Refusals["server full"]);
        Assert.True(rig.StepUntil(() => { swarm.Step(); return rig.Connections.Count == 100; }), "the server holds " + rig.Connections.Count);
        Assert.Contains(rig.Server.Lines, l => l == "[Server] Connections: at most 100, 8 per address before sign-in.");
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
}
