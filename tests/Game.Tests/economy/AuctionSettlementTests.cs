/*
 * Ends rounds on a running server and follows each win to its captain. An item won by a captain
 * who is online with room goes straight into his hold; otherwise it becomes a row in
 * offline_auction_items, which ProcessOfflineDeliveries hands over, at a join or when called
 * directly. Cannon wins pass through that table even for a captain who is online, and end up in
 * character_cannons. A row handed over stays in the table with isDelivered set, so the tests check
 * the flag and not the row's absence.
 */
using Zav.Game.Database;
using Zav.Game.Model;

namespace Zav.Game.Tests.Economy;

/// <summary>The round's end on a real server: history, winners, deliveries online, at the next join and through the store.</summary>
public sealed class AuctionSettlementTests
{
    [Fact]
    public void Each_entry_goes_to_its_first_highest_bidder_online_at_once_offline_at_the_next_join()
    {
        using var house = new AuctionRig([("Parrot", 1), ("Health Potion", 5), ("Mana Potion", 2)]);
        var (ann, annShip) = house.Captain("Ann", 20_000);
        var (bob, firstBobShip) = house.Captain("Bob", 20_000);
        var potionsBefore = house.CountItem(firstBobShip, "Health Potion");
        var parrot = house.Entry("Parrot").auctionId;
        var potion = house.Entry("Health Potion").auctionId;
        house.Bid(ann, parrot, 3000);
        // The same amount as Ann's, later: it must not take the lead from her.
        house.Bid(bob, parrot, 3000);
        house.Bid(bob, potion, 1500);
        house.Leave(bob);
        // EndRound replaces the entries, so the old ids have to be kept for the comparison below.
        var before = house.Entries.Select(e => e.auctionId).ToArray();

        house.EndRound();

        Assert.Equal([("Parrot", "Ann", 3000L), ("Health Potion", "Bob", 1500L), ("Mana Potion", Game.Database.Database.NoBidWinner, 0L), ("Cannon50", Game.Database.Database.NoBidWinner, 0L)],
            house.History.Select(h => (h.itemName!, h.winnerName!, h.winningBid)));
        Assert.Equal(1, house.CountItem(annShip, "Parrot"));
        // The hold in the store already has the parrot, without waiting for Ann to leave.
        Assert.Equal(1, house.StoredItemCount("Ann", "Parrot"));
        Assert.Contains(house.Rig.On(() => annShip.logs.ToList()), l => l.message == $"LOC:auction_won|{AuctionRig.Name("Parrot")}|1");
        // Only Bob has a row: Ann's parrot was put into her hold directly and left none.
        Assert.Equal([("Bob", "Health Potion", 5, false)], house.Waiting.Select(w => (w.playerName!, w.itemName!, w.itemAmount, w.isDelivered)));
        Assert.Equal(Game.Database.Database.ItemDeliveryIdStart, house.Waiting.Single().deliveryId);
        // The entries now belong to the next round and carry the previous round's winner, or the
        // no-bid mark for an unsold one.
        Assert.Equal(Game.Database.Database.NoBidWinner, house.Entry("Mana Potion").lastWinner);
        Assert.Equal("Ann", house.Entry("Parrot").lastWinner);
        Assert.True(house.Entries.Min(e => e.auctionId) > before.Max());
        // The parrot variable still holds the ended round's id. As ids rise from round to round, a
        // late bid meets no entry instead of landing on the new one.
        Assert.Equal("LOC:ui_auction_bid_unavailable", house.Bid(ann, parrot, 1000));

        var (again, bobShip) = house.Rejoin("Bob");
        Assert.True(house.Rig.StepUntil(() => again.Notifications.Shown.Any(n => n.message.StartsWith("LOC:auction_offline_win|", StringComparison.Ordinal))));
        Assert.Contains(again.Notifications.Shown, n => n.message == $"LOC:auction_offline_win|{AuctionRig.Name("Health Potion")}|5");
        Assert.Equal((potionsBefore + 5, potionsBefore + 5), (house.CountItem(bobShip, "Health Potion"), house.StoredItemCount("Bob", "Health Potion")));
        Assert.True(house.Waiting.Single().isDelivered);
    }

