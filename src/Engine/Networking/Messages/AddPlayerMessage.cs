namespace Zav.Engine.Networking;

/// <summary>The client asks for a player object (the manager decides what happens).</summary>
public struct AddPlayerMessage
{
    public static void Write(NetworkWriter w, AddPlayerMessage m) { }
    public static AddPlayerMessage Read(NetworkReader r) => default;
}
