/*
 * Checks the item, slot, skill, buff and quest records, which hold a hash plus their own state and
 * read the rest from definitions found by that hash. The constructor-time fixture supplies small
 * definitions whose numbers the expectations are worked out from. Tests that depend on the current
 * time enter a world with a manual clock, so time stands still while they compare.
 */
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Model;

/// <summary>The records against definitions of a small content folder of their own.</summary>
[Collection(ContentCollection.Name)]
public sealed class RecordTests : IDisposable
{
    /// <summary>
    /// Level-based values are a base plus a bonus for each level above the first, so Broadside mana
    /// is 10 at level 1 and 15 at level 2.
    /// </summary>
    readonly ContentFixtureFolder content = new ContentFixtureFolder()
        .Write("Items/Sail", """{ "$type": "EquipmentItem", "maxStack": 1, "maxDurability": 100, "toolTip": "Sail {DURABILITY}% x{AMOUNT}" }""")
        .Write("Items/Rope", """{ "$type": "ScriptableItem", "maxStack": 20, "toolTip": "Rope {DURABILITY} {SUMMONEDLEVEL}" }""")
        .Write("Skills/Broadside", """
            { "$type": "TargetDamageSkill", "learnDefault": true, "maxLevel": 3, "toolTip": "Broadside",
              "castTime": { "baseValue": 1, "bonusPerLevel": 0.5 }, "manaCosts": { "baseValue": 10, "bonusPerLevel": 5 },
              "requiredLevel": { "baseValue": 1, "bonusPerLevel": 4 }, "requiredUpgradeItem": "Rope",
              "requiredUpgradeItemAmount": { "baseValue": 0, "bonusPerLevel": 2 } }
            """)
        .Write("Skills/Haste", """{ "$type": "SpeedBuffSkill", "maxLevel": 2, "buffTime": { "baseValue": 10, "bonusPerLevel": 5 }, "speedBonus": { "baseValue": 1.5, "bonusPerLevel": 0 }, "buffImage": "" }""")
        .Write("Items/Gull", """{ "$type": "PetItem", "maxStack": 1, "summonPrefab": "Record Test Gull" }""")
        .Write("Quests/Patrol", """{ "$type": "KillQuest", "requiredLevel": 2, "rewardGold": 500 }""")
        .Activate();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Definitions are keyed by the stable hash of their file name, so the name must match the last
    /// part of the path written above.
    /// </summary>
    static ScriptableItem Definition(string name) => ScriptableItem.All[name.GetStableHashCode()];

    [Fact]
    public void A_fresh_item_has_full_durability_and_its_tooltip_shows_it()
    {
        var sail = new Item(Definition("Sail"));
        Assert.Equal("Sail".GetStableHashCode(), sail.hash);
        Assert.Equal(100, sail.durability);
        Assert.Equal(1f, sail.DurabilityPercent());
        Assert.True(sail.CheckDurability());
        Assert.Equal("Sail 100% x3", new ItemSlot(sail, 3).ToolTip());

        // Rope has no durability: the percentage is 0 instead of a division by zero, and
        // {DURABILITY} stays in the text because only equipment fills it in. {SUMMONEDLEVEL} is
        // replaced for a plain item too, with 0.
        var rope = new Item(Definition("Rope"));
        Assert.Equal(0f, rope.DurabilityPercent());
        Assert.Equal("Rope {DURABILITY} 0", rope.ToolTip());
    }

    [Fact]
    public void A_companion_item_starts_at_level_one_with_its_template_health()
    {
        // The template must be registered before the item is made, because the starting health is
        // read from it through the summonPrefab name. At level 1 LinearInt(250, 10) gives 250.
        ObjectTemplates.Register(ObjectTemplate.Build("Record Test Gull", o => o.AddComponent<Health>().baseHealth = new LinearInt(250, 10)));
        var gull = new Item(Definition("Gull"));
        Assert.Equal((250, 1, 0L), (gull.summonedHealth, gull.summonedLevel, gull.summonedExperience));
        Assert.Null(gull.summoned);
        var rope = new Item(Definition("Rope"));
        Assert.Equal((0, 0), (rope.summonedHealth, rope.summonedLevel));
    }

