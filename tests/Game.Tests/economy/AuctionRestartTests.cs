/*
 * Restarts the auction house on a copied store, once before the saved round's end and once after
 * it. KilledStore.Take copies the store while the first server still runs, so nothing that server
 * writes on shutdown gets into the copy. AuctionItemSnapshot carries what the first server held
 * over to the checks on the second, and the start time given to the second AuctionRig decides
 * whether the round is resumed or settled.
 */
using Zav.Game.Database;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// The server killed (its store copied as a kill -9 leaves it) and started again on the copy: the
/// round resumes, or is settled when it ended meanwhile, and no gold or item exists twice or is lost.
/// </summary>
public sealed class AuctionRestartTests
{
    static readonly (string, int)[] Offers = [("Parrot", 1), ("Health Potion", 5)];

    [Fact]
    public void A_round_killed_midway_comes_back_with_its_ids_end_leaders_and_bids_and_a_lot_gone_from_the_content_is_refunded()
    {
        using var killed = new KilledStore();
        AuctionItemSnapshot before;
        long annGold, bobGold;
        using (var house = new AuctionRig(Offers))
        {
            var (ann, _) = house.Captain("Ann", 10_000);
            var (bob, _) = house.Captain("Bob", 10_000);
            house.Bid(ann, house.Entry("Parrot").auctionId, 1000);
            house.Bid(bob, house.Entry("Health Potion").auctionId, 2000);
            // Ann outbids Bob, so this entry has two bids, and the restart must bring back both in
            // the order they were placed, not just the leader.
            house.Bid(ann, house.Entry("Health Potion").auctionId, 2500);
            before = new AuctionItemSnapshot(house.Entries, house.Manager.nextAuctionEndTime, house.Manager.nextAuctionId);
            (annGold, bobGold) = (house.StoredGold("Ann"), house.StoredGold("Bob"));
            killed.Take(house.DataPath);
        }
        killed.Edit(db =>
        {
            // A lot whose item is not in the offers, written straight into the copy. Its end is
            // the round's own, so the missing item is what sets it apart from the restored lots.
            db.Insert(new auction_round_lot { auctionId = 50, itemName = "Sunken Relic", itemAmount = 1, endsAtUnix = before.endsAt, lastWinner = "" });
            db.Insert(new auction_round_bid { auctionId = 50, playerName = "Bob", amount = 1200, timestamp = 1 });
            db.Insert(new auction_round_bid { auctionId = 50, playerName = "Ann", amount = 1300, timestamp = 2 });
        });

        // The round lasts one minute, so at twenty seconds it is still open.
        using var again = new AuctionRig(Offers, killed.DataPath, AuctionRig.Start.AddSeconds(20));
        Assert.Equal(before.entries, again.Entries);
        Assert.Equal(("Ann", 1000L), (again.Entry("Parrot").currentBidder, again.Entry("Parrot").currentBid));
        Assert.Equal((before.endsAt, before.nextId), (again.Manager.nextAuctionEndTime, again.Manager.nextAuctionId));
        Assert.Equal([("Bob", 2000L), ("Ann", 2500L)], again.Rig.On(() => again.Manager.auctionBids[again.Entry("Health Potion").auctionId].Select(b => (b.playerName, b.amount)).ToList()));
        // Three entries are Parrot, Health Potion and the house's own Cannon50; three bids are one
        // on Parrot and two on Health Potion. The two refunds belong to lot 50.
        Assert.Contains(again.Lines, l => l.StartsWith("[AuctionManager] Restored 3 auctions and 3 bids, refunded 2 bids", StringComparison.Ordinal));
        // Both amounts were read after the captains' bids, so only lot 50's refunds come on top.
        // The outbid 1200 is paid back as well as the leading 1300.
        Assert.Equal((annGold + 1300, bobGold + 1200), (again.StoredGold("Ann"), again.StoredGold("Bob")));
        Assert.Equal(0, again.Rig.On(() => again.Rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM auction_round_bid WHERE auctionId=50")));
    }

    [Fact]
    public void A_round_that_ended_while_the_server_was_down_is_settled_at_the_start_and_a_full_round_follows()
    {
        using var killed = new KilledStore();
        AuctionItemSnapshot before;
        using (var house = new AuctionRig(Offers))
        {
            var (ann, _) = house.Captain("Ann", 10_000);
            house.Bid(ann, house.Entry("Parrot").auctionId, 1700);
            before = new AuctionItemSnapshot(house.Entries, house.Manager.nextAuctionEndTime, house.Manager.nextAuctionId);
            killed.Take(house.DataPath);
        }

        var restart = DateTimeOffset.FromUnixTimeSeconds(before.endsAt + 600).UtcDateTime;
        // With minutes null the new round gets the settings' 60 minutes, while the saved one is
        // still judged by its stored end.
        using var again = new AuctionRig(Offers, killed.DataPath, restart, minutes: null);
        Assert.Contains("[AuctionManager] The saved round ended while the server was down; finalizing it now.", again.Lines);
        Assert.Equal([("Parrot", "Ann", 1700L), ("Health Potion", Game.Database.Database.NoBidWinner, 0L), ("Cannon50", Game.Database.Database.NoBidWinner, 0L)],
            again.History.Select(h => (h.itemName!, h.winnerName!, h.winningBid)));
        // Nobody is online during the start, so Ann's win becomes a waiting row.
        Assert.Equal([("Ann", "Parrot")], again.Waiting.Select(w => (w.playerName!, w.itemName!)));
        // The new round goes on from the saved next id, so ids of the settled round are not given
        // out again.
        Assert.Equal(before.nextId, again.Entries.Min(e => e.auctionId));
        // 3600 seconds for the 60 minutes, with two seconds of allowance.
        Assert.InRange(again.Manager.nextAuctionEndTime - new DateTimeOffset(restart).ToUnixTimeSeconds(), 3600, 3602);
        var saved = again.Rig.On(() => again.Rig.Db.Query<auction_round_lot>("SELECT * FROM auction_round_lot ORDER BY auctionId"));
        // The new round is stored by the time the start is done, and the old round's lots are gone
        // from the table.
        Assert.Equal(again.Entries.Select(e => e.auctionId), saved.Select(l => l.auctionId));
    }

    /// <summary>The entries, the round's end and the next id as the server held them.</summary>
    sealed record AuctionItemSnapshot(Game.Model.AuctionItem[] entries, long endsAt, int nextId);
}
