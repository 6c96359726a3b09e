namespace Zav.Engine.Networking;

/// <summary>
/// A packet over <see cref="NetworkProtocol.MaxPacketBytes"/> was handed to a transport. Every
/// transport refuses it before sending, whatever its MTU, so no peer of ours is dropped for it.
/// </summary>
public sealed class PacketTooLargeException : InvalidOperationException
{
    public PacketTooLargeException(int length)
        : base($"a packet of {length} bytes is over the largest one a transport carries ({NetworkProtocol.MaxPacketBytes})") { }

    public static void ThrowIfTooLarge(int length)
    {
        if (length > NetworkProtocol.MaxPacketBytes) throw new PacketTooLargeException(length);
    }
}
