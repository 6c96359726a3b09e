/*
 * Has the same wire layout as CommandMessage: netId, component index, function id, then the
 * argument block. Read takes the fields in the order Write puts them, so a change to one needs the
 * same change in the other.
 */
namespace Zav.Engine.Networking;

/// <summary>A server-to-client call on one component (to all observers or to one connection).</summary>
public struct RpcMessage
{
    public uint netId;
    public byte componentIndex;
    public uint functionId;
    public ReadOnlyMemory<byte> payload;

    public static void Write(NetworkWriter w, RpcMessage m)
    {
        w.WriteVarUInt(m.netId);
        w.WriteByte(m.componentIndex);
        w.WriteUInt(m.functionId);
        w.WriteBlock(m.payload.Span);
    }

    public static RpcMessage Read(NetworkReader r) => new()
    {
        netId = r.ReadVarUInt32(),
        componentIndex = r.ReadByte(),
        functionId = r.ReadUInt(),
        payload = r.ReadBlock(),
    };
}
