using System.Numerics;
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Worlds.Mapping;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

/// <summary>
/// The server's one manager of every island: when the server starts it spawns the islands'
/// towers and restores owners, tower levels and healths from the store (every island operation
/// but <see cref="RecordDamage"/> is refused until that succeeded), keeps the damage per attacking
/// fleet, hands an island to the fleet that dealt the most when its last tower sinks, writes the
/// tower healths back, runs the towers' paid build, upgrade and repair jobs and builds the fleet
/// window's island list. It is the fleets' answer to
/// "does this fleet own an island".
/// </summary>
public sealed partial class IslandManager : Behaviour, IIslandOwnerLookup
{
    public const string PeriodicTowerHealthInvoke = "PersistChangedTowerHealths";
    public const string NoOwnerName = "MOD";
    public const string TakenDateFormat = "yyyy-MM-dd HH:mm:ss";
    const string Tag = "[IslandManager] ";

    static readonly WorldLocal<IslandManager?> registered = new();

    public List<IslandData> islands = new();
    /// <summary>Entry 0 builds level 1, entry k upgrades to level k + 1; the count is the highest tower level; a repair costs a tenth of the level's price.</summary>
    public List<long> towerUpgradeCosts = new() { 10000, 20000, 30000, 40000 };
    /// <summary>Seconds between the periodic tower-health saves; 0 or less: none.</summary>
    public float towerHealthPeriodicSaveSeconds;
    /// <summary>How long (real time) the start waits for the store.</summary>
    public float databaseWaitTimeoutSeconds = 45;
    public int towerUpgradeDurationSeconds = 900;
    public float towerRepairCombatDelaySeconds = 6;

    /// <summary>The tower healths last written per island key (the periodic save's cache) and the connection it belongs to.</summary>
    public readonly Dictionary<string, int[]> persistedTowerHealths = new(StringComparer.Ordinal);
    SQLiteConnection? towerHealthConnection;
    public long periodicTowerSaveChecks, periodicTowerWrites, periodicTowerUnchanged;

    /// <summary>The content's placement of each island's towers, spawned when the server starts.</summary>
    public readonly Dictionary<IslandData, IslandDefinition> definitions = new();

    bool _islandOwnershipAppliedFromDb;
    bool restoringTowerState;
    bool serverRunning;
    Routine? startRoutine;
    Routine? periodicSave;
    NetworkManagerMMO? stopSource;

    /// <summary>The current world's manager, or none.</summary>
    public static IslandManager? singleton => World.CurrentOrNull is { } world ? registered.Get(world) : null;

