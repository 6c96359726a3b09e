using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

public sealed partial class NetworkServer
{
    uint lastNetId;

    /// <summary>Writes the spawns for the remote connections (a test puts its reference writing here).</summary>
    internal ISpawnSender spawnSender { get; set; } = new SharedSpawnSender();

    /// <summary>
    /// At most this many objects are spawned on one connection per frame (0: no limit); the rest
    /// wait for the next frames, with the calls made for them meanwhile. A connection's own
    /// objects and the host's client role are never held back.
    /// </summary>
    public int spawnsPerConnectionPerFrame { get; set; } = 100;

    /// <summary>
    /// A connection with more than this many packets waiting in the transport for its link (0: no
    /// such check) is behind, and takes at most <see cref="spawnsPerFrameWhenBehind"/> spawns a
    /// frame until its link has caught up; the others wait here as references, not in the
    /// transport as megabytes. A crowd's join sends every newcomer the whole sea and every onlooker
    /// the newcomers: spawned faster than the wire takes them, the queues grew by gigabytes, and
    /// the transport's own threads fell so far behind that every peer timed out at once.
    /// </summary>
    public int spawnBacklogPackets { get; set; } = 256;

    /// <summary>The spawns a frame of a connection that is behind (see <see cref="spawnBacklogPackets"/>).</summary>
    public int spawnsPerFrameWhenBehind { get; set; } = 5;

    /// <summary>The spawned objects by net id.</summary>
    public Dictionary<uint, NetworkIdentity> spawned { get; } = new();

    public NetworkIdentity? FindSpawned(uint netId) => spawned.TryGetValue(netId, out var identity) ? identity : null;

    /// <summary>
    /// Spawns an object made from a registered template to the connections that see it, with its
    /// full state, optionally owned by a connection.
    /// </summary>
    public bool Spawn(SceneObject obj, NetworkConnectionToClient? owner = null)
    {
        if (!active) { Log.Warning($"[Net] Spawn of \"{obj.Name}\" refused: the server is not active"); return false; }
        var identity = obj.GetComponent<NetworkIdentity>();
        if (identity == null) { Log.Error($"[Net] Spawn of \"{obj.Name}\": it has no NetworkIdentity"); return false; }
        if (identity.netId != 0 && identity.isServer) { Log.Warning($"[Net] \"{obj.Name}\" is already spawned"); return false; }
        if (identity.assetId == 0) { Log.Error($"[Net] Spawn of \"{obj.Name}\": it was not made from a registered spawnable template"); return false; }
        if (obj.World != world) { Log.Error($"[Net] Spawn of \"{obj.Name}\": it belongs to another world"); return false; }

        identity.netId = NextNetId();
        identity.server = this;
        spawned[identity.netId] = identity;
        interest.Enter(identity);
        if (owner != null) SetOwner(identity, owner);
        identity.ClearAllComponentsDirtyBits();
        identity.InvokeStartServer();
        RebuildObservers(identity);
        return true;
    }

    uint NextNetId()
    {
        do { lastNetId++; } while (lastNetId == 0 || spawned.ContainsKey(lastNetId));
        return lastNetId;
    }

    /// <summary>Removes the object from every client and destroys it.</summary>
    public void Destroy(SceneObject obj)
    {
        var identity = obj.GetComponent<NetworkIdentity>();
        if (identity == null || !identity.isServer) { EngineObject.Destroy(obj); return; }
        UnSpawn(identity, destroyObject: true);
    }

    /// <summary>Removes the object from every client but keeps it in the server's world, unspawned.</summary>
    public void UnSpawn(SceneObject obj)
    {
        var identity = obj.GetComponent<NetworkIdentity>();
        if (identity != null && identity.isServer) UnSpawn(identity, destroyObject: false);
    }

    internal void UnSpawn(NetworkIdentity identity, bool destroyObject)
    {
        if (!spawned.Remove(identity.netId))
        {
            if (destroyObject) EngineObject.Destroy(identity.SceneObject);
            return;
        }
        foreach (var connection in identity.observers.Values.ToArray()) RemoveObserver(identity, connection, notifyClient: true);
        foreach (var connection in identity.pendingObservers.ToArray()) DropPendingSpawn(identity, connection);
        if (identity.connectionToClient is { } owner)
        {
            owner.owned.Remove(identity);
            if (owner.identity == identity) owner.identity = null;
        }
        foreach (var b in identity.NetworkBehaviours) b.queuedForSync = false;
        identity.ForgetQueued();
        identity.InvokeStopServer();
        identity.ResetServerState();
        interest.Leave(identity);
        if (destroyObject) EngineObject.Destroy(identity.SceneObject);
    }

