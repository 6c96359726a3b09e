namespace Zav.Engine.Networking;

/// <summary>Which side writes a component's synchronised state.</summary>
public enum SyncDirection
{
    ServerToClient,
    /// <summary>The owning client writes; the server takes the values and passes them to the other observers.</summary>
    ClientToServer,
}
