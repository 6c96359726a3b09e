/*
 * Builds a server or host and its client worlds in one process, each with its own
 * TestNetworkManager, on top of SeaRig's worlds and frame stepping. Start brings the managers up
 * and returns once the connections are signed in on both ends. ReadyWithPlayers comes next, since
 * it gives the clients the ships they see from; the spawn and lookup helpers then work on objects.
 * The helpers enter the world they act on, so tests need no scope of their own for them.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>A dedicated server (or a host) and client worlds with the layer's test manager, on the rig's memory hub.</summary>
public sealed class NetRig : SeaRig
{
    /// <summary>
    /// Null until Start fills it, which happens before a test gets the rig.
    /// </summary>
    public TestNetworkManager serverManager = null!;
    public readonly List<TestNetworkManager> clientManagers = new();

    NetRig(bool overUdp) : base(overUdp: overUdp) { }

    /// <summary>A world with no rig (tests of one world that never connects).</summary>
    public static World LoneWorld(string name) => new(new WorldOptions
    {
        Name = name,
        Headless = true,
        Clock = new Time.ManualClock(),
        Preferences = Prefs.Preferences.InMemory(),
        DataPath = Path.Combine(Path.GetTempPath(), "zav-tests", "net-unused"),
    });

    /// <summary>
    /// Only adds the manager; starting it is left to the caller. The configure action runs last, so
    /// it can override any value set here.
    /// </summary>
    public static TestNetworkManager AddManager(World world, Action<TestNetworkManager>? configure = null)
    {
        // The SceneObject constructor is given no world, so the entered one decides where the
        // manager lives.
        using var scope = world.Enter();
        var manager = new SceneObject("NetworkManager").AddComponent<TestNetworkManager>();
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.visibilityRange = 100;
        // No wait between interest rebuilds lets tests count visibility changes in single frames.
        manager.interestRebuildInterval = 0;
        manager.spawnPrefabs.AddRange(TestTemplates.All);
        configure?.Invoke(manager);
        return manager;
    }

    TestNetworkManager AddRigManager(World world, Action<TestNetworkManager>? configure) => AddManager(world, m =>
    {
        // The hub is set before the test's own configure, which therefore has the last word.
        UseHub(m);
        configure?.Invoke(m);
    });

    /// <summary>A dedicated server (or a host) and the given number of clients, connected and signed in; <paramref name="overUdp"/> for tests of the socket.</summary>
    public static NetRig Start(int clientCount, bool host = false, Action<TestNetworkManager>? configure = null, bool overUdp = false)
    {
        var rig = new NetRig(overUdp);
        var server = rig.UseServer(rig.NewWorld(host ? "host" : "server"));
        rig.serverManager = rig.AddRigManager(server, configure);
        using (server.Enter())
            Assert.True(host ? rig.serverManager.StartHost() : rig.serverManager.StartServer());
        // Clients come after the server has started, because they connect to its ServerPort.
        for (var i = 0; i < clientCount; i++) rig.AddClient(configure);
        // A host's own local connection is counted too: a host with two clients expects 3.
        var expected = clientCount + (host ? 1 : 0);
        // Both ends are checked, as the server may count a client signed in before that client has
        // heard of it.
        Assert.True(rig.RunUntil(() => rig.Server.connections.Count == expected && rig.Server.connections.Values.All(c => c.isAuthenticated)
            && rig.Clients.All(c => NetworkClient.For(c).connection?.isAuthenticated == true)), "clients did not connect");
        return rig;
    }

    public World AddClient(Action<TestNetworkManager>? configure = null)
    {
        // The count is read before the new world joins the list, so index 0 is named client1.
        var world = UseClient(NewWorld($"client{Clients.Count + 1}"));
        var manager = AddRigManager(world, configure);
        clientManagers.Add(manager);
        // Does not wait for the sign-in; a caller that needs it must run frames.
        using (world.Enter()) manager.StartClient("127.0.0.1", ServerPort);
        return world;
    }

    /// <summary>
    /// Hides the base property of the same name: Server is the network layer, lowercase server the
    /// world it runs in.
    /// </summary>
    public new NetworkServer Server => NetworkServer.For(base.Server);
    public World server => base.Server;
    public IReadOnlyList<World> clients => Clients;
    public NetworkClient Client(int index) => NetworkClient.For(Clients[index]);

    public void Run(int frames) => RunFrames(frames);

    /// <summary>Readies each client and gives it a player ship at the given x position.</summary>
    public List<NetworkIdentity> ReadyWithPlayers(params float[] xs)
    {
        for (var i = 0; i < Clients.Count; i++) using (Clients[i].Enter()) Client(i).Ready();
        Assert.True(RunUntil(() => Server.connections.Values.Count(c => c.isReady) >= Clients.Count));
        var players = new List<NetworkIdentity>();
        // A host's local connection gets no ship here. Sorting by id keeps the result in a fixed
        // order, and tests read players[i] as client i's; xs needs a value for each remote
        // connection.
        var remote = Server.connections.Values.Where(c => c is not LocalConnectionToClient).OrderBy(c => c.connectionId).ToList();
        for (var i = 0; i < remote.Count; i++) players.Add(SpawnPlayer(remote[i], xs[i]));
        return players;
    }

    public NetworkIdentity SpawnPlayer(NetworkConnectionToClient connection, float x)
    {
        using var scope = server.Enter();
        var ship = TestTemplates.Ship.Instantiate(new Vector3(x, 0, 0), Quaternion.Identity);
        Assert.True(Server.AddPlayerForConnection(connection, ship));
        return ship.GetComponent<NetworkIdentity>()!;
    }

    /// <summary>
    /// The before action runs between Instantiate and Spawn, so what it sets, such as a sync
    /// interval, holds from the first send. The result is the server's component; OnClient finds
    /// its copy.
    /// </summary>
    public T SpawnOnServer<T>(ObjectTemplate template, Vector3 position, Action<T>? before = null) where T : NetworkBehaviour
    {
        using var scope = server.Enter();
        var obj = template.Instantiate(position, Quaternion.Identity);
        var component = obj.GetComponent<T>()!;
        before?.Invoke(component);
        Assert.True(Server.Spawn(obj));
        return component;
    }

    /// <summary>The client's copy of a server object, or none.</summary>
    public T? OnClient<T>(int client, NetworkBehaviour serverSide) where T : NetworkBehaviour => ClientCopy<T>(serverSide, Clients[client]);

    public void OnServer(Action action) => On(server, action);

    public void OnClient(int client, Action action) => On(Clients[client], action);
}
