/*
 * Connects a bare LiteNetLib client to a real UDP server and walks it through connecting, signing
 * in, getting ready and receiving its player. Id and Message build the outgoing bytes by hand, and
 * MessageIds takes received packets apart, so the engine's own client, writers and readers stay
 * out of the exchange. Listener gathers what arrives, but only while the test polls its
 * NetManager. Each step waits for the one before, as the server must reach that state first.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Zav.Engine.Tests.Networking;

/// <summary>A peer built from the protocol description of docs/protocol.md alone: plain LiteNetLib and hand-made bytes.</summary>
public class RawPeerTests
{
    sealed class Listener : INetEventListener
    {
        public readonly List<byte[]> packets = new();
        public bool connected;
        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
        public void OnPeerConnected(NetPeer peer) => connected = true;
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => connected = false;
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) => packets.Add(reader.GetRemainingBytes());
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    }

    /// <summary>
    /// FNV-1a over the low byte of each character, its 32 bits folded to 16 by XORing the upper
    /// half into the lower.
    /// </summary>
    static ushort Id(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name) { h ^= (uint)(ch & 0xFF); h *= 16777619u; }
        return (ushort)(h ^ (h >> 16));
    }

    /// <summary>
    /// The length counts the two id bytes but not itself, so "ReadyMessage" without payload starts
    /// with 2. One length byte suffices only up to 240, a payload of 238.
    /// </summary>
    static byte[] Message(string name, params byte[] payload)
    {
        var id = Id(name);
        return [(byte)(payload.Length + 2), (byte)id, (byte)(id >> 8), .. payload];
    }

    static IEnumerable<ushort> MessageIds(byte[] packet)
    {
        var i = 0;
        while (i < packet.Length)
        {
            int length = packet[i++];
            // Covers the two-byte prefix, lengths 241 to 2287: bytes 242, 5 give 240 + 256 + 5 =
            // 501.
            if (length > 240) { length = 240 + ((length - 241) << 8) + packet[i++]; }
            yield return (ushort)(packet[i] | packet[i + 1] << 8);
            i += length;
        }
    }

    [Fact]
    public void A_hand_written_peer_signs_in_gets_ready_and_receives_its_player()
    {
        using var rig = NetRig.Start(0, configure: m => m.authenticator = m.SceneObject.AddComponent<TestAuthenticator>(), overUdp: true);
        var listener = new Listener();
        var peerManager = new NetManager(listener);
        try
        {
            peerManager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            var peer = peerManager.Connect("127.0.0.1", rig.Server.listenPort, "ZavNet1");
            Assert.True(rig.RunUntil(() => { peerManager.PollEvents(); return listener.connected && rig.Server.connections.Count == 1; }));

            peer.Send(Message("TestLoginMsg", 0x03, 0x00, (byte)'p', (byte)'w'), DeliveryMethod.ReliableOrdered);
            Assert.True(rig.RunUntil(() => { peerManager.PollEvents(); return listener.packets.SelectMany(MessageIds).Contains(Id("TestLoginOkMsg")); }));
            var connection = rig.Server.connections.Values.Single();
            Assert.True(connection.isAuthenticated);

            peer.Send(Message("ReadyMessage"), DeliveryMethod.ReliableOrdered);
            Assert.True(rig.RunUntil(() => connection.isReady));
            rig.SpawnPlayer(connection, 0);
            Assert.True(rig.RunUntil(() => { peerManager.PollEvents(); return listener.packets.SelectMany(MessageIds).Contains(Id("SpawnMessage")); }));
        }
        finally { peerManager.Stop(); }
    }
}
