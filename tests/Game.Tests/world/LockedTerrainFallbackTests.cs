using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Game.Players;
using Zav.Game.Tests.Entities;
using Zav.Game.Tests.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>Where the server puts a ship back from a terrain above its level, on a sea of custom maps.</summary>
public sealed class LockedTerrainFallbackTests : IDisposable
{
    readonly EntityTestWorld world = new(server: true);

    public LockedTerrainFallbackTests()
    {
        using var scope = world.World.Enter();
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(-100, -100, 100, 100), new NavMeshBuildSettings()));
    }

    public void Dispose() => world.Dispose();

    /// <summary>Maps of the names in scene order (each 100 x 100 round the origin; the custom ones open at 20).</summary>
    Dictionary<string, Map> Maps(params string[] names) =>
        names.ToDictionary(n => n, n =>
        {
            var map = TestSeaMap.Create(world.World, n, "");
            if (n is "Map Deep" or "Map 1-7") map.requiredLevel = 20;
            return map;
        });

    Player Ship(int level, Map? current)
    {
        using var scope = world.World.Enter();
        var ship = PlayerTemplates.Starter.Instantiate(new Vector3(10, 0, 10), Quaternion.Identity).GetComponent<Player>()!;
        (ship.level!.max, ship.level.current) = (100, level);
        TestSeaMap.Place(ship, current);
        return ship;
    }

    [Theory]
    // attempted map, current map (none: ""), expected fallback; the captain is of level 6, so
    // "Map 3-2" and "Map 2-2" (5) are the highest it may enter, and "Map 4-3" (7) is closed to it
    [InlineData("Map 2-3", "Map 1-1", "Map 1-1")]
    [InlineData("Map 2-3", "Map 4-3", "Map 2-2")]
    [InlineData("Map 2-3", "", "Map 2-2")]
    [InlineData("Map 1-4", "", "Map 1-1")]
    [InlineData("Map Deep", "", "Map 3-2")]
    [InlineData("Map 1-7", "", "Map 1-1")]
    public void The_current_map_else_the_family_else_the_highest_entry_level_the_captain_may_enter(string attempted, string current, string expected)
    {
        var maps = Maps("Map 3-2", "Map 2-1", "Map 2-2", "Map 1-1", "Map 4-3", "Map 2-3", "Map 1-4", "Map Deep", "Map 1-7");
        var ship = Ship(6, current.Length > 0 ? maps[current] : null);
        using (world.World.Enter()) ship.mapManager!.RejectLockedTerrainEntry(maps[attempted]);
        Assert.Same(maps[expected], ship.mapManager!.currentMap);
        Assert.Equal(new Vector3(10, 0, 10), ship.Transform.Position);
    }

    [Fact]
    public void A_start_map_the_captain_may_enter_comes_before_every_world_map()
    {
        var maps = Maps("Map 2-2", "Map Start", "Map 2-3");
        var ship = Ship(6, null);
        using (world.World.Enter()) ship.mapManager!.RejectLockedTerrainEntry(maps["Map 2-3"]);
        Assert.Same(maps["Map Start"], ship.mapManager!.currentMap);
    }

    [Fact]
    public void A_map_the_captain_may_enter_is_no_locked_entry()
    {
        var maps = Maps("Map 2-2", "Map 2-1");
        var ship = Ship(6, maps["Map 2-1"]);
        using (world.World.Enter()) ship.mapManager!.RejectLockedTerrainEntry(maps["Map 2-2"]);
        Assert.Same(maps["Map 2-1"], ship.mapManager!.currentMap);
        Assert.Equal(0, ship.GetComponent<TestShipMovement>()!.resets);
    }
}
