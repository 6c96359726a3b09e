using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The client's sea on every world map: a terrain "Terrain F-T" over the map's ground with its
/// painted sea layer "deniz", a "Water" surface with the ocean material above it, and the
/// controller that switches between them. The map's plain sea is then not drawn. Each special
/// map's template gets a darker backdrop around its sea and a `SpecialMapWaterController`, which
/// every copy of the template carries. A dedicated server builds none of it and loads no texture.
/// </summary>
public static class SeaWaterLayout
{
    public const string WaterChildName = "Water";
    public const string BackdropName = "Sea backdrop (local)";
    /// <summary>How much wider than the special map's sea its backdrop reaches on each side.</summary>
    const float BackdropScale = 3;

    public static void Build()
    {
        if (ClientSettings.IsHeadless) return;
        foreach (var map in World.Current.Scene.FindObjectsOfType<Map>(includeInactive: true))
            if (IsWorldMap(map.Name)) AddTerrainWater(map);
        foreach (var special in GameContent.Current.OfType<SpecialMapDefinition>())
            if (Instance.TemplateOf(special.template) is { } template) AddSpecialWater(template);
    }

    /// <summary>Only a sea that is its template's map: the copies take their bounds from it, not from the backdrop.</summary>
    static void AddSpecialWater(Instance template)
    {
        if (template.GetComponent<SpecialMapWaterController>() != null) return;
        if (template.SceneObject.GetComponentInChildren<Map>(includeInactive: true) is not { } map || map.GetComponent<MeshRenderer>() is not { Mesh: { } sea } surface) return;
        var backdropObject = new SceneObject(BackdropName) { Layer = map.SceneObject.Layer };
        backdropObject.Transform.SetParent(map.Transform, worldPositionStays: false);
        var size = sea.Bounds.Size;
        backdropObject.Transform.LocalPosition = new System.Numerics.Vector3(-size.X * (BackdropScale - 1) / 2, -0.05f, -size.Z * (BackdropScale - 1) / 2);
        var backdrop = backdropObject.AddComponent<MeshRenderer>();
        backdrop.Mesh = SeaMapMeshes.SeaPlane(System.Numerics.Vector3.Zero, size.X * BackdropScale, size.Z * BackdropScale);
        var controller = template.SceneObject.AddComponent<SpecialMapWaterController>();
        (controller.surface, controller.backdrop) = (surface, backdrop);
        (controller.surface3DMaterial, controller.backdrop3DMaterial) = (OceanSurface.Material, OceanSurface.Material);
        // An active template woke its controller before it had its renderers.
        controller.ApplySetting(TerrainWaterController.Is3DWaterPreferred);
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
