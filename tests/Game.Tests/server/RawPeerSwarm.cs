using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;

namespace Zav.Game.Tests.Server;

/// <summary>
/// Many plain LiteNetLib peers, each on its own socket bound to a loopback address of the test's
/// choice (Linux routes all of 127.0.0.0/8 to the loopback device), as an attacker's tool would
/// open them. They run in LiteNetLib's manual mode, so they use no threads: the test steps them.
/// </summary>
sealed class RawPeerSwarm : IDisposable
{
    public const string ConnectionKey = "ZavNet1";

    sealed class Peer : INetEventListener
    {
        public readonly NetManager manager;
        public readonly NetPeer server;
        public bool connected;
        public string? refusal;

        public Peer(IPAddress address, int serverPort)
        {
            manager = new NetManager(this) { IPv6Enabled = false, DisconnectTimeout = 60_000 };
            if (!manager.StartInManualMode(address, IPAddress.IPv6None, 0)) throw new InvalidOperationException("could not bind " + address);
            server = manager.Connect("127.0.0.1", serverPort, ConnectionKey);
        }

        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
        public void OnPeerConnected(NetPeer peer) => connected = true;

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
        {
            connected = false;
            refusal = ReasonOf(info) ?? info.Reason.ToString();
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    }

    readonly List<Peer> peers = new();

    /// <summary>Opens one peer per address given (an address may repeat) and sends each one's connect request at once.</summary>
    public RawPeerSwarm(IEnumerable<IPAddress> addresses, int serverPort)
    {
        foreach (var address in addresses) peers.Add(new Peer(address, serverPort));
    }

    public int Connected => peers.Count(p => p.connected);

    /// <summary>How many peers were refused or dropped with each reason.</summary>
    public Dictionary<string, int> Refusals => peers.Where(p => p.refusal != null).GroupBy(p => p.refusal!).ToDictionary(g => g.Key, g => g.Count());

    public int Answered => peers.Count(p => p.connected || p.refusal != null);

    /// <summary>Sends raw bytes to the server on the protocol's channel (0, ReliableOrdered).</summary>
    public void Send(int peer, byte[] data) => peers[peer].server.Send(data, DeliveryMethod.ReliableOrdered);

    public void Step()
    {
        foreach (var peer in peers)
        {
            peer.manager.ManualUpdate(15);
            peer.manager.PollEvents();
        }
    }

    /// <summary>The reason of a disconnect or refusal as the protocol page gives it: u16 (UTF-8 bytes + 1), then the bytes.</summary>
    public static string? ReasonOf(DisconnectInfo info)
    {
        if (info.AdditionalData == null || info.AdditionalData.AvailableBytes < 2) return null;
        var data = info.AdditionalData.GetRemainingBytes();
        var count = data[0] | data[1] << 8;
        return count == 0 || count - 1 > data.Length - 2 ? null : Encoding.UTF8.GetString(data, 2, count - 1);
    }

    /// <summary>A loopback address other than the bystanders' 127.0.0.1: 127.0.1.n.</summary>
    public static IPAddress OtherLoopback(int n) => new(new byte[] { 127, 0, 1, (byte)n });

    public void Dispose()
    {
        foreach (var peer in peers) peer.manager.Stop();
    }
}
