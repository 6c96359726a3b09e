using System.Net;
using System.Net.Sockets;

namespace Zav.Engine.Networking;

/// <summary>
/// What the server and client roles need of a transport: packets of whole framed messages to and
/// from peers, connection and disconnect events, and the limits every peer of ours keeps. Events are
/// raised only inside <see cref="Poll"/>, on the thread of the world that polls.
/// </summary>
public interface ITransport
{
    /// <summary>A peer's link is open (on a server: accepted; on a client: the server answered).</summary>
    Action<TransportPeer>? PeerConnected { get; set; }
    /// <summary>A link ended, with the reason the far end sent or else the transport's own cause.</summary>
    Action<TransportPeer, string>? PeerDisconnected { get; set; }
    /// <summary>One packet from a peer; the memory is the handler's to keep.</summary>
    Action<TransportPeer, ReadOnlyMemory<byte>>? DataReceived { get; set; }
    Action<IPEndPoint, SocketError>? TransportError { get; set; }
    /// <summary>Why a new peer may not join (sent back with the refusal), or null to let it in.</summary>
    Func<IPEndPoint, string?>? RefuseConnection { get; set; }
    /// <summary>A peer announced a message over what the transport reassembles (the parts it announced); it should be dropped.</summary>
    Action<TransportPeer, int>? OversizedMessage { get; set; }

    /// <summary>Peers accepted and not yet reported disconnected: a slot is taken from the acceptance on.</summary>
    IReadOnlyCollection<TransportPeer> AcceptedPeers { get; }
    int LocalPort { get; }
    long BytesSent { get; }
    long BytesReceived { get; }
    long PacketsSent { get; }
    long PacketsReceived { get; }
    /// <summary>Packets given for the peers and not yet on the wire: all of them and the most one peer waits for (a server's backlog).</summary>
    (long total, int largest) QueuedPackets();
    /// <summary>Packets given for one peer and not yet on the wire; 0 for a peer not known.</summary>
    int QueuedPacketsFor(int peerId);
    /// <summary>Silence after which a peer counts as gone.</summary>
    int DisconnectTimeoutMs { get; set; }

    /// <summary>Listens on the port (0 picks a free one), on every interface or on the one address given; false when it cannot.</summary>
    bool StartServer(int port, string? listenAddress);
    /// <summary>Begins a link to a server; the peer is connected once <see cref="PeerConnected"/> says so. Null when it cannot start.</summary>
    TransportPeer? Connect(string address, int port);
    /// <summary>Sends one packet; throws <see cref="PacketTooLargeException"/> for one over the largest.</summary>
    void Send(int peerId, ReadOnlySpan<byte> packet, Delivery delivery);
    /// <summary>Ends a link; the far end gets the reason as <see cref="DisconnectReasonCodec.EncodeReason"/> wrote it.</summary>
    void Disconnect(int peerId, ReadOnlySpan<byte> encodedReason);
    /// <summary>Raises the events that arrived since the last poll.</summary>
    void Poll();
    /// <summary>Lets the packets queued this frame leave now rather than at the transport's next own tick.</summary>
    void Flush();
    void Stop();
}