    internal void OnIdentityDestroyed(NetworkIdentity identity) => UnSpawn(identity, destroyObject: false);

    // ---- owners and players ----

    void SetOwner(NetworkIdentity identity, NetworkConnectionToClient owner)
    {
        identity.connectionToClient = owner;
        owner.owned.Add(identity);
    }

    /// <summary>
    /// Makes the object the connection's player and spawns it (or, when it is already spawned,
    /// hands it over). The connection must be ready. False when it cannot be done.
    /// </summary>
    public bool AddPlayerForConnection(NetworkConnectionToClient connection, SceneObject player)
    {
        var identity = player.GetComponent<NetworkIdentity>();
        if (identity == null) { Log.Error($"[Net] AddPlayerForConnection: \"{player.Name}\" has no NetworkIdentity"); return false; }
        if (connection.identity != null) { Log.Warning($"[Net] AddPlayerForConnection: {connection} already has a player"); return false; }
        if (!connection.isReady) { Log.Warning($"[Net] AddPlayerForConnection: {connection} is not ready"); return false; }
        if (!connections.ContainsKey(connection.connectionId)) { Log.Warning($"[Net] AddPlayerForConnection: {connection} is gone"); return false; }
        if (identity.isServer && identity.connectionToClient != null && identity.connectionToClient != connection)
        {
            Log.Warning($"[Net] AddPlayerForConnection: \"{player.Name}\" belongs to {identity.connectionToClient}");
            return false;
        }
        connection.identity = identity;
        if (!identity.isServer) return Spawn(player, connection) || Forget(connection);
        SetOwner(identity, connection);
        // Observers that already had it keep it; the new owner gets it with its owner flags.
        RemoveObserver(identity, connection, notifyClient: false);
        RebuildObservers(identity);
        return true;
    }

    static bool Forget(NetworkConnectionToClient connection)
    {
        connection.identity = null;
        return false;
    }

    /// <summary>Gives the connection another player object; the old one is kept or destroyed.</summary>
    public bool ReplacePlayerForConnection(NetworkConnectionToClient connection, SceneObject player, bool keepOldPlayer = false)
    {
        var old = connection.identity;
        if (old != null) RemovePlayerForConnection(connection, destroyObject: !keepOldPlayer);
        return AddPlayerForConnection(connection, player);
    }

    /// <summary>
    /// Takes the player away from its connection; with <paramref name="destroyObject"/> false the
    /// object lives on in the world, spawned, without an owner (a lingering ship).
    /// </summary>
    public void RemovePlayerForConnection(NetworkConnectionToClient connection, bool destroyObject)
    {
        var identity = connection.identity;
        if (identity == null) return;
        connection.identity = null;
        connection.owned.Remove(identity);
        if (identity.connectionToClient == connection) identity.connectionToClient = null;
        if (destroyObject) Destroy(identity.SceneObject);
        else if (connection.observing.Contains(identity) && !connection.isDisconnecting) RemoveObserver(identity, connection, notifyClient: true);
    }

    /// <summary>The layer's own disconnect handling: the player and every object the connection owns are destroyed.</summary>
    public void DestroyPlayerForConnection(NetworkConnectionToClient connection)
    {
        foreach (var identity in connection.owned.ToArray())
            if (identity != null && !identity.IsDestroyed) Destroy(identity.SceneObject);
        connection.owned.Clear();
        connection.identity = null;
    }

    // ---- ready ----

    /// <summary>Marks the connection ready and spawns what it sees.</summary>
    public void SetClientReady(NetworkConnectionToClient connection)
    {
        connection.isReady = true;
        foreach (var identity in spawned.Values.ToArray())
            if (interest.IsVisible(identity, connection)) AddObserver(identity, connection);
    }

    /// <summary>Marks the connection not ready: it stops observing everything (its client is told).</summary>
    public void SetClientNotReady(NetworkConnectionToClient connection)
    {
        connection.isReady = false;
        RemoveConnectionFromObservers(connection, notifyClient: true);
    }

    // ---- observers ----

