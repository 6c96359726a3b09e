using System.Numerics;

namespace Zav.Engine.Networking;

/// <summary>An object enters a client's view: its template, pose and full state.</summary>
public struct SpawnMessage
{
    public const byte OwnerFlag = 1;
    public const byte LocalPlayerFlag = 2;

    public uint netId;
    public uint assetId;
    public byte flags;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;
    /// <summary>The components' states: per component its u8 index and a length-prefixed block.</summary>
    public ReadOnlyMemory<byte> payload;

    public static void Write(NetworkWriter w, SpawnMessage m)
    {
        WriteHeader(w, m);
        w.WriteBlock(m.payload.Span);
    }

    /// <summary>Everything before the payload block, which the server then writes in place.</summary>
    internal static void WriteHeader(NetworkWriter w, in SpawnMessage m)
    {
        w.WriteVarUInt(m.netId);
        w.WriteUInt(m.assetId);
        w.WriteByte(m.flags);
        w.WriteVector3(m.position);
        w.WriteQuaternion(m.rotation);
        w.WriteVector3(m.scale);
    }

    public static SpawnMessage Read(NetworkReader r) => new()
    {
        netId = r.ReadVarUInt32(),
        assetId = r.ReadUInt(),
        flags = r.ReadByte(),
        position = r.ReadVector3(),
        rotation = r.ReadQuaternion(),
        scale = r.ReadVector3(),
        payload = r.ReadBlock(),
    };
}
