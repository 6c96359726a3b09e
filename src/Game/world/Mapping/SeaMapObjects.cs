using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.Worlds.Mapping;

/// <summary>The scene objects of one sea map, built from its content under an inactive parent.</summary>
public static class SeaMapObjects
{
    /// <summary>Map triggers are not in the way of clicks and other raycasts.</summary>
    static readonly int TriggerLayer = Layers.IgnoreRaycast;

    /// <summary>
    /// The map's object stands at its minimum-x, minimum-z corner, since it carries the map's
    /// ground (a terrain's origin is its corner): the other map components find the ground on
    /// the map's own object. Everything else stands in the map's frame from its centre.
    /// </summary>
    public static Map Build(ScriptableSeaMap asset, Transform parent, SeaMapMaterials materials)
    {
        var (w, d) = (asset.size.x, asset.size.z);
        var mapObject = Child(parent, asset.name, new Vector3(asset.MinX, 0, asset.MinZ), Layers.NameToLayer(MapLayerNames.Terrain));
        var renderer = mapObject.AddComponent<MeshRenderer>();
        renderer.Mesh = SeaMapMeshes.SeaPlane(Vector3.Zero, w, d);
        renderer.Material = materials.Sea;
        var map = mapObject.AddComponent<Map>();
        map.requiredLevel = asset.requiredLevel;
        map.displayName = asset.displayName;
        // The ground, flat at sea level: clicks on the sea land on it.
        mapObject.AddComponent<TerrainCollider>().Data = new HeightField(new float[2, 2], w, d);
        AddEdgeZones(map, asset);
        AddTerrainTrigger(mapObject, asset);
        foreach (var island in asset.islands) AddIsland(mapObject.Transform, FromCentre(asset, Vector3.Zero), island, materials);
        return map;
    }

    /// <summary>A point given from the map's centre, in the map object's space.</summary>
    static Vector3 FromCentre(ScriptableSeaMap asset, Vector3 local) => local + new Vector3(asset.size.x / 2, 0, asset.size.z / 2);

    /// <summary>The zones lie inside the map along its sides: left at −x, right at +x, top at +z, bottom at −z.</summary>
    static void AddEdgeZones(Map map, ScriptableSeaMap asset)
    {
        var (w, d, depth) = (asset.size.x, asset.size.z, asset.edgeZoneDepth);
        map.leftCollider = Zone(map, "Edge ToLeft", FromCentre(asset, new Vector3(-(w - depth) / 2, 0, 0)), new Vector3(depth, TriggerHeightOf, d));
        map.rightCollider = Zone(map, "Edge ToRight", FromCentre(asset, new Vector3((w - depth) / 2, 0, 0)), new Vector3(depth, TriggerHeightOf, d));
        map.topCollider = Zone(map, "Edge ToTop", FromCentre(asset, new Vector3(0, 0, (d - depth) / 2)), new Vector3(w, TriggerHeightOf, depth));
        map.bottomCollider = Zone(map, "Edge ToBottom", FromCentre(asset, new Vector3(0, 0, -(d - depth) / 2)), new Vector3(w, TriggerHeightOf, depth));
        map.colliders = [.. new[] { map.leftCollider, map.rightCollider, map.topCollider, map.bottomCollider }.Select(z => z.GetComponent<SubCollider>())];
    }

    const float TriggerHeightOf = SeaWorldBuilder.TriggerHeight;

    static BoxCollider Zone(Map map, string name, Vector3 local, Vector3 size)
    {
        var zone = Child(map.Transform, name, local, TriggerLayer);
        var box = Trigger(zone, size);
        zone.AddComponent<SubCollider>();
        return box;
    }

    /// <summary>The terrain trigger over the whole map.</summary>
    static void AddTerrainTrigger(SceneObject mapObject, ScriptableSeaMap asset)
    {
        var trigger = Child(mapObject.Transform, "Terrain Trigger", FromCentre(asset, Vector3.Zero), TriggerLayer);
        Trigger(trigger, new Vector3(asset.size.x, TriggerHeightOf, asset.size.z));
        trigger.AddComponent<TerrainVillageTrigger>();
    }

    /// <summary>An island under the parent: its outline as a collider on "Ground" that blocks navigation, and its top as land.
    /// The object is named "Island " + its name, which is how the assistant captain's route planner finds islands.</summary>
    internal static void AddIsland(Transform parent, Vector3 localPosition, SeaMapIsland island, SeaMapMaterials materials)
    {
        var islandObject = Child(parent, "Island " + island.name, localPosition, Layers.NameToLayer("Ground"));
        var outline = island.outline.Select(p => p.Flat).ToArray();
        var collider = islandObject.AddComponent<PolygonCollider>();
        collider.Points = outline;
        collider.Bottom = -1;
        collider.Top = island.height;
        islandObject.AddComponent<IslandNavigationBlocker>();
        var renderer = islandObject.AddComponent<MeshRenderer>();
        renderer.Mesh = SeaMapMeshes.IslandTop(outline, island.height);
        renderer.Material = materials.Land;
        SkillEffects.IslandShoreMeshes.AddTo(islandObject, outline);
    }

    /// <summary>A portal's box trigger in its map, with a stone arch that a vortex portal hides on a client.</summary>
    public static MapPortal AddPortal(Map source, ScriptableSeaMap sourceAsset, SeaMapPortal data, Map destination, SeaMapMaterials materials)
    {
        var portalObject = Child(source.Transform, "Portal " + data.portalId, FromCentre(sourceAsset, data.position.At(0)), TriggerLayer);
        Trigger(portalObject, new Vector3(data.size.x, TriggerHeightOf, data.size.z));
        var portal = portalObject.AddComponent<MapPortal>();
        portal.portalId = data.portalId;
        portal.sourceMap = source;
        portal.destinationMap = destination;
        portal.requiredFamily = data.requiredFamily;
        var (half, height) = (data.size.x / 2, 8f);
        ArchPart(portalObject, MapPortal.ArchPartNames[0], new Vector3(-half, height / 2, 0), new Vector3(1.5f, height, 1.5f), materials);
        ArchPart(portalObject, MapPortal.ArchPartNames[1], new Vector3(half, height / 2, 0), new Vector3(1.5f, height, 1.5f), materials);
        ArchPart(portalObject, MapPortal.ArchPartNames[2], new Vector3(0, height, 0), new Vector3(data.size.x + 1.5f, 1.5f, 1.5f), materials);
        return portal;
    }

    static void ArchPart(SceneObject portal, string name, Vector3 local, Vector3 size, SeaMapMaterials materials)
    {
        var part = Child(portal.Transform, name, local);
        part.Transform.LocalScale = size;
        part.AddComponent<PrimitiveRenderer>().Shape = PrimitiveType.Cube;
        part.GetComponent<PrimitiveRenderer>()!.Material = materials.Stone;
    }

    static BoxCollider Trigger(SceneObject owner, Vector3 size)
    {
        var box = owner.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return box;
    }

    internal static SceneObject Child(Transform parent, string name, Vector3 localPosition, int layer = Layers.Default)
    {
        var child = new SceneObject(name) { Layer = layer };
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
