/*
 * Guards the content the game starts with: it must load without problems, and its skills, items,
 * quests, recipes and prices must refer to each other correctly. The tests read the static
 * registries filled from the current catalog and mostly walk all definitions, so a new content
 * file is checked without a new test. Others pin names, orders and messages that code or stored
 * data rely on, such as legacy item names and the player class's slots. No test here activates a
 * fixture; they depend on the content the shared collection has loaded.
 */
using Zav.Engine.Content;
using Zav.Game.Model;
using Zav.Game.Skills;
using Zav.Game.UI;

namespace Zav.Game.Tests.Content;

[Collection(ContentCollection.Name)]
public class StarterContentTests
{
    /// <summary>
    /// Read from GameContent at each use instead of being kept in a field, so a test sees the
    /// catalog that is current when it runs.
    /// </summary>
    static AssetCatalog Catalog => GameContent.Current;

    [Fact]
    public void The_starter_set_loads_without_errors_or_warnings()
    {
        // A wrong definition is recorded here instead of stopping the load, so this list has to be
        // checked explicitly.
        Assert.Empty(Catalog.Problems);
        Assert.NotEmpty(ScriptableItem.All);
        Assert.NotEmpty(ScriptableSkill.All);
        Assert.NotEmpty(ScriptableQuest.All);
        Assert.NotEmpty(ScriptableRecipe.All);
    }

    [Fact]
    public void Every_skill_and_item_has_a_picture_drawn_from_its_description()
    {
        var definitions = ScriptableSkill.All.Values.Select(s => (s.name, s.image)).Concat(ScriptableItem.All.Values.Select(i => (i.name, i.image)));
        // An image is a resource path that must lead to a sprite description. Names are collected
        // first, so one failure lists all definitions without a picture.
        var without = definitions.Where(d => string.IsNullOrEmpty(d.image) || Resources.Load<ProceduralSpriteSpec>(d.image) == null).Select(d => d.name);
        Assert.Empty(without);
    }

    [Fact]
    public void The_player_class_has_its_skills_slots_and_default_ship()
    {
        var player = GameContent.Load<PlayerClass>("Classes/Player");
        Assert.NotNull(player);
        // The position matters as well as the name: the normal attack has to be the first
        // template.
        Assert.Equal("Normal Attack (Archer)", player.skillTemplates[0].name);
        Assert.IsType<TargetProjectileSkill>(player.skillTemplates[0]);
        foreach (var name in new[] { "RepairTest", "Rocket Attak Skill", "Ballistic Missile", "Speed", "powdertest", "shieldtest",
                     "Helmsman", "Reload Mastery", "Range Mastery", "Cannon Mastery", "Harpoon Mastery", "Stormforged", "Sharpshooter", "Focus" })
            Assert.Contains(player.skillTemplates, s => s.name == name);
        // Same instance, not merely the same name: the class must share its skills with the
        // registry, or the two could hold different data.
        Assert.All(player.skillTemplates, s => Assert.Same(s, ScriptableSkill.Get(StableHash.Of(s.name))));
        Assert.Equal(8, player.slotInfo.Length);
        Assert.Equal("Ship", player.slotInfo[PlayerClass.ShipSlotIndex].requiredCategory);
        var ship = Assert.IsType<EquipmentItem>(player.slotInfo[PlayerClass.ShipSlotIndex].defaultItem?.item);
        Assert.True(ship.IsShip);
        // A new player has no ship points, so the default ship must ask for none.
        Assert.Equal(0, ship.requiredShipPoint);
    }

    [Fact]
    public void Every_reference_between_definitions_resolves()
    {
        foreach (var skill in ScriptableSkill.All.Values)
        {
            // Skills that cost an item must resolve it, otherwise there would be nothing to take
            // as payment.
            if (skill is IRequiredItemSkill paid) Assert.True(paid.GetRequiredItem() != null, $"{skill.name} names its paying item");
            if (skill.requiredUpgradeItem != null) Assert.Same(skill.requiredUpgradeItem, ScriptableItem.Get(StableHash.Of(skill.requiredUpgradeItem.name)));
        }
        var missile = Assert.IsType<BallisticMissileSkill>(ScriptableSkill.Get(StableHash.Of("Ballistic Missile")));
        Assert.NotNull(missile.slowBuff);
        foreach (var quest in ScriptableQuest.All.Values)
            Assert.All(quest.rewardItems, r => Assert.Same(r.item, ScriptableItem.Get(StableHash.Of(r.item!.name))));
        foreach (var recipe in ScriptableRecipe.All.Values)
        {
            // A recipe whose ingredients are all empty could not be crafted, so starter recipes
            // must have at least one real ingredient.
            Assert.True(recipe.IngredientsNotEmpty);
            Assert.All(recipe.ingredients, i => Assert.NotNull(i.item));
            Assert.NotNull(recipe.result);
        }
        var deck = Assert.IsType<WeaponItem>(ScriptableItem.Get(StableHash.Of("Cannon Deck")));
        Assert.All(deck.requiredAmmos, a => Assert.Equal(AmmoType.Cannonball, a.type));
        var rules = CannonRules.Current;
        // The three cannon kinds are tied to calibres 40, 50 and 55, the keys under which cannons
        // are counted for a player.
        Assert.Equal([40, 50, 55], new[] { rules.normal!.calibre, rules.auction!.calibre, rules.rare!.calibre });
    }

