using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Zav.Engine.Networking;

/// <summary>
/// The UDP transport over LiteNetLib, the default of a server and a client. Its events are queued by
/// LiteNetLib's own thread and delivered only by <see cref="Poll"/>, which the world calls in its receive phase.
/// </summary>
internal sealed class LiteNetTransport : TransportHandlers, ITransport, INetEventListener
{
    readonly NetManager manager;
    readonly FragmentLimitLayer fragmentLimit = new();
    // Peers from their acceptance (a server's) or their connect call (a client's) until their
    // disconnect is polled: a slot is taken at once, not only when the connected event arrives a poll later.
    readonly Dictionary<int, NetPeer> live = new();
    readonly Dictionary<int, TransportPeer> accepted = new();
    // A server's sends go through a thread of their own; a client's few are handed over at once.
    SendLane? lane;
    // Peers the lane dropped for a link too slow, until their disconnect is polled (written by the lane's thread).
    readonly ConcurrentDictionary<int, NetPeer> droppedAsSlow = new();

    /// <summary>LiteNetLib packets kept for reuse (its default is 1,000).</summary>
    public const int PacketPoolSize = 16 * 1024;

    static LiteNetTransport() => TransportLog.Install();

    public LiteNetTransport()
    {
        manager = new NetManager(this, fragmentLimit)
        {
            AutoRecycle = true,
            UpdateTime = 5,
            DisconnectTimeout = 5000,
            // Bounds what a peer can make the transport reassemble (see NetworkProtocol.MaxPacketBytes).
            MaxFragmentsCount = NetworkProtocol.MaxFragments,
            // Each packet is a system call on LiteNetLib's one send thread: a busy server sends fewer,
            // fuller ones once a peer's path is known to carry them (up to 1,432 bytes).
            MtuDiscovery = true,
            UnsyncedEvents = false,
            ReuseAddress = false,
            IPv6Enabled = false,
            // The server's observer reports the bytes on the wire per second.
            EnableStatistics = true,
            // A busy server sends tens of thousands of fragments a tick; past the pool each one is a
            // new buffer for the collector. Only packets once used are kept, each of up to one MTU.
            PacketPoolSize = PacketPoolSize,
        };
    }

    public IReadOnlyCollection<TransportPeer> AcceptedPeers => accepted.Values;

    public int LocalPort => manager.LocalPort;

    // Counted by LiteNetLib's threads, headers and acknowledgements included.
    public long BytesSent => manager.Statistics.BytesSent;
    public long BytesReceived => manager.Statistics.BytesReceived;
    public long PacketsSent => manager.Statistics.PacketsSent;
    public long PacketsReceived => manager.Statistics.PacketsReceived;

    /// <summary>The largest packet LiteNetLib has found the path to a peer carries (its MTU); 0 for no such peer. For tests.</summary>
    internal int MtuOf(int peerId) => live.TryGetValue(peerId, out var peer) ? peer.Mtu : 0;

    /// <summary>The packets a server's queues may hold together (see <see cref="SendBacklog"/>); tests lower it.</summary>
    internal long QueuedPacketsBudget { get; init; } = SendBacklog.DefaultQueuedPacketsBudget();

    /// <summary>The frames a server's send thread has yet to hand over to LiteNetLib; 0 on a client. For tests.</summary>
    internal int SendLaneFlushesBehind => lane?.FlushesBehind ?? 0;

    public (long total, int largest) QueuedPackets()
    {
        var (total, largest) = (0L, 0);
        foreach (var peer in live.Values)
        {
            var queued = peer.GetPacketsCountInReliableQueue(ordered: true);
            total += queued;
            largest = System.Math.Max(largest, queued);
        }
        return (total, largest);
    }

    // What the send thread still holds for the peer is not counted: at most a frame's packets.
    public int QueuedPacketsFor(int peerId) => live.TryGetValue(peerId, out var peer) ? peer.GetPacketsCountInReliableQueue(ordered: true) : 0;

    public int DisconnectTimeoutMs
    {
        get => manager.DisconnectTimeout;
        set => manager.DisconnectTimeout = value;
    }

    public bool StartServer(int port, string? listenAddress)
    {
        if (!Listen(port, listenAddress)) return false;
        lane ??= new SendLane(manager, new SendBacklog(DropSlowPeer, QueuedPacketsBudget));
        return true;
    }

    void DropSlowPeer(NetPeer peer)
    {
        droppedAsSlow[peer.Id] = peer;
        manager.DisconnectPeer(peer, DisconnectReasonCodec.EncodeReason(NetworkProtocol.LinkTooSlowReason));
    }

