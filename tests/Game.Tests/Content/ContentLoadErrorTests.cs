/*
 * Checks what the content loader reports and which registries survive when definition files are
 * wrong, duplicated, foreign or incomplete. Each test writes small JSON files into a
 * ContentFixtureFolder, activates it, and then reads the static registries or GameContent.Current,
 * so the fixture has to be active before the first lookup. The fixture also collects the logged
 * errors and warnings that the tests inspect. Disposal through the using declaration ends its use
 * when a test finishes. The tests work on this shared static content, which is why the class
 * belongs to the content collection, whose tests xUnit does not run in parallel.
 */
using Zav.Game.Model;
using Zav.Game.Skills;

namespace Zav.Game.Tests.Content;

[Collection(ContentCollection.Name)]
public class ContentLoadErrorTests
{
    /// <summary>
    /// A definition that loads without error, used as the healthy file beside broken ones and as
    /// the body of clashing ones, so a failure can only come from the name or from the other file.
    /// </summary>
    const string Potion = """{ "$type": "PotionItem", "maxStack": 5, "usageHealth": 10 }""";

    [Fact]
    public void Duplicate_item_names_leave_no_item_registry_and_log_on_every_access()
    {
        // The asset name is the last path segment, so A/Ring and B/Ring clash although their
        // folders differ. The skill file is there to show that a clash among items leaves the
        // other kinds usable.
        using var content = new ContentFixtureFolder().Write("A/Ring", Potion).Write("B/Ring", Potion).Write("Skills/Fine", """{ "$type": "PassiveSkill" }""").Activate();
        Assert.Empty(ScriptableItem.All);
        // The second read is deliberate: the failed registry is not remembered silently, so two
        // reads must log the same error twice, which the count of 2 below relies on.
        Assert.Empty(ScriptableItem.All);
        var expected = "Resources folder contains multiple ScriptableItems with the name Ring. If you are using subfolders like 'Warrior/Ring' and 'Archer/Ring', then rename them to 'Warrior/(Warrior)Ring' and 'Archer/(Archer)Ring' instead.";
        Assert.Equal(2, content.Errors.Count(e => e.EndsWith(expected, StringComparison.Ordinal)));
        Assert.Single(ScriptableSkill.All);
    }

