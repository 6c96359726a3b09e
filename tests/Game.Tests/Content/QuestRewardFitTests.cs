/*
 * Checks whether a quest's rewards fit before they are handed out. The fixture quests each probe
 * one reason for refusal: shared stack space, the cannon store, an item that cannot be stacked, or
 * an event without targets. CanFitRewards is asked about a test player whose slots and cannons are
 * set by hand, and the last test puts the loaded starter quests through the same question.
 */
using Zav.Game.Model;

namespace Zav.Game.Tests.Content;

[Collection(ContentCollection.Name)]
public class QuestRewardFitTests
{
    /// <summary>
    /// "Event" and "Broken Event" differ only in their kill targets, so a different answer for the
    /// two comes from that alone.
    /// </summary>
    static ContentFixtureFolder Rewards() => new ContentFixtureFolder()
        .Write("Items/Rope", """{ "$type": "ScriptableItem", "maxStack": 10 }""")
        .Write("Items/Cannon55", """{ "$type": "CannonItem", "maxStack": 1, "calibre": 55 }""")
        .Write("Items/Ghost", """{ "$type": "ScriptableItem", "maxStack": 0 }""")
        .Write("Quests/Ropes", """{ "$type": "GatherQuest", "rewardItems": [ { "item": "Rope", "amount": 6 }, { "item": "Rope", "amount": 6 } ] }""")
        .Write("Quests/Cannons", """{ "$type": "KillQuest", "rewardItems": [ { "item": "Cannon55", "amount": 5 } ] }""")
        .Write("Quests/Ghosts", """{ "$type": "KillQuest", "rewardItems": [ { "item": "Ghost", "amount": 1 } ] }""")
        .Write("Quests/Nothing", """{ "$type": "LocationQuest" }""")
        .Write("Quests/Event", """{ "$type": "EventQuest", "eventEnabled": true, "killTargets": [ { "monster": "Shark" } ], "rewardItems": [ { "item": "Rope", "amount": 1 } ] }""")
        .Write("Quests/Broken Event", """{ "$type": "EventQuest", "eventEnabled": true, "rewardItems": [ { "item": "Rope", "amount": 1 } ] }""")
        .Activate();

    static ScriptableQuest Quest(string name) => ScriptableQuest.All[StableHash.Of(name)];

    [Fact]
    public void Rewards_of_the_same_item_compete_for_the_free_space()
    {
        using var content = Rewards();
        var player = new TestPlayer { InventorySlots = [new ItemSlot(), new ItemSlot(new Item(ScriptableItem.All[StableHash.Of("Rope")]), 9)] };
        // The free room is 10 in the empty slot plus 1 on the stack of 9, which is 11. Either
        // reward of 6 would fit alone, but together they need 12.
        Assert.False(Quest("Ropes").CanFitRewards(player));
        player.InventorySlots.Add(new ItemSlot());
        Assert.True(Quest("Ropes").CanFitRewards(player));
        Assert.True(Quest("Nothing").CanFitRewards(player));
        // Without an inventory the answer is no, even when there is nothing to hand out.
        Assert.False(Quest("Nothing").CanFitRewards(new TestPlayer { InventorySlots = null }));
        // A stack size of 0 leaves no room in any slot, however many are empty.
        Assert.False(Quest("Ghosts").CanFitRewards(player));
        Assert.True(Quest("Event").CanFitRewards(player));
        Assert.False(Quest("Broken Event").CanFitRewards(player));
    }

    /// <summary>
    /// The store holds 999 of a calibre: 994 + 5 just fits, 995 + 5 does not.
    /// </summary>
    [Theory]
    [InlineData(994, true)]
    [InlineData(995, false)]
    public void Cannon_rewards_count_against_the_storage_limit(int owned, bool fits)
    {
        using var content = Rewards();
        // No slots at all, which shows that cannons go to the store by calibre and need no
        // inventory space.
        var player = new TestPlayer { InventorySlots = [] };
        player.Cannons[55] = owned;
        Assert.Equal(fits, Quest("Cannons").CanFitRewards(player));
        // Without player equipment there is no store, so even the count that fitted before is
        // refused.
        player.HasPlayerEquipment = false;
        Assert.False(Quest("Cannons").CanFitRewards(player));
    }

    [Fact]
    public void Every_starter_quest_reward_fits_a_new_captain()
    {
        var player = new TestPlayer { InventorySlots = Enumerable.Repeat(new ItemSlot(), 60).ToList() };
        // The quest's name is passed as the message, so a failure tells which definition to look
        // at.
        Assert.All(ScriptableQuest.All.Values, q => Assert.True(q.CanFitRewards(player), q.name));
    }
}
