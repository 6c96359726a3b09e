namespace Zav.Engine.Networking;

/// <summary>The host's own client role, seen from its server: packets go to an in-memory inbox.</summary>
public sealed class LocalConnectionToClient : NetworkConnectionToClient
{
    public const int LocalConnectionId = 0;

    internal LocalConnectionToClient() : base(LocalConnectionId) { }

    internal LocalConnectionToServer? peer;
    internal readonly Queue<byte[]> inbox = new();
    internal bool closed;

    public override string address => "localhost";
    public override double rtt => 0;

    protected override void SendPacket(ReadOnlySpan<byte> packet) => peer?.inbox.Enqueue(packet.ToArray());

    protected override void CloseTransport(string? reason)
    {
        closed = true;
        if (peer != null) peer.closed = true;
    }
}
