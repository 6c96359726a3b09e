using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// A locked offer is pinned: two captains on loopback with a real "Database.sqlite" trade 10 Mojo
/// against 50,000 gold, and whatever happens to the offered stack between the lock and the second
/// accept, no captain pays for less (or gets more) than both locked.
/// </summary>
public sealed class TradePinTests
{
    const string Anna = "Anna", Bora = "Bora";
    const long Price = 50_000;

    [Fact]
    public void The_cauldron_refuses_a_captain_in_a_trade_so_the_locked_ten_Mojo_move_whole_for_the_gold()
    {
        using var trade = new TradeRig();
        var (anna, annaShip, _, boraShip) = LockedAndAcceptedByBora(trade);

        anna.On(() => anna.OwnShip!.GetComponent<PlayerDodurBoiler>()!.RequestUseMojo(9));
        Assert.True(trade.Rig.StepUntil(() => trade.Lines.Contains("[PlayerDodurBoiler] Anna: draws asked while trading; ignored.")));
        Assert.Equal(["0:Mojo x10"], trade.Hold(annaShip));

        trade.Send(anna, t => t.RequestAcceptOffer());

        Assert.True(trade.Rig.StepUntil(() => trade.State(annaShip) == "IDLE" && trade.State(boraShip) == "IDLE"));
        Assert.Equal((Price, 0L), (trade.Gold(annaShip), trade.Gold(boraShip)));
        Assert.Empty(trade.Hold(annaShip));
        Assert.Equal(["0:Mojo x10"], trade.Hold(boraShip));
        Assert.Equal(["0:Mojo x10"], TradeRig.StoredHold(trade.DataPath, Bora));
        Assert.Equal((Price, 0L), (TradeRig.StoredGold(trade.DataPath, Anna), TradeRig.StoredGold(trade.DataPath, Bora)));
    }

    public static TheoryData<string, int, string> ChangedStacks => new()
    {
        // The stack the reproduction drew nine from, one that grew (a pick-up merged into it), one swapped for another item.
        { "Mojo", 1, "0:Mojo x1" },
        { "Mojo", 15, "0:Mojo x15" },
        { "Health Potion", 10, "0:Health Potion x10" },
    };

    [Theory]
    [MemberData(nameof(ChangedStacks))]
    public void An_offered_stack_changed_after_the_lock_cancels_the_trade_for_both_and_nothing_moves(string item, int amount, string held)
    {
        using var trade = new TradeRig();
        var (anna, annaShip, _, boraShip) = LockedAndAcceptedByBora(trade);
        // However the stack changed (a path that does not ask whether its captain trades), it is not what Bora accepted.
        trade.Put(annaShip, 0, item, amount);

        trade.Send(anna, t => t.RequestAcceptOffer());

        Assert.True(trade.Rig.StepUntil(() => trade.State(annaShip) == "IDLE" && trade.State(boraShip) == "IDLE"), "the trade was not ended");
        Assert.Contains("[PlayerTrading] trade canceled (invalid offer)", trade.Lines);
        Assert.Equal([held], trade.Hold(annaShip));
        Assert.Empty(trade.Hold(boraShip));
        Assert.Equal((0L, Price), (trade.Gold(annaShip), trade.Gold(boraShip)));
        Assert.Equal(["0:Mojo x10"], TradeRig.StoredHold(trade.DataPath, Anna));
        Assert.Empty(TradeRig.StoredHold(trade.DataPath, Bora));
        Assert.Equal((0L, Price), (TradeRig.StoredGold(trade.DataPath, Anna), TradeRig.StoredGold(trade.DataPath, Bora)));
        trade.Rig.On(() =>
        {
            foreach (var side in new[] { TradeRig.Trading(annaShip), TradeRig.Trading(boraShip) })
                Assert.Equal(("", TradingState.Free), (side.requestFrom, side.state));
        });
    }

    [Fact]
    public void A_captain_in_a_trade_hands_in_no_quest_until_the_trade_is_over()
    {
        using var trade = new TradeRig();
        var (anna, annaShip) = trade.Captain(Anna);
        var (bora, boraShip) = trade.Captain(Bora);
        trade.StartTrade(anna, annaShip, bora, boraShip);
        var quest = ReadyQuest(trade, annaShip);

        // Neither the journal's hand-in nor the journal's own check of fulfilled quests pays it meanwhile.
        anna.On(() => anna.OwnShip!.quests!.RequestCompleteQuest(quest));
        trade.Rig.StepFor(PlayerQuests.AutomaticCheckSeconds * 4);
        Assert.False(trade.Rig.On(() => annaShip.quests!.quests[quest].completed));

        trade.Send(anna, t => t.RequestCancel());
        Assert.True(trade.Rig.StepUntil(() => trade.State(annaShip) == "IDLE"));
        anna.On(() => anna.OwnShip!.quests!.RequestCompleteQuest(quest));
        Assert.True(trade.Rig.StepUntil(() => trade.Rig.On(() => annaShip.quests!.quests[quest].completed)), "the quest was not handed in after the trade");
    }

    // Anna offers 10 Mojo, Bora 50,000 gold; both lock and Bora accepts first.
    static (SessionClient anna, Player annaShip, SessionClient bora, Player boraShip) LockedAndAcceptedByBora(TradeRig trade)
    {
        var (anna, annaShip) = trade.Captain(Anna);
        var (bora, boraShip) = trade.Captain(Bora, gold: Price);
        trade.Put(annaShip, 0, "Mojo", 10);
        trade.Rig.On(() => trade.Rig.Store.CharacterSave(annaShip, online: true, useTransaction: true));
        trade.StartTrade(anna, annaShip, bora, boraShip);
        trade.Send(anna, t => t.RequestOfferItem(0, 0));
        trade.Send(bora, t => t.RequestOfferGold(Price));
        trade.Send(anna, t => t.RequestLockOffer());
        trade.Send(bora, t => t.RequestLockOffer());
        trade.Send(bora, t => t.RequestAcceptOffer());
        Assert.Contains("[PlayerTrading] first accept by Bora", trade.Lines);
        return (anna, annaShip, bora, boraShip);
    }

    // The first hunt of a new captain, its kills done so it can be handed in anywhere; its index.
    static int ReadyQuest(TradeRig trade, Player ship) => trade.Rig.On(() =>
    {
        var definition = ScriptableQuest.TryGetByName("NAV28-Starter-01-FirstHunt", out var found) ? found : throw new InvalidOperationException("no first hunt");
        var journal = ship.quests!;
        journal.quests.Add(new Quest(definition, QuestAccessRules.UnixNow()) { progress = 1000 });
        var index = journal.quests.Count - 1;
        Assert.True(journal.CanComplete(definition.name), "the first hunt is not ready to hand in");
        return index;
    });
}
