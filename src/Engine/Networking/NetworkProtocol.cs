namespace Zav.Engine.Networking;

/// <summary>The fixed points of the protocol that a third-party peer needs (see the README).</summary>
public static class NetworkProtocol
{
    /// <summary>The LiteNetLib connection key; a peer connecting with another key is refused.</summary>
    public const string ConnectionKey = "ZavNet1";

    /// <summary>The default port of the server.</summary>
    public const int DefaultPort = 7777;

    /// <summary>A packet is closed once it holds this many bytes; a bigger message travels alone.</summary>
    public const int PacketSoftLimit = 16 * 1024;

    /// <summary>The largest single message a peer may send.</summary>
    public const int MaxMessageBytes = 1 << 20;

    /// <summary>Bad messages a connection may send within <see cref="BadMessageWindowSeconds"/> before it is dropped.</summary>
    public const int DefaultBadMessageLimit = 10;

    public const double BadMessageWindowSeconds = 10;
}
