using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

/// <summary>
/// Counts the kills of configured NPC ships on their sea maps and, at a config's threshold, spawns
/// its admiral where the last one sank and announces it to every captain. One per server world;
/// a second one destroys itself.
/// </summary>
public sealed class AdmiralManager : Behaviour
{
    /// <summary>Kills on this map never count.</summary>
    public const string ExcludedMapName = "Map 4-4";

    static readonly WorldLocal<AdmiralManager?> registered = new();

    /// <summary>The configs in the order they are tried.</summary>
    public List<AdmiralConfig> admiralConfigs = new();

    NetworkManagerMMO? stopSource;

    /// <summary>The current world's manager, or none.</summary>
    public static AdmiralManager? singleton => World.CurrentOrNull is { } world ? registered.Get(world) : null;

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
        EngineObject.KeepOnSceneLoad(SceneObject);
    }

    protected override void Start()
    {
        base.Start();
        stopSource = NetworkManagerMMO.singleton;
        if (stopSource != null) stopSource.onStopServer += ResetCounters;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (stopSource != null) stopSource.onStopServer -= ResetCounters;
        if (World is { } world && registered.Get(world) == this) registered.Set(world, null);
    }

    /// <summary>Fresh copies of the shipped configs ("World/Admirals").</summary>
    public void LoadConfigsFromContent()
    {
        var shipped = GameContent.Load<ScriptableAdmirals>(ScriptableAdmirals.ResourcePath);
        if (shipped == null) return;
        foreach (var config in shipped.admiralConfigs) if (config != null) admiralConfigs.Add(config.Copy());
    }

    /// <summary>The counters restart with every server.</summary>
    public void ResetCounters()
    {
        foreach (var config in admiralConfigs)
        {
            config.currentKills = 0;
            config.currentActiveBoss = null;
        }
    }

    /// <summary>Server: one NPC ship sank; called once per life from its death.</summary>
    public void OnMonsterKilled(Monster? monster)
    {
        if (!ServerOnly.Check(this, nameof(OnMonsterKilled)) || !Counts(monster)) return;
        var map = MapOf(monster!);
        if (map == null || map.Name == ExcludedMapName) return;
        var kind = monster!.Name.Replace("(Clone)", "").Trim();
        var config = admiralConfigs.FirstOrDefault(c => c != null && ResolveMap(c) == map
            && c.requiredMonsterPrefab != null && c.bossPrefab != null && c.requiredMonsterPrefab.Name == kind);
        if (config == null || !config.AdvanceKill(config.BossAlive)) return;
        // A failed spawn keeps the count at the threshold, so the next counted kill tries again.
        if (SpawnBoss(config, monster.CachedTransform.Position, monster.CachedTransform.Rotation)) config.currentKills = 0;
    }

    // Admirals themselves, wave-map ships and event ships never count.
    static bool Counts(Monster? monster) =>
        monster != null && monster.type == EntityType.NPCShip && monster.specialMapTarget == null && !monster.spawnedBySpecialMap
        && !monster.distributeRewardsByDamage && monster.GetComponent<IGameEventTag>() == null;

    ISeaRouteMap? MapOf(Monster monster)
    {
        if (monster.mobManager != null && monster.mobManager.TryGetNpcMap(monster, out var spawnMap) && spawnMap != null) return spawnMap;
        var position = monster.CachedTransform.Position;
        foreach (var config in admiralConfigs)
            if (config != null && ResolveMap(config) is { } map && Contains(map, position)) return map;
        return null;
    }

    ISeaRouteMap? ResolveMap(AdmiralConfig config)
    {
        if (config.map is EngineObject stale && !EngineObject.IsAlive(stale)) config.map = null;
        if (config.map != null || string.IsNullOrWhiteSpace(config.mapName)) return config.map;
        config.map = World!.Scene.FindObjectsOfType<ISeaRouteMap>().FirstOrDefault(m => m.Name == config.mapName);
        return config.map;
    }

    /// <summary>The position lies within the map's grid bounds in x and z (bounds included); y is ignored.</summary>
    public static bool Contains(ISeaRouteMap? map, Vector3 position)
    {
        if (map == null || !map.TryGetBounds(out var bounds)) return false;
        var min = bounds.Min;
        var max = bounds.Max;
        return position.X >= min.X && position.X <= max.X && position.Z >= min.Z && position.Z <= max.Z;
    }

    /// <summary>Server: the config's admiral at the pose, marked to pay by damage and never to return, announced when the config says so.</summary>
    public bool SpawnBoss(AdmiralConfig config, Vector3 position, Quaternion rotation)
    {
        if (!ServerOnly.Check(this, nameof(SpawnBoss))) return false;
        var template = config.bossPrefab?.Template;
        if (template == null || !IsRegisteredSpawnable(template) || template.GetComponent<Monster>() == null)
        {
            Log.Error("[AdmiralManager] Amiral doğurulamadı: şablonun kayıtlı bir NetworkIdentity'si, sıfır olmayan bir asset id'si "
                + "ve NetworkManager'ın spawnable listesinde kaydı olmalı: " + (config.bossPrefab?.Name ?? "(boş)"));
            return false;
        }
        var obj = ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(), template.Instantiate(position, rotation), "AdmiralManager.SpawnBoss");
        obj.Name = template.Name;
        var boss = obj.GetComponent<Monster>()!;
        boss.respawn = false;
        boss.distributeRewardsByDamage = true;
        var map = config.map;
        if (map != null && World!.Scene.FindObjectOfType<IMobManager>() is { } population) population.RegisterAdmiral(boss, template, map);
        NetworkServer.For(World!).Spawn(obj);
        config.currentActiveBoss = boss;
        if (!string.IsNullOrEmpty(config.spawnMessage)) Announce("LOC:admiral_spawned|" + obj.Name + "|" + (map?.DisplayName ?? ""));
        return true;
    }

    static bool IsRegisteredSpawnable(ObjectTemplate template) =>
        template.GetComponent<NetworkIdentity>() != null && template.AssetId != 0
        && NetworkManager.singleton is { } manager && manager.spawnPrefabs.Contains(template);

    // A captain without the notice link reads it as a chat line.
    static void Announce(string message)
    {
        foreach (var player in Player.onlinePlayers.Values.ToList())
        {
            if (player.connectionToClient == null) continue;
            if (player.GetComponent<PlayerSystemLink>() is { } link) link.ShowNotification(message);
            else player.GetComponent<PlayerChat>()?.SendInfo(message);
        }
    }
}
