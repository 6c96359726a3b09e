namespace Zav.Engine.Networking;

/// <summary>The host's own client role, seen from the client: packets go to the server's in-memory inbox.</summary>
public sealed class LocalConnectionToServer : NetworkConnectionToServer
{
    internal LocalConnectionToClient? peer;
    internal readonly Queue<byte[]> inbox = new();
    internal bool closed;

    public override string address => "localhost";

    protected override void SendPacket(ReadOnlySpan<byte> packet) => peer?.inbox.Enqueue(packet.ToArray());

    protected override void CloseTransport(string? reason)
    {
        closed = true;
        if (peer != null) peer.closed = true;
    }
}
