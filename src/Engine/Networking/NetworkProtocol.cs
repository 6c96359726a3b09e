namespace Zav.Engine.Networking;

/// <summary>The fixed points of the protocol that a third-party peer needs (see docs/protocol.md).</summary>
public static class NetworkProtocol
{
    /// <summary>The LiteNetLib connection key; a peer connecting with another key is refused.</summary>
    public const string ConnectionKey = "ZavNet1";

    /// <summary>The default port of the server.</summary>
    public const int DefaultPort = 7777;

    /// <summary>A packet is closed once it holds this many bytes; a bigger message travels alone.</summary>
    public const int PacketSoftLimit = 16 * 1024;

    /// <summary>Parts the transport reassembles one packet from; a peer announcing more is dropped.</summary>
    public const int MaxFragments = 1024;

    /// <summary>What one fragment carries at LiteNetLib's smallest MTU (1024 bytes, less its 10-byte fragment header).</summary>
    public const int MinFragmentPayload = 1014;

    /// <summary>The largest packet the transport reassembles whatever MTU the sender found: 1,038,336 bytes.</summary>
    public const int MaxPacketBytes = MaxFragments * MinFragmentPayload;

    /// <summary>
    /// The largest single message, as its length counts it (the u16 id and the payload): one packet
    /// less the 4-byte length in front, 1,038,332 bytes.
    /// </summary>
    public const int MaxMessageBytes = MaxPacketBytes - 4;

    /// <summary>Bad messages a connection may send within <see cref="BadMessageWindowSeconds"/> before it is dropped.</summary>
    public const int DefaultBadMessageLimit = 10;

    public const double BadMessageWindowSeconds = 10;

    /// <summary>Connections of one address not signed in yet that the server takes at once.</summary>
    public const int DefaultMaxConnectionsPerAddress = 8;

    /// <summary>
    /// A connection that sent no message it may send within this many seconds of its acceptance is
    /// dropped without a line while the door is busy: a forged source never receives the accept,
    /// so it never answers.
    /// </summary>
    public const double DefaultReturnPathSeconds = 5;

    /// <summary>How long a connection may stay unsigned with no sign-in under way.</summary>
    public const double DefaultPreSignInIdleSeconds = 15;

    // The reasons the networking layer gives in a disconnect or a refused connection request.
    public const string ServerFullReason = "server full";
    public const string TooManyFromAddressReason = "too many connections from this address";
    public const string MessageTooLargeReason = "message too large";
    public const string TooManyBadMessagesReason = "too many bad messages";
    public const string ServerStoppedReason = "server stopped";
    public const string NoFirstMessageReason = "no message after connecting";
    public const string EvictedForNewcomerReason = "sign-in slot given to a newer connection";
    public const string SignInTimedOutReason = "sign-in timed out";
    public const string LinkTooSlowReason = "the link does not take what the server sends";
    /// <summary>The socket's reason when the server answers a connection it no longer knows (its drop of it was lost on the way).</summary>
    public const string PeerUnknownReason = "PeerNotFound";
}
