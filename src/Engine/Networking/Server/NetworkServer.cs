using System.Net;
using System.Net.Sockets;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// The server role of one world: listening, connections, message handlers, spawned objects,
/// observers and the per-frame send of changed state. Reach it with <see cref="Current"/> (the
/// world being ticked) or <see cref="For"/>; a process may run several worlds, each with its own.
/// </summary>
public sealed partial class NetworkServer
{
    const double ConnectionLineIntervalSeconds = 1;
    static readonly WorldLocal<NetworkServer?> perWorld = new();

    readonly World world;
    readonly MessageHandlers<NetworkConnectionToClient> handlers = new();
    readonly Dictionary<int, RemoteConnectionToClient> byPeerId = new();
    // Lines about connections and refusals, which anyone can cause by connecting.
    readonly RateLimitedLog connectionLines = new(ConnectionLineIntervalSeconds);
    ITransport? transport;
    bool phasesAdded;

    NetworkServer(World world)
    {
        this.world = world;
        CommandDispatcher = DispatchCommand;
        handlers.FirstValidMessage = OnFirstValidMessage;
    }

    public static NetworkServer Current => For(World.Current);

    public static NetworkServer For(World world)
    {
        var server = perWorld.Get(world);
        if (server != null) return server;
        server = new NetworkServer(world);
        perWorld.Set(world, server);
        return server;
    }

    public World World => world;
    public bool active { get; private set; }
    /// <summary>Connections at once, the host's own included; a connection counts from its acceptance.</summary>
    public int maxConnections { get; set; } = 100;
    /// <summary>Connections of one address that have not signed in yet; 0 for no limit. The host's own connection is not an address's.</summary>
    public int maxConnectionsPerAddress { get; set; } = NetworkProtocol.DefaultMaxConnectionsPerAddress;
    /// <summary>The port the server listens on (useful after listening on port 0).</summary>
    public int listenPort => transport?.LocalPort ?? 0;
    /// <summary>Bytes the current transport has sent and received since it started; 0 without one.</summary>
    public long transportBytesSent => transport?.BytesSent ?? 0;
    /// <summary>The transport's packets not yet on the wire, in all and for the peer most behind.</summary>
    public (long total, int largest) transportQueuedPackets => transport?.QueuedPackets() ?? (0, 0);
    public long transportBytesReceived => transport?.BytesReceived ?? 0;
    public long transportPacketsSent => transport?.PacketsSent ?? 0;
    public long transportPacketsReceived => transport?.PacketsReceived ?? 0;
    /// <summary>Waits for the UDP transport's send thread to hand over what was sent; its busy time so far, 0 without it (benchmarks).</summary>
    internal double WaitForSendLane() => (transport as LiteNetTransport)?.WaitForSendLane() ?? 0;
    /// <summary>Makes the transport <see cref="Listen"/> opens; null opens the UDP one.</summary>
    public Func<ITransport>? transportFactory { get; set; }
    /// <summary>Connections by id; the host's own client role is id 0.</summary>
    public Dictionary<int, NetworkConnectionToClient> connections { get; } = new();
    public LocalConnectionToClient? localConnection { get; private set; }
    public InterestManagement interest { get; } = new();
    public NetworkStatistics statistics { get; } = new();

    /// <summary>A new connection arrived (before it is authenticated, and before it proved it receives what it is sent).</summary>
    public Action<NetworkConnectionToClient>? OnConnected { get; set; }
    /// <summary>A connection ended; null leaves the default (its player and owned objects are destroyed).</summary>
    public Action<NetworkConnectionToClient>? OnDisconnected { get; set; }
    /// <summary>A client said it is ready; null marks it ready and spawns what it sees.</summary>
    public Action<NetworkConnectionToClient>? OnReady { get; set; }
    /// <summary>A client asked for a player object; null ignores the request.</summary>
    public Action<NetworkConnectionToClient>? OnAddPlayer { get; set; }
    /// <summary>The transport threw while sending on a connection.</summary>
    public Action<NetworkConnectionToClient, Exception>? OnTransportException { get; set; }
    /// <summary>A transport error, with the connection when known.</summary>
    public Action<NetworkConnectionToClient?, SocketError>? OnTransportError { get; set; }

    /// <summary>
    /// Asked before any component command runs, a remote client's and the host's own alike; a
    /// command it refuses is dropped without an answer. None lets every command through.
    /// </summary>
    public Predicate<NetworkConnectionToClient>? CommandGate { get; set; }

    /// <summary>The layer's own handler of command messages; register it again to undo a replacement.</summary>
    public Action<NetworkConnectionToClient, CommandMessage> CommandDispatcher { get; }

    // ---- start and stop ----