    /// <summary>Drops the connection from every observer set; it receives nothing more about those objects.</summary>
    public void RemoveConnectionFromObservers(NetworkConnectionToClient connection, bool notifyClient = false)
    {
        foreach (var identity in connection.observing.ToArray()) RemoveObserver(identity, connection, notifyClient);
        foreach (var identity in connection.pendingSpawnOrder.ToArray()) DropPendingSpawn(identity, connection);
        connection.observing.Clear();
    }

    /// <summary>Recomputes one object's observers now.</summary>
    public void RebuildObservers(NetworkIdentity identity)
    {
        if (!identity.isServer) return;
        // No game code runs between these spawns (but the host's client role, which clears what was
        // written): a new object, a captain signing in, is written once for all his onlookers.
        spawnSender.BeginShared();
        try
        {
            foreach (var connection in connections.Values.ToArray())
            {
                var sees = interest.IsVisible(identity, connection);
                var has = identity.observers.ContainsKey(connection.connectionId) || identity.pendingObservers.Contains(connection);
                if (sees && !has) AddObserver(identity, connection);
                else if (!sees && has) RemoveObserver(identity, connection, notifyClient: true);
            }
        }
        finally { spawnSender.EndShared(); }
    }

    /// <summary>Hides the object from every observer until <see cref="Show"/>.</summary>
    public void Hide(NetworkIdentity identity) => SetVisibility(identity, Visibility.ForceHidden);

    public void Show(NetworkIdentity identity) => SetVisibility(identity, Visibility.Default);

    /// <summary>Sets how observers are chosen (shown to everyone, hidden, or by distance) and rebuilds.</summary>
    public void SetVisibility(NetworkIdentity identity, Visibility visibility)
    {
        identity.visibility = visibility;
        interest.NoteVisibility(identity);
        RebuildObservers(identity);
    }

    /// <summary>Host: whether its own client role observes the object.</summary>
    public bool LocalConnectionObserves(NetworkIdentity identity) =>
        localConnection != null && identity.observers.ContainsKey(localConnection.connectionId);

    /// <summary>Makes sure the connection observes the object when the rules allow; false when it cannot see it.</summary>
    internal bool EnsureObserves(NetworkIdentity identity, NetworkConnectionToClient connection)
    {
        if (identity.observers.ContainsKey(connection.connectionId) || identity.pendingObservers.Contains(connection)) return true;
        if (!interest.IsVisible(identity, connection)) return false;
        AddObserver(identity, connection);
        return true;
    }

    internal void AddObserver(NetworkIdentity identity, NetworkConnectionToClient connection)
    {
        if (!identity.isServer || identity.observers.ContainsKey(connection.connectionId) || identity.pendingObservers.Contains(connection)) return;
        var mayWait = connection is not LocalConnectionToClient && identity.connectionToClient != connection;
        var waits = mayWait && (AtSpawnCap(connection) || HeldBack(identity) || WaitsForQueuedState(identity));
        if (!waits) { SpawnNow(identity, connection); return; }
        connection.pendingSpawnOrder.Add(identity);
        connection.pendingSpawns[identity] = new List<byte[]>();
        identity.pendingObservers.Add(connection);
    }

    /// <summary>Whether the connection has had the spawns it may have this frame; its transport is asked only past the few a connection behind may have.</summary>
    bool AtSpawnCap(NetworkConnectionToClient connection)
    {
        var spawns = connection.spawnsThisFrame;
        if (spawnsPerConnectionPerFrame > 0 && spawns >= spawnsPerConnectionPerFrame) return true;
        return spawnBacklogPackets > 0 && spawns >= spawnsPerFrameWhenBehind && connection.packetsWaiting > spawnBacklogPackets;
    }

    /// <summary>
    /// Whether a spawn of the observer rebuild waits for the next send phase because the object has
    /// changes queued, not yet due: that phase then sends them to the current observers with the
    /// rest of its state, whether due or not, before the spawn goes out. Sent here, they would go to
    /// each observer one by one, outside the shared frames; a crowd's ships fall due every few
    /// frames, so most of them have such changes between, and a phase's spawns of them made it
    /// push their state to hundreds of observers each.
    /// </summary>
    bool WaitsForQueuedState(NetworkIdentity identity)
    {
        if (!spawningForInterest || !HasQueuedState(identity)) return false;
        identity.pushStateInPhase = statePhase + 1;
        return true;
    }

