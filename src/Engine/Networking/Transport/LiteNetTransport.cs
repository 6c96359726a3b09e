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

    public LiteNetTransport()
    {
        manager = new NetManager(this)
        {
            AutoRecycle = true,
            UpdateTime = 5,
            DisconnectTimeout = 5000,
            // Bounds what a peer can make the transport reassemble (about 1.4 MB per packet).
            MaxFragmentsCount = 1024,
            UnsyncedEvents = false,
            ReuseAddress = false,
            IPv6Enabled = false,
        };
    }

    public Action<NetPeer>? PeerConnected;
    public Action<NetPeer, DisconnectInfo>? PeerDisconnected;
    public Action<NetPeer, ReadOnlyMemory<byte>>? DataReceived;
    public Action<IPEndPoint, SocketError>? TransportError;
    /// <summary>Whether a new peer may join; null accepts every peer with the right key.</summary>
    public Func<bool>? AcceptsConnections;

    public int LocalPort => manager.LocalPort;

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

    public void Poll() => manager.PollEvents();

    /// <summary>Wakes the transport's thread so the packets just queued leave now.</summary>
    public void Kick() => manager.TriggerUpdate();

    public void Stop() => manager.Stop(true);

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
        if (AcceptsConnections != null && !AcceptsConnections())
        {
            request.Reject(EncodeReason("server full"));
            return;
        }
        request.AcceptIfKey(NetworkProtocol.ConnectionKey);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) => PeerConnected?.Invoke(peer);

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => PeerDisconnected?.Invoke(peer, info);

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
