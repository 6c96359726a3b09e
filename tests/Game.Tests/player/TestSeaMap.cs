using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Players;

/// <summary>A single sea map in the current world: a sea plane of the given size round the origin, its limits taken at its start.</summary>
static class TestSeaMap
{
    public static Map Create(World world, string name = "Map 2-3", string displayName = "Stormy Reach", float size = 100)
    {
        using var scope = world.Enter();
        var obj = new SceneObject(name);
        obj.AddComponent<MeshRenderer>().Mesh = SeaMapMeshes.SeaPlane(new Vector3(-size / 2, 0, -size / 2), size, size);
        var map = obj.AddComponent<Map>();
        map.displayName = displayName;
        world.RunFrames(1);
        return map;
    }

    /// <summary>Puts the ship on the map, as a terrain trigger would.</summary>
    public static void Place(Zav.Game.Players.Player ship, Map? map) => ship.mapManager!.currentMap = map;
}
