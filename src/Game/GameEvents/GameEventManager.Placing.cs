/*
 * Puts a running event's NPCs and collectibles into the world, a few per frame so that a large
 * event does not stall one. For each object SpawnAll finds the map, asks TryPosition for a place,
 * and hands it to PlaceNpc or PlaceCollectible, which configure the copy before Spawn tags it,
 * sends it to the network and records it in the run. The gate boss uses the same TryPosition and
 * Spawn when its count is full. Random numbers come from a source kept per world, and maps found
 * by name are cached in the manager.
 */
using System.Collections;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.GameEvents;

// Placing an event's objects over several frames, and the positions they take.
public sealed partial class GameEventManager
{
    /// <summary>
    /// Counts objects tried, not placed. Each may take up to 24 mesh queries, so a frame makes at
    /// most 96.
    /// </summary>
    public const int AttemptsPerFrame = 4;
    public const int PositionTries = 24;
    public const float SnapDistance = 6;
    /// <summary>
    /// Narrows only the random candidates on a whole map; a snapped point may still end up inside
    /// this margin.
    /// </summary>
    public const float MapMargin = 5;
    /// <summary>
    /// Used for collectibles placed at random on the map, which have no radius of their own to
    /// respawn in.
    /// </summary>
    public const float RandomRespawnRadius = 30;

    static readonly WorldLocal<DeterministicRandom> randomSource = new(() => new DeterministicRandom());

    static DeterministicRandom Random => randomSource.Value;

    readonly Dictionary<string, Map> mapCache = new(StringComparer.Ordinal);

    /// <summary>
    /// A routine that yields between batches; the attempt counter runs on from the NPC rows into
    /// the collectible rows.
    /// </summary>
    IEnumerator SpawnAll(RunningEvent run)
    {
        var (ok, failed, skippedRows, attempts) = (0, 0, 0, 0);
        foreach (var row in run.def.npcs)
        {
            // A row with a gate above 0 is left to SpawnGatedNpc; placing it here would bring the
            // boss out before any pick-up. Empty rows and rows without a template are passed over.
            if (row is not { collectGate: <= 0, prefab: { } template }) continue;
            var map = FindMap(row.mapName);
            // Read from the template because the position is needed before a copy exists.
            var agent = template.GetComponent<NavMeshAgent>();
            for (var i = 0; i < row.SpawnCount; i++)
            {
                if (TryPosition(map, row.placement, row.center, row.radius, row.points, i, agent, out var at))
                {
                    PlaceNpc(run, template, row, at);
                    ok++;
                }
                else failed++;
                // Failed attempts count too, so a row that finds no room still yields after the
                // 4th, 8th and 12th try.
                if (++attempts % AttemptsPerFrame == 0) yield return Wait.NextFrame;
            }
        }
        foreach (var row in run.def.collectibles)
        {
            if (row is not { prefab: { } template }) continue;
            if (!run.def.CollectibleMapAllowed(row.mapName))
            {
                skippedRows++;
                continue;
            }
            var map = FindMap(row.mapName);
            for (var i = 0; i < row.SpawnCount; i++)
            {
                if (TryPosition(map, row.placement, row.center, row.radius, row.points, i, null, out var at))
                {
                    PlaceCollectible(run, template, row, at);
                    ok++;
                }
                else failed++;
                if (++attempts % AttemptsPerFrame == 0) yield return Wait.NextFrame;
            }
        }
        // Only once all rows are through, so captains get one push with the full set instead of
        // one per object.
        MarkAllOnlineForPush();
        Log.Info($"[GameEvents] {run.def.displayName}: {ok} nesne spawn edildi"
            + (failed > 0 ? $", {failed} için konum bulunamadı." : ".")
            + (skippedRows > 0 ? $" {skippedRows} obje satırı harita listesi dışında, atlandı." : ""));
    }

    void PlaceNpc(RunningEvent run, ObjectTemplate template, GameEventNpcSpawn row, Vector3 at)
    {
        var placed = template.Instantiate(at, RandomYaw());
        placed.Name = template.Name;
        if (placed.GetComponent<Monster>() is { } monster)
        {
            monster.respawn = row.respawn;
            monster.respawnTime = row.respawnTime;
        }
        Spawn(run, placed, "");
    }

    void PlaceCollectible(RunningEvent run, ObjectTemplate template, GameEventCollectibleSpawn row, Vector3 at)
    {
        var placed = template.Instantiate(at, Quaternion.Identity);
        placed.Name = template.Name;
        // Fixed points get 0, an area row keeps its own radius, and anything else gets the random
        // default.
        var respawnRadius = row.placement switch
        {
            GameEventPlacement.Area => row.radius,
            GameEventPlacement.Points => 0,
            _ => RandomRespawnRadius,
        };
        if (placed.GetComponent<RewardChest>() is { } chest)
        {
            // A key chest takes neither the row's collect time nor its drops.
            if (row.keyChest) chest.ConfigureAsEventKeyChest(row.respawn, row.respawnTime, respawnRadius);
            else chest.ConfigureAsEventCollectible(row.collectTime, row.respawn, row.respawnTime, respawnRadius, row.drops.Where(d => d != null)!);
        }
        Spawn(run, placed, row.id);
    }

