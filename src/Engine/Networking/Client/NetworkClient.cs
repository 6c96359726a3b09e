/*
 * Keeps one client per world and takes it through connecting, per-frame work and teardown. Connect
 * opens a transport and waits for its callback, while ConnectHost pairs two in-memory connections
 * and reports success at once; both go through Activate, which registers handlers and hooks the
 * frame phases. Receive then passes incoming packets to the handlers, and Send batches owned state
 * and pings with whatever was queued and flushes them. Local and remote endings meet in
 * HandleDisconnect, which resets the state so the same instance can connect again.
 */
using System.Net;
using System.Net.Sockets;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// The client role of one world: the link to the server, message handlers, the spawned copies of
/// the server's objects and the network clock. Reach it with <see cref="Current"/> or <see cref="For"/>.
/// </summary>
public sealed partial class NetworkClient
{
    /// <summary>
    /// Filled on demand by For, so a world has no client until one is first asked for.
    /// </summary>
    static readonly WorldLocal<NetworkClient?> perWorld = new();

    readonly World world;
    readonly MessageHandlers<NetworkConnectionToServer> handlers = new();
    ITransport? transport;
    bool phasesAdded;

    NetworkClient(World world) => this.world = world;

    public static NetworkClient Current => For(World.Current);

    public static NetworkClient For(World world)
    {
        var client = perWorld.Get(world);
        if (client != null) return client;
        client = new NetworkClient(world);
        perWorld.Set(world, client);
        return client;
    }

    public World World => world;
    public NetworkConnectionToServer? connection { get; private set; }
    /// <summary>Connecting or connected.</summary>
    public bool active => connection != null;
    /// <summary>
    /// Goes true in OnTransportConnected and false in HandleDisconnect; between setting the
    /// connection and that first call the client counts as connecting.
    /// </summary>
    public bool isConnected { get; private set; }
    public bool isConnecting => active && !isConnected;
    /// <summary>This client is the host's own client role (its server runs in the same world).</summary>
    public bool isHostClient => connection is LocalConnectionToServer;
    public bool ready { get; private set; }
    /// <summary>Seconds of silence after which the server counts as gone.</summary>
    public double timeoutSeconds { get; set; } = 5;
    /// <summary>Why the last connection ended, when known.</summary>
    public string? disconnectReason { get; private set; }

    public NetworkStatistics statistics { get; } = new();
    /// <summary>Makes the transport <see cref="Connect"/> opens; null opens the UDP one.</summary>
    public Func<ITransport>? transportFactory { get; set; }

    public Action? OnConnected { get; set; }
    public Action? OnDisconnected { get; set; }
    public Action<SocketError>? OnTransportError { get; set; }
    /// <summary>
    /// While this is null, RaiseTransportException logs a warning instead.
    /// </summary>
    public Action<Exception>? OnTransportException { get; set; }

    // ---- connect and disconnect ----

    public void Connect(string address, int port = NetworkProtocol.DefaultPort)
    {
        if (active) { Log.Warning("[Net] the client is already connecting or connected"); return; }
        LayerMessages.EnsureRegistered();
        disconnectReason = null;
        transport = transportFactory?.Invoke() ?? new LiteNetTransport();
        transport.PeerConnected = _ => OnTransportConnected();
        transport.PeerDisconnected = (_, reason) => HandleDisconnect(reason);
        // The connection is looked up per packet, so a packet delivered after teardown is dropped.
        // Messages are stamped with game time, not real time.
        transport.DataReceived = (_, packet) => { if (connection != null) handlers.HandlePacket(connection, packet, world.Clock.Time); };
        transport.TransportError = (_, error) => RaiseTransportError(error);
        // Seconds become whole milliseconds, 5 giving 5000. The value is copied here, so changing
        // timeoutSeconds later does not alter this transport.
        transport.DisconnectTimeoutMs = (int)(timeoutSeconds * 1000);
        var peer = transport.Connect(address, port);
        // The connection is still null here, so OnDisconnected does not run and Connect may be
        // called again.
        if (peer == null)
        {
            Log.Error($"[Net] the client could not connect to {address}:{port}");
            transport.Stop();
            transport = null;
            return;
        }
        connection = new RemoteConnectionToServer(transport, peer, $"{address}:{port}") { transportException = RaiseTransportException, statistics = statistics, clock = RealTime };
        Activate();
        Log.Info($"[Net] client connecting to {address}:{port}");
    }

    /// <summary>Host mode: connects this world's client role to its own server in memory.</summary>
    public void ConnectHost()
    {
        var server = NetworkServer.For(world);
        if (!server.active) { Log.Error("[Net] ConnectHost: the server of this world is not active"); return; }
        if (active) { Log.Warning("[Net] the client is already connecting or connected"); return; }
        disconnectReason = null;
        var toServer = new LocalConnectionToServer();
        var toClient = new LocalConnectionToClient();
        // Crossed over because SendPacket on either end enqueues into its peer's inbox, and
        // closing either end marks both closed.
        toServer.peer = toClient;
        toClient.peer = toServer;
        connection = toServer;
        toServer.transportException = RaiseTransportException;
        toServer.statistics = statistics;
        toServer.clock = RealTime;
        // Handlers must be in place before the server attaches its end; what the server sends
        // waits in the inbox until Receive.
        Activate();
        server.AttachLocalConnection(toClient);
        // No transport reports a connection in host mode, so it is raised directly and OnConnected
        // runs before ConnectHost returns.
        OnTransportConnected();
    }

    double RealTime() => world.Clock.RealtimeSinceStartup;

