using System.Net;
using System.Net.Sockets;

namespace Zav.Engine.Networking;

/// <summary>The handlers the server or client role sets on a transport, kept alike by every transport.</summary>
internal abstract class TransportHandlers
{
    public Action<TransportPeer>? PeerConnected { get; set; }
    public Action<TransportPeer, string>? PeerDisconnected { get; set; }
    public Action<TransportPeer, ReadOnlyMemory<byte>>? DataReceived { get; set; }
    public Action<IPEndPoint, SocketError>? TransportError { get; set; }
    public Func<IPEndPoint, string?>? RefuseConnection { get; set; }
    public Action<TransportPeer, int>? OversizedMessage { get; set; }
}
