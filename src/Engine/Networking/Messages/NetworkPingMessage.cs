namespace Zav.Engine.Networking;

/// <summary>The client's clock sample; the server answers with <see cref="NetworkPongMessage"/>.</summary>
public struct NetworkPingMessage
{
    public double clientTime;

    public static void Write(NetworkWriter w, NetworkPingMessage m) => w.WriteDouble(m.clientTime);
    public static NetworkPingMessage Read(NetworkReader r) => new() { clientTime = r.ReadDouble() };
}
