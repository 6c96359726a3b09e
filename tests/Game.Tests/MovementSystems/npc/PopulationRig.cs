using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.Worlds;
using SeaMap = Zav.Game.Worlds.Mapping.Map;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The NPC rig with a population manager on its server and a sea map "Map 2-1" over x 0..300,
/// z -300..300 (the rig's east half); the captain stays at the origin, on the map's west edge,
/// and sees the whole sea. The manager's draws are seeded.
/// </summary>
sealed class PopulationRig : IDisposable
{
    public const float MapMinX = 0, MapMaxX = 300, MapMinZ = -300, MapMaxZ = 300;

    /// <summary>An NPC ship that stays where it is (it may wander in principle, but its chance is nil) and hunts nobody.</summary>
    public static readonly Lazy<ObjectTemplate> Still = new(() => Ship("NpcTest Still", moveDistance: 10));

    /// <summary>An NPC ship whose wander radius is 1.6, so most targets around its start are too near.</summary>
    public static readonly Lazy<ObjectTemplate> Homebody = new(() => Ship("NpcTest Homebody", moveDistance: 1.6f));

    static ObjectTemplate Ship(string name, float moveDistance)
    {
        var definition = Asset.Create<ScriptableMonster>(name);
        definition.type = EntityType.NPCShip;
        definition.aggressive = false;
        definition.moveProbability = 1e-9f;
        definition.moveDistance = moveDistance;
        definition.health = new LinearInt(400, 0);
        return NpcRig.Register(definition);
    }

    public NpcRig Rig { get; }
    public MobManager Manager { get; }
    public SeaMap Map { get; }

    public PopulationRig(bool clock = true, int clients = 1)
    {
        Rig = new NpcRig(clients, 1, Still.Value, Homebody.Value);
        (Manager, Map) = Rig.OnServer(() =>
        {
            var map = NewMap("Map 2-1", MapMinX, MapMaxX, MapMinZ, MapMaxZ);
            var manager = new SceneObject("MobManager").AddComponent<MobManager>();
            manager.random.Reseed(7);
            if (clock) new SceneObject("ServerTimeSync").AddComponent<ServerTimeSync>();
            return (manager, map);
        });
        // The clock takes the singleton role when it starts.
        Rig.Advance(0.05);
    }

    /// <summary>A sea map over the box, its limits as its start computes them (z the other way round).</summary>
    static SeaMap NewMap(string name, float minX, float maxX, float minZ, float maxZ)
    {
        var mapObject = new SceneObject(name) { Layer = Layers.NameToLayer("Terrain") };
        mapObject.Transform.Position = new Vector3(minX, 0, minZ);
        // The sea's flat ground, where spawn candidates find their height.
        mapObject.AddComponent<TerrainCollider>().Data = new HeightField(new float[2, 2], maxX - minX, maxZ - minZ);
        var map = mapObject.AddComponent<SeaMap>();
        map.leftPoint = new Vector3(0, 0, minZ);
        map.rightPoint = new Vector3(0, 0, maxZ);
        map.topPoint = new Vector3(maxX, 0, 0);
        map.bottomPoint = new Vector3(minX, 0, 0);
        (map.minX, map.maxX, map.maxY, map.minY) = (minX, maxX, minZ, maxZ);
        return map;
    }

    /// <summary>Server: a configuration of this map with the entries.</summary>
    public MapSpawnConfig Configure(params NpcSpawnEntry[] entries) => Rig.OnServer(() =>
    {
        var config = new MapSpawnConfig { map = Map, displayName = "Test Sea" };
        config.npcSpawns.AddRange(entries);
        Manager.maps.Add(config);
        return config;
    });

    /// <summary>An entry of the template at fixed points (no scatter), or anywhere on the map without points.</summary>
    public NpcSpawnEntry Entry(string template, int amount, params Vector3[] points) => Rig.OnServer(() =>
    {
        var entry = new NpcSpawnEntry { npcTemplate = ObjectTemplates.Find(template), amount = amount, useRandomPositionOnMap = points.Length == 0 };
        foreach (var point in points)
        {
            var marker = new SceneObject("Spawn point");
            marker.Transform.Position = point;
            entry.spawnPoints.Add(marker.Transform);
        }
        return entry;
    });

    public void Start() => Rig.OnServer(() => Manager.OnStartServer());

    public int SpawnedCount => Rig.OnServer(() => NetworkServer.For(Rig.Server).spawned.Values.Count(i => i.GetComponent<Monster>() != null));

    public List<Monster> Spawned => Rig.OnServer(() => NetworkServer.For(Rig.Server).spawned.Values.Select(i => i.GetComponent<Monster>()).OfType<Monster>().ToList());

    public TrackedNpc Record(Monster monster) => Rig.OnServer(() => Manager.TryGetTracked(monster, out var record) ? record : throw new InvalidOperationException(monster.Name + " is not tracked"));

    public void Dispose() => Rig.Dispose();
}