    bool Listen(int port, string? listenAddress)
    {
        if (string.IsNullOrEmpty(listenAddress)) return manager.Start(port);
        return IPAddress.TryParse(listenAddress, out var address) && manager.Start(address, IPAddress.IPv6None, port);
    }

    public TransportPeer? Connect(string address, int port)
    {
        // A client of a server on this machine stays on the loopback interface.
        var local = address == "localhost" || (IPAddress.TryParse(address, out var ip) && IPAddress.IsLoopback(ip));
        var started = manager.IsRunning || (local ? manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0) : manager.Start());
        var peer = started ? manager.Connect(address, port, NetworkProtocol.ConnectionKey) : null;
        return peer == null ? null : Track(peer);
    }

    TransportPeer Track(NetPeer peer)
    {
        var known = new TransportPeer(peer.Id, new IPEndPoint(peer.Address, peer.Port)) { RoundTripMs = peer.RoundTripTime };
        peer.Tag = known;
        live[peer.Id] = peer;
        return known;
    }

    static TransportPeer Known(NetPeer peer) => (TransportPeer)peer.Tag;

    public void Send(int peerId, ReadOnlySpan<byte> packet, Delivery delivery)
    {
        PacketTooLargeException.ThrowIfTooLarge(packet.Length);
        if (!live.TryGetValue(peerId, out var peer)) return;
        if (lane != null) lane.Send(peer, packet, MethodOf(delivery));
        else peer.Send(packet, MethodOf(delivery));
    }

    static DeliveryMethod MethodOf(Delivery delivery) => delivery switch
    {
        Delivery.Unreliable => DeliveryMethod.Unreliable,
        _ => DeliveryMethod.ReliableOrdered,
    };

    public void Disconnect(int peerId, ReadOnlySpan<byte> encodedReason)
    {
        // At once, not through the send thread: a refusal that evicts an older peer must reach it
        // before the newcomer's acceptance, which LiteNetLib sends itself. What that thread still
        // holds for the peer is dropped, as LiteNetLib drops what it had not sent at a disconnect.
        if (live.TryGetValue(peerId, out var peer)) manager.DisconnectPeer(peer, encodedReason);
    }

    public void Poll()
    {
        manager.PollEvents();
        foreach (var (sender, fragments) in fragmentLimit.TakeSenders())
        {
            var peer = live.Values.FirstOrDefault(p => p.Port == sender.Port && p.Address.Equals(sender.Address));
            if (peer != null) OversizedMessage?.Invoke(Known(peer), fragments);
        }
    }

    /// <summary>Wakes the transport's thread so the packets just queued leave now.</summary>
    public void Flush()
    {
        if (lane != null) lane.Flush();
        else manager.TriggerUpdate();
    }

    /// <summary>
    /// Waits until the server's sends so far are handed to LiteNetLib and returns the time its send
    /// thread has spent on that since it started; 0 on a client (benchmarks).
    /// </summary>
    internal double WaitForSendLane()
    {
        if (lane == null) return 0;
        lane.WaitUntilHandedOver();
        return lane.BusyMs;
    }

    public void Stop()
    {
        // What was sent before the stop leaves with it, as the shutdown's own sends do.
        lane?.Dispose();
        lane = null;
        manager.Stop(true);
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (RefuseConnection?.Invoke(request.RemoteEndPoint) is { } refusal)
        {
            request.Reject(DisconnectReasonCodec.EncodeReason(refusal));
            return;
        }
        if (request.AcceptIfKey(NetworkProtocol.ConnectionKey) is { } peer) accepted[peer.Id] = Track(peer);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) => PeerConnected?.Invoke(Known(peer));

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        var known = Known(peer);
        // Peer ids are reused: only this very peer frees its slot.
        if (live.TryGetValue(peer.Id, out var held) && held == peer)
        {
            live.Remove(peer.Id);
            accepted.Remove(peer.Id);
        }
        var sent = info.AdditionalData is { AvailableBytes: > 0 } data ? DisconnectReasonCodec.DecodeReason(data.GetRemainingBytes()) : null;
        var droppedSlow = droppedAsSlow.TryRemove(peer.Id, out var dropped) && dropped == peer;
        PeerDisconnected?.Invoke(known, droppedSlow ? NetworkProtocol.LinkTooSlowReason : sent ?? info.Reason.ToString());
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => TransportError?.Invoke(endPoint, socketError);

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // The reader's buffer is recycled after this call, so the handlers get their own copy.
        var bytes = reader.GetRemainingBytes();
        DataReceived?.Invoke(Known(peer), bytes);
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) => Known(peer).RoundTripMs = peer.RoundTripTime;
}
