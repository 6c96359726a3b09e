using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// Two captains trade over loopback through their clients: the partner's client shows the offer,
/// the second accept moves the stacks and the gold, and the store holds both sides of the trade
/// at once, also as a kill -9 leaves it, before or after the commit.
/// </summary>
public sealed class TradeSwapTests
{
    const string Anna = "Anna", Bora = "Bora";

    [Fact]
    public void Two_stacks_and_gold_against_one_stack_move_at_the_second_accept_and_a_restart_finds_every_stack_once()
    {
        using var killed = new KilledStore();
        using (var trade = new TradeRig())
        {
            var (anna, annaShip) = trade.Captain(Anna, gold: 1000);
            var (bora, boraShip) = trade.Captain(Bora, gold: 50);
            trade.Put(annaShip, 0, "Health Potion", 10);
            trade.Put(annaShip, 1, "Mana Potion", 7);
            trade.Put(annaShip, 3, "Powder", 1);
            trade.Put(boraShip, 0, "Mana Potion", 4);
            trade.Put(boraShip, 2, "ChestKey", 2);

            trade.StartTrade(anna, annaShip, bora, boraShip);
            Assert.Equal((boraShip, annaShip), trade.Rig.On(() => (annaShip.target, boraShip.target)));
            trade.Send(anna, t => t.RequestOfferItem(0, 0));
            trade.Send(anna, t => t.RequestOfferItem(1, 3));
            trade.Send(anna, t => t.RequestOfferGold(500));
            trade.Send(bora, t => t.RequestOfferItem(2, 5));

            // Bora's client resolves Anna's offer against its copy of Anna's hold.
            Assert.True(trade.Rig.StepUntil(() => OfferSeenBy(bora, annaShip) == "500:Health Potion x10,Mana Potion x7"), OfferSeenBy(bora, annaShip));
            Assert.True(trade.Rig.StepUntil(() => OfferSeenBy(anna, boraShip) == "0:ChestKey x2"), OfferSeenBy(anna, boraShip));

            trade.Send(anna, t => t.RequestLockOffer());
            trade.Send(bora, t => t.RequestLockOffer());
            trade.Send(anna, t => t.RequestAcceptOffer());
            Assert.Contains("[PlayerTrading] first accept by Anna", trade.Lines);
            Assert.Equal(["0:Health Potion x10", "1:Mana Potion x7"], trade.Hold(annaShip));
            trade.Send(bora, t => t.RequestAcceptOffer());
            Assert.Contains("[PlayerTrading] second accept by Bora", trade.Lines);
            killed.Take(trade.DataPath);

            // Whole stacks into the first empty slots, never merged onto Bora's own Mana Potion.
            Assert.Equal(["0:ChestKey x2"], trade.Hold(annaShip));
            Assert.Equal(["0:Mana Potion x4", "1:Health Potion x10", "2:Mana Potion x7"], trade.Hold(boraShip));
            Assert.Equal((500L, 550L), (trade.Gold(annaShip), trade.Gold(boraShip)));
            Assert.True(trade.Rig.StepUntil(() => trade.State(annaShip) == "IDLE" && trade.State(boraShip) == "IDLE"));
            trade.Rig.On(() =>
            {
                foreach (var side in new[] { TradeRig.Trading(annaShip), TradeRig.Trading(boraShip) })
                    Assert.Equal(("", TradingState.Free, 0L, "-1 -1 -1 -1 -1 -1"), (side.requestFrom, side.state, side.offerGold, string.Join(" ", side.offerItems)));
            });

            // The file holds both new holds and golds, written in the trade's one transaction.
            Assert.Equal(["0:ChestKey x2"], TradeRig.StoredHold(trade.DataPath, Anna));
            Assert.Equal(["0:Mana Potion x4", "1:Health Potion x10", "2:Mana Potion x7"], TradeRig.StoredHold(trade.DataPath, Bora));
            Assert.Equal((500L, 550L), (TradeRig.StoredGold(trade.DataPath, Anna), TradeRig.StoredGold(trade.DataPath, Bora)));
        }

        // Killed right after the trade: the restarted server gives each stack to one captain only.
        using var again = new TradeRig(killed.DataPath);
        Assert.Equal(["0:ChestKey x2"], TradeRig.StoredHold(again.DataPath, Anna));
        Assert.Equal(["0:Mana Potion x4", "1:Health Potion x10", "2:Mana Potion x7"], TradeRig.StoredHold(again.DataPath, Bora));
        var annaBack = again.Rig.EnterWorld(again.Rig.SignIn(Anna));
        var boraBack = again.Rig.EnterWorld(again.Rig.SignIn(Bora));
        Assert.Equal(["0:ChestKey x2"], again.Hold(annaBack));
        Assert.Equal(["0:Mana Potion x4", "1:Health Potion x10", "2:Mana Potion x7"], again.Hold(boraBack));
        Assert.Equal((500L, 550L), (again.Gold(annaBack), again.Gold(boraBack)));
    }

    [Fact]
    public void A_server_killed_inside_the_trades_write_restarts_with_both_captains_as_before_the_trade()
    {
        using var killed = new KilledStore();
        using (var trade = new TradeRig())
        {
            var (anna, annaShip) = trade.Captain(Anna, gold: 300);
            var (bora, boraShip) = trade.Captain(Bora, gold: 0);
            trade.Put(annaShip, 0, "Health Potion", 10);
            trade.Put(boraShip, 0, "ChestKey", 1);
            trade.Rig.On(() => trade.Rig.Store.CharacterSaveMany([annaShip, boraShip], online: true));
            trade.StartTrade(anna, annaShip, bora, boraShip);
            trade.Send(anna, t => t.RequestOfferItem(0, 0));
            trade.Send(anna, t => t.RequestOfferGold(300));
            trade.Send(bora, t => t.RequestOfferItem(0, 0));
            trade.Send(anna, t => t.RequestLockOffer());
            trade.Send(bora, t => t.RequestLockOffer());
            trade.Send(anna, t => t.RequestAcceptOffer());
            // The copy is taken while Bora's new hold is being written, after Anna's was.
            trade.Rig.On(() => killed.ArmAt(trade.Rig.Db, trade.DataPath, "AFTER INSERT ON character_inventory", "NEW.character = 'Bora'"));
            trade.Send(bora, t => t.RequestAcceptOffer());
            Assert.True(killed.Taken, "the trade wrote nothing");
            Assert.Equal(["0:ChestKey x1"], TradeRig.StoredHold(trade.DataPath, Anna));
        }

        using var again = new TradeRig(killed.DataPath);
        Assert.Equal(["0:Health Potion x10"], TradeRig.StoredHold(again.DataPath, Anna));
        Assert.Equal(["0:ChestKey x1"], TradeRig.StoredHold(again.DataPath, Bora));
        Assert.Equal((300L, 0L), (TradeRig.StoredGold(again.DataPath, Anna), TradeRig.StoredGold(again.DataPath, Bora)));
    }

    // What a client shows of a captain's offer: "gold:stack,stack" from its copies of his trade and hold.
    static string OfferSeenBy(SessionClient viewer, Player owner) => viewer.On(() =>
    {
        var copy = viewer.Copy(owner.netId);
        if (copy == null) return "no copy";
        var offer = copy.GetComponent<PlayerTrading>()!;
        var stacks = offer.offerItems.Where(i => i != -1).Select(i => copy.inventory!.slots[i]).Select(s => $"{s.item.name} x{s.amount}");
        return offer.offerGold + ":" + string.Join(",", stacks);
    });
}
