namespace Zav.Engine.Networking;

/// <summary>The server's side of one client: what it observes and what it owns.</summary>
public abstract class NetworkConnectionToClient : NetworkConnection
{
    protected NetworkConnectionToClient(int connectionId) : base(connectionId) { }

    /// <summary>The objects spawned on this client.</summary>
    public ObservedSet observing { get; } = new();
    /// <summary>The objects this client owns (its player among them).</summary>
    public HashSet<NetworkIdentity> owned { get; } = new();

    // Objects this client will see whose spawn waits for a later frame (the per-frame spawn cap),
    // each with the calls made for it meanwhile; they go out right after its spawn.
    internal readonly List<NetworkIdentity> pendingSpawnOrder = new();
    internal readonly Dictionary<NetworkIdentity, List<byte[]>> pendingSpawns = new();
    internal int spawnsThisFrame;

    // The send phase's latest run of state frames for this client in the server's shared frame
    // buffer (see StateRuns); kept here, so lengthening it touches only this object.
    internal int openRunStart, openRunLength;

    /// <summary>When the interest management next rebuilds what this client observes (NaN until its first turn).</summary>
    internal double interestDueAt = double.NaN;

    /// <summary>Objects that wait for their spawn on this client.</summary>
    public int pendingSpawnCount => pendingSpawnOrder.Count;

    /// <summary>Round-trip estimate of the transport, in seconds.</summary>
    public abstract double rtt { get; }

    /// <summary>Packets given to the transport for this client that have not yet left (0 for the host's own client).</summary>
    internal virtual int packetsWaiting => 0;
}