    /// <summary>
    /// Starts listening on a UDP port (0 picks a free one), on every interface or only on
    /// <paramref name="listenAddress"/> (an IPv4 address). False when the port cannot be opened.
    /// </summary>
    public bool Listen(int port = NetworkProtocol.DefaultPort, string? listenAddress = null)
    {
        if (active) return true;
        LayerMessages.EnsureRegistered();
        transport = transportFactory?.Invoke() ?? new LiteNetTransport();
        transport.PeerConnected = OnPeerConnected;
        transport.PeerDisconnected = OnPeerDisconnected;
        transport.DataReceived = OnPeerData;
        transport.TransportError = OnPeerError;
        transport.RefuseConnection = AdmissionFor;
        transport.OversizedMessage = OnOversizedMessage;
        if (!transport.StartServer(port, listenAddress))
        {
            var address = string.IsNullOrEmpty(listenAddress) ? "0.0.0.0 (all interfaces)" : listenAddress;
            Log.Error($"[Net] the server could not listen on {address}, UDP port {port}: the port is taken or the address is not this machine's");
            transport = null;
            return false;
        }
        Activate();
        Log.Info($"[Net] server listening on port {transport.LocalPort}");
        return true;
    }

    void Activate()
    {
        active = true;
        world.IsServer = true;
        RegisterLayerHandlers();
        if (phasesAdded) return;
        phasesAdded = true;
        world.AddPhaseHandler(FramePhase.Receive, Receive);
        world.AddPhaseHandler(FramePhase.Send, Send);
    }

    void RegisterLayerHandlers()
    {
        RegisterHandler<ReadyMessage>(OnReadyMessage);
        RegisterHandler<AddPlayerMessage>((c, _) => OnAddPlayer?.Invoke(c));
        RegisterHandler(CommandDispatcher);
        RegisterHandler<EntityStateMessage>(OnClientState);
        RegisterHandler<NetworkPingMessage>((c, m) => c.Send(new NetworkPongMessage { clientTime = m.clientTime, serverTime = NetworkTime.LocalTimeOf(world) }), requireAuthentication: false);
    }

    void OnReadyMessage(NetworkConnectionToClient connection, ReadyMessage message)
    {
        // A repeated ready would walk every spawned object again; it changes nothing.
        if (connection.isReady) return;
        if (OnReady != null) OnReady(connection);
        else SetClientReady(connection);
    }

    /// <summary>Disconnects everyone, unspawns and destroys the spawned objects and closes the port.</summary>
    public void Shutdown()
    {
        if (!active) return;
        foreach (var connection in connections.Values.ToArray()) connection.Disconnect(NetworkProtocol.ServerStoppedReason);
        foreach (var connection in connections.Values.ToArray()) HandleDisconnect(connection);
        foreach (var identity in spawned.Values.ToArray()) UnSpawn(identity, destroyObject: true);
        transport?.Poll();
        transport?.Stop();
        transport = null;
        byPeerId.Clear();
        localConnection = null;
        handlers.Clear();
        queuedForSync.Clear();
        ForgetStateDemand();
        active = false;
        world.IsServer = false;
        Log.Info("[Net] server stopped");
    }

    // ---- handlers ----

    /// <summary>Registers (or replaces) the handler of one message type.</summary>
    public void RegisterHandler<T>(Action<NetworkConnectionToClient, T> handler, bool requireAuthentication = true) =>
        handlers.Register(handler, requireAuthentication);

    public bool UnregisterHandler<T>() => handlers.Unregister<T>();

    /// <summary>The handler now registered for a message type, if any.</summary>
    public Action<NetworkConnectionToClient, T>? GetHandler<T>() => handlers.Get<T>();

    public void SendToAll<T>(T message, bool onlyReady = false)
    {
        foreach (var connection in connections.Values)
            if (!onlyReady || connection.isReady) connection.Send(message);
    }

    // ---- transport events ----

    internal void AttachLocalConnection(LocalConnectionToClient connection)
    {
        connection.transportException = RaiseTransportException;
        connection.statistics = statistics;
        connection.clock = RealTime;
        localConnection = connection;
        connections[connection.connectionId] = connection;
        connection.lastMessageTime = world.Clock.Time;
        Log.Info("[Net] the host's client role is connected");
        RaiseConnected(connection);
    }

    void OnPeerConnected(TransportPeer peer)
    {
        var connection = new RemoteConnectionToClient(transport!, peer) { lastMessageTime = world.Clock.Time, acceptedAt = RealTime(), transportException = RaiseTransportException, statistics = statistics, clock = RealTime };
        byPeerId[peer.Id] = connection;
        connections[connection.connectionId] = connection;
        NoteArrival(connection);
        RaiseConnected(connection);
    }

    double RealTime() => world.Clock.RealtimeSinceStartup;

