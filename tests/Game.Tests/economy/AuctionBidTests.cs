/*
 * Plays auctions on a running server through AuctionRig, with captains who join with a chosen
 * purse and bid through house.Bid, whose returned text is the answer under test. An accepted bid
 * costs its full amount at once, whether it leads or not, and a refused one costs nothing. Gold is
 * therefore compared twice, on the ship in memory and in the database, so that the two cannot
 * drift apart unnoticed. Server state is read inside Rig.On, and whatever reaches a client over
 * the network is awaited with StepUntil.
 */
using Zav.Game.Economy;

namespace Zav.Game.Tests.Economy;

/// <summary>Start-up and bids on a real server: what each bid costs, answers and stores.</summary>
public sealed class AuctionBidTests
{
    [Fact]
    public void A_server_seeds_its_offers_with_the_auction_cannon_and_a_client_receives_the_entries_and_the_clock()
    {
        using var house = new AuctionRig([("Parrot", 1), ("Health Potion", 5)]);
        // The two offers given here plus the Cannon50 the server adds make three.
        Assert.Contains("[AuctionManager] Created 3 auctions", house.Lines);
        Assert.Equal(["Parrot", "Health Potion", "Cannon50"], house.Entries.Select(e => e.itemName));
        Assert.Equal([1, 5, 1], house.Entries.Select(e => e.itemAmount));
        // A fresh entry opens at 1000 with no bidder or winner, and the entries share one end
        // time.
        Assert.All(house.Entries, e => Assert.Equal((1000L, "", "", house.Manager.nextAuctionEndTime), (e.currentBid, e.currentBidder, e.lastWinner, e.endsAtUnix)));
        // The round ends a minute after the rig's start time, with up to two seconds allowed for
        // start-up.
        Assert.InRange(house.Manager.nextAuctionEndTime - new DateTimeOffset(AuctionRig.Start).ToUnixTimeSeconds(), 60, 62);

        var (client, _) = house.Captain("Ann", 0);
        var bridge = AuctionRig.Bridge(client);
        Assert.True(house.Rig.StepUntil(() => bridge.cachedAuctions.Count == 3));
        Assert.Equal(house.Entries, bridge.cachedAuctions);
        // The client's copy of the clock may trail the server by up to two seconds but must not
        // run ahead.
        Assert.InRange(house.Rig.On(() => house.Manager.GetServerTime()) - bridge.cachedServerTime, 0, 2);
    }

