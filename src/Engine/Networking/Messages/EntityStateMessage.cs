namespace Zav.Engine.Networking;

/// <summary>Changed state of one object's components: per component its u8 index and a length-prefixed block.</summary>
public struct EntityStateMessage
{
    public uint netId;
    public ReadOnlyMemory<byte> payload;

    public static void Write(NetworkWriter w, EntityStateMessage m)
    {
        w.WriteVarUInt(m.netId);
        w.WriteBlock(m.payload.Span);
    }

    public static EntityStateMessage Read(NetworkReader r) => new() { netId = r.ReadVarUInt32(), payload = r.ReadBlock() };
}
