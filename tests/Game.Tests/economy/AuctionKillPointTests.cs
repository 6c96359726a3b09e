/*
 * Plays auction rounds on a real server, has the store copied at a chosen SQL statement, then
 * starts a second server on that copy and checks what it makes of it. KilledStore.ArmAt sets the
 * trigger and Taken tells that it fired; the first rig runs on after the copy, but what it does
 * then is not in the copy. The AuctionRig constructor returns once the auction house has started,
 * so settlements and refunds made at the start can be checked right after it. Stores are declared
 * before the rigs that open them and are therefore disposed after them.
 */
using Zav.Game.Database;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// The server killed inside a settlement, a restart refund or a join delivery (its store copied
/// at that statement) and started again on the copy: every win and every gold piece exists once.
/// </summary>
public sealed class AuctionKillPointTests
{
    /// <summary>
    /// The house adds a Cannon50 entry behind these offers, so four offers give the five entries
    /// that k counts through. Driftwood gets no bid, which puts an unsold entry among the sold
    /// ones.
    /// </summary>
    static readonly (string, int)[] FourOffers = [("Parrot", 1), ("Health Potion", 5), ("Mana Potion", 3), ("Driftwood", 4)];

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Killed_while_settling_the_kth_of_five_entries_the_restart_settles_each_entry_exactly_once(int k)
    {
        using var killed = new KilledStore();
        long endsAt;
        using (var house = new AuctionRig(FourOffers))
        {
            var (ann, _) = house.Captain("Ann", 50_000);
            var (bob, _) = house.Captain("Bob", 50_000);
            house.Bid(ann, house.Entry("Parrot").auctionId, 1000);
            house.Bid(bob, house.Entry("Health Potion").auctionId, 1000);
            house.Bid(ann, house.Entry("Mana Potion").auctionId, 1000);
            house.Bid(bob, house.Entry("Cannon50").auctionId, 1000);
            // Bob's wins now take the way of an absent captain while Ann's are delivered online,
            // so the kill meets both ways.
            house.Leave(bob);
            // Read before EndRound, which replaces it with the next round's end.
            endsAt = house.Manager.nextAuctionEndTime;
            // The count includes the row just inserted: with k = 3 the copy is taken while the
            // third entry is being settled, two history rows already there.
            house.Rig.On(() => killed.ArmAt(house.Rig.Db, house.DataPath, "AFTER INSERT ON auction_history", $"(SELECT COUNT(*) FROM auction_history) = {k}"));
            house.EndRound();
            Assert.True(killed.Taken);
        }

        // Thirty seconds past the saved end, so the start has to settle the round instead of
        // resuming it.
        using var again = new AuctionRig(FourOffers, killed.DataPath, DateTimeOffset.FromUnixTimeSeconds(endsAt + 30).UtcDateTime);
        Assert.Equal(["Parrot", "Health Potion", "Mana Potion", "Driftwood", "Cannon50"], again.History.Select(h => h.itemName!));
        // Won adds the saved hold and the waiting rows, so it does not matter which side of the
        // kill an entry was settled on. It counts waiting rows whether delivered or not; used
        // after a handover at a join, it would count the same item twice.
        Assert.Equal((1, 3, 5, 1), (Won(again, "Ann", "Parrot"), Won(again, "Ann", "Mana Potion"), Won(again, "Bob", "Health Potion"), Won(again, "Bob", "Cannon50")));
        Assert.Equal(0, Won(again, "Bob", "Driftwood") + Won(again, "Ann", "Driftwood"));
        // Two bids of 1000 each: 50,000 - 2000 = 48,000. A second charge or a stray refund would
        // show here.
        Assert.Equal((48_000L, 48_000L), (again.StoredGold("Ann"), again.StoredGold("Bob")));
        Assert.Equal(again.Entries.Length, again.Rig.On(() => again.Rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM auction_round_lot")));
        Assert.Equal(0, again.Rig.On(() => again.Rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM auction_round_bid")));
    }

    [Fact]
    public void Killed_between_two_restart_refunds_the_next_start_pays_only_the_one_left()
    {
        using var first = new KilledStore();
        using (var house = new AuctionRig(FourOffers))
        {
            house.Captain("Ann", 5000);
            house.Captain("Bob", 7000);
            first.Take(house.DataPath);
        }
        first.Edit(db =>
        {
            // Neither item is among the offers, so the start refunds the bids on them; the end
            // lies far beyond the rig's clock.
            db.Insert(new auction_round_lot { auctionId = 50, itemName = "Sunken Relic", itemAmount = 1, endsAtUnix = long.MaxValue / 2 });
            db.Insert(new auction_round_lot { auctionId = 51, itemName = "Lost Map", itemAmount = 1, endsAtUnix = long.MaxValue / 2 });
            db.Insert(new auction_round_bid { auctionId = 50, playerName = "Ann", amount = 1100, timestamp = 1 });
            db.Insert(new auction_round_bid { auctionId = 51, playerName = "Bob", amount = 2200, timestamp = 2 });
        });

        using var second = new KilledStore();
        var path = first.DataPath;
        // The refunds run inside the rig's constructor, so the trigger must be armed as soon as
        // the connection opens; armed after the constructor it would miss them.
        using (new AuctionRig(FourOffers, path, onConnected: db => second.ArmAt(db, path, "AFTER UPDATE OF gold ON characters", "new.name = 'Bob'")))
            Assert.True(second.Taken);

        using var third = new AuctionRig(FourOffers, second.DataPath);
        // 5000 + 1100 and 7000 + 2200. Ann paid twice would have 7200, Bob left out would still
        // have 7000.
        Assert.Equal((6100L, 9200L), (third.StoredGold("Ann"), third.StoredGold("Bob")));
        Assert.Equal(0, third.Rig.On(() => third.Rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM auction_round_lot WHERE auctionId IN (50, 51)")));
    }

    [Fact]
    public void Killed_while_a_waiting_win_is_handed_over_at_the_join_the_next_join_hands_it_over_once()
    {
        using var killed = new KilledStore();
        int potionsBefore;
        using (var house = new AuctionRig(FourOffers))
        {
            var (bob, bobShip) = house.Captain("Bob", 5000);
            // A new captain may start with potions, so later counts are compared with this one.
            potionsBefore = house.CountItem(bobShip, "Health Potion");
            house.Bid(bob, house.Entry("Health Potion").auctionId, 1000);
            house.Leave(bob);
            house.EndRound();
            house.Rig.On(() => killed.ArmAt(house.Rig.Db, house.DataPath, "AFTER UPDATE OF isDelivered ON offline_auction_items", "new.isDelivered = 1"));
            var (_, ship) = house.Rejoin("Bob");
            Assert.True(killed.Taken);
            Assert.Equal(potionsBefore + 5, house.CountItem(ship, "Health Potion"));
        }

        using var again = new AuctionRig(FourOffers, killed.DataPath, AuctionRig.Start.AddMinutes(5));
        // The flag's update had already fired when the copy was taken, yet the copy holds neither
        // flag nor potions: both are stored together or not at all.
        Assert.Equal(potionsBefore, again.StoredItemCount("Bob", "Health Potion"));
        Assert.False(again.Waiting.Single().isDelivered);
        var (client, ship2) = again.Rejoin("Bob");
        Assert.True(again.Rig.StepUntil(() => client.Notifications.Shown.Any(n => n.message.StartsWith("LOC:auction_offline_win|", StringComparison.Ordinal))));
        Assert.Equal((potionsBefore + 5, potionsBefore + 5), (again.CountItem(ship2, "Health Potion"), again.StoredItemCount("Bob", "Health Potion")));
        Assert.True(again.Waiting.Single().isDelivered);
    }

    /// <summary>What the captain got of the item from auctions: in his saved hold beyond the starting items, or waiting for him.</summary>
    static int Won(AuctionRig house, string captain, string item) =>
        house.StoredItemCount(captain, item) - StarterCount(item)
        + house.Waiting.Where(w => w.playerName == captain && w.itemName == item).Sum(w => w.itemAmount);

    /// <summary>How many of the item a new captain starts with.</summary>
    static int StarterCount(string item) =>
        Game.Players.PlayerTemplate.StarterClass!.defaultItems.Where(d => d.item?.name == item).Sum(d => d.amount);
}
