/*
 * Exercises the tower component, the island data and the shipped island content in a headless
 * server world. The constructor enters a fresh world, each test body runs inside that scope, and
 * disposal leaves the scope and quits the world. Stats, level models and tags are checked on scene
 * objects built by hand or instantiated from the shipped template. Tests that depend on per-frame
 * work call RunFrames themselves, while the table, list and label tests need no frame at all.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>The tower component's rules on a headless server world, and the shipped island and its bastions.</summary>
public sealed class IslandTowerTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so the GUID gives every case its own world
    /// name, and in-memory preferences keep settings from carrying over between cases.
    /// </summary>
    readonly World world = GameWorlds.CreateServer(new WorldOptions { Name = "tower-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory() });
    readonly IDisposable scope;

    public IslandTowerTests() => scope = world.Enter();

    public void Dispose()
    {
        // The scope is left before its world quits, the reverse of the order of setup.
        scope.Dispose();
        world.Quit();
    }

    /// <summary>
    /// Damage has a default because the tests using this helper look only at health.
    /// </summary>
    static TowerLevelStats Stats(int maxHealth, int damage = 10) => new() { maxHealth = maxHealth, damage = damage };

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 100)]
    [InlineData(2, true, 200)]
    [InlineData(3, false, 0)]
    [InlineData(4, false, 0)]
    [InlineData(-1, false, 0)]
    public void A_level_exists_only_within_the_table_with_a_health_above_zero(int level, bool exists, int health)
    {
        var tower = new SceneObject("Tower").AddComponent<IslandTower>();
        // Levels count from 1 while the array counts from 0: level 2 reads the entry of 200. Level
        // 3 is inside the table, but its health of 0 makes it count as absent, just like 4, 0 and
        // -1.
        tower.statsPerLevel = [Stats(100), Stats(200), Stats(0)];
        Assert.Equal((exists, health), (tower.HasLevel(level), tower.HealthForLevel(level)));
    }

    [Fact]
    public void Level_models_are_found_in_number_order_up_to_the_first_missing_one_and_only_the_current_one_shows()
    {
        var root = new SceneObject("Tower");
        // Kept inactive while the children, component and stats are put together, so that
        // activation finds the models and the table complete.
        root.SetActive(false);
        var models = new[] { "BastionLv1", "Base", "BastionLv4" }.Select(name =>
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            return child;
        }).ToList();
        // Placed under "Base" rather than the root, so the search must reach below direct
        // children.
        var deep = new SceneObject("BastionLv2");
        deep.Transform.SetParent(models[1].Transform, worldPositionStays: false);
        var tower = root.AddComponent<IslandTower>();
        tower.statsPerLevel = [Stats(100), Stats(200)];
        root.SetActive(true);
        // "BastionLv3" does not exist, so the search stops there and "BastionLv4" is left out
        // although it is present.
        Assert.Equal([models[0], deep], tower.levelVisuals);
        tower.SetTowerLevel(2, fillHealth: false);
        // "BastionLv4" stays active because the tower switches only the models it collected.
        Assert.Equal((false, true, true), (models[0].ActiveSelf, deep.ActiveSelf, models[2].ActiveSelf));
        // The table holds two levels, so a request for level 3 is ignored and the tower stays at
        // 2.
        tower.SetTowerLevel(3, fillHealth: false);
        Assert.Equal(2, tower.towerLevel);
        // Level 0 has no stats either, yet it is accepted: it means no tower standing, and every
        // collected model is hidden.
        tower.SetTowerLevel(0, fillHealth: false);
        Assert.Equal((0, false, false), (tower.towerLevel, models[0].ActiveSelf, deep.ActiveSelf));
    }

    [Fact]
    public void The_shipped_bastion_takes_each_level_health_and_damage_and_fills_its_health_only_when_asked()
    {
        var template = Assert.IsType<ScriptableIslandTower>(GameContent.Load<ScriptableIslandTower>("World/Towers/Bastion")).Template!;
        // The template itself already carries its four models in level order, before any copy is
        // instantiated.
        Assert.Equal([IslandTower.LevelVisualPrefix + 1, "BastionLv2", "BastionLv3", "BastionLv4"], template.GetComponent<IslandTower>()!.levelVisuals.Select(v => v!.Name));
        Assert.Equal(EntityType.Tower, template.GetComponent<Monster>()!.type);
        var tower = template.Instantiate().GetComponent<IslandTower>()!;
        var monster = tower.monster!;
        world.RunFrames(1);
        // Unspawned, so nothing filled it at a server start.
        monster.health!.current = monster.health.max;
        Assert.Equal((1, 12000, 12000, 40, 0f), (tower.towerLevel, monster.health!.max, monster.health.current, monster.combat!.damage, monster.moveProbability));
        Assert.False(monster.GetComponent<Engine.Navigation.NavMeshAgent>()!.Enabled);
        // Without filling, only the maximum and the damage follow the level: the maximum rises
        // from 12000 to 26000 while the current health stays at 12000.
        tower.SetTowerLevel(3, fillHealth: false);
        Assert.Equal((26000, 12000, 70), (monster.health.max, monster.health.current, monster.combat.damage));
        tower.SetTowerLevel(4, fillHealth: true);
        Assert.Equal((36000, 36000, 90), (monster.health.max, monster.health.current, monster.combat.damage));
        tower.SetTowerLevel(0, fillHealth: true);
        // At level 0 the maximum is 0, so even a fill leaves 0 health, and damage falls back to
        // the first level of the monster's own base damage.
        Assert.Equal((0, 0, monster.combat.baseDamage.Get(1)), (monster.health.max, monster.health.current, monster.combat.damage));
    }

    [Theory]
    [InlineData("MOD", "[MOD]", true)]
    [InlineData("", "[MOD]", true)]
    [InlineData("ABC", "[ABC]", false)]
    public void The_tag_shows_the_owner_in_yellow_or_the_translated_MOD_in_cyan(string owner, string text, bool unowned)
    {
        var template = GameContent.Load<ScriptableIslandTower>("World/Towers/Bastion")!.Template!;
        var tower = template.Instantiate().GetComponent<IslandTower>()!;
        // Both an empty name and the literal "MOD" count as unowned, which decides the colour as
        // well as the text.
        tower.monster!.ownerGuildName = owner;
        world.RunFrames(1);
        Assert.Equal(text, tower.guildTagOverlay!.Text);
        // The owner's yellow is 235/255 green and 4/255 blue, written as floats.
        Assert.Equal(unowned ? new Color(0, 1, 1, 1) : new Color(1, 0.92156863f, 0.015686275f, 1), tower.guildTagOverlay.Color);
        // Rewritten only when the name changes.
        tower.guildTagOverlay.Text = "kept";
        // The owner is unchanged in this frame, so the text planted by hand must survive it.
        world.RunFrames(1);
        Assert.Equal("kept", tower.guildTagOverlay.Text);
        tower.monster.ownerGuildName = "XYZ";
        world.RunFrames(1);
        Assert.Equal("[XYZ]", tower.guildTagOverlay.Text);
    }

    [Theory]
    [InlineData(new int[0], 0, new int[0])]
    [InlineData(new[] { 2, 3 }, 2, new[] { 2, 3 })]
    [InlineData(new[] { 4, -2 }, 4, new[] { 4, 0, 1, 1 })]
    [InlineData(new[] { 3, 2, 1 }, 2, new[] { 3, 2 })]
    public void Tower_levels_keep_one_entry_per_tower_and_new_towers_count_as_built(int[] levels, int towers, int[] expected)
    {
        var island = new IslandData { towerLevels = levels };
        // Null entries are enough, since only the number of towers matters here.
        for (var i = 0; i < towers; i++) island.towers.Add(null);
        island.EnsureTowerLevels();
        // With levels 4, -2 and four towers, -2 is raised to 0 and the two missing entries become
        // 1. With 3, 2, 1 and two towers, the surplus entry is cut off.
        Assert.Equal(expected, island.towerLevels);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("  ", null)]
    [InlineData("1, 2 ,x,,-4", new[] { 1, 2, 0, 0, -4 })]
    public void Stored_lists_read_each_part_as_a_number_and_zero_where_it_is_none(string? csv, int[]? values) =>
        Assert.Equal(values, IslandManager.ParseTowerHealthCsv(csv));

    [Fact]
    public void Owner_labels_without_a_store_name_fall_back_to_the_zero_padded_id()
    {
        // Zero and negative ids both count as unowned.
        Assert.Equal(("MOD", "MOD"), (IslandManager.ServerOwnerLabelForBroadcast(0), IslandManager.ServerOwnerTagForBroadcast(-5)));
        // Padding reaches four digits, so 42 becomes 0042, while the longer 12345 is not cut.
        Assert.Equal(("Lonca #0042", "Lonca #12345"), (IslandManager.ServerOwnerLabelForBroadcast(42), IslandManager.ServerOwnerTagForBroadcast(12345)));
    }

    [Fact]
    public void The_shipped_world_has_one_island_of_twelve_bastions_on_Map_1_1_at_the_default_prices()
    {
        var shipped = GameContent.Load<ScriptableIslands>(ScriptableIslands.ResourcePath)!;
        var island = Assert.Single(shipped.islands);
        Assert.Equal(("Map 1-1", "Bastion", 12), (island.mapName, island.tower!.name, island.towers.Length));
        Assert.Equal([10000L, 20000, 30000, 40000], shipped.towerUpgradeCosts);
        Assert.Equal(4, island.tower.statsPerLevel.Length);
        // A level with zero health would not exist for the tower, so each shipped entry must be
        // above zero to be reachable.
        Assert.All(island.tower.statsPerLevel, s => Assert.True(s.maxHealth > 0 && s.damage > 0));
    }
}
