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
/// A real server (store on a real SQLite file, the game's authenticator) on the sea rig's memory
/// hub, and real clients, each in its own world with the game's client authenticator. Every world
/// runs on a manual clock; the rig steps them all together at 30 frames a second.
/// </summary>
sealed class AuthRig : SeaRig
{
    readonly Dictionary<World, AuthClient> clients = new();

    /// <summary>A ready server; <paramref name="settings"/> are its environment overrides, <paramref name="dataPath"/> its data folder.</summary>
    /// <param name="overUdp">Loopback UDP sockets instead of the hub, for the tests whose subject is the socket.</param>
    public AuthRig(IReadOnlyDictionary<string, string>? settings = null, string? dataPath = null, bool waitUntilReady = true, bool overUdp = false)
        : base(frameSeconds: 1.0 / 30, overUdp: overUdp)
    {
        Server = new StoreTestWorld(dataPath);
        UseServer(Server.World);
        Server.World.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
        foreach (var (name, value) in settings ?? new Dictionary<string, string>()) Server.World.EnvironmentOverrides[name] = value;
        Server.LoadWorldScene();
        UseHub(Manager);
        Assert.True(GameWorlds.StartServer(Server.World, port: 0));
        if (waitUntilReady) Assert.True(StepUntil(() => Manager.serverSystemsReady), "the server did not get ready");
    }

    public new StoreTestWorld Server { get; }

    public NetworkManagerMMO Manager => On(Server.World, () => NetworkManagerMMO.singleton!);

    public NetworkAuthenticatorMMO Authenticator => (NetworkAuthenticatorMMO)Manager.authenticator!;

    public Game.Database.Database Store => On(Server.World, () => Game.Database.Database.singleton!);

    public int Port => ServerPort;

    public IReadOnlyCollection<NetworkConnectionToClient> Connections => NetworkServer.For(Server.World).connections.Values;

    /// <summary>A new client world that connects at once and signs in (or registers) as told.</summary>
    public AuthClient Connect(string account, string password, bool register = false, Func<NetworkAuthenticatorMMO>? custom = null)
    {
        var client = new AuthClient(this, account, password, register, custom);
        clients[client.World] = client;
        return client;
    }

    /// <summary>Steps until the condition holds, for at most the game time given counted in frames (at least the rig's wait).</summary>
    public bool StepUntil(Func<bool> condition, double? seconds = null) => RunUntil(condition, WaitFramesFor(seconds));

    /// <summary>Steps every world for a span of their clocks, in whole frames (at least the span).</summary>
    public void StepFor(double seconds) => RunFrames((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    protected override bool Steps(World client) => !(clients.TryGetValue(client, out var auth) && auth.Paused);

    protected override void OnDisposed() => Server.Dispose();
}

/// <summary>One client program and what its server told it.</summary>
sealed class AuthClient
{
    public AuthClient(AuthRig rig, string account, string password, bool register, Func<NetworkAuthenticatorMMO>? custom)
    {
        World = rig.UseClient(GameWorlds.CreateClient(rig.NewWorldOptions($"{rig.Server.World.Name}-client", headless: false)));
        World.LoadScene(GameWorlds.WorldSceneName);
        using var scope = World.Enter();
        var manager = NetworkManagerMMO.singleton!;
        rig.UseHub(manager);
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
