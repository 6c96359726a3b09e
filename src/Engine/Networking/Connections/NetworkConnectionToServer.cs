namespace Zav.Engine.Networking;

/// <summary>The client's side of its link to the server.</summary>
public abstract class NetworkConnectionToServer : NetworkConnection
{
    // The server is trusted: what it sends that cannot be read is logged, never a reason to leave.
    protected NetworkConnectionToServer() : base(0) => badMessageLimit = 0;
}
