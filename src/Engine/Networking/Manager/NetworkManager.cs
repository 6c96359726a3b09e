using System.Net.Sockets;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// The world's network manager: one component that starts and stops the server, the client or
/// the host at run time, holds the spawnable templates, the start positions and the authenticator,
/// and offers the hook slots the game overrides. The disconnect handling can be replaced: an
/// override of <see cref="OnServerDisconnect"/> may keep the player alive and call the base later.
/// </summary>
public class NetworkManager : Behaviour
{
    static readonly WorldLocal<NetworkManager?> singletonLocal = new();
    readonly List<Transform> startPositions = new();
    int nextStartPosition;

    public string networkAddress = "localhost";
    public int port = NetworkProtocol.DefaultPort;
    /// <summary>The server's listening address; empty listens on every interface.</summary>
    public string listenAddress = "";
    public int maxConnections = 100;
    /// <summary>Connections of one address that have not signed in yet; 0 for no limit.</summary>
    public int maxConnectionsPerAddress = NetworkProtocol.DefaultMaxConnectionsPerAddress;
    /// <summary>Connections not signed in yet, at once; 0 takes half of <see cref="maxConnections"/>.</summary>
    public int maxPreSignInConnections;
    /// <summary>The server's tick rate (frames per second) the program loop runs at.</summary>
    public int sendRate = 30;
    public double clientTimeoutSeconds = 5;
    public NetworkAuthenticator? authenticator;
    public ObjectTemplate? playerPrefab;
    /// <summary>The templates the server may spawn; every client registers them too.</summary>
    public List<ObjectTemplate?> spawnPrefabs = new();
    /// <summary>When true the client marks itself ready and asks for a player once signed in.</summary>
    public bool autoCreatePlayer;
    public float visibilityRange = 100f;
    public double interestRebuildInterval = 0.5;
    /// <summary>Makes the transport of the server and client roles; null is UDP. Tests give a memory hub's.</summary>
    public Func<ITransport>? transportFactory;

    /// <summary>The manager of the current world.</summary>
    public static NetworkManager? singleton => World.CurrentOrNull is { } w ? singletonLocal.Get(w) : null;

    public NetworkManagerMode mode { get; private set; }
    public NetworkServer Server => NetworkServer.For(World!);
    public NetworkClient Client => NetworkClient.For(World!);
    public IReadOnlyList<Transform> StartPositions => startPositions;

    /// <summary>The layer's creation step: makes this the world's manager, kept across scene loads.</summary>
    protected internal override void Awake()
    {
        var world = World!;
        EngineObject.KeepOnSceneLoad(SceneObject);
        if (singletonLocal.Get(world) is { } other && other != this && !other.IsDestroyed)
            Log.Warning("[Net] a second NetworkManager was created in this world; the newest one is used");
        singletonLocal.Set(world, this);
        world.SceneLoaded += OnWorldSceneLoaded;
    }

    protected internal override void OnDestroy()
    {
        var world = World;
        if (world == null) return;
        world.SceneLoaded -= OnWorldSceneLoaded;
        StopAll();
        if (singletonLocal.Get(world) == this) singletonLocal.Set(world, null);
    }

    protected internal override void OnApplicationQuit() => StopAll();

    void StopAll()
    {
        if (mode == NetworkManagerMode.Host) StopHost();
        else if (mode == NetworkManagerMode.ServerOnly) StopServer();
        else if (mode == NetworkManagerMode.ClientOnly) StopClient();
    }

    // ---- start and stop ----

    public bool StartServer()
    {
        if (mode is NetworkManagerMode.ServerOnly or NetworkManagerMode.Host) return true;
        if (mode == NetworkManagerMode.ClientOnly) { Log.Warning("[Net] StartServer refused: the manager runs a client; use StartHost"); return false; }
        if (!StartServerRole()) return false;
        mode = NetworkManagerMode.ServerOnly;
        return true;
    }

