/*
 * Sends bad requests from a real client and proves by comparison that the server ignored them. One
 * long test sets up two captains and a trader, then passes each request to the local function
 * Forged, which takes a Snapshot, sends, lets the rig settle and compares. Merchant, revive and
 * market requests come first; the trade is opened afterwards, because the offer requests need it.
 * All steps share one rig, so a request that did change something would also spoil the steps after
 * it.
 */
using System.Numerics;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Server;
using Zav.Game.UI;
using ServiceNpc = Zav.Game.Worlds.Npc;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// Commands a tampered client sends to the trade, the market and the trader: out-of-range
/// indices, negative or zero amounts, another captain's object. Each changes nothing, answers
/// nothing and throws nothing on the server.
/// </summary>
public sealed class ForgedCommandTests
{
    /// <summary>
    /// Both captains get known goods and 5000 gold. Slot 0 of Anna's hold contains 10 potions, so
    /// requests with a wrong amount point at a real stack and only the amount can be the cause of
    /// the refusal.
    /// </summary>
    [Fact]
    public void Forged_trade_market_and_merchant_commands_change_nothing_and_answer_nothing()
    {
        using var rig = new TradeRig();
        var (anna, annaShip) = rig.Captain("Anna", gold: 5000);
        var (bora, boraShip) = rig.Captain("Bora", gold: 5000);
        rig.Put(annaShip, 0, "Health Potion", 10);
        rig.Put(boraShip, 0, "ChestKey", 1);
        var popup = anna.On(() => DialogLayout.Create().popup);
        var trader = rig.Rig.On(() => rig.Rig.Server.World.Scene.FindObjectsOfType<ServiceNpc>().Single(n => n.Name == "Trader"));
        rig.Rig.On(() =>
        {
            // The trader is moved within 3 units and made Anna's target, so the refusals below
            // come from the forged values and not from distance or a missing target.
            trader.Transform.Position = annaShip.Transform.Position + new Vector3(3, 0, 0);
            annaShip.target = trader;
        });
        // The slot count is the first index past the end of the hold, the smallest positive index
        // that is out of range.
        var slots = rig.Rig.On(() => annaShip.inventory!.slots.Count);
        // The quote is obtained properly for one potion and reused, so market requests differ from
        // a regular purchase in the forged number.
        var quote = MarketPurchaseTests.Quote(anna, ("Potions", "Health Potion", CurrencyType.Gold), 1);

        // Flattens both holds, gold, coins, item condition, trade sides and owned cannons into one
        // string. Equal strings mean nothing listed here moved, and a failure message can show
        // both states. State that a new command could alter has to be added here to be noticed.
        string Snapshot() => rig.Rig.On(() => string.Join("|",
            string.Join(",", rig.Hold(annaShip)), string.Join(",", rig.Hold(boraShip)), annaShip.gold, boraShip.gold, annaShip.itemMall!.coins,
            string.Join(",", annaShip.inventory!.slots.Select(s => s.item.summonedHealth + "/" + s.item.durability)),
            Describe(TradeRig.Trading(annaShip)), Describe(TradeRig.Trading(boraShip)), annaShip.playerEquipment!.CannonOwned(40)));
        // Errors are compared by count, so ones logged earlier do not count against this request.
        // The snapshot is taken before sending, and Settle has to run before the checks or they
        // would look at a server that has not yet handled the command. A visible popup counts as
        // an answer.
        void Forged(string what, Action send)
        {
            var before = Snapshot();
            var errors = rig.Rig.Server.Errors.Count();
            anna.On(send);
            rig.Settle();
            Assert.True(before == Snapshot(), what + " changed the state: " + before + " => " + Snapshot());
            Assert.True(errors == rig.Rig.Server.Errors.Count(), what + " logged an error: " + rig.Rig.Server.Errors.LastOrDefault());
            Assert.False(anna.On(() => popup.IsVisible), what + " was answered: " + anna.On(() => popup.localizedMessage));
        }
        // Looks the component up on the client's own ship at each call, and is used inside the
        // send action that runs through anna.On.
        T Own<T>() where T : class => anna.OwnShip!.GetComponent<T>()!;

        foreach (var index in new[] { -1, slots, int.MaxValue, int.MinValue })
        {
            Forged($"buy at sale index {index}", () => Own<PlayerNpcTrading>().RequestBuyItem(index, 1));
            Forged($"sell slot {index}", () => Own<PlayerNpcTrading>().RequestSellItem(index, 1));
            Forged($"revive slot {index}", () => Own<PlayerNpcRevive>().RequestRevive(index));
            Forged($"market category {index}", () => Own<PlayerMarket>().RequestBuy(index, 0, 1, quote));
            Forged($"market entry {index}", () => Own<PlayerMarket>().RequestBuy(4, index, 1, quote));
        }
        foreach (var amount in new[] { 0, -1, int.MinValue, int.MaxValue })
        {
            Forged($"buy {amount} pieces", () => Own<PlayerNpcTrading>().RequestBuyItem(0, amount));
            Forged($"sell {amount} pieces", () => Own<PlayerNpcTrading>().RequestSellItem(0, amount));
        }
        foreach (var quantity in new[] { 0, -1, int.MinValue })
            Forged($"market quantity {quantity}", () => Own<PlayerMarket>().RequestBuy(4, 0, quantity, quote));
        // Slot 0 is a valid index here, but it holds potions, so the request must fail because of
        // the item.
        Forged("a revive of a potion", () => Own<PlayerNpcRevive>().RequestRevive(0));

        rig.StartTrade(anna, annaShip, bora, boraShip);
        foreach (var index in new[] { -1, slots, int.MaxValue, int.MinValue })
        {
            Forged($"offer slot {index}", () => Own<PlayerTrading>().RequestOfferItem(index, 0));
            Forged($"offer place {index}", () => Own<PlayerTrading>().RequestOfferItem(0, index));
            Forged($"clear place {index}", () => Own<PlayerTrading>().RequestClearOfferItem(index));
        }
        // OfferSlotCount is the first place past the last one, the closest miss above the range.
        Forged("offer place 6", () => Own<PlayerTrading>().RequestOfferItem(0, PlayerTrading.OfferSlotCount));
        // 5001 is one more than Anna's 5000 gold and tests the limit exactly; the extremes would
        // expose an overflow in the comparison.
        foreach (var gold in new[] { -1L, long.MinValue, 5001L, long.MaxValue })
            Forged($"offer {gold} gold", () => Own<PlayerTrading>().RequestOfferGold(gold));
        Forged("an accept before any lock", () => Own<PlayerTrading>().RequestAcceptOffer());

        // Anna's client calls on its copy of Bora's ship: the server refuses the sender.
        var boraCopy = anna.On(() => anna.Copy(boraShip.netId)!);
        // The arguments are ordinary ones, so what has to stop these five requests is that they
        // come from a client that does not own the ship.
        Forged("Bora's offer from Anna", () => boraCopy.GetComponent<PlayerTrading>()!.RequestOfferItem(0, 0));
        Forged("Bora's gold from Anna", () => boraCopy.GetComponent<PlayerTrading>()!.RequestOfferGold(100));
        Forged("Bora's lock from Anna", () => boraCopy.GetComponent<PlayerTrading>()!.RequestLockOffer());
        Forged("Bora's cancel from Anna", () => boraCopy.GetComponent<PlayerTrading>()!.RequestCancel());
        Forged("Bora's sale from Anna", () => boraCopy.GetComponent<PlayerNpcTrading>()!.RequestSellItem(0, 1));
        // The ship's own state is not part of the snapshot, so this separately confirms that the
        // forged cancel and the rest left both captains trading.
        Assert.Equal((Player.StateTrading, Player.StateTrading), (rig.State(annaShip), rig.State(boraShip)));
    }

    /// <summary>
    /// Includes the offered items in order, so an item placed, moved or cleared in an offer changes
    /// the text.
    /// </summary>
    static string Describe(PlayerTrading side) => $"{side.requestFrom}/{side.state}/{side.offerGold}/{string.Join(" ", side.offerItems)}";
}
