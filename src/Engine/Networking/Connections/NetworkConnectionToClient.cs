namespace Zav.Engine.Networking;

/// <summary>The server's side of one client: what it observes and what it owns.</summary>
public abstract class NetworkConnectionToClient : NetworkConnection
{
    protected NetworkConnectionToClient(int connectionId) : base(connectionId) { }

    /// <summary>The objects spawned on this client.</summary>
    public HashSet<NetworkIdentity> observing { get; } = new();
    /// <summary>The objects this client owns (its player among them).</summary>
    public HashSet<NetworkIdentity> owned { get; } = new();

    /// <summary>Round-trip estimate of the transport, in seconds.</summary>
    public abstract double rtt { get; }
}
