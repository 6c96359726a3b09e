/*
 * Drives the quest hooks for kills, places and completion against a test player, then checks
 * fulfilment and the tooltip built from the same progress. Most tests activate a small set of
 * definitions through Quests() and look them up by name hash; the route test reads the content
 * already loaded. The definitions sit in static registries, so a fixture must stay alive until its
 * test ends, and the class joins the shared content collection to keep these tests from running
 * side by side.
 */
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Tests.Content;

[Collection(ContentCollection.Name)]
public class QuestHookTests
{
    /// <summary>
    /// The hunt has five targets on purpose: "Shark" is a prefix of "SharkKing", the third target
    /// names no monster, and the fifth lies beyond the four byte counters a progress value can
    /// hold.
    /// </summary>
    static ContentFixtureFolder Quests() => new ContentFixtureFolder()
        .Write("Items/Plank", """{ "$type": "ScriptableItem", "maxStack": 50 }""")
        .Write("Quests/Hunt", """
            { "$type": "KillQuest", "toolTip": "{NAME}: {KILLTARGET} {KILLED}/{KILLAMOUNT}\n{KILLTARGETS}\n{REWARDGOLD} {REWARDITEMS}",
              "rewardGold": 250, "rewardItems": [ { "item": "Plank", "amount": 3 }, { "item": "Plank", "amount": 1 } ],
              "killTargets": [ { "monster": "Shark", "killAmount": 2 }, { "monster": "SharkKing", "killAmount": 1 }, { "killAmount": 4 },
                               { "monster": "Crab", "killAmount": 1 }, { "monster": "Eel", "killAmount": 1 } ] }
            """)
        .Write("Quests/Bring Planks", """{ "$type": "GatherQuest", "toolTip": "{GATHERED}/{GATHERAMOUNT} {GATHERITEM}", "gatherItem": "Plank", "gatherAmount": 5 }""")
        .Write("Quests/Old Lighthouse", """{ "$type": "LocationQuest", "toolTip": "{LOCATIONSTATUS}" }""")
        .Write("Quests/Glitter", """{ "$type": "DailyQuest", "toolTip": "{GLITTER}", "glitterAmount": 3 }""")
        .Write("Quests/Damage", """{ "$type": "DailyQuest", "toolTip": "{DAMAGE}", "damageTargetType": 1, "damageAmount": 9000, "damageMapNames": [ "Map 1-1" ] }""")
        .Activate();

    /// <summary>
    /// Finds a definition by its file name without folder, so it works only while the fixture that
    /// wrote it is active.
    /// </summary>
    static ScriptableQuest Quest(string name) => ScriptableQuest.All[StableHash.Of(name)];

    [Fact]
    public void A_kill_counts_for_the_first_open_target_whose_name_prefixes_the_victim()
    {
        using var content = Quests();
        var hunt = (KillQuest)Quest("Hunt");
        var player = new TestPlayer { Quests = [new Quest { hash = StableHash.Of("Hunt") }] };
        // The first two kings fill "Shark", which comes first in the list and prefixes their name;
        // only the third reaches "SharkKing". The order of the victims therefore decides the
        // counts. "Eel" is target 4 and has no counter, so that kill leaves no trace.
        foreach (var victim in new[] { "SharkKing(Clone)", "SharkKing(Clone)", "SharkKing(Clone)", "Eel", "Crab" })
            hunt.OnKilled(player, 0, victim);
        var progress = player.Quests[0].progress;
        Assert.Equal([2, 1, 0, 1, 0], Enumerable.Range(0, 5).Select(i => KillQuest.GetKillCount(progress, i)));
        // Fulfilled although targets 2 and 4 stand at 0: a target without a monster or without a
        // counter does not hold the quest back.
        Assert.True(hunt.IsFulfilled(player, player.Quests[0]));
        var lines = string.Join("\n", QuestTexts.KillLine("Shark", 2, 2), QuestTexts.KillLine("SharkKing", 1, 1), QuestTexts.KillLine("Crab", 1, 1));
        // The single-target placeholders use the first target, the list leaves out the two
        // uncounted ones, and a reward of one is written without "x1".
        Assert.Equal("Hunt: Shark 2/2\n" + lines + "\n250 Plank x3, Plank", hunt.ToolTip(player, player.Quests[0]));
        // Index 7 is beyond the player's only quest, and the hook must ignore it without throwing.
        hunt.OnKilled(player, 7, "Shark");
        Assert.False(hunt.IsFulfilled(player, new Quest()));
    }

