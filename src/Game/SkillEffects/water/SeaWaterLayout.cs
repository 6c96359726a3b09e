using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The client's sea on every world map: a terrain "Terrain F-T" over the map's ground with its
/// painted sea layer "deniz", a "Water" surface with the ocean material above it, and the
/// controller that switches between them. The map's plain sea is then not drawn. A dedicated
/// server builds none of it and loads no texture.
/// </summary>
public static class SeaWaterLayout
{
    public const string WaterChildName = "Water";

    public static void Build()
    {
        if (ClientSettings.IsHeadless) return;
        foreach (var map in World.Current.Scene.FindObjectsOfType<Map>(includeInactive: true))
            if (IsWorldMap(map.Name)) AddTerrainWater(map);
    }

    static bool IsWorldMap(string name) => MapLevelRules.TryWorldMap(name, out _, out _) || name == MapLevelRules.StartMapName;

    static void AddTerrainWater(Map map)
    {
        if (map.GetComponent<MeshRenderer>() is not { Mesh: { } sea } plain || map.GetComponent<TerrainCollider>()?.Data is not { } ground) return;
        var terrainObject = new SceneObject(WaterMapLocator.TerrainPrefix + map.Name["Map ".Length..]) { Layer = map.SceneObject.Layer };
        terrainObject.SetActive(false);
        terrainObject.Transform.SetParent(map.Transform, worldPositionStays: false);
        var terrain = terrainObject.AddComponent<Terrain>();
        terrain.Data = ground;
        terrain.Material = Material.Unlit(Color.White, "Terrain ground");
        terrain.Layers = [new TerrainLayer(WaterTextures.Get(FlatWaterAppearance.SeaLayerName))];
        var water = new SceneObject(WaterChildName) { Layer = map.SceneObject.Layer };
        water.Transform.SetParent(terrainObject.Transform, worldPositionStays: false);
        var surface = water.AddComponent<MeshRenderer>();
        surface.Mesh = sea;
        surface.Material = OceanSurface.Material;
        terrainObject.AddComponent<TerrainWaterController>();
        plain.Enabled = false;
        terrainObject.SetActive(true);
    }
}
