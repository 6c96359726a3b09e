namespace Zav.Engine.Networking;

/// <summary>The client's side of its link to the server.</summary>
public abstract class NetworkConnectionToServer : NetworkConnection
{
    protected NetworkConnectionToServer() : base(0) { }
}
