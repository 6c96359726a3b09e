/*
 * Prepares a wreck on the server, sends loot requests from clients and checks the gold and stacks
 * on both sides. SunkWreck builds the usual starting point, and TakeGold and TakeItem send the
 * requests through rig.Ask. Successful loots are awaited with StepUntil; refused ones leave
 * nothing to wait for, so those tests run the rig for 0.3 seconds and then check that nothing
 * changed.
 */
using System.Numerics;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Economy;

/// <summary>Looting a sunk monster through the loot window's commands of real clients: gold alone or split, whole stacks, refusals, a second looter.</summary>
public sealed class LootingTests : IDisposable
{
    static readonly Vector3 Wreck = new(12, 0, 12);
    readonly RewardRig rig = new();
    readonly Player anne;

    public LootingTests() => anne = rig.Captain("Anne", new Vector3(10, 0, 10));

    public void Dispose() => rig.Dispose();

    static Item Potion => new(ScriptableItem.Get(StableHash.Of("Health Potion")));

    /// <summary>A monster sunk by nobody's reward (its gold and slots set as its loot roll would), the captains' target.</summary>
    Monster SunkWreck(long gold, int potions, params Player[] looters)
    {
        // The template's death time is only 0.2 seconds; 600 keeps the wreck in place for the
        // whole test.
        var wreck = rig.Spawn(EconomyMonsters.Tower.Value, Wreck, m => m.deathTime = 600);
        rig.OnServer(() =>
        {
            // Health is set directly instead of dealing damage, so no captain earns credit for the
            // kill and gold totals change through looting only.
            wreck.health!.current = 0;
            wreck.gold = gold;
            // Leaves exactly two slots: index 0 with the potions and index 1 with amount 0. Index
            // 2 is therefore the first past the end, which the refusal cases rely on.
            wreck.inventory!.slots.Clear();
            wreck.inventory.slots.Add(new ItemSlot(Potion, potions));
            wreck.inventory.slots.Add(new ItemSlot(Potion, 0));
            foreach (var looter in looters) looter.target = wreck;
        });
        return wreck;
    }

    /// <summary>
    /// Looting names no wreck: the request works on the looter's current target, so that has to be
    /// set on the server beforehand.
    /// </summary>
    void TakeGold(Player looter) => rig.Ask<PlayerLooting>(looter, l => l.RequestTakeGold());

    void TakeItem(Player looter, int index) => rig.Ask<PlayerLooting>(looter, l => l.RequestTakeItem(index));

    long Gold(Player captain) => rig.OnServer(() => captain.gold);

    /// <summary>
    /// 7 gold among three captains is 2 each by floor with 1 left over, so the looter gets 3 and
    /// the others 2. With sharing off, the looter keeps all 7.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 2)]
    [InlineData(false, 7, 0)]
    public void Gold_goes_to_the_looter_or_splits_by_floor_with_the_remainder_to_the_looter(bool shareGold, long looterGets, long othersGet)
    {
        var bart = rig.Captain("Bart", new Vector3(14, 0, 10));
        var cara = rig.Captain("Cara", new Vector3(12, 0, 8));
        // Puts all three captains in each other's view before the party is formed, so a missing
        // share cannot be blamed on someone who has not appeared yet.
        rig.WaitUntilInView(anne, bart, cara);
        rig.OnServer(() =>
        {
            PartySystem.FormParty("Anne", "Bart");
            PartySystem.AddToParty(anne.party!.party.partyId, "Cara");
            PartySystem.SetPartyGoldShare(anne.party.party.partyId, "Anne", shareGold);
        });
        var wreck = SunkWreck(7, 1, anne);
        var before = (Gold(anne), Gold(bart), Gold(cara));

        TakeGold(anne);

        Assert.True(rig.StepUntil(() => rig.OnServer(() => wreck.gold) == 0), "the gold was not taken");
        Assert.Equal((before.Item1 + looterGets, before.Item2 + othersGet, before.Item3 + othersGet), (Gold(anne), Gold(bart), Gold(cara)));
    }

    [Fact]
    public void An_economy_npc_leaves_no_gold_to_loot()
    {
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Wreck);
        rig.Hit(anne, npc, 400);
        // Read after the kill, so the pooled reward is already included and a further gain could
        // only come from looting.
        var before = Gold(anne);
        // Out of the combat that sank it, as a looter comes back later.
        rig.OnServer(() => (anne.target, anne.lastCombatTime) = (npc, -100));

        TakeGold(anne);
        rig.RunSeconds(0.3);

