/*
 * Turns the content's instance areas and portals into scene objects under one shared root. Build
 * is the way in: for each area it makes the template, registers it, then adds the area's
 * entrances, which keep a reference to that template; the portals between sea maps follow.
 * Entrances, exits and sea map portals all get their trigger and arch from PortalObject, and the
 * caller then adds the component that sets where they lead.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// Builds the instance templates of the content into the current world's scene, the same on
/// server and client: per area its template (the sea, as a map when it names one, the entry
/// point, the islands, the spawn points and the way out), then the portals into the areas and
/// the level-gated portals on the sea maps. A portal on a map the world left out is left out too.
/// </summary>
public static class InstanceSceneBuilder
{
    public const string RootName = "Instances";
    public const string SeaName = "Sea";
    public const string EntryName = "Entry";
    public const string ExitName = "Exit";

    public static void Build(World world, SeaWorld sea)
    {
        // The world stays current until the method returns, so the objects made below belong to
        // it.
        using var scope = world.Enter();
        var areas = ScriptableInstance.All;
        var portals = ScriptablePortal.All;
        if (areas.Count == 0 && portals.Count == 0) return;
        var root = new SceneObject(RootName);
        // Built inactive, so every component is configured before it wakes.
        root.SetActive(false);
        var materials = new SeaMapMaterials();
        foreach (var area in areas)
        {
            var template = BuildTemplate(area, root.Transform, materials);
            Instance.RegisterTemplate(area, template);
            foreach (var entrance in area.entrances) AddEntrance(area, entrance, template, root.Transform, sea, materials);
        }
        foreach (var portal in portals) AddPortal(portal, root.Transform, sea, materials);
        root.SetActive(true);
    }

    static Instance BuildTemplate(ScriptableInstance area, Transform parent, SeaMapMaterials materials)
    {
        var templateObject = SeaMapObjects.Child(parent, area.name, area.Position);
        // This sets only the template's own flag: it sleeps under the switched-off root either
        // way, and once the root is on, an area with activeInScene false stays inactive.
        templateObject.SetActive(area.activeInScene);
        var instance = templateObject.AddComponent<Instance>();
        instance.requiredLevel = area.requiredLevel;
        instance.instanceLimit = area.instanceLimit;
        instance.partyCheckInterval = area.partyCheckInterval;
        if (area.NavigationSurface is { } ground) instance.navigationSurface = [ground];
        AddSea(templateObject, area, materials);
        if (area.entry != null)
        {
            var entry = SeaMapObjects.Child(templateObject.Transform, EntryName, area.entry.position.At(0));
            entry.Transform.Yaw = area.entry.yaw;
            instance.entry = entry.Transform;
        }
        foreach (var island in area.islands) SeaMapObjects.AddIsland(templateObject.Transform, Vector3.Zero, island, materials);
        for (var i = 0; i < area.spawnPoints.Count; i++) AddSpawnPoint(templateObject, area.spawnPoints[i], i);
        if (area.exit != null) AddExit(templateObject, area, parent, materials);
        // Runs after the loop that adds the points, or the array would miss them. Inactive ones
        // must be included because the root is still off at this time.
        instance.spawnPoints = templateObject.GetComponentsInChildren<InstanceSpawnPoint>(includeInactive: true);
        instance.TakeBounds();
        return instance;
    }

    /// <summary>The area's sea plane with a flat ground at sea level (clicks land on it); a map when the area names one.</summary>
    static void AddSea(SceneObject templateObject, ScriptableInstance area, SeaMapMaterials materials)
    {
        // The sea child sits at the area's corner, since its mesh and height field run from there
        // over w and d. A size of 200 by 100 puts it at -100, -50, so the sea reaches from -100 to
        // 100 and from -50 to 50 about the centre.
        var (w, d) = (area.size.x, area.size.z);
        var named = !string.IsNullOrWhiteSpace(area.mapName);
        var seaObject = SeaMapObjects.Child(templateObject.Transform, named ? area.mapName : SeaName, new Vector3(-w / 2, 0, -d / 2), Layers.NameToLayer(MapLayerNames.Terrain));
        var renderer = seaObject.AddComponent<MeshRenderer>();
        renderer.Mesh = SeaMapMeshes.SeaPlane(Vector3.Zero, w, d);
        renderer.Material = materials.Sea;
        seaObject.AddComponent<TerrainCollider>().Data = new HeightField(new float[2, 2], w, d);
        if (named) seaObject.AddComponent<Map>().displayName = area.mapName;
    }

    static void AddSpawnPoint(SceneObject templateObject, InstanceSpawn spawn, int index)
    {
        var template = spawn.monster?.Template;
        // A spawn without a template still gets its point, with a null spawnTemplate, so the other
        // points keep their index.
        if (template == null) Log.Warning($"[Instance] Spawn point {index} of \"{templateObject.Name}\" names \"{spawn.monster}\", which is no object template; it spawns nothing.");
        var point = SeaMapObjects.Child(templateObject.Transform, $"Spawn {index} {spawn.monster}", spawn.position.At(0));
        point.Transform.Yaw = spawn.yaw;
        point.AddComponent<InstanceSpawnPoint>().spawnTemplate = template;
    }

    /// <summary>The way out: a portal inside the area to a fixed point outside it, which every copy shares.</summary>
    static void AddExit(SceneObject templateObject, ScriptableInstance area, Transform root, SeaMapMaterials materials)
    {
        var exit = area.exit!;
        // The landing hangs on the root rather than on the template, so it is not among the
        // children copied with the template.
        var landing = SeaMapObjects.Child(root, area.name + " exit landing", DestinationPoint(exit.destination!));
        var portalObject = PortalObject(templateObject.Transform, ExitName, exit.position.At(0), exit.size, materials);
        portalObject.AddComponent<Portal>().destination = landing.Transform;
    }

    static void AddEntrance(ScriptableInstance area, InstanceEntrance entrance, Instance template, Transform root, SeaWorld sea, SeaMapMaterials materials)
    {
        // Checked first because the position below reads the map's centre; a null map is turned
        // away here as well.
        if (!InWorld(entrance.map, sea, "the entrance to \"" + area.name + "\"")) return;
        var position = (entrance.map!.center + entrance.position).At(0);
        var portalObject = PortalObject(root, "Portal to " + area.name, position, entrance.size, materials);
        portalObject.AddComponent<PortalToInstance>().instanceTemplate = template;
    }

    static void AddPortal(ScriptablePortal asset, Transform root, SeaWorld sea, SeaMapMaterials materials)
    {
        // Both ends must be in the world before anything is made, so no landing is left without
        // its portal. When the portal's own map is missing, the check stops there and logs only
        // that one warning.
        if (!InWorld(asset.map, sea, "the portal \"" + asset.name + "\"") || !InWorld(asset.destination!.map, sea, "the landing of \"" + asset.name + "\"")) return;
        var landing = SeaMapObjects.Child(root, asset.name + " landing", DestinationPoint(asset.destination));
        var portalObject = PortalObject(root, "Portal " + asset.name, (asset.map!.center + asset.position).At(0), asset.size, materials);
        var portal = portalObject.AddComponent<Portal>();
        portal.requiredLevel = asset.requiredLevel;
        portal.destination = landing.Transform;
    }

    /// <summary>
    /// Worked out from the map asset's centre, not from a scene object: centre 500, 300 and point
    /// 20, -10 give 520, 290. The result serves as a local position under the root, which this code
    /// never moves.
    /// </summary>
    static Vector3 DestinationPoint(PortalDestination destination) => (destination.map!.center + destination.point).At(0);

    static bool InWorld(ScriptableSeaMap? map, SeaWorld sea, string what)
    {
        if (map != null && sea.Maps.Any(m => m.Name == map.name)) return true;
        Log.Warning($"[Instance] {what} stands on \"{map?.name}\", which the world left out; it is left out too");
        return false;
    }

    /// <summary>A box trigger on the sea (map triggers are not in the way of clicks) under a stone arch.</summary>
    static SceneObject PortalObject(Transform parent, string name, Vector3 localPosition, SeaPoint size, SeaMapMaterials materials)
    {
        var portalObject = SeaMapObjects.Child(parent, name, localPosition, Layers.IgnoreRaycast);
        var box = portalObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size.x, SeaWorldBuilder.TriggerHeight, size.z);
        // The pillars stand on the edges of the box: with size.x 12 they are centred at x -6 and
        // 6, and at half their height, so they reach from 0 to 8. The beam is 13.5 wide, half a
        // pillar more at each side, and so ends flush with their outer faces.
        var (half, height) = (size.x / 2, 8f);
        ArchPart(portalObject, new Vector3(-half, height / 2, 0), new Vector3(1.5f, height, 1.5f), materials);
        ArchPart(portalObject, new Vector3(half, height / 2, 0), new Vector3(1.5f, height, 1.5f), materials);
        ArchPart(portalObject, new Vector3(0, height, 0), new Vector3(size.x + 1.5f, 1.5f, 1.5f), materials);
        return portalObject;
    }

    static void ArchPart(SceneObject portal, Vector3 local, Vector3 size, SeaMapMaterials materials)
    {
        var part = SeaMapObjects.Child(portal.Transform, "Arch", local);
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Cube;
        renderer.Material = materials.Stone;
    }
}
