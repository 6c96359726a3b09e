using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Tests.Entities;

/// <summary>A headless dedicated server and clients with the game's model, each client sailing a captain at the origin.</summary>
sealed class EntityNetRig : SeaRig
{
    readonly ObjectTemplate[] templates;

    public EntityNetRig(int clients, params ObjectTemplate[] templates) : this(clients, true, templates) { }

    /// <summary>With <paramref name="headlessClients"/> false the clients are drawing clients (without a window), so their looks run.</summary>
    public EntityNetRig(int clients, bool headlessClients, params ObjectTemplate[] templates)
    {
        this.templates = templates;
        UseServer(NewModelWorld("entity-net-server", headless: true));
        using (Server.Enter()) Assert.True(AddManager().StartServer());
        for (var i = 0; i < clients; i++)
        {
            var client = UseClient(NewModelWorld("entity-net-client" + i, headlessClients));
            using (client.Enter()) AddManager().StartClient("127.0.0.1", ServerPort);
        }
        Assert.True(RunUntil(() => Clients.All(c => NetworkClient.For(c).isConnected)), "clients did not connect");
        foreach (var client in Clients) using (client.Enter()) NetworkClient.For(client).Ready();
        Assert.True(RunUntil(() => NetworkServer.For(Server).connections.Values.Count(c => c.isReady) == Clients.Count), "clients did not get ready");
        GiveEachClientACaptain();
    }

    /// <summary>Each client sails its own ship at the origin, so the server's interest management shows it what lies near.</summary>
    void GiveEachClientACaptain()
    {
        using var scope = Server.Enter();
        foreach (var connection in NetworkServer.For(Server).connections.Values.OrderBy(c => c.connectionId))
            Assert.True(NetworkServer.For(Server).AddPlayerForConnection(connection, EntityTemplates.Captain.Instantiate(Vector3.Zero, Quaternion.Identity)));
    }

    World NewModelWorld(string role, bool headless)
    {
        var world = NewWorld(role, headless);
        GameModelStartup.Initialize(world);
        return world;
    }

    NetworkManager AddManager()
    {
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        UseHub(manager);
        manager.port = 0;
        manager.listenAddress = "127.0.0.1";
        manager.interestRebuildInterval = 0;
        manager.spawnPrefabs.AddRange(templates);
        return manager;
    }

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
    public T? OnClient<T>(NetworkBehaviour serverSide, int client = 0) where T : Component => ClientCopy<T>(serverSide, Clients[client]);

    public void OnServer(Action action) => On(Server, action);
}