    SceneObject Spawn(RunningEvent run, SceneObject placed, string collectibleId)
    {
        // Tagged before the network spawn, so the object already carries its event when it
        // appears; the gate count finds the running event through this tag.
        Tag(placed, run.def.id, collectibleId);
        NetworkServer.For(World!).Spawn(placed);
        run.spawned.Add(placed);
        return placed;
    }

    static Quaternion RandomYaw() => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Range(0f, MathF.Tau));

    /// <summary>
    /// A place for the index-th object of a row: fixed points in turn (snapped for an agent when the
    /// mesh is near), else up to 24 random candidates snapped to the mesh within the map's bounds.
    /// </summary>
    bool TryPosition(Map? map, GameEventPlacement placement, Vector3 center, float radius, List<Vector3>? points, int index, NavMeshAgent? agent, out Vector3 position)
    {
        position = default;
        if (placement == GameEventPlacement.Points)
        {
            // Fixed points never look at the map, so such a row is placed even when its map was
            // not found.
            if (points == null || points.Count == 0) return false;
            // The index wraps round: with 3 points, index 4 takes the second one.
            position = points[index % points.Count];
            // A failed snap is no failure here; the point is used as written.
            if (agent != null && Snap(position, agent, out var snapped)) position = snapped;
            return true;
        }
        if (map == null || !MapGridCoordinates.TryGetBounds(map, out var bounds)) return false;
        for (var attempt = 0; attempt < PositionTries; attempt++)
        {
            var candidate = placement == GameEventPlacement.Area ? InDisc(center, radius) : OnMap(bounds);
            // Bounds are tested after snapping, because the snap can move a point by up to 6 units
            // and an area's disc may reach over the map's edge.
            if (!Snap(candidate, agent, out var snapped) || !Within(bounds, snapped)) continue;
            position = snapped;
            return true;
        }
        return false;
    }

    static Vector3 InDisc(Vector3 center, float radius)
    {
        var angle = Random.Range(0f, MathF.Tau);
        // The square root spreads points evenly over the disc, where a plain factor would crowd
        // the centre: with radius 40, a draw of 0.25 gives distance 20, and that inner disc holds
        // a quarter of the area.
        var distance = MathF.Sqrt(Random.Value()) * radius;
        return new Vector3(center.X + MathF.Cos(angle) * distance, center.Y, center.Z + MathF.Sin(angle) * distance);
    }

    /// <summary>
    /// With X bounds of 0 to 100 the draw runs from 5 to 95. The height is only the middle of the
    /// bounds, and the snap then moves it onto the mesh.
    /// </summary>
    static Vector3 OnMap(Bounds bounds) => new(
        Random.Range(bounds.Min.X + MapMargin, bounds.Max.X - MapMargin),
        bounds.Center.Y,
        Random.Range(bounds.Min.Z + MapMargin, bounds.Max.Z - MapMargin));

    /// <summary>
    /// Height is ignored and the edges count as inside.
    /// </summary>
    static bool Within(Bounds bounds, Vector3 point) =>
        point.X >= bounds.Min.X && point.X <= bounds.Max.X && point.Z >= bounds.Min.Z && point.Z <= bounds.Max.Z;

    bool Snap(Vector3 candidate, NavMeshAgent? agent, out Vector3 snapped)
    {
        // With an agent the search keeps to the mesh type and areas that agent can use;
        // collectibles pass none and get the default filter.
        var filter = agent != null ? new NavMeshQueryFilter(agent.AgentTypeId, agent.AreaMask) : new NavMeshQueryFilter();
        var found = NavMeshWorld.For(World!).SamplePosition(candidate, out var hit, SnapDistance, filter);
        snapped = found ? hit.Position : candidate;
        return found;
    }

    /// <summary>A sea map of the world by its exact name, inactive ones included; found maps are kept.</summary>
    public Map? FindMap(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // A destroyed map is searched for again and its entry replaced. A miss is not stored, so a
        // map that appears later can still be found.
        if (mapCache.TryGetValue(name, out var cached) && !cached.IsDestroyed) return cached;
        var found = World!.Scene.FindObjectsOfType<Map>(includeInactive: true).FirstOrDefault(m => m.Name == name);
        if (found != null) mapCache[name] = found;
        return found;
    }

    /// <summary>Whether the host can spawn the template on its clients.</summary>
    public static bool IsRegistered(ObjectTemplate? template) =>
        template != null && NetworkManagerMMO.singleton is { } manager && template.GetComponent<NetworkIdentity>() != null
        && template.AssetId != 0 && manager.spawnPrefabs.Contains(template);
}
