using System.Net;

namespace Zav.Engine.Networking;

/// <summary>The far end of a link as one transport knows it: its id on that transport, its address and the round trip.</summary>
public sealed class TransportPeer
{
    public TransportPeer(int id, IPEndPoint endPoint)
    {
        Id = id;
        EndPoint = endPoint;
    }

    /// <summary>Unique among this transport's live peers; an id may be given again once its peer is gone.</summary>
    public int Id { get; }
    public IPEndPoint EndPoint { get; }
    /// <summary>The last round trip the transport measured, in milliseconds (0 before the first).</summary>
    public int RoundTripMs { get; internal set; }

    public override string ToString() => $"peer {Id} ({EndPoint})";
}
