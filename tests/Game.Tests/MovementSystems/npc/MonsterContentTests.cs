/*
 * Shipped content is checked without starting a server: the tests read the current catalogue, look
 * up templates by name and inspect their components. One test sweeps the references that
 * definitions make to monsters, the others pin particular monsters, the admiral's boss and the
 * starter captain. A failure here usually points to a content file rather than to game logic.
 */
using Zav.Engine.Content;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Worlds;
using Zav.Game.Tests.Players;

namespace Zav.Game.Tests.Npc;

/// <summary>The shipped monsters, NPC ships and admirals, and every monster template the definitions name.</summary>
public sealed class MonsterContentTests
{
    static AssetCatalog Catalog => GameContent.Current;

    // Fields that name monsters; the other template references (models, projectiles, pets) belong to later subsystems.
    static bool NamesAMonster(TemplateReferenceSite site) =>
        site.Field.EndsWith(".monster", StringComparison.Ordinal) || site.Field.EndsWith("Prefab", StringComparison.Ordinal) && site.File.StartsWith("World/", StringComparison.Ordinal);

    [Fact]
    public void Every_monster_a_definition_names_is_a_registered_monster_template()
    {
        // In the filter the "and" binds tighter than the "or": a field ending in .monster counts
        // in any file, one ending in Prefab only under World/.
        var sites = Catalog.TemplateReferences.Where(NamesAMonster).ToList();
        // The check over all sites passes on an empty list, so these two lines make sure that the
        // filter still finds admirals and quests.
        Assert.Contains(sites, s => s.File == "World/Admirals.json");
        Assert.Contains(sites, s => s.File.StartsWith("Quests/", StringComparison.Ordinal));
        // A name that resolves to no template fails the same way as one without a Monster
        // component, and the message gives the file and field to correct.
        Assert.All(sites, s => Assert.True(s.Reference.Template?.GetComponent<Monster>() != null, $"{s.File} {s.Field}: no monster template \"{s.Reference.Name}\""));
    }

    [Theory]
    [InlineData("Shark", EntityType.Monster)]
    [InlineData("Giant Crab", EntityType.Monster)]
    [InlineData("Sea Serpent", EntityType.Monster)]
    [InlineData("Kraken", EntityType.Monster)]
    [InlineData("Ghost Ship", EntityType.NPCShip)]
    public void The_starter_quests_hunt_monsters_with_skills_an_aggro_area_and_loot(string name, EntityType type)
    {
        var template = ObjectTemplates.Find(name)!;
        var monster = template.GetComponent<Monster>()!;
        Assert.Equal(type, monster.type);
        // Type value and class must agree in both directions: the Ghost Ship has to be an NPCShip,
        // and the other four must not be.
        Assert.Equal(type == EntityType.NPCShip, monster is NPCShip);
        Assert.NotEmpty(template.GetComponent<MonsterSkills>()!.skillTemplates);
        Assert.NotEmpty(template.GetComponent<MonsterInventory>()!.dropChances);
        // The search covers the root and its children, so the area may sit on a child object.
        Assert.NotNull(template.Root.GetComponentInChildren<AggroArea>());
        Assert.True(monster.rewardExperience > 0);
        Assert.Contains(template, ScriptableMonster.Templates);
    }

    [Fact]
    public void The_admiral_of_a_tier_1_map_is_a_boss_that_gives_the_kraken_hunter()
    {
        // Assert.Single also fails when a second admiral is configured, so adding one means
        // revising this test.
        var config = Assert.Single(GameContent.Load<ScriptableAdmirals>(ScriptableAdmirals.ResourcePath)!.admiralConfigs);
        Assert.Equal("Map 1-1", config.mapName);
        Assert.Equal("Ghost Ship", config.requiredMonsterPrefab!.Name);
        var boss = config.bossPrefab!.Template!;
        Assert.Equal("Kraken Hunter", boss.GetComponent<BossShipDesignReward>()!.shipDesign!.name);
        Assert.True(ItemOwnership.IsShipDesign(boss.GetComponent<BossShipDesignReward>()!.shipDesign));
        // With respawn off, a sunk boss is destroyed when its death time ends instead of
        // returning.
        Assert.False(boss.GetComponent<Monster>()!.respawn);
    }

    [Fact]
    public void The_captain_carries_its_own_experience_and_the_links_for_notices_and_chat_lines()
    {
        var template = PlayerTemplates.Starter;
        // The field must point to the component on this same template; a link to another object's
        // experience would pass a mere null check.
        Assert.Same(template.GetComponent<PlayerExperience>(), template.GetComponent<Player>()!.experience);
        Assert.NotNull(template.GetComponent<PlayerSystemLink>());
        Assert.NotNull(template.GetComponent<PlayerChat>());
    }
}