    void SpawnNow(NetworkIdentity identity, NetworkConnectionToClient connection)
    {
        // Changes waiting for the send phase go to the current observers first, so that the newcomer's
        // full state is not followed by a change it already holds.
        if (HasQueuedState(identity)) BroadcastIdentity(identity, world.Clock.UnscaledTime, force: true);
        identity.observers[connection.connectionId] = connection;
        identity.AddObserverEntry(connection);
        connection.observing.Add(identity);
        connection.spawnsThisFrame++;
        SendSpawn(identity, connection);
    }

    /// <summary>
    /// The send phase: queued spawns go out up to the cap, each followed by the calls made for it; a
    /// spawn of an object whose state this phase held back, or whose queued state the next phase
    /// sends, waits for the next, in its place.
    /// </summary>
    void SendPendingSpawns()
    {
        foreach (var connection in connections.Values)
        {
            var order = connection.pendingSpawnOrder;
            var kept = 0;
            var next = 0;
            // Asked again only after a spawn: the objects passed over leave the cap as it was, and a
            // link behind would have its transport asked for each of them.
            var atCap = order.Count > 0 && AtSpawnCap(connection);
            for (; next < order.Count && !atCap; next++)
            {
                var identity = order[next];
                if (HeldBack(identity) || identity.pushStateInPhase > statePhase)
                {
                    order[kept++] = identity;
                    continue;
                }
                var calls = connection.pendingSpawns[identity];
                connection.pendingSpawns.Remove(identity);
                identity.pendingObservers.Remove(connection);
                SpawnNow(identity, connection);
                foreach (var call in calls) connection.SendFramed(call);
                atCap = AtSpawnCap(connection);
            }
            order.RemoveRange(kept, next - kept);
            connection.spawnsThisFrame = 0;
        }
    }

    void DropPendingSpawn(NetworkIdentity identity, NetworkConnectionToClient connection)
    {
        if (!connection.pendingSpawns.Remove(identity)) return;
        connection.pendingSpawnOrder.Remove(identity);
        identity.pendingObservers.Remove(connection);
    }

    /// <summary>
    /// A framed call for one connection: sent when it has the object, held behind the spawn when
    /// that is queued. A framed call is never written again, so every connection waiting for the
    /// object holds the one array (a crowd waiting for a ship that fires holds no copy per captain).
    /// </summary>
    internal void DeliverCall(NetworkIdentity identity, NetworkConnectionToClient connection, byte[] framed)
    {
        if (identity.observers.ContainsKey(connection.connectionId)) connection.SendFramed(framed);
        else if (connection.pendingSpawns.TryGetValue(identity, out var calls)) calls.Add(framed);
    }

    internal void RemoveObserver(NetworkIdentity identity, NetworkConnectionToClient connection, bool notifyClient)
    {
        if (identity.pendingObservers.Contains(connection)) { DropPendingSpawn(identity, connection); return; }
        if (!identity.observers.Remove(connection.connectionId)) return;
        identity.RemoveObserverEntry(connection);
        connection.observing.Remove(identity);
        if (!notifyClient || connection.isDisconnecting) return;
        if (connection is LocalConnectionToClient)
        {
            NetworkClient.For(world).OnHostObjectHidden(identity);
            // The host's client code ran and may have changed what the written spawns hold.
            spawnSender.Forget();
        }
        else connection.Send(new ObjectDestroyMessage { netId = identity.netId });
    }

    /// <summary>The send phase's spawning: observers rebuilt when due, then the queued spawns, each object's spawn for non-owners written once.</summary>
    void SpawnForChangedInterest(double now)
    {
        spawnSender.BeginShared();
        spawningForInterest = true;
        try
        {
            interest.RebuildIfDue(this, now);
            SendPendingSpawns();
        }
        finally
        {
            spawningForInterest = false;
            spawnSender.EndShared();
        }
    }

    // In the send phase's spawning: its spawns of objects with changes queued wait for the next phase.
    bool spawningForInterest;

    void SendSpawn(NetworkIdentity identity, NetworkConnectionToClient connection)
    {
        var isOwner = identity.connectionToClient == connection;
        var isLocalPlayer = connection.identity == identity;
        if (connection is not LocalConnectionToClient)
        {
            spawnSender.Send(identity, connection, isOwner, isLocalPlayer);
            return;
        }
        NetworkClient.For(world).OnHostObjectShown(identity, isOwner, isLocalPlayer);
        // The host's client code ran and may have changed what the written spawns hold.
        spawnSender.Forget();
    }
}
