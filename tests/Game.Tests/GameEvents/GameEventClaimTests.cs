/*
 * Tests the payout of event quests by sending claims from a client and comparing the captain's
 * holdings before and after. Finish puts a quest into its finished state, Claim sends the message
 * and waits for the server to count it, and Held reads everything a reward can change as one
 * tuple. A refused claim must leave that tuple equal and the quest unclaimed in the store. The
 * refusals covered are an unfinished, unknown or already claimed quest, a stopped event, missing
 * room and a failed write.
 */
using Zav.Game.Database;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Events;

/// <summary>
/// Claims from a loopback client on a real server and SQLite file: what a finished quest pays,
/// that it pays once, what does not fit, and a claim the store cannot write, which pays nothing.
/// </summary>
public sealed class GameEventClaimTests : IDisposable
{
    static ScriptableItem Item(string name) => ScriptableItem.All.Values.First(i => i.name == name);

    /// <summary>
    /// These quests go into the fixture before its file is written, so the server loads them like
    /// any other definition.
    /// </summary>
    readonly EventQuestRig events = new(fest =>
    {
        var pay = EventQuestRig.Quest("pay", EventQuestRig.Step(GameEventStepType.DealDamage, 10, onlyEvent: false));
        (pay.gold, pay.pearls, pay.experience, pay.elitePoints) = (12345, 7, 1500, 20);
        pay.items = [new GameEventItemReward { item = Item("Health Potion"), amount = 5 }, new GameEventItemReward { item = Item("Cannon40"), amount = 2 }];
        // Two rewards of the same calibre, 600 together, while either alone would be only 300.
        var guns = EventQuestRig.Quest("guns", EventQuestRig.Step(GameEventStepType.DealDamage, 10, onlyEvent: false));
        guns.items = [new GameEventItemReward { item = Item("Cannon40"), amount = 300 }, new GameEventItemReward { item = Item("Cannon40"), amount = 300 }];
        // Two different items that cannot share a stack, so together they need more than one free
        // slot.
        var bags = EventQuestRig.Quest("bags", EventQuestRig.Step(GameEventStepType.DealDamage, 10, onlyEvent: false));
        bags.items = [new GameEventItemReward { item = Item("Health Potion"), amount = 99 }, new GameEventItemReward { item = Item("Mana Potion"), amount = 99 }];
        fest.quests.AddRange([pay, guns, bags]);
    });

    SessionRig Rig => events.rig;
    Player Ship => events.ship;

    public void Dispose() => events.Dispose();

    /// <summary>
    /// Sets the step to the number of steps, one past the last index, which marks the quest as
    /// finished. This changes the loaded row only and stores nothing, which the failed write test
    /// relies on.
    /// </summary>
    void Finish(string questId) => Rig.On(() =>
    {
        var runner = GameEventManager.Instance!;
        var row = GameEventManager.Row(runner.Load(Ship)!, Ship.Name, "fest", questId);
        row.step = GameEventManager.Definitions.Single(d => d.id == "fest").FindQuest(questId)!.steps.Count;
    });

    /// <summary>
    /// A message type that has not arrived yet has no entry and reads as 0.
    /// </summary>
    long ClaimsReceived => Rig.On(() => Rig.Net.statistics.Received.GetValueOrDefault(nameof(GameEventClaimMsg)).Messages);

    /// <summary>Claims from the client and waits until the server has handled it, its clock held when asked.</summary>
    void Claim(string questId, bool holdServer = false)
    {
        var before = ClaimsReceived;
        events.anna.On(() => GameEventClient.Claim("fest", questId));
        // Waiting on the received count works for refused claims too, which may leave no other
        // sign. Holding the server gives it steps of zero length, so game time cannot change the
        // captain between two readings.
        Assert.True(Rig.StepUntil(() => ClaimsReceived > before, serverDelta: holdServer ? 0 : SessionRig.Frame), "the claim did not arrive");
    }

