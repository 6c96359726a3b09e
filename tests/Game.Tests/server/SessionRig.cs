using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Social;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Server;

/// <summary>
/// A ready server of the world scene with the game's own sign-in, a real "Database.sqlite" and the
/// tests' sea on the sea rig's memory hub, and client programs that sign in, create their captain,
/// select it and sail it. Every world runs on a manual clock and the rig steps them together at 30
/// frames a second; the server's clock can be held while a client's disconnect travels, so delays
/// are measured exactly.
/// </summary>
sealed class SessionRig : SeaRig
{
    public const string Password = "pw";
    public const double Frame = 1.0 / 30;
    // A ship left behind lingers a minute before what follows its leaving (a save, a flush) runs: a wait covers three minutes of game time.
    const int SessionWaitFrames = 3 * 60 * 30;
    readonly Dictionary<World, SessionClient> clients = new();

    /// <param name="configure">Runs on the manager before the server starts (intervals, linger time).</param>
    /// <param name="dataPath">The data folder of an earlier run (a restart); none makes a new one.</param>
    /// <param name="clock">The server's clock, for a restart at a later date.</param>
    /// <param name="settings">More environment overrides of the server (the identity service's, say).</param>
    public SessionRig(Action<NetworkManagerMMO>? configure = null, string? controlDir = null, string? dataPath = null, ManualClock? clock = null,
        IReadOnlyDictionary<string, string>? settings = null) : base(frameSeconds: Frame, waitFrames: SessionWaitFrames)
    {
        Server = new StoreTestWorld(dataPath, clock);
        UseServer(Server.World);
        Server.World.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
        foreach (var (name, value) in settings ?? new Dictionary<string, string>()) Server.World.EnvironmentOverrides[name] = value;
        Server.World.EnvironmentOverrides[ServerRestartCountdown.ControlDirVariable] = controlDir ?? Path.Combine(Server.DataPath, "..", "control");
        Server.LoadWorldScene();
        On(() =>
        {
            UseHub(Manager);
            configure?.Invoke(Manager);
        });
        Assert.True(GameWorlds.StartServer(Server.World, port: 0));
        Assert.True(StepUntil(() => Manager.serverSystemsReady), "the server did not get ready");
        On(() => TestSea.Install(Manager));
        // A ship whose last combat is at 0 counts as fighting for the combat delay after the start.
        StepUntilServerTime(6);
    }

    /// <summary>
    /// A `configure` for tests that bring their own NPCs: the world scene's sea population is not
    /// spawned, so its ships neither take the tests' targets' place nor hunt the captain.
    /// </summary>
    public static void WithoutSeaPopulation(NetworkManagerMMO _) => Zav.Game.Worlds.MobManager.singleton!.maps.Clear();

    public new StoreTestWorld Server { get; }
    public NetworkManagerMMO Manager => On(() => NetworkManagerMMO.singleton!);
    public Game.Database.Database Store => On(() => Game.Database.Database.singleton!);
    public SQLiteConnection Db => Store.connection!;
    public NetworkServer Net => NetworkServer.For(Server.World);
    public int Port => ServerPort;
    public new IReadOnlyList<string> Lines => Server.Lines;

    public void On(Action action) => On(Server.World, action);

    public T On<T>(Func<T> read) => On(Server.World, read);

    /// <summary>The captain's ship on the server, or none.</summary>
    public Player? Ship(string name) => On(() => Player.onlinePlayers.TryGetValue(name, out var ship) ? ship : null);

    public characters Row(string name) => Db.Find<characters>(name);

    /// <summary>Registers the account, signs it in, creates its captain (named after it) of the family and waits for the list.</summary>
    public SessionClient NewCaptain(string account, int family = 1, Func<World, ClientWindow>? window = null, int classIndex = 0)
    {
        Register(account);
        var client = SignIn(account, window);
        client.Send(new CharacterCreateMsg { name = account, classIndex = classIndex, familyNumber = family });
        Assert.True(StepUntil(() => client.Lists.Count == 2 || client.Errors.Count > 0), account + " got no answer to the creation");
        Assert.Empty(client.Errors);
        return client;
    }

    public void Register(string account) =>
        On(() => Assert.True(Store.TryRegister(account, Utils.PBKDF2Hash(Password, NetworkAuthenticatorMMO.DefaultPasswordSalt + account), null)));