    [Fact]
    public void Gather_location_glitter_and_damage_quests()
    {
        using var content = Quests();
        var player = new TestPlayer();
        player.InventorySlots![1] = new ItemSlot(new Item(ScriptableItem.All[StableHash.Of("Plank")]), 4);
        var gather = Quest("Bring Planks");
        Assert.False(gather.IsFulfilled(player, new Quest()));
        // Gathering keeps no progress of its own: an empty record is passed and the count comes
        // from the inventory.
        Assert.Equal("4/5 Plank", gather.ToolTip(player, new Quest()));
        player.InventorySlots[3] = new ItemSlot(new Item(ScriptableItem.All[StableHash.Of("Plank")]), 3);
        Assert.True(gather.IsFulfilled(player, new Quest()));
        // The bag holds 4 + 3 = 7 planks, but the text is capped at the required 5.
        Assert.Equal("5/5 Plank", gather.ToolTip(player, new Quest()));
        gather.OnCompleted(player, new Quest());
        // Completion takes exactly 5 of the 7 planks, across both stacks.
        Assert.Equal(2, player.CountInInventory(player.InventorySlots[3].item));

        var location = Quest("Old Lighthouse");
        player.Quests!.Add(new Quest());
        // The place must equal the quest's own name, so "Harbour" leaves the progress alone.
        location.OnLocation(player, 0, "Harbour");
        Assert.Equal(QuestTexts.LocationStatus(false), location.ToolTip(player, player.Quests[0]));
        location.OnLocation(player, 0, "Old Lighthouse");
        Assert.True(location.IsFulfilled(player, player.Quests[0]));
        Assert.Equal(QuestTexts.LocationStatus(true), location.ToolTip(player, player.Quests[0]));

        var glitter = Quest("Glitter");
        Assert.Equal("2/3", glitter.ToolTip(player, new Quest { progress = 2 }));
        Assert.True(glitter.IsFulfilled(player, new Quest { progress = 3 }));
        // Kills reach quests of every kind, so a daily that counts glitter has to take the call
        // without failing.
        glitter.OnKilled(player, 0, "Shark");
        var damage = (DailyQuest)Quest("Damage");
        // Damage uses the whole progress integer as a plain number, with no byte counters, so it
        // can run far above 255.
        Assert.Equal("8999/9000", damage.ToolTip(player, new Quest { progress = 8999 }));
        Assert.False(damage.IsFulfilled(player, new Quest { progress = 8999 }));
        Assert.True(damage.UsesMapShipDamage);
        Assert.Equal(LocalizationManager.Get("qj_map_ships_short"), damage.DamageTargetLabel);
    }

    [Fact]
    public void Route_dailies_are_fulfilled_by_visited_waypoints()
    {
        var daily = (DailyQuest)ScriptableQuest.All[StableHash.Of("NAV26-L01-RouteDaily")];
        var player = new TestPlayer();
        // 0x3FFF sets 14 waypoint bits, one short of the route; 0x4000 below is the fifteenth and
        // completes it.
        var route = new Quest { progress = DailyQuest.EncodeRoute(21, 5) | 0x3FFF };
        Assert.False(daily.IsFulfilled(player, route));
        Assert.True(daily.IsFulfilled(player, route with { progress = route.progress | 0x4000 }));
    }
}
