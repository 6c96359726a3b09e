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
}
