using LiteNetLib;

namespace Zav.Engine.Networking;

/// <summary>The link to a server over a LiteNetLib peer.</summary>
public sealed class RemoteConnectionToServer : NetworkConnectionToServer
{
    internal RemoteConnectionToServer(NetPeer peer, string address)
    {
        Peer = peer;
        this.address = address;
    }

    internal NetPeer Peer { get; }
    public override string address { get; }

    protected override void SendPacket(ReadOnlySpan<byte> packet) => Peer.Send(packet, DeliveryMethod.ReliableOrdered);

    protected override void CloseTransport(string? reason) => Peer.NetManager.DisconnectPeer(Peer, LiteNetTransport.EncodeReason(reason));
}
