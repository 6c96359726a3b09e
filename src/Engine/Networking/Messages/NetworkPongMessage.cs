namespace Zav.Engine.Networking;

/// <summary>The server's answer to a ping: the client's own time back and the server's clock.</summary>
public struct NetworkPongMessage
{
    public double clientTime;
    public double serverTime;

    public static void Write(NetworkWriter w, NetworkPongMessage m) { w.WriteDouble(m.clientTime); w.WriteDouble(m.serverTime); }
    public static NetworkPongMessage Read(NetworkReader r) => new() { clientTime = r.ReadDouble(), serverTime = r.ReadDouble() };
}
