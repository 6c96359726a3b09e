using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Npc;

/// <summary>The shipped spawn configurations ("World/NpcSpawns").</summary>
public sealed class PopulationContentTests
{
    [Fact]
    public void Every_sea_map_is_configured_once_with_shipped_monsters_and_npc_ships()
    {
        var spawns = GameContent.Load<ScriptableNpcSpawns>(ScriptableNpcSpawns.ResourcePath)!;
        Assert.Equal(ScriptableSeaMap.All.Select(m => m.name).Order(), spawns.maps.Select(m => m!.map!.name).Order());
        var kinds = spawns.maps.SelectMany(m => m!.npcSpawns).Select(e => e!.npcTemplate!.Template?.GetComponent<Monster>()).ToList();
        Assert.All(kinds, Assert.NotNull);
        Assert.All(spawns.maps, m => Assert.Contains(m!.npcSpawns, e => e!.npcTemplate!.Template!.GetComponent<Monster>()!.type == EntityType.NPCShip));
        Assert.DoesNotContain(kinds, k => k!.IsIslandTower || k.distributeRewardsByDamage);
    }

    // A spawn wants room among the NPC ships already there, and an NPC that finds none is not
    // spawned for the server's whole run: a ship placed at random on a lair's one point before its
    // NPC came would leave the lair empty (the fire serpent's, now and then).
    [Fact]
    public void An_npc_at_a_fixed_point_spawns_before_the_npc_ships_placed_at_random_on_its_map()
    {
        var spawns = GameContent.Load<ScriptableNpcSpawns>(ScriptableNpcSpawns.ResourcePath)!;
        static bool AtAFixedPoint(NpcSpawnDefinition e) => e.spawnPoints.Length > 0 && e.randomOffsetRange.x == 0 && e.randomOffsetRange.z == 0;
        static bool ShipsAtRandom(NpcSpawnDefinition e) => !AtAFixedPoint(e) && e.npcTemplate!.Template!.GetComponent<Monster>()!.type == EntityType.NPCShip;
        var lairs = 0;
        foreach (var map in spawns.maps)
        {
            var entries = map!.npcSpawns.Select(e => e!).ToList();
            var firstShipsAtRandom = entries.FindIndex(ShipsAtRandom);
            for (var i = 0; i < entries.Count; i++)
            {
                if (!AtAFixedPoint(entries[i])) continue;
                lairs++;
                Assert.True(firstShipsAtRandom < 0 || i < firstShipsAtRandom, $"{entries[i].npcTemplate!.Template!.Name} on {map.map!.name} comes after ships placed at random");
            }
        }
        Assert.True(lairs >= 3, "the fire serpent, the Tentakel and the stray sloop stand at fixed points");
    }
}
