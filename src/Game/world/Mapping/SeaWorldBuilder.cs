using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// Builds the sea maps of the content into the current world's scene, the same on server and
/// client: per map its sea plane (whose box gives the map's limits, headless too), the four edge
/// zones, the terrain trigger over the whole map, a flat terrain as its ground, the islands and
/// the portals; then the neighbours are linked and the one navigation mesh is installed.
/// </summary>
public static class SeaWorldBuilder
{
    public const string RootName = "Sea Maps";
    /// <summary>How high the map triggers reach above and below the sea.</summary>
    public const float TriggerHeight = 20;

    /// <summary>The built world; empty when the content has no sea maps.</summary>
    public static SeaWorld Build(World world)
    {
        using var scope = world.Enter();
        var assets = ScriptableSeaMap.All;
        if (assets.Count == 0)
        {
            Log.Warning("[SeaWorld] the content has no sea maps; the world has no sea");
            return new SeaWorld([]);
        }
        var root = new SceneObject(RootName);
        // Built inactive, so every component is configured before it wakes (the filter and the
        // entry level read their object then).
        root.SetActive(false);
        var materials = new SeaMapMaterials();
        var maps = assets.ToDictionary(a => a, a => SeaMapObjects.Build(a, root.Transform, materials));
        foreach (var (asset, map) in maps) Link(asset, map, maps);
        foreach (var (asset, map) in maps)
            foreach (var portal in asset.portals) AddPortal(asset, map, portal, maps, materials);
        NavMesh.AddNavMeshData(SeaWorldNavMesh.For(assets));
        root.SetActive(true);
        return new SeaWorld(maps.Values.ToList());
    }

    static void AddPortal(ScriptableSeaMap asset, Map map, SeaMapPortal portal, Dictionary<ScriptableSeaMap, Map> maps, SeaMapMaterials materials)
    {
        if (Find(portal.destination, maps) is { } destination) SeaMapObjects.AddPortal(map, asset, portal, destination, materials);
        else Log.Warning($"[SeaWorld] the portal \"{portal.portalId}\" of \"{asset.name}\" leads to \"{portal.destination?.name}\", which was left out; the portal is left out too");
    }

    static void Link(ScriptableSeaMap asset, Map map, Dictionary<ScriptableSeaMap, Map> maps)
    {
        map.leftMap = Find(asset.leftMap, maps);
        map.rightMap = Find(asset.rightMap, maps);
        map.topMap = Find(asset.topMap, maps);
        map.bottomMap = Find(asset.bottomMap, maps);
    }

    static Map? Find(ScriptableSeaMap? asset, Dictionary<ScriptableSeaMap, Map> maps) =>
        asset != null && maps.TryGetValue(asset, out var map) ? map : null;
}
