/*
 * Works out which map a water renderer belongs to, for choosing its look and its area. The lava
 * test and the area share one climb up the parents, while the tropical test searches for maps and
 * terrains in its own order. When the parents give no map, the local player's current map can
 * stand in, so the same renderer may get another answer after that player travels.
 */
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.SkillEffects;

/// <summary>The sea map a water renderer belongs to, found by climbing to the nearer of a "Terrain " object or a map.</summary>
public static class WaterMapLocator
{
    public const string TerrainPrefix = "Terrain ";
    public const string LavaMapName = "Map 4-4";
    public const string LavaTerrainName = TerrainPrefix + "4-4";

    /// <summary>The map name and the world area of its water, and whether the renderer lies outside every map.</summary>
    public readonly record struct Area(string MapName, Bounds Bounds, bool Outside);

    /// <summary>
    /// The nearest terrain or map decides alone: water under "Terrain 4-3" is not lava even while
    /// the local player is in "Map 4-4". Water under a controller does not borrow the player's map.
    /// </summary>
    public static bool IsLavaMap(Renderer renderer)
    {
        var (terrain, map) = Climb(renderer);
        if (terrain != null) return terrain.Name == LavaTerrainName;
        if (map != null) return map.Name == LavaMapName;
        if (UnderController(renderer)) return false;
        return LocalMap()?.Name == LavaMapName;
    }

    public static bool IsTropical(Renderer renderer)
    {
        // Unlike in Climb, a Map among the parents wins here even when a terrain object is nearer.
        var name = renderer.GetComponentInParent<Map>(includeInactive: true)?.Name ?? WorldMapOfTerrain(renderer) ?? LocalMap()?.Name;
        return MapLevelRules.TryWorldMap(name, out _, out var tier) && tier == 4;
    }

    public static Area? AreaOf(Renderer renderer)
    {
        var (terrain, map) = Climb(renderer);
        // "Terrain 4-4" becomes "Map 4-4" with the renderer's own bounds; a map uses the bounds of
        // its ground renderer instead.
        if (terrain != null) return new Area("Map " + terrain.Name[TerrainPrefix.Length..], renderer.Bounds, false);
        if (map != null) return MapArea(map, false);
        if (UnderController(renderer) || LocalMap() is not { } current) return null;
        return MapArea(current, true);
    }

    static Area? MapArea(Map map, bool outside) =>
        map.GetComponent<Renderer>() is { } ground ? new Area(map.Name, ground.Bounds, outside) : null;

    /// <summary>
    /// At most one of the pair is set. The name is tested before the component, so an object with
    /// both counts as terrain.
    /// </summary>
    static (SceneObject? terrain, Map? map) Climb(Renderer renderer)
    {
        for (var t = renderer.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.Name.StartsWith(TerrainPrefix, StringComparison.Ordinal)) return (t.SceneObject, null);
            if (t.SceneObject.GetComponent<Map>() is { } map) return (null, map);
        }
        return (null, null);
    }

    static string? WorldMapOfTerrain(Renderer renderer)
    {
        for (var t = renderer.Transform; t != null; t = t.Parent)
        {
            var name = t.SceneObject.Name;
            // A bare prefix is skipped, and a terrain that names no world map does not end the
            // climb.
            if (name.Length <= TerrainPrefix.Length || !name.StartsWith(TerrainPrefix, StringComparison.Ordinal)) continue;
            var mapName = "Map " + name[TerrainPrefix.Length..];
            if (MapLevelRules.TryWorldMap(mapName, out _, out _)) return mapName;
        }
        return null;
    }

    /// <summary>Whether a terrain or special-map controller owns the renderer's water.</summary>
    internal static bool UnderController(Renderer renderer) =>
        renderer.GetComponentInParent<TerrainWaterController>(includeInactive: true) != null
        || renderer.GetComponentInParent<SpecialMapWaterController>(includeInactive: true) != null;

    static Map? LocalMap() => Player.localPlayer?.GetComponent<MapManager>()?.currentMap;
}
