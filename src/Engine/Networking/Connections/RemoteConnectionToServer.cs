/*
 * Sends and closes by giving the peer's id to the transport, so the transport and peer set at
 * construction stay fixed for the link's life. Packets go out reliable and ordered; the close
 * reason passes through DisconnectReasonCodec first.
 */
namespace Zav.Engine.Networking;

/// <summary>The link to a server over a transport's peer.</summary>
public sealed class RemoteConnectionToServer : NetworkConnectionToServer
{
    internal RemoteConnectionToServer(ITransport transport, TransportPeer peer, string address)
    {
        Transport = transport;
        Peer = peer;
        this.address = address;
    }

    internal ITransport Transport { get; }
    internal TransportPeer Peer { get; }
    public override string address { get; }

    protected override void SendPacket(ReadOnlySpan<byte> packet) => Transport.Send(Peer.Id, packet, Delivery.ReliableOrdered);

    protected override void CloseTransport(string? reason) => Transport.Disconnect(Peer.Id, DisconnectReasonCodec.EncodeReason(reason));
}
