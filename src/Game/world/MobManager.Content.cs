/*
 * Turns the shipped NPC spawn content into entries of the manager's maps list.
 * LoadConfigsFromContent needs an already built SeaWorld, since it pairs each entry with a map by
 * name; ConfigOf then converts the entry and creates marker objects whose transforms serve as its
 * spawn points. Each call appends, so calling it twice adds the configurations twice.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

// The shipped spawn configurations ("World/NpcSpawns") turned into the manager's, with a scene
// object per spawn point under the manager.
public sealed partial class MobManager
{
    /// <summary>Adds a configuration for every shipped map entry whose map is part of the sea.</summary>
    public void LoadConfigsFromContent(SeaWorld sea)
    {
        var shipped = GameContent.Load<ScriptableNpcSpawns>(ScriptableNpcSpawns.ResourcePath);
        if (shipped == null) return;
        foreach (var entry in shipped.maps)
        {
            if (entry?.map == null) continue;
            // Names can join the two because SeaMapObjects.Build names a map's object after its
            // asset.
            var map = sea.Maps.FirstOrDefault(m => m.Name == entry.map.name);
            if (map == null)
            {
                Log.Warning($"[MobManager] \"{entry.map.name}\" is not part of the sea; its NPCs are not spawned");
                continue;
            }
            maps.Add(ConfigOf(entry, map));
        }
    }

    MapSpawnConfig ConfigOf(MapNpcSpawns entry, Map map)
    {
        var config = new MapSpawnConfig { map = map, displayName = entry.displayName };
        var pointsRoot = new SceneObject(map.Name + " spawn points");
        pointsRoot.Transform.SetParent(Transform);
        var centre = entry.map!.center;
        foreach (var definition in entry.npcSpawns)
        {
            if (definition == null) continue;
            // A definition without a template still yields an entry, with a null npcTemplate.
            var spawn = new NpcSpawnEntry
            {
                npcTemplate = definition.npcTemplate?.Template,
                amount = definition.amount,
                randomOffsetRange = new Vector3(definition.randomOffsetRange.x, 0, definition.randomOffsetRange.z),
                useRandomPositionOnMap = definition.useRandomPositionOnMap,
            };
            foreach (var point in definition.spawnPoints)
            {
                var marker = new SceneObject("Spawn point");
                marker.Transform.SetParent(pointsRoot.Transform);
                // Points count from the map's centre: centre (100, 50) and point (-10, 5) give
                // (90, 0, 55). Setting the world position after parenting keeps the manager's own
                // placement from shifting it.
                marker.Transform.Position = (centre + point).At(0);
                spawn.spawnPoints.Add(marker.Transform);
            }
            config.npcSpawns.Add(spawn);
        }
        return config;
    }
}