    /// <summary>The restore from the store succeeded and none is running: island operations are allowed.</summary>
    public bool TowerStateReady => _islandOwnershipAppliedFromDb && !restoringTowerState;
    public bool RestoringTowerState => restoringTowerState;

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        var world = World!;
        if (registered.Get(world) != null) return;
        registered.Set(world, this);
        GuildSystem.IslandOwners = this;
    }

    protected override void Start()
    {
        base.Start();
        stopSource = NetworkManagerMMO.singleton;
        if (stopSource != null) stopSource.onStopServer += OnServerStopping;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (stopSource != null) stopSource.onStopServer -= OnServerStopping;
        if (World is not { } world || registered.Get(world) != this) return;
        registered.Set(world, null);
        using (world.Enter())
            if (ReferenceEquals(GuildSystem.IslandOwners, this)) GuildSystem.IslandOwners = null;
    }

    // The server role has no start event before its start-up gate ends, and the store wait must
    // begin with the server, so the manager watches the role.
    protected override void Update()
    {
        base.Update();
        var active = World is { IsServer: true } world && NetworkServer.For(world).active;
        if (active && !serverRunning) OnServerStarted();
        else if (!active && serverRunning) StopServerState(persist: false);
    }

    // Spawns the content's towers and starts waiting for the store.
    void OnServerStarted()
    {
        serverRunning = true;
        Log.Info(Tag + string.Format("Başlatılıyor; {0} ada için DB sahiplik verisi bekleniyor.", islands.Count));
        SpawnContentTowers();
        StopRoutine(startRoutine);
        startRoutine = StartRoutine(WaitForStoreThenRestore());
    }

    System.Collections.IEnumerator WaitForStoreThenRestore()
    {
        yield return null;
        var deadline = Engine.Time.GameTime.RealtimeSinceStartup + databaseWaitTimeoutSeconds;
        while (ReadyStore() == null)
        {
            if (Engine.Time.GameTime.RealtimeSinceStartup >= deadline)
            {
                Log.Error(Tag + "Veritabanı bağlantısı zaman aşımına uğradı; ada sahipleri SQLite'tan yüklenemedi. Sahnedeki varsayılan (MOD) değerleri kullanılıyor olabilir.");
                yield break;
            }
            yield return null;
        }
        ApplyIslandOwnershipFromDatabase();
    }

    void OnServerStopping()
    {
        if (serverRunning) StopServerState(persist: true);
    }

    /// <summary>
    /// The server stops: the timers and the job tick end, stopped repairs not yet stored are stored, every island's
    /// healths are written (while the towers still exist), and the state is no longer applied.
    /// </summary>
    void StopServerState(bool persist)
    {
        serverRunning = false;
        StopRoutine(startRoutine);
        startRoutine = null;
        StopRoutine(periodicSave);
        periodicSave = null;
        StopTowerTick();
        if (persist)
        {
            RetryCanceledJobsAtStop();
            try { ServerPersistAllIslandTowerHealthsNow(); }
            catch (Exception e) { Log.Error(Tag + "Tower healths could not be written at stop: " + e.Message); }
        }
        _islandOwnershipAppliedFromDb = false;
        persistedTowerHealths.Clear();
        towerHealthConnection = null;
    }

    // ---- content ----

    /// <summary>Takes the shipped islands ("World/Islands") and their settings; maps are found by name in the scene.</summary>
    public void LoadIslandsFromContent()
    {
        var shipped = GameContent.Load<ScriptableIslands>(ScriptableIslands.ResourcePath);
        if (shipped == null) return;
        towerUpgradeCosts = shipped.towerUpgradeCosts.ToList();
        towerHealthPeriodicSaveSeconds = shipped.towerHealthPeriodicSaveSeconds;
        var maps = World!.Scene.FindObjectsOfType<Map>();
        foreach (var definition in shipped.islands)
        {
            if (definition == null) continue;
            var map = maps.FirstOrDefault(m => m.Name == definition.mapName);
            if (map == null)
            {
                Log.Warning(Tag + $"\"{definition.mapName}\" adlı deniz haritası sahnede yok; ada atlandı.");
                continue;
            }
            var island = new IslandData { islandMap = map };
            islands.Add(island);
            definitions[island] = definition;
        }
    }

    /// <summary>Server: each content island gets fresh towers at its positions (from the map's centre), spawned to the observers.</summary>
    void SpawnContentTowers()
    {
        foreach (var (island, definition) in definitions)
        {
            var template = definition.tower?.Template;
            if (template == null || island.islandMap == null) continue;
            island.towers.Clear();
            var centre = island.islandMap.CentrePoint();
            for (var i = 0; i < definition.towers.Length; i++)
            {
                var point = definition.towers[i];
                var obj = ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(),
                    template.Instantiate(new Vector3(centre.X + point.x, 0, centre.Z + point.z), Quaternion.Identity), "IslandManager.SpawnContentTowers");
                obj.Name = $"{island.Key} {template.Name} {i + 1}";
                var tower = obj.GetComponent<IslandTower>()!;
                tower.islandMap = island.islandMap;
                NetworkServer.For(World!).Spawn(obj);
                island.towers.Add(tower);
            }
            island.towerLevels = island.towers.Select(t => t!.towerLevel).ToArray();
        }
    }

    // ---- lookups ----

    public IslandData? FindIsland(Map? map) => map == null ? null : islands.FirstOrDefault(i => i.islandMap == map);

    public IslandData? FindIslandByKey(string? key) => key == null ? null : islands.FirstOrDefault(i => i.Key == key);

    /// <summary>Any island has this fleet as its owner.</summary>
    public bool OwnsAnyIsland(int guildId) => guildId > 0 && islands.Any(i => i.currentOwnerGuildId == guildId);

    /// <summary>
    /// A disbanded fleet leaves every island's damage records; the islands it owned have no owner,
    /// no taken date, and towers under "MOD".
    /// </summary>
    public void ReleaseDisbandedGuild(int guildId)
    {
        if (!ServerOnly.Check(this, nameof(ReleaseDisbandedGuild))) return;
        foreach (var island in islands)
        {
            island.damageRecords.Remove(guildId);
            if (guildId <= 0 || island.currentOwnerGuildId != guildId) continue;
            island.currentOwnerGuildId = 0;
            island.takenDate = "";
            foreach (var tower in island.towers)
                if (tower?.monster is { } monster)
                {
                    monster.ownerGuildId = 0;
                    monster.ownerGuildName = NoOwnerName;
                }
        }
    }

    /// <summary>Every online captain's owns-an-island flag, asked of his fleet component.</summary>
    static void RefreshOnlineOwnership()
    {
        foreach (var player in Player.onlinePlayers.Values.ToArray())
            if (player && player.guild is { } fleet) fleet.UpdateIslandOwnership();
    }

    static Database.Database? ReadyStore() =>
        Database.Database.singleton is { IsReady: true, connection: not null } store ? store : null;
}
