using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Tests.Players;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// A dedicated headless server and clients on the sea rig's memory hub, on manual clocks, over a small sea of two maps
/// ("Map 1-1" west of x = 0, "Map 4-4" east of it) with a safe zone at its south edge. The server
/// has the shipped monsters, a notice service and an admiral manager; each client sails the shipped
/// starter captain and records the notices it is shown. Combat draws are seeded.
/// </summary>
sealed class NpcRig : SeaRig
{
    /// <summary>The rig's frame, as a constant for the tests' own constants.</summary>
    public new const double FrameSeconds = 1.0 / 60;
    public const float SeaHalf = 300;
    /// <summary>The safe zone: a box over x -20..20, z -290..-250.</summary>
    public static readonly Vector3 SafeZoneCentre = new(0, 0, -270);

    // What was sent arrives in the receiver's next frame: a few frames of no game time carry any reply.
    const int DeliveryFrames = 10;
    static readonly Lazy<NavMeshData> sea = new(() =>
        NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(-SeaHalf, -SeaHalf, SeaHalf, SeaHalf), new NavMeshBuildSettings { AgentRadius = 0.5f }));

    /// <summary>The shipped starter captain's ship, as the world scene registers it.</summary>
    public static readonly Lazy<ObjectTemplate> Captain = new(() => PlayerClassTemplates.Starter ?? throw new InvalidOperationException("no Player class"));

    /// <summary>A bare captain with a chat but without the notice link.</summary>
    public static readonly Lazy<ObjectTemplate> ChatOnlyCaptain = new(() => ObjectTemplate.Build("NpcTest ChatOnly", root =>
    {
        root.AddComponent<NetworkIdentity>();
        var level = root.AddComponent<Level>();
        var health = root.AddComponent<Health>();
        var player = root.AddComponent<Player>();
        root.AddComponent<PlayerChat>();
        health.level = level;
        player.type = EntityType.Ship;
        player.level = level;
        player.health = health;
    }));

    readonly Dictionary<World, NetworkConnectionToClient> connections = new();
    readonly ObjectTemplate[] templates;
    readonly NavMeshData[] meshes;

    public Dictionary<World, RecordingNotices> Notices { get; } = new();
    public AdmiralManager Admirals { get; }
    public TestSeaMap Map11 { get; }
    public TestSeaMap Map44 { get; }
    /// <summary>The first client's captain.</summary>
    public Player Ship { get; }

    public NpcRig(int clients = 1, ulong seed = 1, params ObjectTemplate[] extraTemplates)
        : this([sea.Value], clients, seed, extraTemplates) { }

    /// <summary>The same rig over other navigation meshes (one per agent type), installed in every world.</summary>
    public NpcRig(NavMeshData[] meshes, int clients = 1, ulong seed = 1, params ObjectTemplate[] extraTemplates) : base(FrameSeconds)
    {
        this.meshes = meshes;
        templates = [Captain.Value, ChatOnlyCaptain.Value, .. ScriptableMonster.Templates, .. TestMonsters.All, .. extraTemplates];
        UseServer(NewSeaWorld("npc-server"));
        CombatRandom.Seed(Server, seed);
        using (Server.Enter())
        {
            Assert.True(AddManager().StartServer());
            new SceneObject("ServerMessageManager").AddComponent<ServerMessageManager>();
            Admirals = new SceneObject("AdmiralManager").AddComponent<AdmiralManager>();
            Map11 = TestSeaMap.Create("Map 1-1", "1-1 Kuzey Denizi", new Vector3(-SeaHalf / 2, 0, 0), new Vector3(SeaHalf / 2, 10, SeaHalf));
            Map44 = TestSeaMap.Create("Map 4-4", "4-4 Ejder Körfezi", new Vector3(SeaHalf / 2, 0, 0), new Vector3(SeaHalf / 2, 10, SeaHalf));
            var zone = new SceneObject("Safe zone");
            zone.Transform.Position = SafeZoneCentre;
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(40, 20, 40);
            box.IsTrigger = true;
            zone.AddComponent<SafeZone>();
        }
        for (var i = 0; i < clients; i++) AddClient();
        Ship = clients > 0 ? GiveCaptain(Clients[0], "Anne", Vector3.Zero) : null!;
    }

    World NewSeaWorld(string role)
    {
        var world = NewWorld(role);
        GameModelStartup.Initialize(world);
        using (world.Enter())
            foreach (var mesh in meshes) NavMesh.AddNavMeshData(mesh);
        return world;
    }

    NetworkManager AddManager()
    {
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        UseHub(manager);
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.interestRebuildInterval = 0;
        manager.visibilityRange = 1000;
        manager.spawnPrefabs.AddRange(templates);
        return manager;
    }

    public World AddClient()
    {
        var known = NetworkServer.For(Server).connections.Keys.ToHashSet();
        var client = UseClient(NewSeaWorld("npc-client" + Clients.Count));
        var notices = new RecordingNotices();
        Notices[client] = notices;
        using (client.Enter())
        {
            AddManager().StartClient("127.0.0.1", ServerPort);
            NotificationStacks.Registered = notices;
        }
        Assert.True(RunUntil(() => NetworkClient.For(client).isConnected), "the client did not connect");
        using (client.Enter()) NetworkClient.For(client).Ready();
        Assert.True(RunUntil(() => NetworkServer.For(Server).connections.Values.Any(c => !known.Contains(c.connectionId) && c.isReady)), "the client did not get ready");
        connections[client] = NetworkServer.For(Server).connections.Values.Single(c => !known.Contains(c.connectionId));
        return client;
    }

    /// <summary>A captain of the template for the client's connection, waited for until the client holds it.</summary>
    public Player GiveCaptain(World client, string name, Vector3 position, ObjectTemplate? template = null)
    {
        Player ship;
        using (Server.Enter())
        {
            var obj = (template ?? Captain.Value).Instantiate(position, Quaternion.Identity);
            obj.Name = name;
            ship = obj.GetComponent<Player>()!;
            if (template == null)
            {
                PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
                ship.playerEquipment!.InitializeCannons(legacy: false);
            }
            ship.lastCombatTime = -100;
            Assert.True(NetworkServer.For(Server).AddPlayerForConnection(connections[client], obj));
        }
        Assert.True(RunUntil(() => Copy<Player>(ship, client) is { isLocalPlayer: true }), "the client did not get its captain");
        return ship;
    }

    /// <summary>Server: a monster of the registered template at the position, spawned as a monster scroll does.</summary>
    public T Spawn<T>(string templateName, Vector3 position, Action<T>? adjust = null) where T : Monster
    {
        using var scope = Server.Enter();
        var before = NetworkServer.For(Server).spawned.Keys.ToHashSet();
        Ship.SpawnMonster(new ObjectTemplateReference(templateName), position);
        var monster = NetworkServer.For(Server).spawned.Where(p => !before.Contains(p.Key)).Select(p => p.Value.GetComponent<T>()).Single(m => m != null)!;
        adjust?.Invoke(monster);
        return monster;
    }

    /// <summary>A template of a definition made in code, registered so the monster scroll path finds it.</summary>
    public static ObjectTemplate Register(ScriptableMonster definition)
    {
        var template = definition.BuildTemplate();
        ObjectTemplates.Register(template);
        return template;
    }

    public void OnServer(Action action) => On(Server, action);

    public T OnServer<T>(Func<T> read) => On(Server, read);

    public T? Copy<T>(Component serverSide, World? client = null) where T : Component => ClientCopy<T>(serverSide, client ?? Clients[0]);

    /// <summary>Server: the captain's hit of skill damage (the victim's defense still applies).</summary>
    public void Hit(Entity attacker, Entity victim, int amount) =>
        OnServer(() => attacker.GetComponent<Combat>()!.DealDamageAt(victim, amount, 0, 0, isSkillDamage: true, 15));

    /// <summary>Server: sinks the victim with one hit of the attacker.</summary>
    public void Sink(Entity attacker, Entity victim) => Hit(attacker, victim, 1_000_000);

    /// <summary>The server's log lines, of one level when given.</summary>
    public IEnumerable<string> Lines(LogLevel? level = null) => Lines(Server, level);

    /// <summary>
    /// Steps every world in frames of no game time until the condition holds, so what was sent arrives
    /// before game time moves on.
    /// </summary>
    public bool DeliverUntil(Func<bool> condition, int frames = DeliveryFrames) => RunUntil(condition, frames, frameSeconds: 0);

    /// <summary>Advances game time in frames of the given length.</summary>
    public void Advance(double seconds, double frame = FrameSeconds)
    {
        var frames = (int)Math.Round(seconds / frame);
        for (var i = 0; i < frames; i++) Step(frame);
    }

    /// <summary>Advances game time until the condition holds on the server, at most the given seconds; false when it never did.</summary>
    public bool AdvanceUntil(Func<bool> condition, double seconds, double frame = FrameSeconds) =>
        RunUntil(() => OnServer(condition), (int)Math.Round(seconds / frame), frame);

    public double Now => OnServer(() => NetworkTime.time);
}
