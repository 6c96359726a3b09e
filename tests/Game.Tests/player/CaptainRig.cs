using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Players;

/// <summary>
/// One captain of a small class over a content folder the test writes (items, recipes), sailed by
/// a client of a headless server on the sea rig's memory hub, or by the host's own client in host mode (then the
/// server's ship and the client's are one object). The captain starts idle with empty slots.
/// </summary>
sealed class CaptainRig : SeaRig
{
    readonly ContentFixtureFolder content;

    public World Client { get; }
    public Player Ship { get; }
    public Player Seen { get; }

    public CaptainRig(ContentFixtureFolder content, int inventorySize, bool host = false, Action<SceneObject>? more = null)
    {
        this.content = content.Activate();
        var template = PlayerTemplate.Build<PlayerSkills, TestShipMovement>(new PlayerClass { inventorySize = inventorySize }, "PlayerTest Captain", more);
        UseServer(NewModelWorld(host ? "captain-host" : "captain-server"));
        using (Server.Enter()) Assert.True(host ? AddManager(template).StartHost() : AddManager(template).StartServer());
        Client = host ? Server : UseClient(NewModelWorld("captain-client"));
        if (!host)
            using (Client.Enter()) AddManager(template).StartClient("127.0.0.1", ServerPort);
        Assert.True(RunUntil(() => host ? NetworkServer.For(Server).localConnection != null : NetworkClient.For(Client).isConnected), "the client did not connect");
        using (Client.Enter()) NetworkClient.For(Client).Ready();
        Assert.True(RunUntil(() => NetworkServer.For(Server).connections.Values.Any(c => c.isReady) || NetworkServer.For(Server).localConnection is { isReady: true }),
            "the client did not get ready");
        Ship = SpawnCaptain(template);
        Assert.True(RunUntil(() => ClientCopy() is { isLocalPlayer: true } && Ship.state == "IDLE"), "the client did not get its ship");
        Seen = ClientCopy()!;
    }

    World NewModelWorld(string role)
    {
        var world = NewWorld(role);
        GameModelStartup.Initialize(world);
        return world;
    }

    NetworkManager AddManager(ObjectTemplate template)
    {
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        UseHub(manager);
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

    Player? ClientCopy() => ClientCopy<Player>(Ship, Client);

    public static ScriptableItem Item(string name) => ScriptableItem.TryGetByName(name, out var item) ? item : throw new KeyNotFoundException(name);

    public double ServerNow => NetworkTime.TimeOf(Server);

    public T OnServer<T>() where T : Component => Ship.GetComponent<T>()!;
    public T OnClient<T>() where T : Component => Seen.GetComponent<T>()!;

    public void OnServer(Action action) => On(Server, action);

    public void OnClient(Action action) => On(Client, action);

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

    protected override void OnDisposed() => content.Dispose();
}
