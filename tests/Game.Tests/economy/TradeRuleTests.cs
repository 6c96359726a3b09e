/*
 * Plays one named trade situation per test case between Anna and Bora on a server of its own, and
 * checks what the server holds afterwards. Every case starts from the same gold and holds; the
 * switch then picks the steps, built from the local functions and the rig's Send. Send steps the
 * rig after each request, so the asserts that follow can read the result at once, while the end of
 * a trade is waited for with EndsIdle. A last check on the server's error lines applies to all
 * cases.
 */
using System.Numerics;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// The rules of a trade between two captains on a real server, case by case: invitations that
/// cannot be answered, offers that are refused, accepts that wait, and second accepts that end
/// the trade with nothing moved.
/// </summary>
public sealed class TradeRuleTests
{
    /// <summary>
    /// Each text must equal a case label in the switch; one without a label ends in the
    /// ArgumentException of the default branch.
    /// </summary>
    [Theory]
    [InlineData("a third captain's invitation replaces the first")]
    [InlineData("the inviter sailed out of reach")]
    [InlineData("the inviter sank")]
    [InlineData("the inviter began another trade")]
    [InlineData("a declined invitation is gone without a word to the inviter")]
    [InlineData("an accept while the partner is free stays locked")]
    [InlineData("gold offered after the first accept")]
    [InlineData("gold spent below the offer before the second accept")]
    [InlineData("an offered stack sold before the second accept")]
    [InlineData("three stacks against five with one free slot")]
    [InlineData("one slot offered twice")]
    [InlineData("an untradable item")]
    [InlineData("a companion that is out")]
    [InlineData("no gold and only items")]
    [InlineData("the store refuses the trade's write")]
    public void Trade_case(string name)
    {
        using var trade = new TradeRig();
        var (a, aShip) = trade.Captain("Anna", gold: 600);
        var (b, bShip) = trade.Captain("Bora", gold: 100);
        trade.Put(aShip, 0, "Health Potion", 10);
        trade.Put(bShip, 0, "ChestKey", 1);
        // Taken before any trade, as the state NothingMoved compares with.
        var aHold = trade.Hold(aShip);
        var bHold = trade.Hold(bShip);

        // The request names nobody, so the target has to be set on the server before it is sent.
        void Invite() { trade.Target(aShip, bShip); trade.Send(a, t => t.RequestSendRequest()); }
        string RequestOf(Player ship) => trade.Rig.On(() => TradeRig.Trading(ship).requestFrom);
        // Reads aHold and bHold when called, so a case that stocks the holds further must take
        // both again first. The gold is fixed at the starting 600 and 100, which rules this check
        // out for a case that spends some.
        void NothingMoved()
        {
            Assert.Equal(aHold, trade.Hold(aShip));
            Assert.Equal(bHold, trade.Hold(bShip));
            Assert.Equal((600L, 100L), (trade.Gold(aShip), trade.Gold(bShip)));
        }
        // Both lock before either accepts, because an accept while the partner is still free has
        // no effect. Bora's accept is the second one and decides the trade.
        void LockBothAndAccept()
        {
            trade.Send(a, t => t.RequestLockOffer());
            trade.Send(b, t => t.RequestLockOffer());
            trade.Send(a, t => t.RequestAcceptOffer());
            trade.Send(b, t => t.RequestAcceptOffer());
        }
        void EndsIdle() => Assert.True(trade.Rig.StepUntil(() => trade.State(aShip) == "IDLE" && trade.State(bShip) == "IDLE"), "the trade did not end");
        // The hold slot placed in that offer slot, or -1 when the offer slot is empty.
        // RequestOfferItem takes them in the same order: hold slot first, offer slot second.
        int Offered(Player ship, int offerSlot) => trade.Rig.On(() => TradeRig.Trading(ship).offerItems[offerSlot]);

        switch (name)
        {
            case "a third captain's invitation replaces the first":
            {
                var (c, cShip) = trade.Captain("Cora");
                Invite();
                trade.Target(cShip, bShip);
                trade.Send(c, t => t.RequestSendRequest());
                Assert.Equal("Cora", RequestOf(bShip));
                trade.Send(b, t => t.RequestAcceptRequest());
                // Accepting writes Bora's name into Cora's requestFrom, which shows whose
                // invitation was answered; Anna's stays empty.
                Assert.Equal(("", "Bora"), (RequestOf(aShip), RequestOf(cShip)));
                Assert.True(trade.Rig.StepUntil(() => trade.State(bShip) == "TRADING" && trade.State(cShip) == "TRADING"));
                Assert.Equal("IDLE", trade.State(aShip));
                break;
            }
            case "the inviter sailed out of reach":
                Invite();
                // 40 along both axes is a move of about 57 units, made after the invitation
                // arrived.
                trade.Rig.On(() => aShip.movement!.Warp(aShip.Transform.Position + new Vector3(40, 0, 40)));
                trade.Send(b, t => t.RequestAcceptRequest());
                // Anna's empty requestFrom shows that the accept did not go through, and Bora's
                // still names Anna: a refused accept leaves the invitation standing.
                Assert.Equal(("", "Anna"), (RequestOf(aShip), RequestOf(bShip)));
                break;
            case "the inviter sank":
                Invite();
                // Sinks Anna between invitation and accept; the outcome is the same as for an
                // inviter out of reach.
                trade.Rig.On(() => aShip.health!.current = 0);
                trade.Send(b, t => t.RequestAcceptRequest());
                Assert.Equal(("", "Anna"), (RequestOf(aShip), RequestOf(bShip)));
                break;
            case "the inviter began another trade":
            {
                var (d, dShip) = trade.Captain("Dara");
                Invite();
                // Started after the invitation to Bora, so that one is still open while Anna
                // already trades. Her requestFrom becomes Dara, and Bora's accept must not
                // overwrite it.
                trade.StartTrade(a, aShip, d, dShip);
                trade.Send(b, t => t.RequestAcceptRequest());
                Assert.Equal(("Dara", "Anna"), (RequestOf(aShip), RequestOf(bShip)));
                Assert.Equal("IDLE", trade.State(bShip));
                break;
            }
            case "a declined invitation is gone without a word to the inviter":
                Invite();
                trade.Send(b, t => t.RequestDeclineRequest());
                Assert.Equal(("", ""), (RequestOf(aShip), RequestOf(bShip)));
                // With the invitation cleared by the decline, a late accept has nothing to answer
                // and both stay idle.
                trade.Send(b, t => t.RequestAcceptRequest());
                Assert.Equal(("IDLE", "IDLE"), (trade.State(aShip), trade.State(bShip)));
                break;
            case "an accept while the partner is free stays locked":
                trade.StartTrade(a, aShip, b, bShip);
                trade.Send(a, t => t.RequestLockOffer());
                trade.Send(a, t => t.RequestAcceptOffer());
                // Bora has not locked, so Anna's accept does not take her from Locked to Accepted.
                Assert.Equal((TradingState.Locked, TradingState.Free), trade.Rig.On(() => (TradeRig.Trading(aShip).state, TradeRig.Trading(bShip).state)));
                break;
            case "gold offered after the first accept":
                trade.StartTrade(a, aShip, b, bShip);
                trade.Send(a, t => t.RequestOfferGold(100));
                trade.Send(a, t => t.RequestLockOffer());
                trade.Send(b, t => t.RequestLockOffer());
                trade.Send(a, t => t.RequestAcceptOffer());
                // Anna owns 600 and could pay 500, so it is her accepted state and not her purse
                // that keeps the offer at 100.
                trade.Send(a, t => t.RequestOfferGold(500));
                Assert.Equal((100L, TradingState.Accepted), trade.Rig.On(() => (TradeRig.Trading(aShip).offerGold, TradeRig.Trading(aShip).state)));
                break;
            case "gold spent below the offer before the second accept":
                trade.StartTrade(a, aShip, b, bShip);
                trade.Send(a, t => t.RequestOfferGold(500));
                trade.Send(a, t => t.RequestOfferItem(0, 0));
                trade.Send(b, t => t.RequestOfferItem(0, 0));
                trade.Send(a, t => t.RequestLockOffer());
                trade.Send(b, t => t.RequestLockOffer());
                trade.Send(a, t => t.RequestAcceptOffer());
                // Leaves 400 against an offer of 500, after Anna's accept, so only the check at
                // Bora's second accept can notice it.
                trade.Rig.On(() => aShip.gold -= 200);
                trade.Send(b, t => t.RequestAcceptOffer());
                Assert.Contains("[PlayerTrading] trade canceled (invalid offer)", trade.Lines);
                EndsIdle();
                // NothingMoved does not fit here, since Anna's gold is 400 after the 200 taken
                // above.
                Assert.Equal(aHold, trade.Hold(aShip));
                Assert.Equal(bHold, trade.Hold(bShip));
                Assert.Equal((400L, 100L), (trade.Gold(aShip), trade.Gold(bShip)));
                break;
            case "an offered stack sold before the second accept":
                trade.StartTrade(a, aShip, b, bShip);
                trade.Send(a, t => t.RequestOfferItem(0, 0));
                trade.Send(a, t => t.RequestLockOffer());
                trade.Send(b, t => t.RequestLockOffer());
                trade.Send(b, t => t.RequestAcceptOffer());
                // Empties the slot behind the offer once Bora has accepted; Anna's own accept then
                // comes second and cancels the trade. Her hold has changed by this step, so only
                // Bora's is compared.
                trade.Rig.On(() => aShip.inventory!.slots[0] = new ItemSlot());
                trade.Send(a, t => t.RequestAcceptOffer());
                Assert.Contains("[PlayerTrading] trade canceled (invalid offer)", trade.Lines);
                EndsIdle();
                Assert.Equal(bHold, trade.Hold(bShip));
                break;
            case "three stacks against five with one free slot":
                trade.Put(aShip, 1, "Mana Potion", 2);
                trade.Put(aShip, 2, "Mana Potion", 3);
                foreach (var slot in new[] { 1, 2, 3, 4 }) trade.Put(bShip, slot, "Mana Potion", 10 + slot);
                // Anna has one free slot and gives up three, which makes four places for five
                // incoming stacks. The filler is Powder, which Hold leaves out, so it does not
                // show in the lists taken next.
                trade.FillHoldLeaving(aShip, free: 1);
                aHold = trade.Hold(aShip);
                bHold = trade.Hold(bShip);
                trade.StartTrade(a, aShip, b, bShip);
                // The copy gives each lambda its own index, since a for variable is shared by all
                // rounds of the loop.
                for (var i = 0; i < 3; i++) { var slot = i; trade.Send(a, t => t.RequestOfferItem(slot, slot)); }
                for (var i = 0; i < 5; i++) { var slot = i; trade.Send(b, t => t.RequestOfferItem(slot, slot)); }
                LockBothAndAccept();
                // Shows that the trade got as far as the second accept, so the lack of room was
                // met there and not at the offers or locks.
                Assert.Contains("[PlayerTrading] second accept by Bora", trade.Lines);
                EndsIdle();
                NothingMoved();
                break;
            case "one slot offered twice":
                trade.StartTrade(a, aShip, b, bShip);
                trade.Send(a, t => t.RequestOfferItem(0, 0));
                trade.Send(a, t => t.RequestOfferItem(0, 1));
                // The second offer of hold slot 0 is refused and the first one stays in place.
                Assert.Equal((0, -1), (Offered(aShip, 0), Offered(aShip, 1)));
                break;
            case "an untradable item":
                trade.Put(aShip, 1, "VIP 30 Days", 1);
                trade.StartTrade(a, aShip, b, bShip);
                trade.Send(a, t => t.RequestOfferItem(1, 0));
                Assert.Equal(-1, Offered(aShip, 0));
                break;
            case "a companion that is out":
                trade.Put(aShip, 1, "Parrot", 1);
                trade.Rig.On(() =>
                {
                    var slot = aShip.inventory!.slots[1];
                    slot.item.summoned = bShip.SceneObject;
                    // The changed slot is assigned back through the list, so the list itself
                    // receives the write. With summoned set, the offer below is refused and offer
                    // slot 0 stays -1.
                    aShip.inventory.slots[1] = slot;
                });
                trade.StartTrade(a, aShip, b, bShip);
                trade.Send(a, t => t.RequestOfferItem(1, 0));
                Assert.Equal(-1, Offered(aShip, 0));
                break;
            case "no gold and only items":
                trade.Rig.On(() => aShip.gold = 0);
                trade.StartTrade(a, aShip, b, bShip);
                trade.Send(a, t => t.RequestOfferGold(0));
                // Uses offer slot 2 with 0 and 1 left empty, so a gap in the offer must not stop
                // the trade. Bora offers nothing at all.
                trade.Send(a, t => t.RequestOfferItem(0, 2));
                LockBothAndAccept();
                EndsIdle();
                Assert.Empty(trade.Hold(aShip));
                // Bora's ChestKey keeps slot 0 and the potions land in slot 1, the next empty one.
                Assert.Equal(["0:ChestKey x1", "1:Health Potion x10"], trade.Hold(bShip));
                break;
            case "the store refuses the trade's write":
                // Put changes only the server's memory, and the rows saved by Captain have empty
                // holds. This save gives the stored checks at the end their starting state, and it
                // must come before the trigger, which would block Bora's rows.
                trade.Rig.On(() => trade.Rig.Store.CharacterSaveMany([aShip, bShip], online: true));
                trade.StartTrade(a, aShip, b, bShip);
                trade.Send(a, t => t.RequestOfferItem(0, 0));
                trade.Send(a, t => t.RequestOfferGold(250));
                trade.Send(b, t => t.RequestOfferItem(0, 0));
                // Aborts inserts for Bora only, so the case also covers a write that could have
                // succeeded for Anna alone.
                trade.Rig.On(() => trade.Rig.Db.Execute("CREATE TRIGGER refuse_bora BEFORE INSERT ON character_inventory WHEN NEW.character = 'Bora' BEGIN SELECT RAISE(ABORT, 'store refuses'); END"));
                LockBothAndAccept();
                EndsIdle();
                NothingMoved();
                Assert.Contains(trade.Rig.Server.Errors, e => e.StartsWith("[PlayerTrading] The trade of Bora and Anna could not be stored; nothing moved", StringComparison.Ordinal));
                // Both stored holds are as saved before the trade: when Bora's half fails, Anna's
                // is not kept either.
                Assert.Equal(["0:Health Potion x10"], TradeRig.StoredHold(trade.DataPath, "Anna"));
                Assert.Equal(["0:ChestKey x1"], TradeRig.StoredHold(trade.DataPath, "Bora"));
                break;
            default:
                throw new ArgumentException(name);
        }
        // Holds for every case: an error line is tolerated only if it carries the trigger's own
        // text, "store refuses".
        Assert.DoesNotContain(trade.Rig.Server.Errors, e => !e.Contains("store refuses", StringComparison.Ordinal));
    }
}