        Assert.Equal((0, before), rig.OnServer(() => (npc.gold, anne.gold)));
    }

    /// <summary>
    /// Room for 21 takes the stack of 20 and leaves space for one more. Room for 5 must not take 5
    /// and leave 15: both sides stay as they were.
    /// </summary>
    [Theory]
    [InlineData(20, 21, true)]
    [InlineData(20, 5, false)]
    public void A_stack_moves_whole_or_not_at_all(int stack, int room, bool moves)
    {
        var wreck = SunkWreck(0, stack, anne);
        rig.OnServer(() => LeaveRoomForPotions(anne.inventory!, room));
        var before = rig.OnServer(() => anne.inventory!.Count(Potion));

        TakeItem(anne, 0);
        rig.RunSeconds(0.3);

        Assert.Equal((moves ? before + stack : before, moves ? 0 : stack), rig.OnServer(() => (anne.inventory!.Count(Potion), wreck.inventory!.slots[0].amount)));
    }

    // Fills the hold with castle tokens, leaving only one stack that takes this many more potions.
    static void LeaveRoomForPotions(Inventory hold, int room)
    {
        // The whole hold is filled first and slot 0 is then overwritten with a potion stack that
        // lacks exactly room pieces. The other order would bury that stack under a token. Room has
        // to stay below the potion's maxStack, or the stack would have no pieces.
        var token = new Item(ScriptableItem.Get(StableHash.Of("Castle Token")));
        for (var i = 0; i < hold.slots.Count; i++) hold.slots[i] = new ItemSlot(token, 1);
        hold.slots[0] = new ItemSlot(Potion, Potion.maxStack - room);
    }

    /// <summary>
    /// Trading, a living monster and distance block gold and items alike; the two bad indices and
    /// the empty slot concern items only.
    /// </summary>
    public enum Refusal { Trading, LivingMonster, NegativeIndex, IndexPastEnd, EmptySlot, OutOfReach }

    [Theory]
    [InlineData(Refusal.Trading)]
    [InlineData(Refusal.LivingMonster)]
    [InlineData(Refusal.NegativeIndex)]
    [InlineData(Refusal.IndexPastEnd)]
    [InlineData(Refusal.EmptySlot)]
    [InlineData(Refusal.OutOfReach)]
    public void Refused_loots_change_nothing(Refusal refusal)
    {
        var wreck = SunkWreck(7, 3, anne);
        // The values match the two slots made by SunkWreck: -1 is before the first, 1 is the empty
        // slot and 2 is past the end. The remaining cases use the filled slot 0, so the index is
        // not what refuses them.
        var index = refusal switch { Refusal.NegativeIndex => -1, Refusal.IndexPastEnd => 2, Refusal.EmptySlot => 1, _ => 0 };
        var before = rig.OnServer(() => (anne.gold, anne.inventory!.Count(Potion)));
        rig.OnServer(() =>
        {
            if (refusal == Refusal.LivingMonster) wreck.health!.current = 10;
            // Moves the wreck some 70 units from Anne while it remains her target.
            if (refusal == Refusal.OutOfReach) wreck.Transform.Position = new Vector3(60, 0, 60);
        });
        var looting = rig.OnServer(() => anne.GetComponent<PlayerLooting>()!);
        if (refusal == Refusal.Trading)
        {
            // The state machine would leave TRADING at once without a trade partner: the command's server half is asked directly.
            rig.OnServer(() =>
            {
                // State and both commands share one OnServer call, so the state machine gets no
                // step in between to leave TRADING.
                anne.state = "TRADING";
                looting.CmdTakeGold();
                looting.CmdTakeItem(0);
            });
        }
        else
        {
            // Gold is requested only where it must be refused too. With a bad index the gold would
            // be taken legitimately and the check for 7 below would fail.
            if (refusal is Refusal.LivingMonster or Refusal.OutOfReach) TakeGold(anne);
            TakeItem(anne, index);
            rig.RunSeconds(0.3);
        }

        Assert.Equal(before, rig.OnServer(() => (anne.gold, anne.inventory!.Count(Potion))));
        Assert.Equal(7, rig.OnServer(() => wreck.gold));
        Assert.Equal(3, rig.OnServer(() => wreck.inventory!.slots[0].amount));
    }

    [Fact]
    public void A_second_looter_finds_the_gold_gone_and_the_slot_empty()
    {
        var bart = rig.Captain("Bart", new Vector3(14, 0, 10));
        var wreck = SunkWreck(7, 3, anne, bart);
        TakeGold(anne);
        TakeItem(anne, 0);
        // Both of Anne's loots must be finished before Bart asks, or he could still find something
        // and the test would depend on timing.
        Assert.True(rig.StepUntil(() => rig.OnServer(() => wreck.gold == 0 && wreck.inventory!.slots[0].amount == 0)));
        var before = rig.OnServer(() => (bart.gold, bart.inventory!.Count(Potion)));

        TakeGold(bart);
        TakeItem(bart, 0);
        rig.RunSeconds(0.3);

        Assert.Equal(before, rig.OnServer(() => (bart.gold, bart.inventory!.Count(Potion))));
    }
}
