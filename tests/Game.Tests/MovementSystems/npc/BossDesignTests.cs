/*
 * Gives captains the ship design of a sunk boss and checks the hold, the captain's own log and the
 * notices on the clients. The first and last tests call Grant directly, to choose the captain's
 * situation or the design; the second goes through a real sinking. Log and hold are read at once
 * on the server, whereas notices have to travel to the clients and are therefore awaited with
 * RunUntil.
 */
using System.Numerics;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Npc;

/// <summary>The special ship design a sunk boss gives, its log lines and notices, and the sinking announced to every captain.</summary>
public sealed class BossDesignTests : IDisposable
{
    const string Design = "Kraken Hunter";
    const string ItemText = "LOC:item_kraken_hunter_name";
    readonly NpcRig rig = new();

    public void Dispose() => rig.Dispose();

    NPCShip Boss() => rig.Spawn<NPCShip>("NpcTest Admiral", new Vector3(-40, 0, 40));

    int Designs(Player captain) => rig.OnServer(() => (int)ItemOwnership.Count(captain, ScriptableItem.Get(StableHash.Of(Design))));

    public enum Case { Awarded, AlreadyOwned, HoldFull }

    /// <summary>
    /// A captain who already owns the design stays at 1 instead of reaching 2, and one with a full
    /// hold stays at 0. The design is neither doubled nor forced in.
    /// </summary>
    [Theory]
    [InlineData(Case.Awarded, "boss_design_awarded", 1)]
    [InlineData(Case.AlreadyOwned, "boss_design_already_owned", 1)]
    [InlineData(Case.HoldFull, "boss_design_inventory_full", 0)]
    public void The_captain_of_the_last_hit_and_the_most_damage_gets_one_design_with_both_reasons(Case situation, string result, int designsAfter)
    {
        var anne = rig.Ship;
        var boss = Boss();
        rig.OnServer(() =>
        {
            var inventory = anne.inventory!;
            if (situation == Case.AlreadyOwned) Assert.True(inventory.Add(new Item(ScriptableItem.Get(StableHash.Of(Design))), 1));
            // Fills only the empty slots, one token each, so that whatever the captain already
            // carries stays and no slot is left for the design.
            if (situation == Case.HoldFull)
                for (var i = 0; i < inventory.slots.Count; i++)
                    if (inventory.slots[i].amount == 0) inventory.slots[i] = new ItemSlot(new Item(ScriptableItem.Get(StableHash.Of("Castle Token"))), 1);
            // The same captain is passed for both roles, which is what yields the "both" reason
            // below.
            boss.GetComponent<BossShipDesignReward>()!.Grant(boss, anne, anne);
        });

        Assert.Equal(designsAfter, Designs(anne));
        var line = $"LOC:{result}|NpcTest Admiral|{ItemText}|LOC:boss_design_reason_both";
        Assert.Equal(line, anne.logs[^1].message);
        // Exactly one result line is logged, so no second outcome is reported beside the expected
        // one.
        Assert.Single(anne.logs, l => l.message!.StartsWith("LOC:boss_design_", StringComparison.Ordinal));
        Assert.True(rig.RunUntil(() => rig.Notices[rig.Clients[0]].Shown.Contains((line, 6f))), "the captain saw no notice of the result");
        Assert.True(rig.RunUntil(() => rig.Notices[rig.Clients[0]].Shown.Contains(("LOC:boss_sunk_global|Anne|NpcTest Admiral", 8f))));
        // Read once without waiting, after the other two notices have arrived. The news of the win
        // must be there by then for an award and absent in the other cases, while the sinking is
        // announced in all three.
        var won = rig.Notices[rig.Clients[0]].Shown.Any(n => n.message == "LOC:boss_design_won_global|Anne|LOCC:#E05245:" + ItemText);
        Assert.Equal(situation == Case.Awarded, won);
        Assert.Contains($"[BossShipDesignReward] NpcTest Admiral -> Anne: {result} (LOC:boss_design_reason_both)", rig.Lines(LogLevel.Info));
    }

    [Fact]
    public void Sinking_the_boss_rewards_the_last_hitter_and_a_bar_in_a_name_shows_as_a_slash_to_everyone()
    {
        // The bar separates the arguments in the markup, so a name holding one would split into
        // two. The notices below must show "Ba/rt".
        var bart = rig.GiveCaptain(rig.AddClient(), "Ba|rt", new Vector3(-30, 0, 40));
        var boss = Boss();
        rig.Sink(bart, boss);

        Assert.Equal(1, Designs(bart));
        // Here the reason is the last hit alone, unlike the direct call above with one captain in
        // both roles.
        Assert.Equal($"LOC:boss_design_awarded|NpcTest Admiral|{ItemText}|LOC:boss_design_reason_last_hit", bart.logs[^1].message);
        Assert.True(boss.admiralKillReported);
        foreach (var client in rig.Clients)
        {
            Assert.True(rig.RunUntil(() => rig.Notices[client].Shown.Contains(("LOC:boss_sunk_global|Ba/rt|NpcTest Admiral", 8f))), "a captain missed the sinking");
            Assert.True(rig.RunUntil(() => rig.Notices[client].Shown.Contains(("LOC:boss_design_won_global|Ba/rt|LOCC:#E05245:" + ItemText, 8f))));
        }
        // The other captain hears the news but gets no design.
        Assert.Equal(0, Designs(rig.Ship));
    }

    [Fact]
    public void A_reward_without_a_special_design_warns_and_gives_nothing()
    {
        var boss = Boss();
        rig.OnServer(() =>
        {
            var reward = boss.GetComponent<BossShipDesignReward>()!;
            // Replaces the design on this boss only; "Ship1" is an item that does not pass as a
            // special design.
            reward.shipDesign = ScriptableItem.Get(StableHash.Of("Ship1"));
            reward.Grant(boss, rig.Ship, rig.Ship);
        });
        Assert.Contains($"[BossShipDesignReward] {boss.Name}: geçerli bir özel gemi tasarımı atanmamış.", rig.Lines(LogLevel.Warning));
        // The refusal goes to the server's log alone; the captain's log gets no result line.
        Assert.DoesNotContain(rig.Ship.logs, l => l.message!.StartsWith("LOC:boss_design_", StringComparison.Ordinal));
    }
}