    /// <summary>A client program that signs in as the account and has its character list.</summary>
    public SessionClient SignIn(string account, Func<World, ClientWindow>? window = null)
    {
        var client = Connect(account, window: window);
        Assert.True(StepUntil(() => client.Lists.Count == 1 || client.Errors.Count > 0), account + " got no character list");
        Assert.Empty(client.Errors);
        return client;
    }

    /// <summary>A client program that starts signing in; the rig steps it from now on.</summary>
    /// <param name="custom">The client's authenticator in place of the game's password sign-in.</param>
    public SessionClient Connect(string account, bool ownSelection = false, Func<World, ClientWindow>? window = null, Func<NetworkAuthenticatorMMO>? custom = null)
    {
        var client = new SessionClient(this, account, ownSelection: ownSelection, window: window, custom: custom);
        clients[client.World] = client;
        return client;
    }

    /// <summary>The account's captain enters the world on the client; waits until the client holds its own ship.</summary>
    public Player EnterWorld(SessionClient client, int index = 0)
    {
        var errors = client.Errors.Count;
        client.Select(index);
        Assert.True(StepUntil(() => client.OwnShip != null || client.Errors.Count > errors), client.Account + " did not enter the world");
        Assert.Equal(errors, client.Errors.Count);
        var netId = client.OwnShip!.netId;
        return On(() => Net.FindSpawned(netId)!.GetComponent<Player>()!);
    }

    /// <summary>The server's end of the client's live connection: its lobby entry, else the one owning its captain's ship.</summary>
    public NetworkConnectionToClient ConnectionOf(SessionClient client) => On(() => Net.connections.Values.Single(c =>
        Manager.lobby.TryGetValue(c, out var account) ? account == client.Account : c.identity?.GetComponent<Player>()?.account == client.Account));

    /// <summary>
    /// The client's socket goes away: its disconnect reaches the server, whose clock is held
    /// meanwhile, so the server handles it at the very game time of this call.
    /// </summary>
    public void Kill(SessionClient client)
    {
        var before = On(() => Net.connections.Count);
        client.Stop();
        Assert.True(StepUntil(() => On(() => Net.connections.Count) < before, serverDelta: 0), "the server never saw the disconnect");
    }

    /// <summary>
    /// Steps until the condition holds, for at most the game time given counted in frames (at least
    /// the rig's wait), the server's clock advancing by <paramref name="serverDelta"/> a frame.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double? seconds = null, double serverDelta = Frame) =>
        RunUntil(condition, WaitFramesFor(seconds), serverSeconds: serverDelta);

    /// <summary>Steps every world for a span of game time.</summary>
    public void StepFor(double seconds) => RunSeconds(seconds);

    /// <summary>Steps until the server's game time has passed the mark.</summary>
    public void StepUntilServerTime(double time)
    {
        while (On(() => NetworkTime.time) < time - 1e-9) Step(Frame, serverSeconds: Math.Min(Frame, time - On(() => NetworkTime.time)));
    }

    protected override bool Steps(World client) => !client.IsQuitting && !(clients.TryGetValue(client, out var session) && session.Paused);

    protected override void OnDisposed() => Server.Dispose();
}

/// <summary>A client program with the game's sign-in, and what its server told it.</summary>
sealed class SessionClient
{
    static int counter;

    /// <param name="testSea">The tests' sea in place of the program's own (a rig's server has it too).</param>
    /// <param name="ownSelection">
    /// The program selects its captain itself once the list arrives (and again after a reconnect),
    /// as a player's does; otherwise the test selects and the lists and errors are only recorded.
    /// </param>
    /// <param name="window">Opens the program's window (under Xvfb) before its scene loads; the caller disposes it.</param>
    /// <param name="custom">The authenticator in place of the game's own (an identity-token sign-in, say).</param>
    /// <summary>A client of the rig's server, on its hub; the rig steps it.</summary>
    public SessionClient(SessionRig rig, string account, bool ownSelection = false, Func<World, ClientWindow>? window = null, Func<NetworkAuthenticatorMMO>? custom = null)
        : this(rig.UseClient(GameWorlds.CreateClient(rig.NewWorldOptions($"{rig.Server.World.Name}-session", headless: false))), rig.Port, account,
            ownSelection: ownSelection, window: window, custom: custom, transport: rig.UseHub)
    {
    }

