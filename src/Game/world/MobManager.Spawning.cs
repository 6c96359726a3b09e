/*
 * Fills the world with its configured NPCs as a routine spread over many frames. It waits for the
 * network clock, then walks every map's entries and makes one spawn attempt per wanted NPC. An
 * attempt searches for a position, instantiates the template there, tracks it if it is an NPC ship
 * with an agent, and hands it to the network server. Tracking enters the ship in the spatial index
 * that the position search reads, so later candidates keep their distance from ships placed
 * earlier.
 */
using System.Collections;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

// Spawning the configured NPCs once: wait for the clock, then a few attempts per frame.
public sealed partial class MobManager
{
    public const double ClockWaitSeconds = 30;
    const double ClockPollSeconds = 0.5;
    /// <summary>How far from a candidate the navigation mesh may lie.</summary>
    const float SpawnSampleDistance = 2;

    IEnumerator WaitForClockThenSpawn()
    {
        var clock = World!.Clock;
        var deadline = clock.RealtimeSinceStartup + ClockWaitSeconds;
        while (ServerTimeSync.singleton is not { isTimeInitialized: true })
        {
            if (clock.RealtimeSinceStartup >= deadline)
            {
                Log.Error("[MobManager] ServerTimeSync 30 saniyede hazır olmadı; NPC spawn başlatılmadı.");
                // With hasSpawned still false and no routine held, a later OnStartServer can begin
                // the wait again.
                spawnRoutine = null;
                yield break;
            }
            yield return Wait.RealSeconds(ClockPollSeconds);
        }
        yield return SpawnAllMaps();
        // Set only once all maps are done, so a stop midway leaves it false and the next start
        // spawns again.
        hasSpawned = true;
        spawnRoutine = null;
        Log.Info(string.Format("[MobManager] Spawn tamamlandı; {0} hareketli NPC kayıtlı.", byMonster.Count));
    }

    /// <summary>Every configuration in order; after <see cref="spawnsPerFrame"/> attempts (counted across maps) it waits for the next frame.</summary>
    IEnumerator SpawnAllMaps()
    {
        var work = 0;
        foreach (var config in maps)
        {
            if (config?.map == null || config.npcSpawns.Count == 0) continue;
            var total = 0;
            foreach (var entry in config.npcSpawns)
            {
                if (entry?.npcTemplate is not { } template) continue;
                // Checked once per entry, so an unregistered template logs one error and skips its
                // whole amount.
                if (!IsRegisteredSpawnable(template))
                {
                    Log.Error("[MobManager] NPC şablonu ağda kayıtlı değil (NetworkIdentity, sıfır olmayan asset id ve NetworkManager'ın spawnable listesi gerekli): " + template.Name);
                    continue;
                }
                var agent = template.GetComponent<NavMeshAgent>();
                for (var i = 0; i < Math.Max(0, entry.amount); i++)
                {
                    if (TrySpawn(config, entry, template, agent, i)) total++;
                    else Log.Warning("[MobManager] Güvenli/boş spawn konumu bulunamadı: " + template.Name + ", " + config.map.Name);
                    // Failed attempts count too, since each may have tried many candidates. With
                    // spawnsPerFrame at 4, the fourth attempt yields and the count restarts at 0.
                    if (++work < Math.Max(1, spawnsPerFrame)) continue;
                    yield return null;
                    work = 0;
                }
            }
            Log.Info(string.Format("[MobManager] {0}: {1} NPC oluşturuldu.", config.LogName, total));
        }
    }

    static bool IsRegisteredSpawnable(ObjectTemplate template) =>
        template.GetComponent<NetworkIdentity>() != null && template.AssetId != 0
        && NetworkManager.singleton is { } manager && manager.spawnPrefabs.Contains(template);

    // Only NPC ships with an agent are tracked; monsters live untracked.
    bool TrySpawn(MapSpawnConfig config, NpcSpawnEntry entry, ObjectTemplate template, NavMeshAgent? agent, int index)
    {
        if (!TrySpawnPosition(config, entry, agent, out var position)) return false;
        var obj = ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(),
            template.Instantiate(position, entry.GetSpawnRotation(index, config)), "MobManager.TrySpawn");
        obj.Name = template.Name;
        // Tracking comes before the network spawn, so the ship already has its manager, start
        // position and index entry when it is spawned.
        if (obj.GetComponent<Monster>() is { type: EntityType.NPCShip } ship && agent != null) Track(ship, template, config);
        return NetworkServer.For(World!).Spawn(obj);
    }

    /// <summary>A candidate on the mesh, inside the map (spawn points may lie at its very edge) and free of other NPCs.</summary>
    bool TrySpawnPosition(MapSpawnConfig config, NpcSpawnEntry entry, NavMeshAgent? agent, out Vector3 position)
    {
        // One non-null spawn point is enough to drop the margin. Otherwise InsideMap caps it: on a
        // 20 by 100 map, a margin of 5 becomes 4.
        var margin = entry.spawnPoints.Any(p => p != null) ? 0 : mapEdgeMargin;
        for (var attempt = 0; attempt < Math.Max(1, spawnAttempts); attempt++)
        {
            if (!entry.TryGetSpawnPosition(config, random, out var candidate)) continue;
            if (agent != null)
            {
                var filter = new NavMeshQueryFilter(agent.AgentTypeId, agent.AreaMask);
                if (!NavMeshWorld.For(World!).SamplePosition(candidate, out var hit, SpawnSampleDistance, filter)) continue;
                candidate = hit.Position;
            }
            // Tested after the snap to the mesh, which can shift the candidate past the map's
            // limits or too close to another NPC.
            if (!InsideMap(config, candidate, margin) || !HasSpace(candidate, null)) continue;
            position = candidate;
            return true;
        }
        position = Vector3.Zero;
        return false;
    }
}
