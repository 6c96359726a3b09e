using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Players;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>
/// A dedicated server (or a host) and clients on the sea rig's memory hub, each world with the same
/// sea: 100 x 100 with a ring island round a lagoon that no path from the open sea reaches.
/// Every client can be given a captain's ship with the real movers.
/// </summary>
sealed class ShipMovementRig : SeaRig
{
    /// <summary>A point of the lagoon: on the mesh, but cut off from the open sea.</summary>
    public static readonly Vector3 Lagoon = new(75, 0, 75);

    static readonly Lazy<NavMeshData> sea = new(() =>
    {
        var source = NavMeshBuildSource.Rectangle(0, 0, 100, 100)
            .AddIsland(new(60, 60), new(90, 60), new(90, 68), new(60, 68))
            .AddIsland(new(60, 82), new(90, 82), new(90, 90), new(60, 90))
            .AddIsland(new(60, 60), new(68, 60), new(68, 90), new(60, 90))
            .AddIsland(new(82, 60), new(90, 60), new(90, 90), new(82, 90));
        return NavMeshBuilder.Build(source, new NavMeshBuildSettings { AgentRadius = 0.5f });
    });

    public static readonly Lazy<ObjectTemplate> Ship = new(() =>
        PlayerTemplate.Build<PlayerTestSkills, PlayerNavMeshMovement>(PlayerTemplate.StarterClass ?? throw new InvalidOperationException("no Player class"), "MovementTest Ship"));

    readonly Dictionary<World, NetworkConnectionToClient> connections = new();

    public bool IsHost { get; }

    public ShipMovementRig(int clients, bool host = false)
    {
        IsHost = host;
        UseServer(NewSeaWorld(host ? "ship-movement-host" : "ship-movement-server"));
        using (Server.Enter()) Assert.True(host ? AddManager(Server).StartHost() : AddManager(Server).StartServer());
        if (host)
        {
            Assert.True(RunUntil(() => NetworkServer.For(Server).localConnection != null), "the host's client did not connect");
            using (Server.Enter()) NetworkClient.For(Server).Ready();
            Assert.True(RunUntil(() => NetworkServer.For(Server).localConnection!.isReady), "the host's client did not get ready");
            connections[Server] = NetworkServer.For(Server).localConnection!;
        }
        for (var i = 0; i < clients; i++) AddClient();
    }

    public IEnumerable<string> Warnings(World world) => Lines(world, LogLevel.Warning);
    public IEnumerable<string> Errors(World world) => Lines(world, LogLevel.Error);

    /// <summary>Connects a client and waits until the server holds its ready connection.</summary>
    public World AddClient()
    {
        var known = NetworkServer.For(Server).connections.Keys.ToHashSet();
        var client = UseClient(NewSeaWorld("ship-movement-client" + Clients.Count));
        using (client.Enter()) AddManager(client).StartClient("127.0.0.1", ServerPort);
        Assert.True(RunUntil(() => NetworkClient.For(client).isConnected), "the client did not connect");
        using (client.Enter()) NetworkClient.For(client).Ready();
        Assert.True(RunUntil(() => NetworkServer.For(Server).connections.Values.Any(c => !known.Contains(c.connectionId) && c.isReady)), "the client did not get ready");
        connections[client] = NetworkServer.For(Server).connections.Values.Single(c => !known.Contains(c.connectionId));
        return client;
    }

    public NetworkConnectionToClient ConnectionOf(World client) => connections[client];

    /// <summary>From now on, the call id of every command the server receives, in order (each still runs).</summary>
    public List<uint> RecordCommands()
    {
        var seen = new List<uint>();
        using var scope = Server.Enter();
        var server = NetworkServer.For(Server);
        // The owner's equipment asks once at start to sail the ship it holds, its assistant captain
        // asks for the allowance, and the owner's ranking requests preload the lists; that is not movement.
        var notMovement = new HashSet<uint>
        {
            Fnv1a.Hash32(typeof(PlayerEquipment).FullName + "." + nameof(PlayerEquipment.CmdChangeEquipedShip)),
            Fnv1a.Hash32(typeof(Player).FullName + "." + nameof(Player.CmdBotRequestState)),
        };
        foreach (var method in typeof(Game.Social.PlayerRankingRequest).GetMethods().Where(m => m.IsDefined(typeof(CommandAttribute), false)))
            notMovement.Add(Fnv1a.Hash32(typeof(Game.Social.PlayerRankingRequest).FullName + "." + method.Name));
        server.RegisterHandler<CommandMessage>((connection, message) =>
        {
            if (!notMovement.Contains(message.functionId)) seen.Add(message.functionId);
            server.CommandDispatcher(connection, message);
        });
        return seen;
    }

    World NewSeaWorld(string role)
    {
        var world = NewWorld(role);
        GameModelStartup.Initialize(world);
        using (world.Enter()) NavMesh.AddNavMeshData(sea.Value);
        return world;
    }

    NetworkManager AddManager(World world)
    {
        using var scope = world.Enter();
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        UseHub(manager);
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.interestRebuildInterval = 0;
        manager.spawnPrefabs.Add(Ship.Value);
        return manager;
    }

    /// <summary>A ship made on the server at the point, not yet spawned.</summary>
    public Player MakeShip(Vector3 position)
    {
        using var scope = Server.Enter();
        var ship = Ship.Value.Instantiate(position, Quaternion.Identity).GetComponent<Player>()!;
        PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
        return ship;
    }

    /// <summary>Gives the world's connection (a client, or the host's own) a ship and waits until that side holds it as its local player.</summary>
    public Player GiveShip(World owner, Vector3 position)
    {
        var ship = MakeShip(position);
        HandOver(owner, ship);
        return ship;
    }

    public void HandOver(World owner, Player ship)
    {
        using (Server.Enter()) Assert.True(NetworkServer.For(Server).AddPlayerForConnection(connections[owner], ship.SceneObject));
        Assert.True(RunUntil(() => owner == Server ? ship.isLocalPlayer : Copy<Player>(ship, owner) is { isLocalPlayer: true }), "the owner did not get its ship");
    }

    /// <summary>The client's copy of a server-side component, or none.</summary>
    public T? Copy<T>(Component serverSide, World client) where T : Component => ClientCopy<T>(serverSide, client);

    public static NetworkNavMeshAgentRubberbanding SyncOf(Component ship) => ship.GetComponent<NetworkNavMeshAgentRubberbanding>()!;
    public static PlayerNavMeshMovement MoverOf(Component ship) => ship.GetComponent<PlayerNavMeshMovement>()!;
    public static NavMeshAgent AgentOf(Component ship) => ship.GetComponent<NavMeshAgent>()!;
}
