/*
 * Carries a call's address and its arguments as an opaque block. Write and Read must keep the same
 * field order and encodings, because nothing on the wire names the fields.
 */
namespace Zav.Engine.Networking;

/// <summary>A client-to-server call on one component: object, component index, call id and arguments.</summary>
public struct CommandMessage
{
    public uint netId;
    public byte componentIndex;
    /// <summary>
    /// Written with WriteUInt, unlike netId, which goes as a varint.
    /// </summary>
    public uint functionId;
    public ReadOnlyMemory<byte> payload;

    public static void Write(NetworkWriter w, CommandMessage m)
    {
        w.WriteVarUInt(m.netId);
        w.WriteByte(m.componentIndex);
        w.WriteUInt(m.functionId);
        w.WriteBlock(m.payload.Span);
    }

    public static CommandMessage Read(NetworkReader r) => new()
    {
        netId = r.ReadVarUInt32(),
        componentIndex = r.ReadByte(),
        functionId = r.ReadUInt(),
        payload = r.ReadBlock(),
    };
}
