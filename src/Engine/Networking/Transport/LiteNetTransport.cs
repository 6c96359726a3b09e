using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Zav.Engine.Networking;

/// <summary>
/// The LiteNetLib side of a server or a client. Its events are queued by LiteNetLib's own thread
/// and delivered only by <see cref="Poll"/>, which the world calls in its receive phase.
/// </summary>
internal sealed class LiteNetTransport : INetEventListener
{
    readonly NetManager manager;
    readonly FragmentLimitLayer fragmentLimit = new();
    // Peers from their acceptance until their disconnect is polled: a slot is taken at once,
    // not only when the connected event arrives a poll later.
    readonly Dictionary<int, NetPeer> accepted = new();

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
            UnsyncedEvents = false,
            ReuseAddress = false,
            IPv6Enabled = false,
            // The server's observer reports the bytes on the wire per second.
            EnableStatistics = true,
        };
    }

    public Action<NetPeer>? PeerConnected;
    public Action<NetPeer, DisconnectInfo>? PeerDisconnected;
    public Action<NetPeer, ReadOnlyMemory<byte>>? DataReceived;
    public Action<IPEndPoint, SocketError>? TransportError;
    /// <summary>Why a new peer may not join (its rejection's reason), or null to let it in; unset lets every peer with the right key in.</summary>
    public Func<IPEndPoint, string?>? RefuseConnection;
    /// <summary>A peer sent a message over the reassembly limit (the parts it announced); it should be dropped.</summary>
    public Action<NetPeer, int>? OversizedMessage;

    /// <summary>Peers accepted and not yet reported disconnected, connected or about to be.</summary>
    public IReadOnlyCollection<NetPeer> AcceptedPeers => accepted.Values;

    public int LocalPort => manager.LocalPort;

    /// <summary>Bytes this transport has put on and taken off the wire (counted by LiteNetLib's threads).</summary>
    public long BytesSent => manager.Statistics.BytesSent;
    public long BytesReceived => manager.Statistics.BytesReceived;

    public int DisconnectTimeoutMs
    {
        get => manager.DisconnectTimeout;
        set => manager.DisconnectTimeout = value;
    }

    /// <summary>Listens on the port, on every interface or on the one address given.</summary>
    public bool StartServer(int port, string? listenAddress)
    {
        if (string.IsNullOrEmpty(listenAddress)) return manager.Start(port);
        if (!IPAddress.TryParse(listenAddress, out var address)) return false;
        return manager.Start(address, IPAddress.IPv6None, port);
    }

    public NetPeer? Connect(string address, int port)
    {
        // A client of a server on this machine stays on the loopback interface.
        var local = address == "localhost" || (IPAddress.TryParse(address, out var ip) && IPAddress.IsLoopback(ip));
        var started = manager.IsRunning || (local ? manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0) : manager.Start());
        return started ? manager.Connect(address, port, NetworkProtocol.ConnectionKey) : null;
    }

    public void Poll()
    {
        manager.PollEvents();
        foreach (var (sender, fragments) in fragmentLimit.TakeSenders())
        {
            var peer = accepted.Values.FirstOrDefault(p => p.Port == sender.Port && p.Address.Equals(sender.Address));
            if (peer != null) OversizedMessage?.Invoke(peer, fragments);
        }
    }

    /// <summary>Wakes the transport's thread so the packets just queued leave now.</summary>
    public void Kick() => manager.TriggerUpdate();

    public void Stop() => manager.Stop(true);

    /// <summary>
    /// Closes an accepted peer and frees its slot at once, before its disconnect is polled, so
    /// the request that made room for itself finds the room.
    /// </summary>
    public void Drop(NetPeer peer, string reason)
    {
        if (accepted.TryGetValue(peer.Id, out var held) && held == peer) accepted.Remove(peer.Id);
        manager.DisconnectPeer(peer, EncodeReason(reason));
    }

    public static byte[] EncodeReason(string? reason)
    {
        var writer = new NetworkWriter(64);
        writer.WriteString(reason is { Length: > 200 } ? reason[..200] : reason);
        return writer.ToArray();
    }

    public static string? DecodeReason(DisconnectInfo info)
    {
        if (info.AdditionalData == null || info.AdditionalData.AvailableBytes < 2) return null;
        try { return new NetworkReader(info.AdditionalData.GetRemainingBytes()).ReadString(); }
        catch (NetReadException) { return null; }
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (RefuseConnection?.Invoke(request.RemoteEndPoint) is { } refusal)
        {
            request.Reject(EncodeReason(refusal));
            return;
        }
        if (request.AcceptIfKey(NetworkProtocol.ConnectionKey) is { } peer) accepted[peer.Id] = peer;
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) => PeerConnected?.Invoke(peer);

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Peer ids are reused: only this very peer frees its slot.
        if (accepted.TryGetValue(peer.Id, out var held) && held == peer) accepted.Remove(peer.Id);
        PeerDisconnected?.Invoke(peer, info);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => TransportError?.Invoke(endPoint, socketError);

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // The reader's buffer is recycled after this call, so the handlers get their own copy.
        var bytes = reader.GetRemainingBytes();
        DataReceived?.Invoke(peer, bytes);
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

}
