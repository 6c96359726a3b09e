/*
 * Follows a sinking from the server's kill list to the lists held by the clients. Each test places
 * captains through a rig that runs a server and a client for each captain, sinks one with a single
 * hit, then steps the simulation until the clients have caught up. The server and each client keep
 * separate lists, so a helper reads them from the side it is asked about.
 */
using System.Numerics;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Tests.Economy;

namespace Zav.Game.Tests.Social;

/// <summary>The kill feed on a real server: a captain's sinking reaches every client, the last 20 are replayed to a captain entering the world, a start empties it.</summary>
public sealed class KillFeedTests : IDisposable
{
    readonly RewardRig rig = new();

    public void Dispose() => rig.Dispose();

    List<(string?, string?)> ClientFeed(string captain)
    {
        // The list belongs to the world entered at the time of the read, so the copy is made with
        // ToList before the world is left.
        using (rig.ClientOf(captain).World.Enter()) return ServerKillBoard.clientHistory.Select(e => (e.killer, e.victim)).ToList();
    }

    List<(string?, string?)> ServerFeed() => rig.OnServer(() => ServerKillBoard.serverHistory.Select(e => (e.killer, e.victim)).ToList());

    [Fact]
    public void A_captain_sinking_another_reaches_every_clients_feed_and_sinking_oneself_is_no_entry()
    {
        var anne = rig.Captain("Anne", new Vector3(10, 0, 10));
        var bart = rig.Captain("Bart", new Vector3(14, 0, 10));

        rig.Hit(anne, bart, 1_000_000);
        // Must add nothing: the exact comparisons below would otherwise find a second entry.
        rig.OnServer(() => ServerKillBoard.Publish(anne, anne));

        Assert.Equal(0, rig.OnServer(() => bart.health!.current));
        Assert.True(rig.StepUntil(() => ClientFeed("Anne").Count == 1 && ClientFeed("Bart").Count == 1), "a client missed the sinking");
        // Runs on a little, so that a late duplicate would arrive before the lists are compared.
        rig.RunSeconds(0.3);
        Assert.Equal([("Anne", "Bart")], ClientFeed("Anne"));
        Assert.Equal([("Anne", "Bart")], ClientFeed("Bart"));
        Assert.Equal([("Anne", "Bart")], ServerFeed());
    }

    [Fact]
    public void After_21_sinkings_a_captain_entering_the_world_receives_the_last_20_oldest_first()
    {
        var anne = rig.Captain("Anne", new Vector3(10, 0, 10));
        var bart = rig.Captain("Bart", new Vector3(14, 0, 10));
        rig.OnServer(() =>
        {
            // Fills the list directly with K1 to K20; the real sinking that follows is the 21st
            // and pushes K1 out.
            for (var i = 1; i <= 20; i++) ServerKillBoard.Add(ServerKillBoard.serverHistory, new ServerKillBoardMsg { killer = "K" + i, victim = "V" + i });
        });
        rig.Hit(anne, bart, 1_000_000);
        // Range(2, 19) yields 2 to 20, which with Anne's entry makes 20, oldest first.
        var kept = Enumerable.Range(2, 19).Select(i => ((string?)("K" + i), (string?)("V" + i))).Append(("Anne", "Bart")).ToList();
        Assert.Equal(kept, ServerFeed());

        // Cara enters only now, so what she holds can come only from the replay.
        rig.Captain("Cara", new Vector3(12, 0, 8));

        Assert.True(rig.StepUntil(() => ClientFeed("Cara").Count == ServerKillBoard.Capacity), "the history was not replayed");
        rig.RunSeconds(0.3);
        Assert.Equal(kept, ClientFeed("Cara"));
    }

    [Fact]
    public void A_server_start_empties_the_list_and_a_client_stop_empties_its_own()
    {
        var anne = rig.Captain("Anne", new Vector3(10, 0, 10));
        var bart = rig.Captain("Bart", new Vector3(14, 0, 10));
        rig.Hit(anne, bart, 1_000_000);
        Assert.True(rig.StepUntil(() => ClientFeed("Anne").Count == 1));

        using (rig.ClientOf("Anne").World.Enter()) NetworkManagerMMO.singleton!.StopClient();
        Assert.Empty(ClientFeed("Anne"));
        GameWorlds.StopServer(rig.Server);
        // Stopping keeps the entry; the list is emptied by the next start.
        Assert.Single(ServerFeed());
        Assert.True(GameWorlds.StartServer(rig.Server, port: 0));
        Assert.Empty(ServerFeed());
    }
}
