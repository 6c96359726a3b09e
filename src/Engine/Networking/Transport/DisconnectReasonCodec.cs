namespace Zav.Engine.Networking;

/// <summary>
/// The text a disconnect or a refused connection request carries, as every transport puts it on
/// the wire: one string as <see cref="NetworkWriter.WriteString"/> writes it, at most 200 characters.
/// </summary>
public static class DisconnectReasonCodec
{
    public const int MaxReasonChars = 200;

    public static byte[] EncodeReason(string? reason)
    {
        var writer = new NetworkWriter(64);
        writer.WriteString(reason is { Length: > MaxReasonChars } ? reason[..MaxReasonChars] : reason);
        return writer.ToArray();
    }

    /// <summary>The reason a peer sent, or null when it sent none or bytes that are not one.</summary>
    public static string? DecodeReason(ReadOnlyMemory<byte> data)
    {
        if (data.Length < 2) return null;
        try { return new NetworkReader(data).ReadString(); }
        catch (NetReadException) { return null; }
    }
}