    bool StartServerRole()
    {
        var server = Server;
        server.maxConnections = maxConnections;
        server.maxConnectionsPerAddress = maxConnectionsPerAddress;
        server.maxPreSignInConnections = maxPreSignInConnections;
        server.SignInUnderWay = c => authenticator != null && authenticator.IsSignInUnderWay(c);
        server.interest.visibilityRange = visibilityRange;
        server.interest.rebuildInterval = interestRebuildInterval;
        server.transportFactory = transportFactory;
        foreach (var template in spawnPrefabs) if (template != null) NetworkSpawnables.Prepare(template);
        if (playerPrefab != null) NetworkSpawnables.Prepare(playerPrefab);
        server.OnConnected = OnServerConnectInternal;
        server.OnDisconnected = c => OnServerDisconnect(c);
        server.OnReady = c => OnServerReady(c);
        server.OnAddPlayer = c => OnServerAddPlayer(c);
        server.OnTransportError = (c, e) => OnServerError(c, e);
        server.OnTransportException = (c, e) => OnServerTransportException(c, e);
        if (!server.Listen(port, listenAddress)) return false;
        if (authenticator != null)
        {
            authenticator.OnServerAuthenticated -= OnServerAuthenticated;
            authenticator.OnServerAuthenticated += OnServerAuthenticated;
            Call(authenticator.OnStartServer, "authenticator server start");
        }
        Call(OnStartServer, "OnStartServer");
        return true;
    }

    public void StopServer()
    {
        if (mode is not (NetworkManagerMode.ServerOnly or NetworkManagerMode.Host)) return;
        var wasHost = mode == NetworkManagerMode.Host;
        // Offline first: the hooks this runs may ask to stop again.
        mode = NetworkManagerMode.Offline;
        if (wasHost) StopClientRole();
        if (authenticator != null) Call(authenticator.OnStopServer, "authenticator server stop");
        Call(OnStopServer, "OnStopServer");
        Server.Shutdown();
    }

    public void StartClient() => StartClient(networkAddress, port);

    public void StartClient(string address, int serverPort)
    {
        if (mode != NetworkManagerMode.Offline) { Log.Warning($"[Net] StartClient refused: the manager is already {mode}"); return; }
        PrepareClientRole();
        mode = NetworkManagerMode.ClientOnly;
        Call(OnStartClient, "OnStartClient");
        Client.Connect(address, serverPort);
        if (!Client.active) mode = NetworkManagerMode.Offline;
    }

    void PrepareClientRole()
    {
        var client = Client;
        client.timeoutSeconds = clientTimeoutSeconds;
        client.transportFactory = transportFactory;
        foreach (var template in spawnPrefabs) if (template != null) client.RegisterTemplate(template);
        if (playerPrefab != null) client.RegisterTemplate(playerPrefab);
        client.OnConnected = OnClientConnectInternal;
        client.OnDisconnected = OnClientDisconnectInternal;
        client.OnTransportError = e => OnClientError(e);
        client.OnTransportException = e => OnClientTransportException(e);
        if (authenticator != null)
        {
            authenticator.OnClientAuthenticated -= OnClientAuthenticated;
            authenticator.OnClientAuthenticated += OnClientAuthenticated;
            Call(authenticator.OnStartClient, "authenticator client start");
        }
    }

    public void StopClient()
    {
        if (mode == NetworkManagerMode.Host) { StopHost(); return; }
        if (mode != NetworkManagerMode.ClientOnly) return;
        mode = NetworkManagerMode.Offline;
        StopClientRole();
    }

    void StopClientRole()
    {
        if (authenticator != null) Call(authenticator.OnStopClient, "authenticator client stop");
        Call(OnStopClient, "OnStopClient");
        Client.Disconnect("client stopped");
    }

    /// <summary>Server and local client in this world: the client role talks to the server in memory.</summary>
    public bool StartHost()
    {
        if (mode != NetworkManagerMode.Offline) { Log.Warning($"[Net] StartHost refused: the manager is already {mode}"); return false; }
        if (!StartServerRole()) return false;
        mode = NetworkManagerMode.Host;
        PrepareClientRole();
        Call(OnStartClient, "OnStartClient");
        Call(OnStartHost, "OnStartHost");
        Client.ConnectHost();
        return true;
    }

    public void StopHost()
    {
        if (mode != NetworkManagerMode.Host) return;
        Call(OnStopHost, "OnStopHost");
        StopServer();
    }

    public bool isNetworkActive => mode != NetworkManagerMode.Offline;

    // ---- start positions ----

    public void RegisterStartPosition(Transform position) { if (!startPositions.Contains(position)) startPositions.Add(position); }
    public void UnRegisterStartPosition(Transform position) => startPositions.Remove(position);

