/*
 * Asks a trader to buy, sell, repair, revive and teleport through a captain's client, then reads
 * the outcome from the server's ship. Setup starts the rig, places the trader beside the ship and
 * makes it the target, which the services require; Ask sends one request and settles before
 * returning. Every request is judged by gold, slots or position, because a refusal shows up as
 * nothing having changed. The last test breaks one requirement at a time and expects the five
 * services to do nothing.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Server;
using ServiceNpc = Zav.Game.Worlds.Npc;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// The trader of "Map Start" on a real server, its services asked for by a captain's client: they
/// change gold and slots in full or not at all, and answer nothing.
/// </summary>
public sealed class NpcServiceTests
{
    /// <summary>The companion the tests revive: the shipped mount, whose template has 150 health at level 1 ("Companions/Sea Turtle").</summary>
    const string Companion = "Sea Turtle";
    /// <summary>
    /// Written out as a number so that the revive test does not take its expected value from the
    /// template it checks.
    /// </summary>
    const int CompanionHealth = 150;

    /// <summary>
    /// Owns the rig and one captain with the given gold, and is disposed by each test. Construction
    /// leaves the ship ready to be served: trader three units away and targeted.
    /// </summary>
    sealed class Setup : IDisposable
    {
        public readonly TradeRig rig = new();
        public readonly SessionClient client;
        public readonly Player ship;
        public readonly ServiceNpc trader;

        public Setup(long gold)
        {
            (client, ship) = rig.Captain("Anna", gold);
            trader = rig.Rig.On(() => rig.Rig.Server.World.Scene.FindObjectsOfType<ServiceNpc>().Single(n => n.Name == "Trader"));
            rig.Rig.On(() =>
            {
                // Three units is within reach; the refusal test uses nine for a trader too far
                // away.
                trader.Transform.Position = ship.Transform.Position + new Vector3(3, 0, 0);
                ship.target = trader;
            });
        }

        /// <summary>
        /// Runs the request on the component of the client's own ship, so it takes the same way as
        /// a player's. Settling afterwards lets the server finish, and the caller can assert at
        /// once.
        /// </summary>
        public void Ask<T>(Action<T> request) where T : Component
        {
            client.On(() => request(client.OwnShip!.GetComponent<T>()!));
            rig.Settle();
        }

        public T On<T>(Func<T> read) => rig.Rig.On(read);

        public long Gold => rig.Gold(ship);

        public void Dispose() => rig.Dispose();
    }

    /// <summary>
    /// Finds the position in the trader's sale list that a buy request refers to; -1 if the item is
    /// not on sale.
    /// </summary>
    int SaleIndex(Setup s, string item) => s.On(() => Array.FindIndex(s.trader.trading!.saleItems, i => i.name == item));

    [Fact]
    public void Buying_takes_one_stack_for_its_price_only_when_the_gold_and_the_room_are_there()
    {
        using var s = new Setup(gold: 2500);
        var figurehead = SaleIndex(s, "Iron Figurehead");
        // One figurehead costs the whole 2,500, so five are refused. Nothing is bought, not even
        // the one that the gold would cover.
        s.Ask<PlayerNpcTrading>(t => t.RequestBuyItem(figurehead, 5));
        Assert.Equal((2500L, 0), (s.Gold, s.rig.Hold(s.ship).Count));
        s.Ask<PlayerNpcTrading>(t => t.RequestBuyItem(figurehead, 1));
        Assert.Equal(0L, s.Gold);
        Assert.Equal(["0:Iron Figurehead x1"], s.rig.Hold(s.ship));

        s.rig.Rig.On(() => s.ship.gold = 1000);
        // Now the gold is there and the room is not, so the other condition is tested by itself.
        s.rig.FillHoldLeaving(s.ship, free: 0);
        s.Ask<PlayerNpcTrading>(t => t.RequestBuyItem(SaleIndex(s, "Health Potion"), 3));
        Assert.Equal(1000L, s.Gold);
        Assert.Equal(["0:Iron Figurehead x1"], s.rig.Hold(s.ship));
    }

    /// <summary>
    /// A potion sells for 50, so 3 pay 150 and 2 pay 100 with one left. Asking for 4 of 3 is
    /// refused and not cut down to 3; zero and negative counts change nothing. The ticket cannot be
    /// sold, nor can a companion while it is summoned.
    /// </summary>
    [Theory]
    [InlineData("Health Potion", 3, 3, 150, "")]
    [InlineData("Health Potion", 3, 2, 100, "0:Health Potion x1")]
    [InlineData("Health Potion", 3, 4, 0, "0:Health Potion x3")]
    [InlineData("Health Potion", 3, 0, 0, "0:Health Potion x3")]
    [InlineData("Health Potion", 3, -1, 0, "0:Health Potion x3")]
    [InlineData("VIP 30 Days", 1, 1, 0, "0:VIP 30 Days x1")]
    [InlineData(Companion + " out", 1, 1, 0, "0:" + Companion + " x1")]
    public void Selling_pays_the_pieces_sold_and_refuses_what_cannot_be_sold(string item, int held, int sold, long paid, string left)
    {
        using var s = new Setup(gold: 10);
        // The " out" ending is a mark of this test and not part of the item's name; it asks for
        // the companion to be summoned before the sale.
        var companionOut = item.EndsWith(" out", StringComparison.Ordinal);
        s.rig.Put(s.ship, 0, companionOut ? Companion : item, held);
        if (companionOut)
            s.rig.Rig.On(() =>
            {
                var slot = s.ship.inventory!.slots[0];
                // Any living scene object will do as the summoned companion, so the trader's is
                // used. The slot is then assigned back through the list.
                slot.item.summoned = s.trader.SceneObject;
                s.ship.inventory.slots[0] = slot;
            });
        s.Ask<PlayerNpcTrading>(t => t.RequestSellItem(0, sold));
        Assert.Equal(10 + paid, s.Gold);
        Assert.Equal(left, string.Join(",", s.rig.Hold(s.ship)));
    }

    /// <summary>
    /// The hold item lacks 300 of 400 points and the equipped one 400, together 700. At 1 gold a
    /// point that is 700, and 699 gold repairs neither. At 10,000,000 a point the bill is
    /// 7,000,000,000, beyond the range of int, so the cost must be worked out in long.
    /// </summary>
    [Theory]
    [InlineData(1, 10_000L, 700L)]
    [InlineData(1, 699L, 0L)]
    [InlineData(10_000_000, 8_000_000_000L, 7_000_000_000L)]
    public void Repairing_charges_the_whole_missing_durability_of_hold_and_equipment_or_repairs_nothing(int pricePerPoint, long gold, long charged)
    {
        using var s = new Setup(gold);
        s.rig.Rig.On(() =>
        {
            s.trader.trading!.repairCostPerDurabilityPoint = pricePerPoint;
            var worn = TradeRig.ItemOf("Iron Figurehead");
            worn.durability = 100;
            s.ship.inventory!.slots[0] = new ItemSlot(worn, 1);
            var broken = TradeRig.ItemOf("Iron Figurehead");
            broken.durability = 0;
            s.ship.equipment!.slots[1] = new ItemSlot(broken, 1);
        });
        s.Ask<PlayerNpcTrading>(t => t.RequestRepairAllItems());
        Assert.Equal(gold - charged, s.Gold);
        var durabilities = s.On(() => (s.ship.inventory!.slots[0].item.durability, s.ship.equipment!.slots[1].item.durability));
        // Both items are full or both are as before; a partial repair for the gold at hand would
        // fail here.
        Assert.Equal(charged > 0 ? (400, 400) : (100, 0), durabilities);

        // Nothing worn: nothing to pay.
        if (charged == 0) return;
        s.Ask<PlayerNpcTrading>(t => t.RequestRepairAllItems());
        Assert.Equal(gold - charged, s.Gold);
    }

    /// <summary>
    /// Reviving costs 10 gold: 100 becomes 90, while 9 is too little and leaves the companion sunk.
    /// One with 1 health has not sunk, so it is neither healed nor charged for.
    /// </summary>
    [Theory]
    [InlineData(0, 100L, CompanionHealth, 90L)]
    [InlineData(0, 9L, 0, 9L)]
    [InlineData(1, 100L, 1, 100L)]
    public void Reviving_brings_a_sunk_companion_back_to_its_templates_maximum_for_its_price(int health, long gold, int healthAfter, long goldAfter)
    {
        using var s = new Setup(gold);
        s.rig.Rig.On(() =>
        {
            var item = TradeRig.ItemOf(Companion);
            item.summonedHealth = health;
            s.ship.inventory!.slots[2] = new ItemSlot(item, 1);
        });
        s.Ask<PlayerNpcRevive>(r => r.RequestRevive(2));
        Assert.Equal((healthAfter, goldAfter), s.On(() => (s.ship.inventory!.slots[2].item.summonedHealth, s.ship.gold)));
    }

    [Fact]
    public void Teleporting_warps_the_ship_and_clears_its_target_but_not_while_it_sails_or_without_a_destination()
    {
        // No gold at all, which also shows that the teleport is free.
        using var s = new Setup(gold: 0);
        var start = s.On(() => s.ship.Transform.Position);
        // The anchorage moved onto the tests' small sea.
        var destination = start + new Vector3(30, 0, 30);
        // About 42 units from the start, far enough to tell a warp from ordinary sailing.
        s.rig.Rig.On(() => s.trader.teleport!.destination!.Position = destination);

        // Sailing towards the trader's other side: the teleport waits until the ship is idle.
        // A ship fresh from a fight that sails off is "MOVING" (sailing out of "IDLE" stays "IDLE").
        s.rig.Rig.On(() =>
        {
            // A fight at this very moment makes the ship count as fresh from combat, which is what
            // gets it into the moving state below.
            s.ship.lastCombatTime = Zav.Engine.Networking.NetworkTime.time;
            s.ship.movement!.Navigate(new Vector3(95, 0, 10), 0);
        });
        // The request must not go out before the server has the ship in the moving state, or it
        // would be tested while idle.
        Assert.True(s.rig.Rig.StepUntil(() => s.rig.State(s.ship) == Player.StateMoving));
        s.Ask<PlayerNpcTeleport>(t => t.RequestNpcTeleport());
        Assert.True(Vector3.Distance(destination, s.On(() => s.ship.Transform.Position)) > 10);
        s.rig.Rig.On(() =>
        {
            s.ship.movement!.Reset();
            // Puts the last fight well into the past, so that the stopped ship can settle into
            // "IDLE".
            s.ship.lastCombatTime = -10;
        });
        Assert.True(s.rig.Rig.StepUntil(() => s.rig.State(s.ship) == "IDLE"));
        // The ship has sailed on, so the start is read again, and the trader is brought along and
        // targeted anew. Otherwise the next refusal could come from the distance and not from the
        // missing destination.
        start = s.On(() => s.ship.Transform.Position);
        s.rig.Rig.On(() =>
        {
            s.trader.Transform.Position = start + new Vector3(3, 0, 0);
            s.ship.target = s.trader;
        });

        // Kept so that the destination can be put back for the teleport that succeeds.
        var place = s.On(() => s.trader.teleport!.destination);
        s.rig.Rig.On(() => { s.ship.state = "IDLE"; s.trader.teleport!.destination = null; });
        s.Ask<PlayerNpcTeleport>(t => t.RequestNpcTeleport());
        Assert.Equal(start, s.On(() => s.ship.Transform.Position));

        // The trader's teleport button on the client sends the request.
        s.rig.Rig.On(() => s.trader.teleport!.destination = place);
        s.client.On(() =>
        {
            // The client has its own copy of the trader, found by the network id that both sides
            // share.
            var trader = s.client.Client.FindSpawned(s.trader.netId)!.GetComponent<ServiceNpc>()!;
            trader.teleport!.OnSelect(s.client.OwnShip!);
        });
        s.rig.Settle();
        // A small distance is allowed, since the ship need not land on the exact point.
        Assert.True(Vector3.Distance(destination, s.On(() => s.ship.Transform.Position)) < 1.5f);
        Assert.Null(s.On(() => s.ship.target));
    }

    /// <summary>
    /// Each case breaks one requirement and leaves the others as Setup made them: the trader alive,
    /// within reach, and the ship's target.
    /// </summary>
    [Theory]
    [InlineData("the trader sank")]
    [InlineData("the trader is out of reach")]
    [InlineData("the captain targets another captain")]
    public void Every_service_is_refused_without_a_living_trader_in_reach(string why)
    {
        using var s = new Setup(gold: 10_000);
        s.rig.Rig.On(() =>
        {
            var item = TradeRig.ItemOf(Companion);
            // A sunk companion, a worn item and five potions give the revive, the repair and the
            // sale something to work on, so that doing nothing is a real refusal.
            item.summonedHealth = 0;
            s.ship.inventory!.slots[1] = new ItemSlot(item, 1);
            var worn = TradeRig.ItemOf("Iron Figurehead");
            worn.durability = 1;
            s.ship.inventory.slots[2] = new ItemSlot(worn, 1);
        });
        s.rig.Put(s.ship, 0, "Health Potion", 5);
        // The second captain joins only for the case that targets it; otherwise other is null and
        // is not used.
        var (_, other) = why == "the captain targets another captain" ? s.rig.Captain("Bora") : default;
        s.rig.Rig.On(() =>
        {
            switch (why)
            {
                case "the trader sank": s.trader.health!.current = 0; break;
                case "the trader is out of reach": s.trader.Transform.Position = s.ship.Transform.Position + new Vector3(9, 0, 0); break;
                default: s.ship.target = other; break;
            }
        });
        // Taken after the case is set up and before the first request, as the state that must
        // survive all five.
        var hold = s.rig.Hold(s.ship);
        var place = s.On(() => s.ship.Transform.Position);

        s.Ask<PlayerNpcTrading>(t => t.RequestBuyItem(0, 1));
        s.Ask<PlayerNpcTrading>(t => t.RequestSellItem(0, 5));
        s.Ask<PlayerNpcTrading>(t => t.RequestRepairAllItems());
        s.Ask<PlayerNpcRevive>(r => r.RequestRevive(1));
        s.Ask<PlayerNpcTeleport>(t => t.RequestNpcTeleport());

        Assert.Equal(10_000L, s.Gold);
        Assert.Equal(hold, s.rig.Hold(s.ship));
        // The companion is still sunk and the worn item still at 1 point, which the hold's list of
        // names and amounts would not show.
        Assert.Equal((0, 1), s.On(() => (s.ship.inventory!.slots[1].item.summonedHealth, s.ship.inventory.slots[2].item.durability)));
        Assert.Equal(place, s.On(() => s.ship.Transform.Position));
    }
}
