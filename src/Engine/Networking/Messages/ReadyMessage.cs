namespace Zav.Engine.Networking;

/// <summary>The client is ready to receive the world: the server starts spawning objects for it.</summary>
public struct ReadyMessage
{
    public static void Write(NetworkWriter w, ReadyMessage m) { }
    public static ReadyMessage Read(NetworkReader r) => default;
}
