using System.Collections;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// Places the capture objects on the sea maps once, when the server starts and its clock is
/// ready: for each configured map, each entry's objects at its spawn points or on reachable sea
/// within the map's limits, snapped to the navigation mesh. The placement is paced across frames
/// (<see cref="spawnsPerFrame"/> attempts a frame over all maps) and capped per entry.
/// </summary>
public sealed class CaptureManager : Behaviour
{
    public const double ClockPollSeconds = 0.5;
    public const double ClockTimeoutSeconds = 30;

    public List<MapSpawnConfig?> maps = new();
    /// <summary>A mistyped huge amount cannot flood the server.</summary>
    public int maxAmountPerEntry = 60;
    public int spawnsPerFrame = 10;
    /// <summary>0 or less places candidates as they come, unsnapped.</summary>
    public float navMeshSnapRadius = 6;
    public int positionAttempts = 8;
    public bool hasSpawned;
    public int frameWork;

    static readonly WorldLocal<DeterministicRandom> randomSource = new(() => new DeterministicRandom());

    /// <summary>Restarts the world's placement draws at a seed.</summary>
    public static void Seed(World world, ulong seed) => randomSource.Get(world).Reseed(seed);

    static DeterministicRandom Random => randomSource.Value;

    public static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    /// <summary>Server: the server started; places everything once its clock is ready, unless that was done already.</summary>
    public void OnServerStarted()
    {
        if (!ServerOnly.Check(this, nameof(OnServerStarted)) || hasSpawned) return;
        Log.Info($"[CaptureManager] Başlatılıyor; {maps.Count} harita yapılandırması yüklendi, ServerTimeSync bekleniyor.");
        StartRoutine(WaitForClockThenPlace());
    }

    IEnumerator WaitForClockThenPlace()
    {
        var waited = 0.0;
        while (ServerTimeSync.singleton is not { isTimeInitialized: true })
        {
            waited += ClockPollSeconds;
            if (waited >= ClockTimeoutSeconds)
            {
                Log.Error("[CaptureManager] ServerTimeSync 30 saniyede hazır olmadı; capture spawn başlatılmadı.");
                yield break;
            }
            if (waited % 2 == 0) Log.Warning($"[CaptureManager] ⏳ Waiting for ServerTimeSync... ({waited}s)");
            yield return Wait.Seconds(ClockPollSeconds);
        }
        Log.Info($"[CaptureManager] ✅ ServerTimeSync ready! Server time: {ServerTimeSync.singleton.GetServerDateTime():yyyy-MM-dd HH:mm:ss}");
        Log.Info("[CaptureManager] Capture spawn işlemi başlıyor.");
        yield return SpawnAllMaps();
        hasSpawned = true;
        Log.Info("[CaptureManager] Aktif edildi; tüm harita capture spawn işlemleri tamamlandı.");
    }

    IEnumerator SpawnAllMaps()
    {
        frameWork = 0;
        foreach (var config in maps)
        {
            if (config?.map == null) continue;
            var placed = 0;
            foreach (var entry in config.captureSpawns)
            {
                if (!Spawnable(entry)) continue;
                var count = entry!.amount <= 0 ? 1 : Math.Min(entry.amount, Math.Max(1, maxAmountPerEntry));
                for (var i = 0; i < count; i++)
                {
                    if (SpawnOne(config, entry, i)) placed++;
                    if (++frameWork < Math.Max(1, spawnsPerFrame)) continue;
                    frameWork = 0;
                    yield return Wait.NextFrame;
                }
            }
            Log.Info($"[CaptureManager] {config.LogName} için {placed} obje aktif edildi.");
        }
    }

    static bool Spawnable(CaptureSpawnEntry? entry)
    {
        if (entry?.spawnTemplate is not { } template)
        {
            Log.Warning("[CaptureManager] Bir capture spawn girdisinin şablonu yok; atlandı.");
            return false;
        }
        var registered = template.GetComponent<NetworkIdentity>() != null && template.AssetId != 0
            && NetworkManager.singleton is { } manager && manager.spawnPrefabs.Contains(template);
        if (!registered)
            Log.Error("[CaptureManager] Şablon ağda oluşturulamaz; kayıtlı bir NetworkIdentity, asset id ve spawnable şablon kaydı gerekir: " + template.Name);
        return registered;
    }

    bool SpawnOne(MapSpawnConfig config, CaptureSpawnEntry entry, int index)
    {
        var template = entry.spawnTemplate!;
        if (!TryReachablePosition(config, entry, out var position))
        {
            Log.Warning("[CaptureManager] Geçerli konum bulunamadı: " + template.Name + ", " + config.map!.Name);
            return false;
        }
        var placed = template.Instantiate(position, entry.GetSpawnRotation(index, config));
        placed.Name = template.Name;
        NetworkServer.Current.Spawn(placed);
        return true;
    }

    /// <summary>A candidate snapped to the navigation mesh within the map; the first candidate when no snap fits.</summary>
    bool TryReachablePosition(MapSpawnConfig config, CaptureSpawnEntry entry, out Vector3 position)
    {
        Vector3? fallback = null;
        for (var attempt = 0; attempt < Math.Max(1, positionAttempts); attempt++)
        {
            var candidate = entry.GetRandomSpawnPositionOnMap(config, Random);
            if (IsZero(candidate)) continue;
            if (navMeshSnapRadius <= 0)
            {
                position = candidate;
                return true;
            }
            fallback ??= candidate;
            if (NavMesh.SamplePosition(candidate, out var hit, navMeshSnapRadius, NavMesh.AllAreas) && InsideMap(config.map, hit.Position))
            {
                position = hit.Position;
                return true;
            }
        }
        position = fallback ?? Vector3.Zero;
        return fallback != null;
    }

    /// <summary>Within the map's limits (ends included; its y limits hold z values); any point while they are all 0.</summary>
    public static bool InsideMap(Map? map, Vector3 point)
    {
        if (map == null || (map.minX == 0 && map.maxX == 0 && map.minY == 0 && map.maxY == 0)) return true;
        return point.X >= Math.Min(map.minX, map.maxX) && point.X <= Math.Max(map.minX, map.maxX)
            && point.Z >= Math.Min(map.minY, map.maxY) && point.Z <= Math.Max(map.minY, map.maxY);
    }
}