    [Fact]
    public void A_win_that_does_not_fit_waits_and_each_join_says_so_until_there_is_room()
    {
        using var house = new AuctionRig([("Parrot", 1)]);
        var (cal, calShip) = house.Captain("Cal", 5000);
        house.Bid(cal, house.Entry("Parrot").auctionId, 1000);
        // Filled after the bid and before the round's end, so Cal is online when he wins but has
        // no room.
        FillInventory(house, calShip);

        house.EndRound();
        Assert.Equal(0, house.CountItem(calShip, "Parrot"));
        Assert.False(house.Waiting.Single().isDelivered);

        house.Leave(cal);
        // The first join shows that a failed handover leaves the row waiting; the second repeats
        // the notice, then makes room and delivers.
        for (var join = 0; join < 2; join++)
        {
            var (client, ship) = house.Rejoin("Cal");
            Assert.True(house.Rig.StepUntil(() => client.Notifications.Shown.Any(n => n.message == "LOC:auction_offline_full|" + AuctionRig.Name("Parrot"))));
            Assert.False(house.Waiting.Single().isDelivered);
            if (join == 1)
            {
                house.Rig.On(() => ship.inventory!.slots[0] = new ItemSlot());
                // Called directly, so the handover is tried again without a third join.
                house.Rig.On(() => house.Manager.ProcessOfflineDeliveries(ship));
                Assert.Equal(1, house.CountItem(ship, "Parrot"));
                Assert.Equal(1, house.StoredItemCount("Cal", "Parrot"));
                Assert.True(house.Waiting.Single().isDelivered);
            }
            else house.Leave(client);
        }
    }

    [Fact]
    public void Cannon_wins_of_every_calibre_arrive_through_the_store_with_their_own_name()
    {
        // Only Cannon55 is offered; the Cannon50 entry comes from the house itself. The amounts 2
        // and 1 differ, so a mix-up of the calibres would show.
        using var house = new AuctionRig([("Cannon55", 2)]);
        var (ann, annShip) = house.Captain("Ann", 50_000);
        var (bob, _) = house.Captain("Bob", 50_000);
        var owned = house.Rig.On(() => (annShip.playerEquipment!.cannonOwned50, annShip.playerEquipment.cannonOwned55));
        house.Bid(ann, house.Entry("Cannon50").auctionId, 4000);
        house.Bid(bob, house.Entry("Cannon55").auctionId, 4000);
        house.Leave(bob);

        house.EndRound();

        Assert.True(house.Rig.StepUntil(() => ann.Notifications.Shown.Any(n => n.message == "LOC:ui_cannon_auction_delivered|1|LOC:item_cannon50_name")));
        // One more 50 and an unchanged 55: the win was booked to its own calibre.
        Assert.Equal((owned.Item1 + 1, owned.Item2), house.Rig.On(() => (annShip.playerEquipment!.cannonOwned50, annShip.playerEquipment.cannonOwned55)));
        Assert.Equal(owned.Item1 + 1, house.Rig.On(() => house.Rig.Db.Find<character_cannons>("Ann")!.owned50));
        // Entries are settled in order with the offer first, so Cannon55 takes the first cannon id
        // and Cannon50 the next. Ann's row is already delivered, Bob's waits for his join.
        Assert.Equal([(Game.Database.Database.CannonDeliveryIdStart, "Cannon55", "Bob", false), (Game.Database.Database.CannonDeliveryIdStart + 1, "Cannon50", "Ann", true)],
            house.Waiting.OrderBy(w => w.deliveryId).Select(w => (w.deliveryId, w.itemName!, w.playerName!, w.isDelivered)));

        var (again, bobShip) = house.Rejoin("Bob");
        Assert.True(house.Rig.StepUntil(() => again.Notifications.Shown.Any(n => n.message == "LOC:ui_cannon_auction_delivered|2|LOC:item_cannon55_name")));
        // The full offered amount; a new captain owns no Cannon55 to begin with.
        Assert.Equal(2, house.Rig.On(() => house.Rig.Db.Find<character_cannons>("Bob")!.owned55));
        Assert.All(house.Waiting, w => Assert.True(w.isDelivered));
    }

    /// <summary>
    /// Full stacks in every slot leave neither a free slot nor a stack to top up. Only the live
    /// slots are changed; Leave saves them with the ship, so Cal comes back just as full.
    /// </summary>
    static void FillInventory(AuctionRig house, Game.Players.Player ship) => house.Rig.On(() =>
    {
        var driftwood = new Item(ScriptableItem.TryGetByName("Driftwood", out var wood) ? wood : throw new InvalidOperationException("no Driftwood"));
        for (var i = 0; i < ship.inventory!.slots.Count; i++) ship.inventory.slots[i] = new ItemSlot(driftwood, driftwood.maxStack);
    });
}
