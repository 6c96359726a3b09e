using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Players;

/// <summary>
/// One captain of a small class over a content folder the test writes (items, recipes), sailed by
/// a loopback client of a headless server, or by the host's own client in host mode (then the
/// server's ship and the client's are one object). The captain starts idle with empty slots.
/// </summary>
sealed class CaptainRig : IDisposable
{
    static int counter;
    readonly ContentFixtureFolder content;
    readonly List<World> worlds = new();

    public World Server { get; }
    public World Client { get; }
    public Player Ship { get; }
    public Player Seen { get; }

    public CaptainRig(ContentFixtureFolder content, int inventorySize, bool host = false, Action<SceneObject>? more = null)
    {
        this.content = content.Activate();
        var template = PlayerTemplate.Build<PlayerSkills, TestShipMovement>(new PlayerClass { inventorySize = inventorySize }, "PlayerTest Captain", more);
        Server = NewWorld(host ? "host" : "server");
        using (Server.Enter()) Assert.True(host ? AddManager(Server, template).StartHost() : AddManager(Server, template).StartServer());
        Client = host ? Server : NewWorld("client");
        if (!host)
            using (Client.Enter()) AddManager(Client, template).StartClient("127.0.0.1", NetworkServer.For(Server).listenPort);
        Assert.True(RunUntil(() => host ? NetworkServer.For(Server).localConnection != null : NetworkClient.For(Client).isConnected), "the client did not connect");
        using (Client.Enter()) NetworkClient.For(Client).Ready();
        Assert.True(RunUntil(() => NetworkServer.For(Server).connections.Values.Any(c => c.isReady) || NetworkServer.For(Server).localConnection is { isReady: true }),
            "the client did not get ready");
        Ship = SpawnCaptain(template);
        Assert.True(RunUntil(() => ClientCopy() is { isLocalPlayer: true } && Ship.state == "IDLE"), "the client did not get its ship");
        Seen = ClientCopy()!;
    }

    World NewWorld(string role)
    {
        var world = new World(new WorldOptions
        {
            Name = $"captain-{role}-{Interlocked.Increment(ref counter)}",
            Headless = true,
            Clock = new ManualClock(),
            Preferences = Preferences.InMemory(),
            DataPath = Path.Combine(Path.GetTempPath(), "zav-tests", "captain-unused"),
        });
        GameModelStartup.Initialize(world);
        worlds.Add(world);
        return world;
    }

    static NetworkManager AddManager(World world, ObjectTemplate template)
    {
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.interestRebuildInterval = 0;
        manager.spawnPrefabs.Add(template);
        return manager;
    }

    Player SpawnCaptain(ObjectTemplate template)
    {
        using var scope = Server.Enter();
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(-100, -100, 100, 100), new NavMeshBuildSettings()));
        var server = NetworkServer.For(Server);
        NetworkConnectionToClient connection = server.localConnection ?? server.connections.Values.Single();
        var obj = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        obj.Name = "Anne";
        var player = obj.GetComponent<Player>()!;
        player.inventory!.FillWithDefaultItems();
        player.health!.current = player.health.max;
        // A fresh server's clock starts near 0, which would count as a fight 3 seconds old.
        player.lastCombatTime = -10;
        Assert.True(server.AddPlayerForConnection(connection, obj));
        return player;
    }

    Player? ClientCopy() => NetworkClient.For(Client).FindSpawned(Ship.netId)?.GetComponent<Player>();

    public static ScriptableItem Item(string name) => ScriptableItem.TryGetByName(name, out var item) ? item : throw new KeyNotFoundException(name);

    public double ServerNow => NetworkTime.TimeOf(Server);

    public T OnServer<T>() where T : Component => Ship.GetComponent<T>()!;
    public T OnClient<T>() where T : Component => Seen.GetComponent<T>()!;

    public void OnServer(Action action)
    {
        using (Server.Enter()) action();
    }

    public void OnClient(Action action)
    {
        using (Client.Enter()) action();
    }

    /// <summary>Server: puts a stack into a slot (a worn one when durability is given) and waits until the client holds it.</summary>
    public void Put(int slot, string itemName, int amount, int? durability = null)
    {
        var item = new Item(Item(itemName));
        if (durability is { } worn) item.durability = worn;
        OnServer(() => Ship.inventory!.slots[slot] = new ItemSlot(item, amount));
        Assert.True(RunUntil(() => Seen.inventory!.slots[slot].amount == amount));
    }

    /// <summary>Server: the amount of an item kind over all slots.</summary>
    public int Count(string itemName) => Ship.inventory!.slots.Where(s => s.amount > 0 && s.item.name == itemName).Sum(s => s.amount);

    public ItemSlot[] Slots() => [.. Ship.inventory!.slots];

    long CommandsReceived()
    {
        var host = NetworkServer.For(Server).localConnection != null;
        // The host's own commands run at once, without a message.
        if (host) return 0;
        return NetworkServer.For(Server).statistics.Received.TryGetValue("CommandMessage", out var traffic) ? traffic.Messages : 0;
    }

    /// <summary>Runs the client's request and steps until the server has handled it (and run the frames after).</summary>
    public void Request(Action onClient)
    {
        var before = CommandsReceived();
        OnClient(onClient);
        if (Client != Server) Assert.True(RunUntil(() => CommandsReceived() > before), "the server did not receive the request");
        RunSeconds(2.0 / 60);
    }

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
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++) { Step(); Thread.Sleep(1); }
    }

    void Step()
    {
        foreach (var world in worlds) world.RunFrames(1, 1.0 / 60);
    }

    public void Dispose()
    {
        foreach (var world in worlds.AsEnumerable().Reverse())
        {
            try { world.Quit(); } catch { /* a failed test must not keep its sockets */ }
        }
        content.Dispose();
    }
}
