using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

/// <summary>
/// The server's NPC population: once the server's clock is ready it spawns every configured NPC
/// at a free, navigable point of its map (a few per frame, kept <see cref="npcSpacing"/> apart)
/// and tracks the NPC ships it spawned. Tracked ships wander to free targets near their spawn
/// point under a per-frame budget of path queries, are watched for standing still while players
/// see them, and one that stalled outside combat is replaced by a copy carrying its state. One
/// per server world; the network manager's server start and stop drive it. Nothing runs on a client.
/// </summary>
public sealed partial class MobManager : Behaviour, IMobManager
{
    static readonly WorldLocal<MobManager?> registered = new();

    public List<MapSpawnConfig?> maps = new();
    /// <summary>Switch of the stall watchdog.</summary>
    public bool recoverStalledNpcs = true;
    /// <summary>Seconds without progress before a ship counts as stuck (at least 20).</summary>
    public float stuckSeconds = 30;
    /// <summary>Seconds without combat or damage before a stuck ship may be replaced (at least 20).</summary>
    public float combatQuietSeconds = 30;
    /// <summary>Horizontal distance that counts as progress (at least 0.1).</summary>
    public float minimumProgress = 0.75f;
    /// <summary>Seconds between two observations of a ship (at least 1).</summary>
    public float checkInterval = 7.5f;
    /// <summary>Observations without progress needed (at least 5).</summary>
    public int stationarySamples = 5;
    /// <summary>Seconds before the same ship may be replaced again (at least 30).</summary>
    public float recoveryCooldown = 120;
    /// <summary>Recovery queue entries decided per frame (at least 1).</summary>
    public int checksPerFrame = 12;
    /// <summary>Seconds between two replacements (at least 0.5).</summary>
    public float secondsBetweenRecoveries = 1;
    /// <summary>Least horizontal distance between NPCs and reserved destinations, and the cell size of the index (at least 1).</summary>
    public float npcSpacing = 8;
    /// <summary>Distance random spawn points and wander targets keep from the map's limits.</summary>
    public float mapEdgeMargin = 5;
    /// <summary>Candidate positions tried per NPC (at least 1).</summary>
    public int spawnAttempts = 24;
    /// <summary>Spawn attempts per frame (at least 1).</summary>
    public int spawnsPerFrame = 4;
    /// <summary>Navigation queries per frame for wandering (at least 1).</summary>
    public int pathQueriesPerFrame = 12;

    /// <summary>The source of the spawn and wander draws.</summary>
    [NotCloned] public DeterministicRandom random = new();

    [NotCloned] readonly Dictionary<Monster, TrackedNpc> byMonster = new();
    [NotCloned] readonly Queue<TrackedNpc> pending = new();
    [NotCloned] NavMeshPath? wanderPath;
    [NotCloned] Routine? spawnRoutine;
    [NotCloned] bool hasSpawned;
    [NotCloned] double nextRecoveryAt;
    [NotCloned] long pathFrame = -1;
    [NotCloned] int pathsThisFrame;

    /// <summary>The current world's manager, or none.</summary>
    public static MobManager? singleton => World.CurrentOrNull is { } world ? registered.Get(world) : null;

    /// <summary>The moving NPCs tracked now.</summary>
    public IReadOnlyCollection<TrackedNpc> Tracked => byMonster.Values;

    /// <summary>Every configured NPC has been spawned (or could not be).</summary>
    public bool HasSpawned => hasSpawned;

    /// <summary>Navigation queries the wandering used in the current frame.</summary>
    public int PathQueriesThisFrame => pathFrame == FrameNumber ? pathsThisFrame : 0;

    static double Now => NetworkTime.time;

    long FrameNumber => World!.Clock.FrameCount;

    bool ServerActive => World is { } world && NetworkServer.For(world).active;

