using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;

namespace Zav.Engine.Tests.Networking;

/// <summary>A server world and client worlds in one process over loopback UDP (or a host world), stepped together.</summary>
public sealed class NetRig : IDisposable
{
    public readonly List<World> worlds = new();
    public World server = null!;
    public TestNetworkManager serverManager = null!;
    public readonly List<World> clients = new();
    public readonly List<TestNetworkManager> clientManagers = new();

    public static World NewWorld(string name) =>
        new(new WorldOptions { Name = name, Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });

    public static TestNetworkManager AddManager(World world, Action<TestNetworkManager>? configure = null)
    {
        using var scope = world.Enter();
        var manager = new SceneObject("NetworkManager").AddComponent<TestNetworkManager>();
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.visibilityRange = 100;
        manager.interestRebuildInterval = 0;
        manager.spawnPrefabs.AddRange(TestTemplates.All);
        configure?.Invoke(manager);
        return manager;
    }

    /// <summary>A dedicated server and the given number of clients, connected and signed in.</summary>
    public static NetRig Start(int clientCount, bool host = false, Action<TestNetworkManager>? configure = null)
    {
        var rig = new NetRig();
        rig.server = NewWorld(host ? "host" : "server");
        rig.worlds.Add(rig.server);
        rig.serverManager = AddManager(rig.server, configure);
        using (rig.server.Enter())
            Assert.True(host ? rig.serverManager.StartHost() : rig.serverManager.StartServer());
        for (var i = 0; i < clientCount; i++) rig.AddClient(configure);
        var expected = clientCount + (host ? 1 : 0);
        Assert.True(rig.RunUntil(() => rig.Server.connections.Count == expected && rig.Server.connections.Values.All(c => c.isAuthenticated)
            && rig.clients.All(c => NetworkClient.For(c).connection?.isAuthenticated == true)), "clients did not connect");
        return rig;
    }

    public World AddClient(Action<TestNetworkManager>? configure = null)
    {
        var world = NewWorld($"client{clients.Count + 1}");
        worlds.Add(world);
        clients.Add(world);
        var manager = AddManager(world, configure);
        clientManagers.Add(manager);
        using (world.Enter()) manager.StartClient("127.0.0.1", Server.listenPort);
        return world;
    }

    public NetworkServer Server => NetworkServer.For(server);
    public NetworkClient Client(int index) => NetworkClient.For(clients[index]);

    /// <summary>Steps every world until the condition holds or the real-time limit passes.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < TestPatience.Seconds(timeoutSeconds))
        {
            Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) { Step(); Thread.Sleep(1); }
    }

    void Step()
    {
        foreach (var world in worlds) world.RunFrames(1);
    }

    /// <summary>Readies each client and gives it a player ship at the given x position.</summary>
    public List<NetworkIdentity> ReadyWithPlayers(params float[] xs)
    {
        for (var i = 0; i < clients.Count; i++) using (clients[i].Enter()) Client(i).Ready();
        Assert.True(RunUntil(() => Server.connections.Values.Count(c => c.isReady) >= clients.Count));
        var players = new List<NetworkIdentity>();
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
    public T? OnClient<T>(int client, NetworkBehaviour serverSide) where T : NetworkBehaviour =>
        Client(client).FindSpawned(serverSide.netId)?.GetComponent<T>();

    public void OnServer(Action action)
    {
        using var scope = server.Enter();
        action();
    }

    public void OnClient(int client, Action action)
    {
        using var scope = clients[client].Enter();
        action();
    }

    public void Dispose()
    {
        foreach (var world in worlds.AsEnumerable().Reverse())
        {
            try { world.Quit(); } catch { /* a broken test must not keep sockets open */ }
        }
    }
}
