using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;

namespace Zav.Game.Worlds.Mapping;

/// <summary>The scene objects of one sea map, built from its content under an inactive parent.</summary>
public static class SeaMapObjects
{
    /// <summary>Map triggers are not in the way of clicks and other raycasts.</summary>
    static readonly int TriggerLayer = Layers.IgnoreRaycast;

    public static Map Build(ScriptableSeaMap asset, Transform parent, SeaMapMaterials materials)
    {
        var mapObject = Child(parent, asset.name, asset.center.At(0));
        var renderer = mapObject.AddComponent<MeshRenderer>();
        renderer.Mesh = SeaMapMeshes.SeaPlane(asset.size.x, asset.size.z);
        renderer.Material = materials.Sea;
        var map = mapObject.AddComponent<Map>();
        map.requiredLevel = asset.requiredLevel;
        map.displayName = asset.displayName;
        AddEdgeZones(map, asset);
        AddTerrain(mapObject, asset);
        foreach (var island in asset.islands) AddIsland(mapObject, island, materials);
        return map;
    }

    /// <summary>The zones lie inside the map along its sides: left at −x, right at +x, top at +z, bottom at −z.</summary>
    static void AddEdgeZones(Map map, ScriptableSeaMap asset)
    {
        var (w, d, depth) = (asset.size.x, asset.size.z, asset.edgeZoneDepth);
        map.leftCollider = Zone(map, "Edge ToLeft", new Vector3(-(w - depth) / 2, 0, 0), new Vector3(depth, TriggerHeightOf, d));
        map.rightCollider = Zone(map, "Edge ToRight", new Vector3((w - depth) / 2, 0, 0), new Vector3(depth, TriggerHeightOf, d));
        map.topCollider = Zone(map, "Edge ToTop", new Vector3(0, 0, (d - depth) / 2), new Vector3(w, TriggerHeightOf, depth));
        map.bottomCollider = Zone(map, "Edge ToBottom", new Vector3(0, 0, -(d - depth) / 2), new Vector3(w, TriggerHeightOf, depth));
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

    /// <summary>The terrain trigger over the whole map and, as its ground, a flat terrain at sea level.</summary>
    static void AddTerrain(SceneObject mapObject, ScriptableSeaMap asset)
    {
        var trigger = Child(mapObject.Transform, "Terrain Trigger", Vector3.Zero, TriggerLayer);
        Trigger(trigger, new Vector3(asset.size.x, TriggerHeightOf, asset.size.z));
        trigger.AddComponent<TerrainVillageTrigger>();
        var ground = Child(mapObject.Transform, "Ground", new Vector3(-asset.size.x / 2, 0, -asset.size.z / 2), Layers.NameToLayer("Terrain"));
        ground.AddComponent<TerrainCollider>().Data = new HeightField(new float[2, 2], asset.size.x, asset.size.z);
    }

    static void AddIsland(SceneObject mapObject, SeaMapIsland island, SeaMapMaterials materials)
    {
        var islandObject = Child(mapObject.Transform, island.name, Vector3.Zero, Layers.NameToLayer("Ground"));
        var outline = island.outline.Select(p => p.Flat).ToArray();
        var collider = islandObject.AddComponent<PolygonCollider>();
        collider.Points = outline;
        collider.Bottom = -1;
        collider.Top = island.height;
        islandObject.AddComponent<IslandNavigationBlocker>();
        var renderer = islandObject.AddComponent<MeshRenderer>();
        renderer.Mesh = SeaMapMeshes.IslandTop(outline, island.height);
        renderer.Material = materials.Land;
    }

    /// <summary>A portal's box trigger in its map, with a stone arch that a vortex portal hides on a client.</summary>
    public static MapPortal AddPortal(Map source, SeaMapPortal data, Map destination, SeaMapMaterials materials)
    {
        var portalObject = Child(source.Transform, "Portal " + data.portalId, data.position.At(0), TriggerLayer);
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

    static SceneObject Child(Transform parent, string name, Vector3 localPosition, int layer = Layers.Default)
    {
        var child = new SceneObject(name) { Layer = layer };
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
