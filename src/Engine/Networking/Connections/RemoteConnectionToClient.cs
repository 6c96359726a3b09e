namespace Zav.Engine.Networking;

/// <summary>A client on the far end of a transport's peer.</summary>
public sealed class RemoteConnectionToClient : NetworkConnectionToClient
{
    readonly ITransport transport;

    internal RemoteConnectionToClient(ITransport transport, TransportPeer peer) : base(peer.Id + 1)
    {
        this.transport = transport;
        Peer = peer;
        address = peer.EndPoint.Address.ToString();
    }

    internal TransportPeer Peer { get; }

    internal bool IsAt(System.Net.IPEndPoint endPoint) => Peer.EndPoint.Equals(endPoint);

    /// <summary>The server's real time when the peer was accepted.</summary>
    internal double acceptedAt { get; init; }

    /// <summary>Made in a poll with more than a few other connections: one of a burst.</summary>
    internal bool arrivedInCrowd { get; set; }

    public override string address { get; }
    public override double rtt => Peer.RoundTripMs / 1000.0;

    internal override int packetsWaiting => transport.QueuedPacketsFor(Peer.Id);

    protected override void SendPacket(ReadOnlySpan<byte> packet) => transport.Send(Peer.Id, packet, Delivery.ReliableOrdered);

    protected override void CloseTransport(string? reason) => transport.Disconnect(Peer.Id, DisconnectReasonCodec.EncodeReason(reason));
}