    [Theory]
    [InlineData("PassiveSkill", "ScriptableSkills with the name Dup. If you are using subfolders like 'Warrior/NormalAttack' and 'Archer/NormalAttack', then rename them to 'Warrior/(Warrior)NormalAttack' and 'Archer/(Archer)NormalAttack' instead.")]
    [InlineData("LocationQuest", "ScriptableQuests with the name Dup. If you are using subfolders like 'Warrior/BeginnerQuest' and 'Archer/BeginnerQuest', then rename them to 'Warrior/(Warrior)BeginnerQuest' and 'Archer/(Archer)BeginnerQuest' instead.")]
    [InlineData("ScriptableRecipe", "ScriptableRecipes with the name Dup. If you are using subfolders like 'Warrior/Ring' and 'Archer/Ring', then rename them to 'Warrior/(Warrior)Ring' and 'Archer/(Archer)Ring' instead.")]
    public void Duplicate_names_of_other_kinds_give_their_exact_error(string type, string expectedTail)
    {
        // With two dollar signs only double braces interpolate, so the single braces stay literal
        // JSON.
        var json = $$"""{ "$type": "{{type}}" }""";
        using var content = new ContentFixtureFolder().Write("One/Dup", json).Write("Two/Dup", json).Activate();
        // Only the registry of the kind under test is read, and it must be read before the errors
        // are checked, because the duplicate message is logged on access. A new kind in the data
        // needs its own arm here, or it would count recipes.
        var count = type switch
        {
            "PassiveSkill" => ScriptableSkill.All.Count,
            "LocationQuest" => ScriptableQuest.All.Count,
            _ => ScriptableRecipe.All.Count,
        };
        Assert.Equal(0, count);
        Assert.Contains(content.Errors, e => e.EndsWith("Resources folder contains multiple " + expectedTail, StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases run from a wrong value type through unknown fields, classes, enum words and
    /// references to text that does not parse. Nested fields are named by path, so the first entry
    /// of a list appears as itemsToGive[0].item.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "PotionItem", "maxStack": "many" }""", "field \"maxStack\": expects a whole number")]
    [InlineData("""{ "$type": "PotionItem", "maxStak": 3 }""", "field \"maxStak\": PotionItem has no such field")]
    [InlineData("""{ "$type": "Potion" }""", "field \"$type\": unknown asset class \"Potion\"")]
    [InlineData("""{ "$type": "AmmoItem", "type": "Rocket" }""", "field \"type\": expects one of Cannonball, Harpoon, Others")]
    [InlineData("""{ "$type": "ScriptableBundleItem", "itemsToGive": [ { "item": "Nothing", "amount": 1 } ] }""", "field \"itemsToGive[0].item\": no ScriptableItem named \"Nothing\"")]
    [InlineData("""{ "$type": "WeaponItem", "requiredAmmos": [ "Ballast" ] }""", "field \"requiredAmmos[0]\": \"Ballast\" is a PotionItem; the field takes AmmoItem")]
    [InlineData("""{ "$type": "PotionItem", "maxStack": 3 """, "not valid JSON at line 1")]
    public void A_broken_file_gives_an_error_naming_file_and_field(string json, string expected)
    {
        // Ballast does two jobs: it is the valid neighbour that must survive the broken file, and
        // it is the existing item of the wrong class that the requiredAmmos case refers to.
        using var content = new ContentFixtureFolder().Write("Items/Broken", json).Write("Items/Ballast", Potion).Activate();
        // The value is discarded; the read is there so that the content has been loaded before the
        // errors are examined.
        _ = GameContent.Current;
        // Both conditions sit in one predicate, so a single message must carry the file and the
        // field; two separate messages would not pass.
        Assert.Contains(content.Errors, e => e.StartsWith("[Content] Items/Broken.json: ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
        Assert.True(ScriptableItem.TryGetByName("Ballast", out _));
    }

    [Fact]
    public void Json_files_that_are_not_definitions_are_left_alone()
    {
        // Neither of the first two files has a $type, and the second even begins with a comment
        // line. They must be skipped without being recorded as problems, leaving the potion as the
        // only item.
        using var content = new ContentFixtureFolder()
            .Write("Languages/EN", """{ "item_yes": "Yes" }""")
            .Write("Settings/EconomyRules", "// comment\n{ \"revision\": 4 }")
            .Write("Items/Potion", Potion)
            .Activate();
        Assert.Empty(GameContent.Current.Problems);
        Assert.Single(ScriptableItem.All);
    }

    [Fact]
    public void Load_time_corrections_are_applied_and_logged_as_warnings()
    {
        // Plank breaks two rules at once: durability 100 with a stack of 20 is reset to 0, and a
        // sell price of 50 is cut to the buy price of 10. The ships give only the single field
        // multiplier, which fills both weapon multipliers: 6 becomes 6 cannon and 3 harpoon, while
        // 3 becomes 3 and 1, half rounded down.
        using var content = new ContentFixtureFolder()
            .Write("Items/Plank", """{ "$type": "ScriptableItem", "maxStack": 20, "maxDurability": 100, "buyPrice": 10, "sellPrice": 50 }""")
            .Write("Items/Old Ship", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "multiplier": 6 }""")
            .Write("Items/Small Ship", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "multiplier": 3 }""")
            .Activate();
        var plank = ScriptableItem.Get(StableHash.Of("Plank"));
        Assert.Equal(0, plank.maxDurability);
        Assert.Equal(10, plank.sellPrice);
        Assert.Contains(content.Warnings, w => w.EndsWith("Plank maxDurability was reset to 0 because it's not stackable. Set maxStack to 1 if you want to use durability.", StringComparison.Ordinal));
        var old = (EquipmentItem)ScriptableItem.Get(StableHash.Of("Old Ship"));
        Assert.Equal((6, 3), (old.cannonMultiplier, old.harpoonMultiplier));
        var small = (EquipmentItem)ScriptableItem.Get(StableHash.Of("Small Ship"));
        Assert.Equal((3, 1), (small.cannonMultiplier, small.harpoonMultiplier));
    }

    [Fact]
    public void Missing_fields_keep_the_class_defaults()
    {
        // The buff gives only part of castRange, so the test also covers nested objects: baseValue
        // becomes 5 while bonusPerLevel keeps its default of 0. Fields absent from the file keep
        // the initial values of their class, such as a buff time of 60.
        using var content = new ContentFixtureFolder()
            .Write("Bonus", """{ "$type": "ScriptableBonusItem" }""")
            .Write("Buff", """{ "$type": "TargetBuffSkill", "castRange": { "baseValue": 5 } }""")
            .Activate();
        var bonus = (ScriptableBonusItem)ScriptableItem.Get(StableHash.Of("Bonus"));
        Assert.Equal(("VIP", "Premium VIP Üyelik", 1f, 0f), (bonus.bonusType, bonus.bonusDisplayName, bonus.expAmountMultiplier, bonus.marketDiscountPercent));
        var buff = (TargetBuffSkill)ScriptableSkill.Get(StableHash.Of("Buff"));
        Assert.Equal((60f, true, 1, 5f, 0f), (buff.buffTime.baseValue, buff.canBuffSelf, buff.predecessorLevel, buff.castRange.baseValue, buff.castRange.bonusPerLevel));
    }

    [Fact]
    public void Two_names_with_the_same_stable_hash_leave_no_registry()
    {
        using var content = new ContentFixtureFolder().Write("Items/Aa", Potion).Write("Items/BB", Potion).Activate();
        // Guards the premise of the test: if the hash changed and these names no longer collided,
        // the empty registry below would prove nothing. In a hash that multiplies by 31 and adds
        // the next character, both names give the same sum, since 65 × 31 + 97 and 66 × 31 + 66
        // are both 2112.
        Assert.Equal(StableHash.Of("Aa"), StableHash.Of("BB"));
        Assert.Empty(ScriptableItem.All);
        Assert.Contains(content.Errors, e => e.Contains("\"BB\" and \"Aa\" have the same stable name hash", StringComparison.Ordinal));
    }
}
