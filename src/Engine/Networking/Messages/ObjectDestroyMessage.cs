namespace Zav.Engine.Networking;

/// <summary>An object leaves a client's view or is destroyed: the client drops its copy.</summary>
public struct ObjectDestroyMessage
{
    public uint netId;

    public static void Write(NetworkWriter w, ObjectDestroyMessage m) => w.WriteVarUInt(m.netId);
    public static ObjectDestroyMessage Read(NetworkReader r) => new() { netId = r.ReadVarUInt32() };
}