    protected override void Awake()
    {
        base.Awake();
        var world = World!;
        if (registered.Get(world) is { } other && other != this && !other.IsDestroyed)
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        registered.Set(world, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (World is { } world && registered.Get(world) == this) registered.Set(world, null);
    }

    /// <summary>Server start: the population spawns once the clock is ready, unless it already did in this run.</summary>
    public void OnStartServer()
    {
        if (!ServerOnly.Check(this, nameof(OnStartServer))) return;
        wanderPath ??= new NavMeshPath();
        if (hasSpawned || spawnRoutine is { IsRunning: true }) return;
        spawnRoutine = StartRoutine(WaitForClockThenSpawn());
    }

    /// <summary>Server stop: the routines end and every tracked NPC is let go; the next start spawns again.</summary>
    public void OnStopServer()
    {
        StopAllRoutines();
        spawnRoutine = null;
        foreach (var monster in byMonster.Keys)
            if (EngineObject.IsAlive(monster)) monster.mobManager = null;
        byMonster.Clear();
        cells.Clear();
        pending.Clear();
        freeBuckets.Clear();
        hasSpawned = false;
        nextRecoveryAt = 0;
        pathFrame = -1;
    }

    protected override void Update()
    {
        if (!ServerActive) return;
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.MobRecovery);
        RunRecoveryPass();
    }

    /// <summary>Starts tracking a spawned NPC: its manager, its start position, a fresh watch and its place in the index.</summary>
    public TrackedNpc Track(Monster monster, ObjectTemplate template, MapSpawnConfig config)
    {
        var record = new TrackedNpc(monster, template, config)
        {
            agent = monster.GetComponent<NavMeshAgent>(),
            movement = monster.movement as RegularNavMeshMovement,
        };
        monster.mobManager = this;
        monster.startPosition = monster.CachedTransform.Position;
        ResetObservation(record, Now);
        byMonster[monster] = record;
        UpdateSpatial(record);
        return record;
    }

    /// <summary>The record of a tracked NPC.</summary>
    public bool TryGetTracked(Monster monster, out TrackedNpc record) => byMonster.TryGetValue(monster, out record!);

    public bool TryGetNpcMap(Monster monster, out ISeaRouteMap? map)
    {
        map = byMonster.TryGetValue(monster, out var record) ? record.map.map : null;
        return map != null;
    }

    /// <summary>Server: an admiral spawned elsewhere is tracked under the first configuration of its map; nothing without one.</summary>
    public void RegisterAdmiral(Monster monster, ObjectTemplate template, ISeaRouteMap map)
    {
        if (!ServerOnly.Check(this, nameof(RegisterAdmiral)) || monster == null || byMonster.ContainsKey(monster)) return;
        var config = maps.FirstOrDefault(c => c?.map != null && ReferenceEquals(c.map, map));
        if (config != null) Track(monster, template, config);
    }

    public void Forget(Monster monster)
    {
        if (monster == null || !byMonster.Remove(monster, out var record)) return;
        RemoveFromIndex(record);
    }

    public void OnNpcRevived(Monster monster)
    {
        if (monster == null || !byMonster.TryGetValue(monster, out var record)) return;
        record.reserved = false;
        record.lastObservedAt = Now;
        ResetObservation(record, Now);
        UpdateSpatial(record);
    }

    /// <summary>
    /// Adds, once each, the names of the map's configured NPCs of the kind (monsters, else NPC
    /// ships) with an amount above 0, leaving out bosses paid by damage and island towers.
    /// </summary>
    public void AppendNpcNamesForMap(Worlds.Mapping.Map? map, List<string>? names, bool monsters)
    {
        if (map == null || names == null) return;
        var wanted = monsters ? EntityType.Monster : EntityType.NPCShip;
        foreach (var config in maps)
        {
            if (config?.map != map) continue;
            foreach (var entry in config.npcSpawns)
            {
                if (entry?.npcTemplate is not { } template || entry.amount <= 0) continue;
                if (template.GetComponent<Monster>() is not { } kind || kind.type != wanted) continue;
                if (kind.distributeRewardsByDamage || template.GetComponent<IIslandTower>() != null) continue;
                if (!names.Contains(template.Name)) names.Add(template.Name);
            }
        }
    }
}
