/*
 * Builds a fresh WorldStatusSnapshot by reading the live scene and the manager singletons at the
 * moment of the call. Gather fills the scalar fields first, then hands each list to a helper that
 * appends rows to it. A helper whose manager singleton is missing adds nothing, so its part of the
 * snapshot stays empty instead of failing the whole. No result is kept between calls, so each call
 * repeats the scene searches.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.GameEvents;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Ops;

/// <summary>
/// Server: gathers the world status from what runs now: the sea maps with their captains, the NPC
/// population, glitters and event objects, the admiral counters, the fleet islands and the
/// running world events.
/// </summary>
public static class WorldStatusGatherer
{
    public static WorldStatusSnapshot Gather(World world)
    {
        // The clock's time is marked as UTC because DateTimeOffset takes an unspecified kind as
        // local time, which would shift serverUnix by the host's offset. A frame of 0.05 s gives a
        // frameMs of 50.
        var snapshot = new WorldStatusSnapshot
        {
            serverUnix = new DateTimeOffset(DateTime.SpecifyKind(world.Clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds(),
            uptimeMinutes = (float)(PlayerGameMasterTool.ServerUptimeSeconds / 60),
            frameMs = (float)(world.Clock.UnscaledDeltaTime * 1000),
            onlinePlayers = Player.onlinePlayers.Count,
            networkObjects = NetworkServer.For(world).spawned.Count,
        };
        AddMaps(world, snapshot.maps);
        AddAdmirals(snapshot.admirals);
        AddIslands(snapshot.islands);
        snapshot.events.AddRange(GameEventManager.StatusSnapshot());
        return snapshot;
    }

    static void AddMaps(World world, List<WorldStatusMap> rows)
    {
        // Both searches run once, before the loop, and their results are tested against each map
        // in turn.
        var chests = world.Scene.FindObjectsOfType<RewardChest>();
        var tagged = world.Scene.FindObjectsOfType<IGameEventTag>().OfType<Component>().ToList();
        // Ordinal order by name keeps the rows independent of the search order and the host's
        // culture.
        foreach (var map in world.Scene.FindObjectsOfType<Map>().OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            // Players count by the map their MapManager holds, glitters and event objects by
            // whether their position lies in the map.
            var row = new WorldStatusMap
            {
                map = map.Name,
                players = Player.onlinePlayers.Values.Count(p => p != null && p.GetComponent<MapManager>()?.currentMap == map),
                glitters = chests.Count(c => c.Kind == RewardChest.ChestKind.Collectible && c.SceneObject.ActiveInHierarchy && AdmiralManager.Contains(map, c.Transform.Position)),
                eventObjects = tagged.Count(t => AdmiralManager.Contains(map, t.Transform.Position)),
            };
            AddPopulation(map, row);
            rows.Add(row);
        }
    }

    // The configured amounts are the map's total; the tracked ships with health left are alive.
    static void AddPopulation(Map map, WorldStatusMap row)
    {
        if (MobManager.singleton is not { } mobs) return;
        // Entries sharing a template name merge into one row: amounts 5 and 3 give a total of 8,
        // and a negative amount adds 0.
        var kinds = new Dictionary<string, WorldStatusCount>(StringComparer.Ordinal);
        foreach (var config in mobs.maps)
        {
            if (config?.map != map) continue;
            foreach (var entry in config.npcSpawns)
                if (entry?.npcTemplate != null) Kind(kinds, entry.npcTemplate.Name).total += Math.Max(entry.amount, 0);
        }
        // A living ship whose template is not configured for this map still gets a row, with total
        // 0, so alive can exceed total.
        foreach (var tracked in mobs.Tracked)
            if (tracked.map.map == map && tracked.monster is { IsDestroyed: false, health.current: > 0 })
                Kind(kinds, tracked.npcTemplate.Name).alive++;
        row.npcs.AddRange(kinds.Values);
        row.npcAlive = kinds.Values.Sum(k => k.alive);
        row.npcTotal = kinds.Values.Sum(k => k.total);
    }

    static WorldStatusCount Kind(Dictionary<string, WorldStatusCount> kinds, string name)
    {
        // Creates the row on first use, so both loops above add to the same object.
        if (!kinds.TryGetValue(name, out var kind)) kinds[name] = kind = new WorldStatusCount { name = name };
        return kind;
    }

    static void AddAdmirals(List<WorldStatusAdmiral> rows)
    {
        if (AdmiralManager.singleton is not { } admirals) return;
        foreach (var config in admirals.admiralConfigs)
        {
            if (config == null) continue;
            rows.Add(new WorldStatusAdmiral
            {
                map = config.mapName,
                boss = config.bossPrefab?.Name ?? "",
                kills = config.currentKills,
                required = config.Threshold,
                bossAlive = config.BossAlive,
            });
        }
    }

    static void AddIslands(List<WorldStatusIsland> rows)
    {
        if (IslandManager.singleton is not { } islands) return;
        foreach (var island in islands.islands)
        {
            rows.Add(new WorldStatusIsland
            {
                map = island.Key ?? "",
                ownerGuildId = island.currentOwnerGuildId,
                ownerGuild = GuildName(island.currentOwnerGuildId),
                towersAlive = island.towers.Count(t => t?.monster is { IsDestroyed: false, health.current: > 0 }),
                towersTotal = island.towers.Count,
            });
        }
    }

    /// <summary>
    /// An id of 0 or less means no owner; an id matching no guild also gives an empty name, while
    /// the row keeps the id.
    /// </summary>
    static string GuildName(int guildId) =>
        guildId <= 0 ? "" : GuildSystem.guilds.Values.Where(g => g.guildId == guildId).Select(g => g.name).FirstOrDefault() ?? "";
}
