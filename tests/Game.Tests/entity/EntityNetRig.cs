/*
 * Runs one server world and its client worlds inside the test process, talking over loopback
 * sockets. The constructor takes them through the whole handshake (server listens, clients
 * connect, clients get ready, captains are handed out), so a test starts with a playing session.
 * Game time moves only when RunUntil or RunSeconds calls Step, which advances the worlds in the
 * order they were created, server first. Tests then change server objects through Spawn and
 * OnServer, run frames, and look up the replicated copy with OnClient.
 */
using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.Tests.Entities;

/// <summary>A headless dedicated server and loopback clients in one process, stepped together at 60 frames a second.</summary>
sealed class EntityNetRig : IDisposable
{
    /// <summary>
    /// Shared by all rigs in the process and raised with Interlocked, so worlds of tests running in
    /// parallel get different names.
    /// </summary>
    static int counter;
    readonly List<World> worlds = new();
    readonly ObjectTemplate[] templates;

    public World Server { get; }
    public List<World> Clients { get; } = new();

    public EntityNetRig(int clients, params ObjectTemplate[] templates) : this(clients, true, templates) { }

    /// <summary>With <paramref name="headlessClients"/> false the clients are drawing clients (without a window), so their looks run.</summary>
    public EntityNetRig(int clients, bool headlessClients, params ObjectTemplate[] templates)
    {
        // Stored before the first AddManager call, which reads it.
        this.templates = templates;
        Server = NewWorld("server", headless: true);
        using (Server.Enter()) Assert.True(AddManager(Server).StartServer());
        for (var i = 0; i < clients; i++)
        {
            var client = NewWorld("client" + i, headlessClients);
            Clients.Add(client);
            // The server was started on port 0, so the port it really got is read back from
            // listenPort.
            using (client.Enter()) AddManager(client).StartClient("127.0.0.1", NetworkServer.For(Server).listenPort);
        }
        // RunUntil steps server and clients together; without those frames neither side would
        // handle the connection.
        Assert.True(RunUntil(() => Clients.All(c => NetworkClient.For(c).isConnected)), "clients did not connect");
        foreach (var client in Clients) using (client.Enter()) NetworkClient.For(client).Ready();
        // Readiness is counted on the server, because AddPlayerForConnection runs there next and
        // needs the ready message to have arrived.
        Assert.True(RunUntil(() => NetworkServer.For(Server).connections.Values.Count(c => c.isReady) == Clients.Count), "clients did not get ready");
        GiveEachClientACaptain();
    }

    /// <summary>Each client sails its own ship at the origin, so the server's interest management shows it what lies near.</summary>
    void GiveEachClientACaptain()
    {
        using var scope = Server.Enter();
        // Sorting by connection id fixes the order in which captains are created.
        foreach (var connection in NetworkServer.For(Server).connections.Values.OrderBy(c => c.connectionId))
            Assert.True(NetworkServer.For(Server).AddPlayerForConnection(connection, EntityTemplates.Captain.Instantiate(Vector3.Zero, Quaternion.Identity)));
    }

    /// <summary>
    /// Adding the world to the list is what makes Step advance it and Dispose quit it.
    /// </summary>
    World NewWorld(string role, bool headless)
    {
        var world = new World(new WorldOptions
        {
            Name = $"entity-net-{role}-{Interlocked.Increment(ref counter)}",
            Headless = headless,
            Clock = new ManualClock(),
            Preferences = Preferences.InMemory(),
            DataPath = Path.Combine(Path.GetTempPath(), "zav-tests", "entity-unused"),
        });
        GameModelStartup.Initialize(world);
        worlds.Add(world);
        return world;
    }

    /// <summary>
    /// Call this inside the scope of the given world, since the scene object is created in the
    /// world currently entered. Server and clients register the same templates, so a client can
    /// build what the server spawns.
    /// </summary>
    NetworkManager AddManager(World world)
    {
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.interestRebuildInterval = 0;
        manager.spawnPrefabs.AddRange(templates);
        return manager;
    }

    /// <summary>
    /// The callback runs between Instantiate and the network spawn, so values it sets are in place
    /// before clients hear of the object. The result is the server's component; run frames before
    /// asking OnClient for the copy.
    /// </summary>
    public T Spawn<T>(ObjectTemplate template, Action<T>? before = null, float x = 0) where T : Component
    {
        using var scope = Server.Enter();
        var obj = template.Instantiate(new Vector3(x, 0, 0), Quaternion.Identity);
        var component = obj.GetComponent<T>()!;
        before?.Invoke(component);
        Assert.True(NetworkServer.For(Server).Spawn(obj));
        return component;
    }

    /// <summary>The client's copy of a server object, or none.</summary>
    public T? OnClient<T>(NetworkBehaviour serverSide, int client = 0) where T : Component =>
        NetworkClient.For(Clients[client]).FindSpawned(serverSide.netId)?.GetComponent<T>();

    public void OnServer(Action action)
    {
        using (Server.Enter()) action();
    }

    /// <summary>
    /// Steps at least one frame before the first check. The limit is real time, stretched by
    /// TestPatience, not game time, and the one-millisecond sleep gives the sockets time to
    /// deliver. The condition runs outside any world scope and is checked once more after the time
    /// is up.
    /// </summary>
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

    /// <summary>Steps game time by whole frames, letting the transport deliver between them.</summary>
    public void RunSeconds(double seconds)
    {
        // Half a second gives 30 frames; a span under half a frame rounds to none.
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++) { Step(); Thread.Sleep(1); }
    }

    void Step()
    {
        foreach (var world in worlds) world.RunFrames(1, 1.0 / 60);
    }

    public void Dispose()
    {
        // Reverse order of creation, so the clients quit while the server is still there.
        foreach (var world in worlds.AsEnumerable().Reverse())
        {
            try { world.Quit(); } catch { /* a failed test must not keep its sockets */ }
        }
    }
}