    [Fact]
    public void Items_are_equal_only_when_every_field_agrees()
    {
        var fresh = new Item(Definition("Sail"));
        var worn = fresh with { durability = 99 };
        Assert.NotEqual(fresh, worn);
        // An empty with expression makes a copy, and equality goes by field values, so the copy
        // equals its source.
        Assert.Equal(fresh, fresh with { });
        Assert.NotEqual(fresh, fresh with { summonedExperience = 1 });
        // At 0 durability the item still exists but fails CheckDurability, unlike the fresh one at
        // 100.
        Assert.Equal(0, (worn with { durability = 0 }).DurabilityPercent() * 100);
        Assert.False((worn with { durability = 0 }).CheckDurability());
    }

    [Fact]
    public void Slots_add_up_to_the_stack_limit_and_never_take_a_negative_amount()
    {
        // Both methods return the amount actually moved, not the one asked for: 18 + 10 stops at
        // the limit of 20, so only 2 are added. A negative decrease moves 0, and asking for 99
        // takes the 15 that are left. An empty slot then has an empty tooltip.
        var slot = new ItemSlot(new Item(Definition("Rope")), 18);
        Assert.Equal(2, slot.IncreaseAmount(10));
        Assert.Equal(20, slot.amount);
        Assert.Equal(0, slot.DecreaseAmount(-3));
        Assert.Equal(5, slot.DecreaseAmount(5));
        Assert.Equal(15, slot.DecreaseAmount(99));
        Assert.Equal(0, slot.amount);
        Assert.Equal("", slot.ToolTip());
    }

    [Fact]
    public void A_hash_without_definition_names_the_kind_in_its_error()
    {
        // Making a record with an unknown hash succeeds; the lookup happens, and throws, only when
        // a property needs the definition.
        var error = Assert.Throws<KeyNotFoundException>(() => new Item { hash = 42 }.name);
        Assert.Equal("There is no ScriptableItem with hash=42. Make sure that all ScriptableItems are in the Resources folder so they are loaded properly.", error.Message);
        var skillError = Assert.Throws<KeyNotFoundException>(() => new Skill { hash = 42 }.castTime);
        Assert.Contains("There is no ScriptableSkill with hash=42", skillError.Message);
        Assert.Contains("ScriptableQuests", Assert.Throws<KeyNotFoundException>(() => new Quest { hash = 42 }.name).Message);
    }

    [Fact]
    public void A_skill_reads_its_values_at_its_level_and_upgrades_at_the_next()
    {
        // Calling IsReady without a time uses the clock of the current world, so one has to be
        // entered first.
        using var scope = TestWorld().Enter();
        var skill = new Skill((ScriptableSkill)ScriptableSkill.All["Broadside".GetStableHashCode()]);
        Assert.Equal(1, skill.level);
        Assert.Equal(1f, skill.castTime);
        Assert.Equal(10, skill.manaCosts);
        // Upgrade values are read for level 2: the required level is 1 + 4 = 5 and the item amount
        // 0 + 2 = 2.
        Assert.Equal(5, skill.upgradeRequiredLevel);
        Assert.Equal(2, skill.upgradeRequiredItemAmount);
        Assert.True(skill.IsReady());
        // The requirement text comes from the same lookup that the tooltip uses, so the
        // expectation does not depend on its wording.
        var requirements = Zav.Game.Model.Localization.LocalizationManager.Get("ui_skill_required_level", 1);
        Assert.Equal("Broadside" + requirements + "\n<i>Upgrade:</i>\n<i>  Required Level: 5</i>\n<i>  Required Item: 2x Rope</i>\n", skill.ToolTip(true));
        // At level 0 and at the maximum level of 3, the plain tooltip carries no upgrade section.
        Assert.Equal("Broadside", (skill with { level = 0 }).ToolTip());
        Assert.Equal("Broadside", (skill with { level = 3 }).ToolTip());
    }