    void Activate()
    {
        // The phase handlers stay for later connections and return early while there is none;
        // adding them again on a reconnect would run each phase twice. The message handlers are
        // registered every time, because a disconnect clears them.
        world.IsClient = true;
        RegisterLayerHandlers();
        if (phasesAdded) return;
        phasesAdded = true;
        world.AddPhaseHandler(FramePhase.Receive, Receive);
        world.AddPhaseHandler(FramePhase.Send, Send);
    }

    /// <summary>
    /// None of these needs authentication, so they are handled even before SetAuthenticated. They
    /// replace a handler registered earlier for the same type.
    /// </summary>
    void RegisterLayerHandlers()
    {
        RegisterHandler<SpawnMessage>(OnSpawn, requireAuthentication: false);
        RegisterHandler<ObjectDestroyMessage>(OnObjectDestroy, requireAuthentication: false);
        RegisterHandler<EntityStateMessage>(OnState, requireAuthentication: false);
        RegisterHandler<RpcMessage>(OnRpc, requireAuthentication: false);
        RegisterHandler<NetworkPongMessage>(OnPong, requireAuthentication: false);
    }

    void OnTransportConnected()
    {
        isConnected = true;
        // Makes the elapsed time infinite, so a remote client pings in its next Send phase instead
        // of waiting out the interval left from an earlier connection.
        lastPingTime = double.NegativeInfinity;
        Log.Info($"[Net] client connected to {connection?.address}");
        try { OnConnected?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[Net] client connect handler:"); }
    }

    /// <summary>
    /// Called from the catch block in the connection's Flush. An exception escaping here would skip
    /// the batch reset there, and the same messages would be sent again, so a throwing callback is
    /// only logged.
    /// </summary>
    void RaiseTransportException(NetworkConnection link, Exception exception)
    {
        if (OnTransportException == null) { Log.Warning($"[Net] sending to the server failed: {exception.Message}"); return; }
        try { OnTransportException(exception); }
        catch (Exception e) { Log.Exception(e, "[Net] client transport exception handler:"); }
    }

    void RaiseTransportError(SocketError error)
    {
        try { OnTransportError?.Invoke(error); }
        catch (Exception e) { Log.Exception(e, "[Net] client transport error handler:"); }
    }

    /// <summary>Ends the connection now: the spawned copies go and the disconnect handler runs before this returns.</summary>
    public void Disconnect(string? reason = null)
    {
        if (connection == null) return;
        // Flushes the batch before closing. Should the transport report the end during this call,
        // the second HandleDisconnect finds no connection and does nothing.
        connection.Disconnect(reason);
        HandleDisconnect(reason ?? "client disconnected");
    }

    void HandleDisconnect(string reason)
    {
        if (connection == null) return;
        connection.MarkClosed();
        // The first reason stored on the connection wins; the argument fills in when there is
        // none, as when Disconnect is called without a reason.
        disconnectReason = connection.disconnectReason ?? reason;
        Log.Info($"[Net] client disconnected ({disconnectReason})");
        ClearSpawned();
        ForgetTimeSamples();
        connection = null;
        isConnected = false;
        ready = false;
        localPlayer = null;
        // Both fields are null before Stop, so a callback raised by it finds no connection and
        // returns.
        var t = transport;
        transport = null;
        t?.Stop();
        handlers.Clear();
        world.IsClient = false;
        // Runs last, when active is already false, so the callback may start a new connection.
        try { OnDisconnected?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[Net] client disconnect handler:"); }
    }

    // ---- messages ----

    /// <summary>Registers (or replaces) the handler of one message type; it is dropped by a disconnect.</summary>
    public void RegisterHandler<T>(Action<T> handler, bool requireAuthentication = true) =>
        handlers.Register<T>((_, m) => handler(m), requireAuthentication);

    public bool UnregisterHandler<T>() => handlers.Unregister<T>();

    public void Send<T>(T message)
    {
        // Passes while still connecting too: the message is batched, normally until the Send phase
        // after the link is up.
        if (connection == null) { Log.Warning($"[Net] {typeof(T).Name} not sent: the client is not connected"); return; }
        connection.Send(message);
    }

    /// <summary>Tells the server this client is ready to receive the world.</summary>
    public void Ready()
    {
        if (connection == null) { Log.Warning("[Net] Ready: the client is not connected"); return; }
        // One ReadyMessage per connection; HandleDisconnect clears the flag.
        if (ready) return;
        ready = true;
        Send(new ReadyMessage());
    }

    /// <summary>Asks the server for a player object (the server's manager decides).</summary>
    public void AddPlayer() => Send(new AddPlayerMessage());

    /// <summary>Marks the link to the server signed in (the authenticator accepted).</summary>
    public void SetAuthenticated()
    {
        if (connection != null) connection.isAuthenticated = true;
    }

    // ---- the frame ----

    void Receive()
    {
        if (connection == null) return;
        statistics.BeginPhase();
        transport?.Poll();
        if (connection is LocalConnectionToServer local)
        {
            while (local.inbox.Count > 0 && connection == local) handlers.HandlePacket(local, local.inbox.Dequeue(), world.Clock.Time);
            // Checked after the inbox is drained, so messages queued before the close are still
            // handled. Comparing with local covers a handler that ended or replaced the
            // connection.
            if (local.closed && connection == local) HandleDisconnect(local.disconnectReason ?? "server closed the connection");
        }
        statistics.EndReceive();
    }

    void Send()
    {
        if (connection == null || !isConnected) return;
        statistics.BeginPhase();
        // State and ping go into the batch first, so the flushes below send them this frame.
        SendOwnedState();
        PingIfDue();
        connection.Flush();
        transport?.Flush();
        statistics.EndSend(world.Clock.RealtimeSinceStartup);
    }
}
