/*
 * Starts the auction house under two faults and checks what it still does. With an unreadable bid
 * table it opens a new round and keeps writing history, but leaves the saved round's rows alone;
 * without a ready clock it gives up after thirty seconds. The first test uses AuctionRig on a
 * damaged copy, while the second builds a bare world, because the rig's constructor insists that
 * the house starts.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Economy;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Economy;

/// <summary>The auction house's start when the saved round cannot be read or the clock never starts.</summary>
public sealed class AuctionStartupTests
{
    static readonly (string, int)[] Offers = [("Parrot", 1)];

    [Fact]
    public void An_unreadable_saved_round_pauses_persistence_so_no_round_row_changes_while_a_new_round_runs()
    {
        using var killed = new KilledStore();
        using (var house = new AuctionRig(Offers))
        {
            var (ann, _) = house.Captain("Ann", 10_000);
            house.Bid(ann, house.Entry("Parrot").auctionId, 1500);
            killed.Take(house.DataPath);
        }
        // The bid table is gone behind a view that cannot be read.
        killed.Edit(db =>
        {
            db.Execute("ALTER TABLE auction_round_bid RENAME TO kept_bids");
            db.Execute("CREATE TABLE vanished(x)");
            // The view keeps the table's name taken while reading from it fails, and the bids live
            // on in kept_bids, where Saved can still read them.
            db.Execute("CREATE VIEW auction_round_bid AS SELECT * FROM vanished");
            db.Execute("DROP TABLE vanished");
        });
        (string, long, int)[] Saved(AuctionRig house) => house.Rig.On(() =>
            house.Rig.Db.Query<auction_round_lot>("SELECT * FROM auction_round_lot ORDER BY auctionId").Select(l => (l.itemName!, l.endsAtUnix, l.auctionId))
                .Concat(house.Rig.Db.Query<auction_round_meta>("SELECT * FROM auction_round_meta").Select(m => ("meta", m.endsAtUnix, m.nextAuctionId)))
                .Concat(house.Rig.Db.Query<auction_round_bid>("SELECT * FROM kept_bids").Select(b => (b.playerName!, b.amount, b.auctionId)))
                .ToArray());

        using var again = new AuctionRig(Offers, killed.DataPath, AuctionRig.Start.AddSeconds(10));
        Assert.Contains(again.Lines, l => l.StartsWith("[AuctionManager] Saved auction round could not be read; persistence is paused so the saved bids are kept: ", StringComparison.Ordinal));
        Assert.True(again.Manager.auctionStateFault);
        var before = Saved(again);
        // Two lots (Parrot and Cannon50), one meta row and Ann's bid.
        Assert.Equal(4, before.Length);

        var (bob, _) = again.Captain("Bob", 10_000);
        // The rows compared below would change if this bid or the next round were stored.
        Assert.Equal($"LOC:ui_auction_bid_leading|{AuctionRig.Name("Parrot")}|2.000", again.Bid(bob, again.Entry("Parrot").auctionId, 2000));
        again.EndRound();
        // History is still written while the round's own tables are paused.
        Assert.Equal([("Parrot", "Bob"), ("Cannon50", Game.Database.Database.NoBidWinner)], again.History.Select(h => (h.itemName!, h.winnerName!)));
        Assert.Equal(before, Saved(again));
    }

    [Fact]
    public void A_clock_that_never_starts_stops_the_auction_house_once_after_thirty_seconds()
    {
        using var server = new StoreTestWorld();
        AuctionManager manager;
        using (server.World.Enter())
        {
            var network = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
            network.port = 0;
            Assert.True(network.StartServer());
            server.ConnectedStore();
            // No ServerTimeSync is added, so the manager has a running server and an open store
            // but waits for the clock in vain.
            manager = new SceneObject("AuctionManager").AddComponent<AuctionManager>();
        }
        const string line = "[AuctionManager] ServerTimeSync 30 saniyede hazır olmadı; ihale sistemi başlatılmadı.";
        var seconds = 0.0;
        // Time is counted in simulated frames of 0.1 seconds. The limit of 40 ends the loop if the
        // line does not come, and the range check then fails.
        while (!server.Lines.Contains(line) && seconds < 40)
        {
            server.World.RunFrames(1, 0.1);
            seconds += 0.1;
        }
        Assert.InRange(seconds, 29.5, 31.5);
        // Another full waiting time, which would bring a second line if the wait started over.
        server.RunSeconds(30);
        Assert.Single(server.Lines, line);
        Assert.False(manager.IsRunning);
        Assert.Empty(manager.activeAuctions);
    }
}