    [Fact]
    public void Every_level_below_the_top_has_a_level_quest()
    {
        // The level is padded to two digits in the name, so level 1 looks for "NAV27-Level-01".
        for (var level = 1; level <= 9; level++)
        {
            var quest = ScriptableQuest.Get(StableHash.Of($"NAV27-Level-{level:00}"));
            Assert.Equal(level, quest.requiredLevel);
            // A target level of 0 means that these quests promote the player to no level.
            Assert.Equal(0, quest.promotionTargetLevel);
            Assert.IsNotType<DailyQuest>(quest);
        }
        foreach (var name in new[] { "NAV26-L01-RouteDaily", "NAV26-L02-RouteDaily" })
        {
            var daily = Assert.IsType<DailyQuest>(ScriptableQuest.Get(StableHash.Of(name)));
            Assert.True(daily.IsRouteQuest);
            Assert.Equal("Map Start", daily.mapHint);
        }
        Assert.Contains(ScriptableQuest.All.Values, q => q.name.StartsWith("NAV28-Starter-", StringComparison.Ordinal));
    }

    /// <summary>
    /// A stored name may be a current one or a legacy alias. Aliases lead to the current definition
    /// both by hash and by name, and two of them may share one: "cannonball_002" and
    /// "cannonball_004" both give "cannonball_flare".
    /// </summary>
    [Theory]
    [InlineData("cannonball_hollow", "cannonball_hollow")]
    [InlineData("cannonball_001", "cannonball_hollow")]
    [InlineData("cannonball_002", "cannonball_flare")]
    [InlineData("cannonball_003", "cannonball_pumpkin")]
    [InlineData("cannonball_004", "cannonball_flare")]
    [InlineData("harpoon_001", "harpoon_002")]
    [InlineData("Ship3", "Ship3")]
    [InlineData("Balistik Fuze", "Balistik Fuze")]
    public void Items_are_found_by_hash_by_name_and_by_legacy_name(string stored, string definition)
    {
        Assert.Equal(definition, ScriptableItem.Get(StableHash.Of(stored)).name);
        Assert.True(ScriptableItem.TryGetByName(stored, out var byName));
        Assert.Equal(definition, byName.name);
    }

    [Fact]
    public void The_registry_walks_load_order_then_the_aliases_in_table_order()
    {
        // Keys and names are listed from the same dictionary in the same order, so an index found
        // in one list is valid in the other.
        var names = ScriptableItem.All.Select(e => e.Value.name).ToList();
        var keys = ScriptableItem.All.Keys.ToList();
        var aliasStart = keys.IndexOf(StableHash.Of("cannonball_001"));
        // The five aliases stand after all real definitions. A new alias changes both this number
        // and the list below.
        Assert.Equal(names.Count - 5, aliasStart);
        Assert.Equal(["cannonball_hollow", "cannonball_flare", "cannonball_pumpkin", "cannonball_flare", "harpoon_002"], names[aliasStart..]);
        // The catalog itself holds no aliases, so its items show the plain load order, which is by
        // path in ordinal comparison and thus independent of the culture.
        var paths = GameContent.Current.OfType<ScriptableItem>().Select(i => i.resourcePath).ToList();
        Assert.Equal(paths.Order(StringComparer.Ordinal), paths);
    }

    [Fact]
    public void A_missing_hash_fails_with_the_content_error()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => ScriptableItem.Get(12345));
        // The full text is compared, so any change of wording in the registry's error shows up
        // here.
        Assert.Equal("There is no ScriptableItem with hash=12345. Make sure that all ScriptableItems are in the Resources folder so they are loaded properly.", error.Message);
        Assert.Contains("ScriptableSkills are in the Resources folder", Assert.Throws<KeyNotFoundException>(() => ScriptableSkill.Get(1)).Message);
        Assert.Contains("ScriptableQuests are in the Resources folder", Assert.Throws<KeyNotFoundException>(() => ScriptableQuest.Get(1)).Message);
    }

    [Fact]
    public void Template_references_are_listed_for_the_subsystems_that_build_them()
    {
        var sites = Catalog.TemplateReferences;
        // Monsters and prefabs are referred to by name only, so each reference is listed with its
        // file and its field path, including the index within a list.
        Assert.Contains(sites, s => s.File == "Quests/Level/NAV27-Level-01.json" && s.Field == "killTargets[0].monster" && s.Reference.Name == "Shark");
        Assert.Contains(sites, s => s.File == "Items/Pets/Parrot.json" && s.Field == "summonPrefab");
        Assert.All(sites, s => Assert.False(string.IsNullOrWhiteSpace(s.Reference.Name)));
    }

    [Fact]
    public void Every_market_price_of_the_economy_rules_names_a_shipped_item()
    {
        var rules = EconomyRules.LoadFromResources();
        // The lookup also accepts legacy names, so the found name is compared with the row: a
        // price under "cannonball_001" would resolve to "cannonball_hollow" and still fail.
        Assert.All(rules.marketPrices, row => Assert.True(ScriptableItem.TryGetByName(row.itemName, out var item) && item.name == row.itemName, row.itemName));
    }
}