    /// <summary>A client over loopback UDP of a server program on the port; the caller steps it.</summary>
    public SessionClient(string serverName, int port, string account, bool register = false, bool testSea = true)
        : this(GameWorlds.CreateClient(new WorldOptions { Name = $"{serverName}-session-{Interlocked.Increment(ref counter)}", Clock = new ManualClock(), Preferences = Preferences.InMemory() }),
            port, account, register, testSea)
    {
    }

    SessionClient(World world, int port, string account, bool register = false, bool testSea = true, bool ownSelection = false,
        Func<World, ClientWindow>? window = null, Func<NetworkAuthenticatorMMO>? custom = null, Action<NetworkManager>? transport = null)
    {
        Account = account;
        World = world;
        Window = window?.Invoke(World);
        if (Window != null) GameModelStartup.AttachWindow(World, Window);
        World.LoadScene(GameWorlds.WorldSceneName);
        using var scope = World.Enter();
        var manager = NetworkManagerMMO.singleton!;
        if (custom != null)
        {
            var replaced = manager.authenticator!;
            manager.authenticator = (NetworkAuthenticator)manager.SceneObject.AddComponent(custom());
            EngineObject.DestroyImmediate(replaced);
        }
        if (testSea) TestSea.Install(manager);
        NotificationStacks.Registered = Notifications;
        var authenticator = (NetworkAuthenticatorMMO)manager.authenticator!;
        authenticator.loginAccount = account;
        authenticator.loginPassword = SessionRig.Password;
        authenticator.isRegisterMode = register;
        transport?.Invoke(manager);
        manager.networkAddress = "127.0.0.1";
        manager.port = port;
        manager.StartClient();
        if (ownSelection)
        {
            manager.onClientCharactersAvailable += Lists.Add;
            return;
        }
        Record();
        // A sign-in the server's door lost (a stall of either side right after connecting) is signed
        // in again on a client started anew, which drops the handlers and sets the game's own. Until
        // the sign-in has its answer they are set again; a later start (a test's own, the game's
        // reconnect) keeps the game's.
        manager.onStartClient += () =>
        {
            if (Lists.Count == 0 && Errors.Count == 0) Record();
        };
    }

    void Record()
    {
        Client.RegisterHandler<ErrorMsg>(Errors.Add, requireAuthentication: false);
        Client.RegisterHandler<CharactersAvailableMsg>(Lists.Add);
    }

    public string Account { get; }
    public World World { get; }
    public ClientWindow? Window { get; }
    public NetworkClient Client => NetworkClient.For(World);
    public List<ErrorMsg> Errors { get; } = new();
    public List<CharactersAvailableMsg> Lists { get; } = new();
    public RecordingNotifications Notifications { get; } = new();
    /// <summary>The information lines the chat got, in order.</summary>
    public List<string> ChatInfo { get; } = new();
    /// <summary>A paused client is not stepped: it sends nothing, like a half-open link.</summary>
    public bool Paused { get; set; }
    public bool Connected => Client.isConnected;

    /// <summary>This client's own ship once it arrived; its chat lines are recorded from then on.</summary>
    public Player? OwnShip
    {
        get
        {
            var ship = Client.localPlayer?.GetComponent<Player>();
            if (ship != null && ship != chatOf)
            {
                chatOf = ship;
                ship.GetComponent<PlayerChat>()!.InfoLineReceived += ChatInfo.Add;
            }
            return ship;
        }
    }

    Player? chatOf;

    /// <summary>The client's copy of a ship, by its net id.</summary>
    public Player? Copy(uint netId) => Client.FindSpawned(netId)?.GetComponent<Player>();

    public void On(Action action)
    {
        using (World.Enter()) action();
    }

    public T On<T>(Func<T> read)
    {
        using (World.Enter()) return read();
    }

    public void Send<T>(T message) => On(() => Client.Send(message));

    /// <summary>As the client does: it gets ready for the world, then asks for the captain.</summary>
    public void Select(int index)
    {
        On(() =>
        {
            if (!Client.ready) Client.Ready();
            Client.Send(new CharacterSelectMsg { index = index });
        });
    }

    /// <summary>The program goes away: its connection closes and it does not come back by itself.</summary>
    public void Stop() => On(() =>
    {
        var manager = NetworkManagerMMO.singleton!;
        manager.StopAutomaticReconnectForQuit();
        manager.StopClient();
    });
}

/// <summary>The on-screen notifications a client showed, with their durations.</summary>
sealed class RecordingNotifications : INotificationStack
{
    public List<(string message, float duration)> Shown { get; } = new();

    public void ShowInfo(string message, float duration) => Shown.Add((message, duration));
}
