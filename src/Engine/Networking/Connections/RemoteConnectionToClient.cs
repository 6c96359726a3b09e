using LiteNetLib;

namespace Zav.Engine.Networking;

/// <summary>A client on the far end of a LiteNetLib peer.</summary>
public sealed class RemoteConnectionToClient : NetworkConnectionToClient
{
    readonly NetPeer peer;

    internal RemoteConnectionToClient(NetPeer peer) : base(peer.Id + 1)
    {
        this.peer = peer;
        address = peer.Address.ToString();
    }

    internal NetPeer Peer => peer;

    /// <summary>The server's real time when the peer was accepted.</summary>
    internal double acceptedAt { get; init; }

    /// <summary>Made in the same poll as another connection: one of a burst.</summary>
    internal bool arrivedInCrowd { get; set; }

    internal bool IsAt(System.Net.IPEndPoint endPoint) => peer.Address.Equals(endPoint.Address) && peer.Port == endPoint.Port;

    public override string address { get; }
    public override double rtt => peer.RoundTripTime / 1000.0;

    protected override void SendPacket(ReadOnlySpan<byte> packet) => peer.Send(packet, DeliveryMethod.ReliableOrdered);

    protected override void CloseTransport(string? reason) => peer.NetManager.DisconnectPeer(peer, LiteNetTransport.EncodeReason(reason));
}
