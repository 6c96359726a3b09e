/*
 * Holds the limits and per-map entries for placing capture objects, and turns them into a live
 * manager in the scene. OnLoaded reports faulty values as each asset loads; BuildManager later
 * gathers every loaded asset, resolves each plan's sea map by name among the world's maps, and has
 * Entry turn each spawn plan into scene points and settings. The world's maps must therefore exist
 * before BuildManager is called.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// The capture configuration as content ("World/Captures/..."): the placement's limits and the
/// maps with their entries. The server's scene gets one <see cref="CaptureManager"/> built from
/// every loaded configuration, with the spawn points as scene objects on their maps.
/// </summary>
public sealed class ScriptableCaptureSpawns : Asset
{
    public int maxAmountPerEntry = 60;
    public int spawnsPerFrame = 10;
    public float navMeshSnapRadius = 6;
    public int positionAttempts = 8;
    public CaptureMapPlan[] maps = [];

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (maxAmountPerEntry < 1 || spawnsPerFrame < 1 || positionAttempts < 1)
            context.Error(nameof(maxAmountPerEntry), "maxAmountPerEntry, spawnsPerFrame and positionAttempts are at least 1");
        // The negated comparison also rejects NaN, which a plain "less than 0" test would let
        // through.
        if (!(navMeshSnapRadius >= 0)) context.Error(nameof(navMeshSnapRadius), "the snap radius is 0 or more");
        for (var i = 0; i < maps.Length; i++)
        {
            // A null entry is caught here too, so the else branch can read maps[i] without a null
            // check.
            if (maps[i]?.map == null) context.Error($"maps[{i}].map", "an entry names its sea map");
            else if (maps[i].spawns.Any(s => s?.capture == null)) context.Error($"maps[{i}].spawns", "every entry names its capture object");
        }
    }

    /// <summary>Server: the manager of the configurations on the world's maps; a map missing from the world is left out.</summary>
    public static CaptureManager? BuildManager(IReadOnlyList<Map> worldMaps)
    {
        // Callers must expect null, both when the server check fails and when no configuration is
        // loaded.
        if (!ServerOnly.Check(nameof(ScriptableCaptureSpawns), nameof(BuildManager))) return null;
        var configurations = GameContent.Current.OfType<ScriptableCaptureSpawns>().ToList();
        if (configurations.Count == 0) return null;
        var manager = new SceneObject("CaptureManager").AddComponent<CaptureManager>();
        // The four limits come from the first configuration alone, while the maps of all are
        // merged below; limits set in a second asset have no effect.
        var settings = configurations[0];
        manager.maxAmountPerEntry = settings.maxAmountPerEntry;
        manager.spawnsPerFrame = settings.spawnsPerFrame;
        manager.navMeshSnapRadius = settings.navMeshSnapRadius;
        manager.positionAttempts = settings.positionAttempts;
        foreach (var plan in configurations.SelectMany(c => c.maps))
        {
            var onMap = worldMaps.FirstOrDefault(m => m.Name == plan.map?.name);
            if (onMap == null)
            {
                Log.Warning($"[CaptureManager] \"{plan.map?.name}\" is not in the world; its capture objects are left out");
                continue;
            }
            // ToList runs Entry at once, and only once per plan; a lazy query would create the
            // spawn points again on each enumeration.
            manager.maps.Add(new MapSpawnConfig { map = onMap, displayName = plan.displayName, captureSpawns = plan.spawns.Select(s => Entry(s, onMap, manager)).ToList<CaptureSpawnEntry?>() });
        }
        return manager;
    }

    static CaptureSpawnEntry Entry(CaptureSpawnPlan plan, Map onMap, CaptureManager manager)
    {
        var centre = onMap.CentrePoint();
        return new CaptureSpawnEntry
        {
            spawnTemplate = plan.capture?.Template,
            amount = plan.amount,
            spawnPoints = plan.spawnPoints.Select(p =>
            {
                var point = new SceneObject($"Capture Point {plan.capture?.name}").Transform;
                point.SetParent(manager.Transform);
                // Set after parenting, as a world pose: the plan's offset is added to the map's
                // centre, so x 20 on a map centred at 100 gives 120. Yaw is in degrees, and 90
                // becomes about 1.571 radians.
                point.SetPositionAndRotation(new Vector3(centre.X + p.x, centre.Y, centre.Z + p.z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.yaw * MathF.PI / 180));
                return (Transform?)point;
            }).ToList(),
            randomOffsetRange = new Vector3(plan.randomOffsetRange.x, 0, plan.randomOffsetRange.z),
            useRandomPositionOnMap = plan.useRandomPositionOnMap,
            raycastHeight = plan.raycastHeight,
            raycastMaxDistance = plan.raycastMaxDistance,
        };
    }
}