    (long gold, long coins, int shipPoint, long experience, int cannons, int potions) Held() => Rig.On(() => (Ship.gold, Ship.itemMall!.coins,
        Ship.shipPoint, Ship.experience!.GetTotalExperienceForDatabase(), Ship.playerEquipment!.cannonOwned40, Ship.CountInInventory(new Item(Item("Health Potion")))));

    /// <summary>
    /// Formats with the culture the server uses for its log texts, so the expected group separators
    /// match.
    /// </summary>
    string Number(long value) => Rig.On(() => value.ToString("N0", LocalizationManager.Culture));

    [Fact]
    public void A_finished_quest_pays_once_stores_mark_and_captain_together_and_sends_a_fresh_list()
    {
        Finish("pay");
        var rules = Rig.On(() => EconomyRules.Current);
        var before = Held();
        // Two claims arrive with the clock held, and the comparison below allows for one payment
        // only.
        Claim("pay", holdServer: true);
        Claim("pay", holdServer: true);
        var after = Held();
        Assert.Equal(before.gold + rules.Reward(12345L), after.gold);
        Assert.Equal(before.coins + rules.Reward(7L), after.coins);
        Assert.Equal(before.shipPoint + rules.Reward(20), after.shipPoint);
        Assert.Equal(before.experience + rules.Reward(1500L), after.experience);
        // Item amounts are compared as written in the quest, unlike the currencies above, which go
        // through the economy rules. Cannon40 raises the ship's cannon count and takes its check
        // from there, not from the bag.
        Assert.Equal((before.cannons + 2, before.potions + 5), (after.cannons, after.potions));

        // The notice and the fresh list travel back over the connection, so the client may need
        // further steps before it shows them.
        Assert.True(Rig.StepUntil(() => events.anna.Notifications.Shown.Contains(("LOC:gevent_claimed|T-pay", 4f))), "no claim notice");
        Assert.True(Rig.StepUntil(() => events.anna.On(() => GameEventClient.Quests.Any(q => q.questId == "pay" && q.claimed && q.completed))), "no fresh list");
        var logs = Rig.On(() => Ship.logs.Select(l => l.message ?? "").ToList());
        Assert.Contains("LOC:gevent_claimed|T-pay", logs);
        Assert.Contains("LOC:qj_rewards_pearls|" + Number(rules.Reward(7L)), logs);
        Assert.Contains($"LOC:qj_rewards_currency|{Number(rules.Reward(12345L))}|{Number(rules.Reward(1500L))}|{Number(rules.Reward(20L))}", logs);
        // The item's displayed name is left open, and only the key and the amount of 5 are
        // checked.
        Assert.Contains(logs, l => l.StartsWith("LOC:qj_rewards_item|") && l.EndsWith("|5"));
        Assert.Contains("[GameEvents] Anna ödül aldı: fest/pay", Rig.Lines);

        Assert.True(events.Stored("pay")!.claimed);
        var stored = Rig.On(() => Rig.Row("Anna"))!;
        Assert.Equal(after.gold, stored.gold);

        // A third claim after a second of game time shows that the refusal does not depend on the
        // clock standing still.
        Rig.StepFor(1);
        Claim("pay");
        Assert.Equal(after, Held());
        // Three claims have been sent by now, yet the payment may be logged just once.
        Assert.Single(Rig.Lines, l => l == "[GameEvents] Anna ödül aldı: fest/pay");
    }

    [Fact]
    public void An_unfinished_quest_an_unknown_one_or_a_stopped_event_pays_nothing()
    {
        var before = Held();
        Claim("pay");
        Rig.StepFor(0.6);
        Claim("nothing-like-this");
        Rig.StepFor(0.6);
        // Finishing the quest first leaves the stopped event as the reason for the last refusal.
        Finish("pay");
        Rig.On(() => GameEventManager.Instance!.ForceStop("fest"));
        Assert.True(Rig.StepUntil(() => !Rig.On(() => GameEventManager.IsRunning("fest"))));
        Claim("pay");
        Assert.Equal(before, Held());
        Assert.DoesNotContain(Rig.Lines, l => l.Contains("ödül aldı"));
    }