    void LogConnectionLine(string address, string what, string line) =>
        connectionLines.Write(LogLevel.Info, address + " " + what, line, RealTime());

    void OnOversizedMessage(TransportPeer peer, int fragments)
    {
        if (!TryGetConnection(peer, out var connection))
        {
            // Accepted in this very poll: its connected event is still to come.
            transport!.Disconnect(peer.Id, DisconnectReasonCodec.EncodeReason(NetworkProtocol.MessageTooLargeReason));
            return;
        }
        if (connection.isDisconnecting) return;
        Log.Warning($"[Net] {connection} sent a message of {fragments} parts, over the {NetworkProtocol.MaxFragments} the transport reassembles; disconnecting");
        connection.Disconnect(NetworkProtocol.MessageTooLargeReason);
    }

    void RaiseTransportException(NetworkConnection connection, Exception exception)
    {
        if (OnTransportException == null) { Log.Warning($"[Net] sending on {connection} failed: {exception.Message}"); return; }
        try { OnTransportException((NetworkConnectionToClient)connection, exception); }
        catch (Exception e) { Log.Exception(e, "[Net] server transport exception handler:"); }
    }

    void RaiseConnected(NetworkConnectionToClient connection)
    {
        try { OnConnected?.Invoke(connection); }
        catch (Exception e) { Log.Exception(e, "[Net] server connect handler:"); }
    }

    // Peer ids are reused: only the very peer of a connection ends it.
    bool TryGetConnection(TransportPeer peer, out RemoteConnectionToClient connection) =>
        byPeerId.TryGetValue(peer.Id, out connection!) && connection.Peer == peer;

    void OnPeerDisconnected(TransportPeer peer, string reason)
    {
        if (!TryGetConnection(peer, out var connection)) return;
        byPeerId.Remove(peer.Id);
        // The reason a remote peer sends is its own text, and it goes into the log.
        connection.disconnectReason ??= LogText.SingleLine(reason);
        HandleDisconnect(connection);
    }

    void HandleDisconnect(NetworkConnectionToClient connection)
    {
        if (!connections.Remove(connection.connectionId)) return;
        connection.MarkClosed();
        if (connection == localConnection) localConnection = null;
        LogDisconnectLine(connection);
        RemoveConnectionFromObservers(connection, notifyClient: false);
        try
        {
            if (OnDisconnected != null) OnDisconnected(connection);
            else DestroyPlayerForConnection(connection);
        }
        catch (Exception e) { Log.Exception(e, "[Net] server disconnect handler:"); }
    }

    void OnPeerData(TransportPeer peer, ReadOnlyMemory<byte> packet)
    {
        if (!TryGetConnection(peer, out var connection) || connection.isDisconnecting) return;
        if (packet.Length > NetworkProtocol.MaxPacketBytes)
        {
            // A larger MTU let it through, but no client of ours sends one: drop the sender.
            Log.Warning($"[Net] {connection} sent a packet of {packet.Length} bytes, over the largest ({NetworkProtocol.MaxPacketBytes}); disconnecting");
            connection.Disconnect(NetworkProtocol.MessageTooLargeReason);
            return;
        }
        handlers.HandlePacket(connection, packet, world.Clock.Time);
    }

    void OnPeerError(IPEndPoint endPoint, SocketError error)
    {
        var connection = byPeerId.Values.FirstOrDefault(c => c.IsAt(endPoint));
        try { OnTransportError?.Invoke(connection, error); }
        catch (Exception e) { Log.Exception(e, "[Net] server transport error handler:"); }
    }

    /// <summary>Feeds a packet to the server as if it had arrived on the connection (tests, tools).</summary>
    internal void HandlePacket(NetworkConnectionToClient connection, ReadOnlyMemory<byte> packet) =>
        handlers.HandlePacket(connection, packet, world.Clock.Time);

    // ---- the frame ----

    void Receive()
    {
        if (!active) return;
        statistics.BeginPhase();
        transport?.Poll();
        CloseUnprovenAndIdle();
        if (localConnection is { } local)
        {
            while (local.inbox.Count > 0 && active) handlers.HandlePacket(local, local.inbox.Dequeue(), world.Clock.Time);
            if (local.closed) HandleDisconnect(local);
        }
        statistics.EndReceive();
    }

    void Send()
    {
        if (!active) return;
        statistics.BeginPhase();
        var now = world.Clock.UnscaledTime;
        statistics.BeginParts();
        BroadcastChangedState(now);
        statistics.EndStatePart();
        SpawnForChangedInterest(now);
        statistics.EndInterestPart();
        foreach (var connection in connections.Values) connection.Flush();
        transport?.Flush();
        statistics.EndHandOverPart();
        statistics.EndSend(world.Clock.RealtimeSinceStartup);
    }
}
