namespace Zav.Engine.Networking;

internal enum MemoryEventKind
{
    ConnectionRequest,
    Accepted,
    Rejected,
    Data,
    /// <summary>The far end ended the link; the bytes are the reason it sent, if any.</summary>
    ClosedByOther,
    /// <summary>This end ended the link; it learns so in its next poll, as from a socket.</summary>
    ClosedHere,
    /// <summary>No server listened at the port the client asked for.</summary>
    NoListener,
}
