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
/// A ready server of the world scene (real "Database.sqlite", the tests' own sea) on the sea rig's
/// memory hub and real client worlds signed into its lobby, all on manual clocks and stepped
/// together at 30 frames a second.
/// </summary>
sealed class LobbyRig : SeaRig
{
    /// <param name="environment">Settings of the server world, set before its scene loads.</param>
    /// <param name="dataPath">A data folder to start on (a restart); none: a new one of its own.</param>
    public LobbyRig(bool startPositions = true, IReadOnlyDictionary<string, string>? environment = null, string? dataPath = null) : base(frameSeconds: 1.0 / 30)
    {
        Server = new StoreTestWorld(dataPath);
        UseServer(Server.World);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) Server.World.EnvironmentOverrides[name] = value;
        Server.LoadWorldScene();
        On(() =>
        {
            UseHub(Manager);
            Manager.authenticator = Manager.SceneObject.AddComponent<LobbyTestAuthenticator>();
        });
        Assert.True(GameWorlds.StartServer(Server.World, port: 0));
        Assert.True(StepUntil(() => Manager.serverSystemsReady), "the server did not get ready");
        On(() => TestSea.Install(Manager, startPositions));
    }

    public new StoreTestWorld Server { get; }
    public NetworkManagerMMO Manager => On(() => NetworkManagerMMO.singleton!);
    public Game.Database.Database Store => On(() => Game.Database.Database.singleton!);
    public SQLiteConnection Db => Store.connection!;
    public int Port => ServerPort;

    public void On(Action action) => On(Server.World, action);

    public T On<T>(Func<T> read) => On(Server.World, read);

    /// <summary>A client signed in as the account, once its first character list arrived.</summary>
    public LobbyClient Connect(string account)
    {
        var client = Join(account);
        Assert.True(StepUntil(() => client.Lists.Count == 1), account + " got no character list");
        return client;
    }

    /// <summary>A client that starts signing in as the account; the rig steps it from now on.</summary>
    public LobbyClient Join(string account) => new(this, account);

    /// <summary>The server's end of the account's lobby connection.</summary>
    public NetworkConnectionToClient ConnectionOf(string account) => On(() => Manager.lobby.Single(e => e.Value == account).Key);

    /// <summary>
    /// Steps until the condition holds, for at most the game time given counted in frames (at least
    /// the rig's wait), the server's clock advancing by <paramref name="serverDelta"/> a frame (0 holds it).
    /// </summary>
    public bool StepUntil(Func<bool> condition, double? seconds = null, double? serverDelta = null) =>
        RunUntil(condition, WaitFramesFor(seconds), serverSeconds: serverDelta);

    protected override void OnDisposed() => Server.Dispose();
}

/// <summary>A client program in the lobby and what the server told it.</summary>
sealed class LobbyClient
{
    public LobbyClient(LobbyRig rig, string account)
    {
        World = rig.UseClient(GameWorlds.CreateClient(rig.NewWorldOptions($"{rig.Server.World.Name}-lobby", headless: false)));
        World.LoadScene(GameWorlds.WorldSceneName);
        using var scope = World.Enter();
        var manager = NetworkManagerMMO.singleton!;
        rig.UseHub(manager);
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