    [Fact]
    public void Cannon_rewards_of_one_calibre_count_together_against_the_stock()
    {
        Finish("guns");
        // The stock may reach 999: 400 + 300 + 300 is 1000 and is refused whole, although each
        // reward alone would fit. With 399, further down, the sum is exactly 999 and is paid.
        Rig.On(() => Ship.playerEquipment!.cannonOwned40 = 400);
        Claim("guns");
        Assert.True(Rig.StepUntil(() => events.anna.Notifications.Shown.Contains(("LOC:ui_event_inventory_full", 4f))), "no refusal");
        Assert.Equal(400, Rig.On(() => Ship.playerEquipment!.cannonOwned40));
        Assert.False(events.Stored("guns")?.claimed ?? false);

        Rig.On(() => Ship.playerEquipment!.cannonOwned40 = 399);
        Rig.StepFor(0.6);
        Claim("guns");
        Assert.Equal(999, Rig.On(() => Ship.playerEquipment!.cannonOwned40));
        Assert.True(events.Stored("guns")!.claimed);
        Assert.Equal(999, Rig.On(() => Rig.Db.Find<character_cannons>("Anna")!.owned40));
    }

    [Fact]
    public void Item_rewards_compete_for_the_free_slots()
    {
        Finish("bags");
        Rig.On(() =>
        {
            var slots = Ship.inventory!.slots;
            var filler = new Item(Item("Driftwood"));
            // Fills each empty slot with one Driftwood and then clears slot 0, whatever it held,
            // so exactly one slot is free.
            for (var i = 0; i < slots.Count; i++) if (slots[i].amount == 0) slots[i] = new ItemSlot(filler, 1);
            slots[0] = new ItemSlot();
        });
        Claim("bags");
        Assert.True(Rig.StepUntil(() => events.anna.Notifications.Shown.Contains(("LOC:ui_event_inventory_full", 4f))), "no refusal");
        // One stack of 99 does fit the free slot, which proves that the refusal came from the two
        // rewards together.
        Assert.True(Rig.On(() => GameEventManager.CanFit(Ship, new GameEventQuestDef { items = [new GameEventItemReward { item = Item("Mana Potion"), amount = 99 }] })));
        Assert.False(events.Stored("bags")?.claimed ?? false);
    }

    [Fact]
    public void A_claim_the_store_cannot_write_puts_everything_back_and_stays_claimable()
    {
        // The placeholder appears twice, so "INSERT" yields a trigger named fail_INSERT that
        // aborts inserts. Both kinds are blocked because the test does not depend on how the
        // captain's row is written.
        const string Failing = "CREATE TRIGGER fail_{0} BEFORE {0} ON characters BEGIN SELECT RAISE(ABORT, 'disk gone'); END";
        Finish("pay");
        // One point below the level's maximum, the reward's experience crosses into the next
        // level, so the undo has to restore the level as well as the amounts.
        Rig.On(() => Ship.experience!.current = Ship.experience.max - 1);
        var (level, before) = (Rig.On(() => Ship.level!.current), Held());
        Rig.On(() =>
        {
            Rig.Db.Execute(string.Format(Failing, "INSERT"));
            Rig.Db.Execute(string.Format(Failing, "UPDATE"));
        });
        Claim("pay", holdServer: true);
        Assert.Contains(Rig.Lines, l => l.StartsWith("[GameEvents] Ödül kaydı yazılamadı: ") && l.Contains("disk gone"));
        Assert.Equal(before, Held());
        Assert.Equal(level, Rig.On(() => Ship.level!.current));
        // No row at all may remain, because the claimed mark belongs to the same transaction as
        // the captain's failed row.
        Assert.Null(events.Stored("pay"));

        Rig.On(() =>
        {
            Rig.Db.Execute("DROP TRIGGER fail_INSERT");
            Rig.Db.Execute("DROP TRIGGER fail_UPDATE");
        });
        // The quest is not finished again before this second claim, so its success shows that the
        // failed one left the finished state in place.
        Rig.StepFor(0.6);
        Claim("pay");
        Assert.True(events.Stored("pay")!.claimed);
        Assert.Equal(Held().gold, Rig.On(() => Rig.Row("Anna").gold));
    }
}