    [Fact]
    public void Bids_are_paid_at_once_stored_with_the_gold_and_answered_by_the_rules()
    {
        using var house = new AuctionRig([("Parrot", 1), ("Health Potion", 5)]);
        var (ann, annShip) = house.Captain("Ann", 10_000);
        var (bob, bobShip) = house.Captain("Bob", 1_500);
        var parrot = house.Entry("Parrot").auctionId;
        var item = AuctionRig.Name("Parrot");

        // The dot groups thousands, so 1.000 is one thousand.
        Assert.Equal($"LOC:ui_auction_bid_leading|{item}|1.000", house.Bid(ann, parrot, 1000));
        // 10,000 less the bid of 1,000 leaves 9,000, already stored when the answer arrives.
        Assert.Equal((9000L, 9000L), (house.Rig.On(() => annShip.gold), house.StoredGold("Ann")));
        Assert.Equal(("Ann", 1000L), (house.Entry("Parrot").currentBidder, house.Entry("Parrot").currentBid));

        // An equal bid is charged and does not lead.
        Assert.Equal($"LOC:ui_auction_bid_not_leading|{item}|1.000", house.Bid(bob, parrot, 1000));
        // Bob pays 1,000 of his 1,500 although Ann keeps the lead.
        Assert.Equal((500L, 500L), (house.Rig.On(() => bobShip.gold), house.StoredGold("Bob")));

        // The leader raising his own bid pays the whole bid again and is not told he was outbid.
        Assert.Equal($"LOC:ui_auction_bid_leading|{item}|2.500", house.Bid(ann, parrot, 2500));
        // 9,000 less the whole 2,500 is 6,500; paying just the difference of 1,500 would have left
        // 7,500.
        Assert.Equal(6500L, house.StoredGold("Ann"));
        Assert.DoesNotContain(house.Rig.On(() => annShip.logs.ToList()), l => l.message!.StartsWith("LOC:auction_outbid", StringComparison.Ordinal));
        // One success line for each of Ann's two accepted bids.
        Assert.Equal(2, house.Rig.On(() => annShip.logs.Count(l => l.message!.StartsWith("LOC:auction_bid_success|", StringComparison.Ordinal))));

        // Refusals leave the gold as it was.
        Assert.Equal("LOC:ui_auction_bid_minimum|1.000", house.Bid(ann, parrot, 999));
        // Bob's 1,000 meets the minimum, but he has 500 left, so gold is the reason given.
        Assert.Equal("LOC:ui_auction_bid_no_gold", house.Bid(bob, parrot, 1000));
        // An id 100 above the parrot's matches none of the three offers.
        Assert.Equal("LOC:ui_auction_bid_unavailable", house.Bid(bob, parrot + 100, 1000));
        Assert.Equal((6500L, 500L), (house.StoredGold("Ann"), house.StoredGold("Bob")));
        Assert.Equal((6500L, 500L), house.Rig.On(() => (annShip.gold, bobShip.gold)));

        var rows = house.Rig.On(() => house.Rig.Db.Query<Game.Database.auction_round_bid>("SELECT * FROM auction_round_bid ORDER BY id"));
        // Each accepted bid has its own row in the order made, including Bob's losing one and both
        // of Ann's, while the three refusals leave none.
        Assert.Equal([("Ann", 1000L), ("Bob", 1000L), ("Ann", 2500L)], rows.Select(r => (r.playerName!, r.amount)));
        Assert.All(rows, r => Assert.Equal(parrot, r.auctionId));
    }

    [Fact]
    public void An_outbid_captain_reads_it_in_his_log_and_every_client_hears_of_the_change()
    {
        using var house = new AuctionRig([("Parrot", 1)]);
        var (ann, annShip) = house.Captain("Ann", 10_000);
        var (bob, _) = house.Captain("Bob", 10_000);
        var parrot = house.Entry("Parrot").auctionId;
        var annBridge = AuctionRig.Bridge(ann);
        // One offer plus the added cannon makes two. Waiting for them first means that Bob's name
        // can reach Ann's cache only through a later update.
        Assert.True(house.Rig.StepUntil(() => annBridge.cachedAuctions.Count == 2));

        house.Bid(ann, parrot, 1000);
        house.Bid(bob, parrot, 3000);
        Assert.True(house.Rig.StepUntil(() => annBridge.cachedAuctions.Any(e => e.currentBidder == "Bob")), "Ann's client did not learn of Bob's bid");
        // The line names the item by the same key that AuctionRig.Name gives.
        Assert.Contains(house.Rig.On(() => annShip.logs.ToList()), l => l.message == "LOC:auction_outbid|" + AuctionRig.Name("Parrot"));
    }

    [Fact]
    public void A_bid_whose_row_cannot_be_stored_is_given_back_and_answered_unavailable()
    {
        using var house = new AuctionRig([("Parrot", 1)]);
        var (ann, annShip) = house.Captain("Ann", 5000);
        // The trigger aborts inserts into the bid table alone, so the bid's row fails while the
        // gold can still be written.
        house.Rig.On(() => house.Rig.Db.Execute("CREATE TRIGGER refuse_bids BEFORE INSERT ON auction_round_bid BEGIN SELECT RAISE(ABORT, 'disk full'); END"));

        Assert.Equal("LOC:ui_auction_bid_unavailable", house.Bid(ann, house.Entry("Parrot").auctionId, 2000));
        // Memory and database must both show the full 5,000, or the failed bid would have cost Ann
        // 2,000.
        Assert.Equal((5000L, 5000L), (house.Rig.On(() => annShip.gold), house.StoredGold("Ann")));
        Assert.Equal("", house.Entry("Parrot").currentBidder);
        // The bid must also leave the server's in-memory list, or it would still count there
        // without a stored row.
        Assert.Empty(house.Rig.On(() => house.Manager.auctionBids[house.Entry("Parrot").auctionId]));
    }
}
