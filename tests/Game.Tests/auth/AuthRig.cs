using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Auth;

/// <summary>
/// A real server (store on a real SQLite file, the game's authenticator) on loopback, and real
/// clients, each in its own world with the game's client authenticator. Every world runs on a
/// manual clock; the rig steps them all together.
/// </summary>
sealed class AuthRig : IDisposable
{
    readonly List<AuthClient> clients = new();

    /// <summary>A ready server; <paramref name="settings"/> are its environment overrides, <paramref name="dataPath"/> its data folder.</summary>
    public AuthRig(IReadOnlyDictionary<string, string>? settings = null, string? dataPath = null, bool waitUntilReady = true)
    {
        Server = new StoreTestWorld(dataPath);
        Server.World.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
        foreach (var (name, value) in settings ?? new Dictionary<string, string>()) Server.World.EnvironmentOverrides[name] = value;
        Server.LoadWorldScene();
        Assert.True(GameWorlds.StartServer(Server.World, port: 0));
        if (waitUntilReady) Assert.True(StepUntil(() => Manager.serverSystemsReady), "the server did not get ready");
    }

    public StoreTestWorld Server { get; }

    public NetworkManagerMMO Manager
    {
        get { using (Server.World.Enter()) return NetworkManagerMMO.singleton!; }
    }

    public NetworkAuthenticatorMMO Authenticator => (NetworkAuthenticatorMMO)Manager.authenticator!;

    public Game.Database.Database Store
    {
        get { using (Server.World.Enter()) return Game.Database.Database.singleton!; }
    }

    public int Port => NetworkServer.For(Server.World).listenPort;

    public IReadOnlyCollection<NetworkConnectionToClient> Connections => NetworkServer.For(Server.World).connections.Values;

    /// <summary>A new client world that connects at once and signs in (or registers) as told.</summary>
    public AuthClient Connect(string account, string password, bool register = false, Func<NetworkAuthenticatorMMO>? custom = null)
    {
        var client = new AuthClient(this, account, password, register, custom);
        clients.Add(client);
        return client;
    }

    public bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < TestPatience.Seconds(seconds))
        {
            StepOnce();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Steps every world for a span of their clocks (about 30 frames a second).</summary>
    public void StepFor(double seconds)
    {
        for (var i = 0; i < (int)Math.Ceiling(seconds * 30); i++)
        {
            StepOnce();
            Thread.Sleep(1);
        }
    }

    void StepOnce()
    {
        Server.World.RunFrames(1, 1.0 / 30);
        foreach (var client in clients)
            if (!client.Paused) client.World.RunFrames(1, 1.0 / 30);
    }

    public void Dispose()
    {
        foreach (var client in clients) client.World.Quit();
        Server.Dispose();
    }
}

/// <summary>One client program and what its server told it.</summary>
sealed class AuthClient
{
    static int counter;

    public AuthClient(AuthRig rig, string account, string password, bool register, Func<NetworkAuthenticatorMMO>? custom)
    {
        World = GameWorlds.CreateClient(new WorldOptions { Name = $"{rig.Server.World.Name}-client-{Interlocked.Increment(ref counter)}", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        World.LoadScene(GameWorlds.WorldSceneName);
        using var scope = World.Enter();
        var manager = NetworkManagerMMO.singleton!;
        if (custom != null)
        {
            var replaced = manager.authenticator!;
            manager.authenticator = (NetworkAuthenticator)manager.SceneObject.AddComponent(custom());
            EngineObject.DestroyImmediate(replaced);
        }
        Authenticator = (NetworkAuthenticatorMMO)manager.authenticator!;
        Authenticator.loginAccount = account;
        Authenticator.loginPassword = password;
        Authenticator.isRegisterMode = register;
        manager.StartClient("127.0.0.1", rig.Port);
        var client = NetworkClient.For(World);
        client.RegisterHandler<ErrorMsg>(Errors.Add, requireAuthentication: false);
        client.RegisterHandler<CharactersAvailableMsg>(Lists.Add);
    }

    public World World { get; }
    public NetworkAuthenticatorMMO Authenticator { get; }
    /// <summary>A paused client is not stepped: it sends nothing, like a half-open link.</summary>
    public bool Paused { get; set; }
    public List<ErrorMsg> Errors { get; } = new();
    public List<CharactersAvailableMsg> Lists { get; } = new();

    public NetworkClient Client => NetworkClient.For(World);
    public bool Connected => Client.isConnected;
    public bool SignedIn => Client.connection?.isAuthenticated == true;

    /// <summary>Sends a message as the client program would; only tests send what the game never does.</summary>
    public void Send<T>(T message)
    {
        using (World.Enter()) Client.Send(message);
    }

    public void Stop()
    {
        using (World.Enter()) NetworkManagerMMO.singleton!.StopClient();
    }
}