    /// <summary>The next start position in turn, or none.</summary>
    public Transform? GetStartPosition()
    {
        startPositions.RemoveAll(t => t == null || t.IsDestroyed);
        if (startPositions.Count == 0) return null;
        var t = startPositions[nextStartPosition % startPositions.Count];
        nextStartPosition++;
        return t;
    }

    // ---- internal wiring ----

    void OnServerConnectInternal(NetworkConnectionToClient connection)
    {
        if (authenticator != null) authenticator.OnServerAuthenticate(connection);
        else OnServerAuthenticated(connection);
    }

    void OnServerAuthenticated(NetworkConnectionToClient connection)
    {
        connection.isAuthenticated = true;
        OnServerConnect(connection);
    }

    void OnClientConnectInternal()
    {
        if (authenticator != null) authenticator.OnClientAuthenticate();
        else OnClientAuthenticated();
    }

    void OnClientAuthenticated()
    {
        Client.SetAuthenticated();
        OnClientConnect();
    }

    void OnClientDisconnectInternal() => Call(OnClientDisconnect, "OnClientDisconnect");

    void OnWorldSceneLoaded(string scene)
    {
        if (Client.isConnected) Call(OnClientSceneChanged, "OnClientSceneChanged");
    }

    void Call(Action hook, string what)
    {
        try { hook(); }
        catch (Exception e) { Log.Exception(e, $"[{GetType().Name}] {what}:"); }
    }

    // ---- hook slots ----

    /// <summary>Server: a client is connected and authenticated.</summary>
    public virtual void OnServerConnect(NetworkConnectionToClient connection) { }

    /// <summary>Server: a client's connection ended. The default destroys its player and owned objects.</summary>
    public virtual void OnServerDisconnect(NetworkConnectionToClient connection) => Server.DestroyPlayerForConnection(connection);

    /// <summary>Server: the client said it is ready. The default marks it ready and spawns what it sees.</summary>
    public virtual void OnServerReady(NetworkConnectionToClient connection) => Server.SetClientReady(connection);

    /// <summary>Server: the client asked for a player. The default spawns <see cref="playerPrefab"/> at a start position.</summary>
    public virtual void OnServerAddPlayer(NetworkConnectionToClient connection)
    {
        if (playerPrefab == null) { Log.Warning("[Net] a client asked for a player but the manager has no player template"); return; }
        var start = GetStartPosition();
        var player = start != null ? playerPrefab.Instantiate(start.Position, start.Rotation) : playerPrefab.Instantiate();
        if (!Server.AddPlayerForConnection(connection, player)) EngineObject.Destroy(player);
    }

    public virtual void OnServerError(NetworkConnectionToClient? connection, SocketError error) =>
        Log.Warning($"[Net] server transport error {error} on {connection?.ToString() ?? "no connection"}");

    public virtual void OnServerTransportException(NetworkConnectionToClient connection, Exception exception) =>
        Log.Warning($"[Net] server transport exception on {connection}: {exception.Message}");

    /// <summary>Client: the connection is open and signed in. The default marks ready and asks for a player when <see cref="autoCreatePlayer"/>.</summary>
    public virtual void OnClientConnect()
    {
        if (!autoCreatePlayer) return;
        Client.Ready();
        Client.AddPlayer();
    }

    /// <summary>Client: the connection ended; the default stops the client role.</summary>
    public virtual void OnClientDisconnect()
    {
        if (mode == NetworkManagerMode.ClientOnly) StopClient();
    }

    public virtual void OnClientError(SocketError error) => Log.Warning($"[Net] client transport error {error}");

    public virtual void OnClientTransportException(Exception exception) => Log.Warning($"[Net] client transport exception: {exception.Message}");

    /// <summary>Client: a scene finished loading while connected. The default acts like <see cref="OnClientConnect"/>.</summary>
    public virtual void OnClientSceneChanged()
    {
        if (autoCreatePlayer && !Client.ready) { Client.Ready(); Client.AddPlayer(); }
    }

    public virtual void OnStartServer() { }
    public virtual void OnStopServer() { }
    public virtual void OnStartClient() { }
    public virtual void OnStopClient() { }
    public virtual void OnStartHost() { }
    public virtual void OnStopHost() { }
}
