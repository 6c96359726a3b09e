using System.Diagnostics;
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Server;

/// <summary>
/// A ready server of the world scene (real "Database.sqlite", the tests' own sea) on loopback
/// UDP and real client worlds signed into its lobby, all on manual clocks and stepped together.
/// </summary>
sealed class LobbyRig : IDisposable
{
    readonly List<LobbyClient> clients = new();

    /// <param name="environment">Settings of the server world, set before its scene loads.</param>
    /// <param name="dataPath">A data folder to start on (a restart); none: a new one of its own.</param>
    public LobbyRig(bool startPositions = true, IReadOnlyDictionary<string, string>? environment = null, string? dataPath = null)
    {
        Server = new StoreTestWorld(dataPath);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) Server.World.EnvironmentOverrides[name] = value;
        Server.LoadWorldScene();
        On(() => Manager.authenticator = Manager.SceneObject.AddComponent<LobbyTestAuthenticator>());
        Assert.True(GameWorlds.StartServer(Server.World, port: 0));
        Assert.True(StepUntil(() => Manager.serverSystemsReady), "the server did not get ready");
        On(() => TestSea.Install(Manager, startPositions));
    }

    public StoreTestWorld Server { get; }
    public NetworkManagerMMO Manager => On(() => NetworkManagerMMO.singleton!);
    public Game.Database.Database Store => On(() => Game.Database.Database.singleton!);
    public SQLiteConnection Db => Store.connection!;
    public int Port => NetworkServer.For(Server.World).listenPort;

    public void On(Action action)
    {
        using (Server.World.Enter()) action();
    }

    public T On<T>(Func<T> read)
    {
        using (Server.World.Enter()) return read();
    }

    /// <summary>A client signed in as the account, once its first character list arrived.</summary>
    public LobbyClient Connect(string account)
    {
        var client = Join(account);
        Assert.True(StepUntil(() => client.Lists.Count == 1), account + " got no character list");
        return client;
    }

    /// <summary>A client that starts signing in as the account; the rig steps it from now on.</summary>
    public LobbyClient Join(string account)
    {
        var client = new LobbyClient(this, account);
        clients.Add(client);
        return client;
    }

    /// <summary>The server's end of the account's lobby connection.</summary>
    public NetworkConnectionToClient ConnectionOf(string account) => On(() => Manager.lobby.Single(e => e.Value == account).Key);

    public bool StepUntil(Func<bool> condition, double seconds = 10, double frameSeconds = 1.0 / 30)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < TestPatience.Seconds(seconds))
        {
            Server.World.RunFrames(1, frameSeconds);
            foreach (var client in clients) client.World.RunFrames(1, frameSeconds);
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        foreach (var client in clients) client.World.Quit();
        Server.Dispose();
    }
}

/// <summary>A client program in the lobby and what the server told it.</summary>
sealed class LobbyClient
{
    static int counter;

    public LobbyClient(LobbyRig rig, string account)
    {
        World = GameWorlds.CreateClient(new WorldOptions { Name = $"{rig.Server.World.Name}-lobby-{Interlocked.Increment(ref counter)}", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        World.LoadScene(GameWorlds.WorldSceneName);
        using var scope = World.Enter();
        var manager = NetworkManagerMMO.singleton!;
        var auth = manager.SceneObject.AddComponent<LobbyTestAuthenticator>();
        auth.account = account;
        manager.authenticator = auth;
        manager.StartClient("127.0.0.1", rig.Port);
        NetworkClient.For(World).RegisterHandler<ErrorMsg>(Errors.Add, requireAuthentication: false);
        NetworkClient.For(World).RegisterHandler<CharactersAvailableMsg>(Lists.Add);
    }

    public World World { get; }
    public List<ErrorMsg> Errors { get; } = new();
    public List<CharactersAvailableMsg> Lists { get; } = new();
    public bool Connected => NetworkClient.For(World).isConnected;

    public void Send<T>(T message)
    {
        using (World.Enter()) NetworkClient.For(World).Send(message);
    }
}