    /// <summary>
    /// The cast ends at 102 and the cooldown at 105, so at 101 both are running. An end time counts
    /// as over: at exactly 105 the skill is ready.
    /// </summary>
    [Theory]
    [InlineData(101, true, true, false)]
    [InlineData(104, false, true, false)]
    [InlineData(105, false, false, true)]
    public void A_skill_is_casting_then_cooling_down_then_ready(double now, bool casting, bool cooling, bool ready)
    {
        var skill = new Skill { castTimeEnd = 102, cooldownEnd = 105 };
        Assert.Equal(casting, skill.IsCasting(now));
        Assert.Equal(cooling, skill.IsOnCooldown(now));
        Assert.Equal(ready, skill.IsReady(now));
        // After its end a remaining time is held at 0; at 105 the cast is three seconds past and
        // must not show -3.
        Assert.True(skill.CooldownRemaining(now) >= 0 && skill.CastTimeRemaining(now) >= 0);
    }

    [Fact]
    public void A_buff_ends_its_buff_time_from_now_and_uses_the_skill_image_without_its_own()
    {
        using var scope = TestWorld().Enter();
        var haste = (BuffSkill)ScriptableSkill.All["Haste".GetStableHashCode()];
        // Level 2 of Haste lasts 10 + 5 = 15 seconds. The exact comparison with NetworkTime.time
        // holds because the manual clock does not move between the two reads.
        var buff = new Buff(haste, 2);
        Assert.Equal(NetworkTime.time + 15, buff.buffTimeEnd);
        Assert.Equal(15f, buff.buffTime);
        Assert.Equal(1.5f, buff.speedBonus);
        Assert.Equal(haste.image, buff.panelImage);
        // The remaining time is the end minus the given time, and it stops at 0 once the end has
        // passed.
        Assert.Equal(5f, buff.BuffTimeRemaining(buff.buffTimeEnd - 5));
        Assert.Equal(0f, buff.BuffTimeRemaining(buff.buffTimeEnd + 5));
    }

    [Fact]
    public void A_new_quest_is_accepted_at_a_whole_second_and_not_cancelled()
    {
        // The clock stands half a second past the full second, so the test can tell a dropped
        // fraction from a kept one: the accept time is Unix seconds for 10:00:00.
        var clock = new ManualClock(new DateTime(2026, 12, 27, 10, 0, 0, 500, DateTimeKind.Utc));
        using var scope = new World(new WorldOptions { Preferences = Preferences.InMemory(), Clock = clock }).Enter();
        var quest = new Quest(ScriptableQuest.All["Patrol".GetStableHashCode()]);
        Assert.Equal(new DateTimeOffset(2026, 12, 27, 10, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), quest.acceptTime);
        Assert.False(quest.IsCancelled);
        Assert.Equal(500, quest.rewardGold);
        Assert.Equal("", quest.predecessor);
        Assert.True((quest with { cancelledUntil = 1 }).IsCancelled);
    }

    [Fact]
    public void A_quest_record_forwards_to_its_definition_and_shows_when_it_is_complete()
    {
        // This second folder is activated on top of the one held by the class, and it is disposed
        // at the end of the test, before the class folder.
        using var writer = new ContentFixtureFolder()
            .Write("Quests/Lighthouse", """{ "$type": "LocationQuest", "toolTip": "Light {STATUS}" }""")
            .Activate();
        var player = new TestPlayer { Quests = [new Quest(ScriptableQuest.All["Lighthouse".GetStableHashCode()], 0)] };
        Assert.Equal("Light ", player.Quests[0].ToolTip(player));
        // The 0 is the position in player.Quests, and the location name matches the quest name.
        // Progress is stored in the player's list, so the quest is read from there again below
        // instead of being kept in a local.
        player.Quests[0].OnLocation(player, 0, "Lighthouse");
        Assert.True(player.Quests[0].IsFulfilled(player));
        Assert.Equal("Light " + QuestTexts.Complete, player.Quests[0].ToolTip(player));
    }

    /// <summary>
    /// Gives each caller its own clock and empty preferences. The world is only created here; the
    /// caller enters it and ends the scope.
    /// </summary>
    static World TestWorld() => new(new WorldOptions { Preferences = Preferences.InMemory(), Clock = new ManualClock() });
}
