using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zav.Engine.Networking;

namespace Zav.Benchmarks;

/// <summary>
/// Raw LiteNetLib on loopback: one server and its peers, each frame sending every peer its bytes
/// in packets of the layer's size, reliable and ordered. The baseline of the network benchmarks.
/// </summary>
internal sealed class RawLiteNetLibRig : IDisposable
{
    sealed class Listener : INetEventListener
    {
        public readonly List<NetPeer> peers = new();
        public void OnConnectionRequest(ConnectionRequest request) => request.AcceptIfKey("raw");
        public void OnPeerConnected(NetPeer peer) { lock (peers) peers.Add(peer); }
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) { }
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    }

    readonly Listener serverListener = new();
    readonly NetManager server;
    readonly List<NetManager> clients = new();
    readonly byte[] payload;
    /// <summary>What each peer is sent per frame.</summary>
    public long[] BytesPerPeer { get; set; }
    readonly Stopwatch tick = new();

    public RawLiteNetLibRig(long[] bytesPerPeer)
    {
        BytesPerPeer = bytesPerPeer;
        server = new NetManager(serverListener) { AutoRecycle = true, UpdateTime = 5, PacketPoolSize = LiteNetTransport.PacketPoolSize, MtuDiscovery = true };
        server.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        for (var i = 0; i < bytesPerPeer.Length; i++)
        {
            var client = new NetManager(new Listener()) { AutoRecycle = true, UpdateTime = 5, MtuDiscovery = true };
            client.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            client.Connect("127.0.0.1", server.LocalPort, "raw");
            clients.Add(client);
        }
        var watch = Stopwatch.StartNew();
        // Connected, and sending packets as full as the layer's long-standing links do (their MTU found).
        while ((serverListener.peers.Count < bytesPerPeer.Length || serverListener.peers.Any(p => p.Mtu < NetConstants.MaxPacketSize)) && watch.Elapsed.TotalSeconds < 30)
        {
            server.PollEvents();
            foreach (var c in clients) c.PollEvents();
            Thread.Sleep(1);
        }
        payload = new byte[Math.Max(1, bytesPerPeer.Max()) * 2];
        new Random(1).NextBytes(payload);
    }

    /// <summary>One server frame (wall and processor ms), then the clients take what arrived.</summary>
    public (double wallMs, double cpuMs) Frame()
    {
        tick.Restart();
        var cpuStart = ThreadCpuClock.NowMs();
        PollServer();
        for (var p = 0; p < PeerCount; p++) Send(p, payload.AsSpan(0, (int)BytesPerPeer[p]));
        Flush();
        var result = (tick.Elapsed.TotalMilliseconds, ThreadCpuClock.NowMs() - cpuStart);
        ClientsTakeWhatArrived();
        return result;
    }

    /// <summary>The server's peers, numbered in the order they connected.</summary>
    public int PeerCount => serverListener.peers.Count;

    /// <summary>The server takes in what its peers sent, as a frame starts.</summary>
    public void PollServer() => server.PollEvents();

    /// <summary>Hands LiteNetLib the peer's bytes in packets of the layer's size, reliable and ordered.</summary>
    public void Send(int peer, ReadOnlySpan<byte> bytes)
    {
        var packetSize = NetworkProtocol.PacketSoftLimit;
        for (var offset = 0; offset < bytes.Length; offset += packetSize)
            serverListener.peers[peer].Send(bytes.Slice(offset, Math.Min(packetSize, bytes.Length - offset)), DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Wakes LiteNetLib's thread to send what the frame queued.</summary>
    public void Flush() => server.TriggerUpdate();

    public void ClientsTakeWhatArrived()
    {
        foreach (var c in clients) c.PollEvents();
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Stop();
        server.Stop();
    }
}
