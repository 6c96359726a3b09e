/*
 * Checks that a claim is stored as a whole by copying the database at a chosen instant and
 * starting a second server on the copy. The first rig prepares a finished quest, notes the stored
 * balances, arms the copy and sends the claim. After it is disposed, a second rig opens the copied
 * data, and the claimed mark, stored rewards and loaded captain must all agree.
 */
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.Tests.Economy;

namespace Zav.Game.Tests.Events;

/// <summary>
/// The server killed during a claim from a loopback client or right after it (its store copied
/// at that instant) and started again on the copy: the quest is claimed and its rewards stored,
/// or neither.
/// </summary>
public sealed class GameEventClaimKillTests
{
    const long RewardGold = 12345;
    const int RewardPotions = 5;

    /// <summary>
    /// Passed to both rigs, because the restarted server needs the same "pay" quest in its
    /// definitions as the first.
    /// </summary>
    static void AddPaidQuest(GameEventDefinition fest)
    {
        var pay = EventQuestRig.Quest("pay", EventQuestRig.Step(GameEventStepType.DealDamage, 10, onlyEvent: false));
        pay.gold = RewardGold;
        pay.items = [new GameEventItemReward { item = ScriptableItem.All.Values.First(i => i.name == "Health Potion"), amount = RewardPotions }];
        fest.quests.Add(pay);
    }

    /// <summary>
    /// Each row gives the trigger's event, its condition, and whether the restarted server should
    /// find the quest claimed. A null event means the copy is made after the claim instead of
    /// inside it.
    /// </summary>
    public static TheoryData<string?, string, bool> KillPoints => new()
    {
        // Inside the claim's transaction: writing the claimed mark, then the captain's row.
        { "AFTER INSERT ON character_event_quests", "new.claimed = 1", false },
        { "AFTER INSERT ON characters", "new.name = 'Anna'", false },
        // Right after the claim committed.
        { null, "", true },
    };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void Killed_inside_or_right_after_a_claim_the_restart_has_mark_and_rewards_together_or_neither(string? triggerEvent, string condition, bool claimedAfter)
    {
        using var killed = new KilledStore();
        long storedGold;
        int storedPotions;
        using (var events = new EventQuestRig(AddPaidQuest))
        {
            var rig = events.rig;
            rig.On(() =>
            {
                var ship = events.ship;
                // Saving the captain first gives the store a known row to compare with. The quest
                // is then finished by setting its step to the number of steps, which is 1 here,
                // instead of dealing damage.
                rig.Store.CharacterSave(ship, online: true, useTransaction: true);
                var row = GameEventManager.Row(GameEventManager.Instance!.Load(ship)!, ship.Name, "fest", "pay");
                row.step = GameEventManager.Definitions.Single(d => d.id == "fest").FindQuest("pay")!.steps.Count;
            });
            (storedGold, storedPotions) = Stored(events);
            // Armed only after the save above, since that save writes to characters as well and
            // could set off the trigger too early.
            if (triggerEvent != null) rig.On(() => killed.ArmAt(rig.Db, rig.Server.DataPath, triggerEvent, condition));

            // The arrival of the claim is seen by this counter rising. Stepping with serverDelta 0
            // keeps the server's clock still while waiting.
            var before = rig.On(() => rig.Net.statistics.Received.GetValueOrDefault(nameof(GameEventClaimMsg)).Messages);
            events.anna.On(() => GameEventClient.Claim("fest", "pay"));
            Assert.True(rig.StepUntil(() => rig.On(() => rig.Net.statistics.Received.GetValueOrDefault(nameof(GameEventClaimMsg)).Messages) > before, serverDelta: 0),
                "the claim did not arrive");
            // The running server completes the claim in every case, because the trigger copies the
            // store without making the write fail.
            Assert.Contains("[GameEvents] Anna ödül aldı: fest/pay", rig.Lines);
            // Shows that an armed trigger really fired, so the copy comes from inside the
            // transaction and not from some other moment.
            Assert.Equal(triggerEvent != null, killed.Taken);
            // Makes the copy for the row without a trigger. The other rows already have theirs,
            // and their expected result depends on that earlier copy being kept.
            killed.Take(rig.Server.DataPath);
        }

        using var again = new EventQuestRig(AddPaidQuest, dataPath: killed.DataPath);
        // A missing progress row counts as not claimed, which is what a rolled back first insert
        // leaves behind.
        var claimed = again.Stored("pay")?.claimed ?? false;
        var rules = again.rig.On(() => EconomyRules.Current);
        var (gold, potions) = Stored(again);
        Assert.Equal(claimedAfter, claimed);
        // Gold passes through the economy rules while potions are paid as written: claimed means
        // the old gold plus Reward(12345) and 5 more potions, unclaimed means both old values.
        Assert.Equal(claimed ? (storedGold + rules.Reward(RewardGold), storedPotions + RewardPotions) : (storedGold, storedPotions), (gold, potions));
        // The captain loaded by the restarted server must hold what the tables say, which also
        // covers reading the rewards back.
        var held = again.rig.On(() => (again.ship.gold, again.ship.CountInInventory(new Item(ScriptableItem.All.Values.First(i => i.name == "Health Potion")))));
        Assert.Equal((gold, potions), held);
    }

    /// <summary>The captain's gold and potions as stored.</summary>
    static (long gold, int potions) Stored(EventQuestRig events) => events.rig.On(() =>
    {
        var gold = events.rig.Row(EventQuestRig.Captain).gold;
        // SUM over no rows is NULL in SQL, so COALESCE turns a captain without potions into 0.
        // Summing also joins potions spread over several slots.
        var potions = events.rig.Db.ExecuteScalar<int>("SELECT COALESCE(SUM(amount), 0) FROM character_inventory WHERE character = ? AND name = 'Health Potion'", EventQuestRig.Captain);
        return (gold, potions);
    });
}
