using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// Makes a scene object networked: its net id (unique in a world, never 0), the asset id of the
/// template it was made from, its owner and its observers. Put it on the root of a template and
/// register the template as spawnable.
/// </summary>
public sealed class NetworkIdentity : Behaviour
{
    [NotCloned] NetworkBehaviour[]? behaviours;

    [field: NotCloned] public uint netId { get; internal set; }
    uint assetIdValue;
    // The template root this object was copied from: a copy made before its template was
    // registered as spawnable still finds its asset id.
    [NotCloned] SceneObject? templateRoot;

    /// <summary>The <see cref="ObjectTemplate.AssetId"/> of the template this object was made from; 0 when none.</summary>
    public uint assetId
    {
        get
        {
            if (assetIdValue == 0 && templateRoot != null) assetIdValue = NetworkSpawnables.AssetIdOf(templateRoot);
            return assetIdValue;
        }
        internal set => assetIdValue = value;
    }

    /// <summary>Spawned by a server in this world. Read from the server reference, not a flag of its own: the send phase asks it of every changed object, and the reference lies with the other fields it reads.</summary>
    public bool isServer => server is not null;
    [field: NotCloned] public bool isClient { get; internal set; }
    [field: NotCloned] public bool isLocalPlayer { get; internal set; }
    /// <summary>Client: this client owns the object. Server: it has an owning connection.</summary>
    public bool isOwned => isServer ? connectionToClient != null : ownedOnClient;
    [field: NotCloned] internal bool ownedOnClient { get; set; }

    /// <summary>Server: the owning connection.</summary>
    [field: NotCloned] public NetworkConnectionToClient? connectionToClient { get; internal set; }

    /// <summary>Server: the connections that observe this object, by connection id.</summary>
    [field: NotCloned] public Dictionary<int, NetworkConnectionToClient> observers { get; private set; } = new();

    /// <summary>Server: the same observers side by side (the first <see cref="observerCount"/>), which the send phase walks for every changed object.</summary>
    [NotCloned] internal NetworkConnectionToClient[] observerArray = [];
    [NotCloned] internal int observerCount;
    // Where each observer sits in the array. Without it a leaving captain scanned the lists of every
    // object he saw, and a crowd leaving at once (a link cut, the slowest dropped) held the frame for seconds.
    [NotCloned] Dictionary<NetworkConnectionToClient, int> observerSlots = new(ReferenceEqualityComparer.Instance);

    internal void AddObserverEntry(NetworkConnectionToClient connection)
    {
        if (observerCount == observerArray.Length) Array.Resize(ref observerArray, System.Math.Max(4, observerCount * 2));
        observerSlots[connection] = observerCount;
        observerArray[observerCount++] = connection;
    }

    /// <summary>The order does not matter: each connection gets its own copy of the frames.</summary>
    internal void RemoveObserverEntry(NetworkConnectionToClient connection)
    {
        if (!observerSlots.Remove(connection, out var index)) return;
        var last = observerArray[--observerCount];
        observerArray[index] = last;
        observerArray[observerCount] = null!;
        if (index < observerCount) observerSlots[last] = index;
    }

    /// <summary>Server: connections that will observe this object once its queued spawn goes out.</summary>
    [field: NotCloned] internal HashSet<NetworkConnectionToClient> pendingObservers { get; private set; } = new();

    /// <summary>How the server picks observers; change it with <see cref="NetworkServer.Hide"/> and <see cref="NetworkServer.Show"/>.</summary>
    [field: NotCloned] public Visibility visibility { get; internal set; }

    [field: NotCloned] internal NetworkServer? server { get; set; }
    [field: NotCloned] internal NetworkClient? client { get; set; }
    // The interest grid reads every spawned object's position each fill: kept here, the transform
    // is one read away instead of two (through the scene object).
    [NotCloned] Transform? placedTransform;
    internal Transform PlacedTransform => placedTransform ??= Transform;
    /// <summary>Server: the number of its interest cell at the last observer rebuild (0: none yet or outside the grid).</summary>
    [NotCloned] internal int interestCell;
    /// <summary>Server: the last send phase that held its due state back for the next one (0: none).</summary>
    [NotCloned] internal long heldBackInPhase;
    /// <summary>Server: the send phase that sends its queued state whether due or not, for a newcomer's spawn waiting on it (0: none).</summary>
    [NotCloned] internal long pushStateInPhase;
    /// <summary>Server: its number among the spawned objects in the interest management's arrays (0: not spawned).</summary>
    [NotCloned] internal int interestSlot;

    /// <summary>The object's networked components, on it and its children, in order; their index is their place here.</summary>
    public NetworkBehaviour[] NetworkBehaviours
    {
        get
        {
            if (behaviours != null) return behaviours;
            var found = SceneObject.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
            if (found.Length > 255) throw new InvalidOperationException($"[Net] \"{Name}\" has {found.Length} networked components; at most 255 fit a component-ref");
            for (var i = 0; i < found.Length; i++) found[i].SetIdentity(this, (byte)i);
            scansEveryComponent = found.Length > QueuedBits || SharesComponents();
            return behaviours = found;
        }
    }

    // Identities nested in one another both list the inner one's components.
    bool SharesComponents() =>
        SceneObject.GetComponentsInChildren<NetworkIdentity>(includeInactive: true).Length > 1
        || Transform.Parent?.SceneObject.GetComponentInParent<NetworkIdentity>(includeInactive: true) != null;

    // ---- the components queued for the server's send phase ----

    const int QueuedBits = 64;

    // A bit by component index for those the server queued for the send phase (set with their
    // queuedForSync, cleared when the send phase finds it cleared), so that an object with one
    // changed component among many is written without reading the others. An object with more
    // components than bits, or nested with another identity, has each of them looked at instead.
    [NotCloned] ulong queuedComponents;
    [NotCloned] bool scansEveryComponent;

    internal void MarkQueued(NetworkBehaviour behaviour)
    {
        if (behaviour.hasComponentIndex && behaviour.componentIndex < QueuedBits) queuedComponents |= 1UL << behaviour.componentIndex;
    }

    internal void MarkUnqueued(NetworkBehaviour behaviour)
    {
        if (behaviour.hasComponentIndex && behaviour.componentIndex < QueuedBits) queuedComponents &= ~(1UL << behaviour.componentIndex);
    }

    internal void ForgetQueued() => queuedComponents = 0;

    /// <summary>The first component index from <paramref name="from"/> on that may be queued; -1 when none is.</summary>
    internal int NextQueuedComponent(int from)
    {
        if (scansEveryComponent) return from < behaviours!.Length ? from : -1;
        var later = from < QueuedBits ? queuedComponents & (ulong.MaxValue << from) : 0;
        return later == 0 ? -1 : BitOperations.TrailingZeroCount(later);
    }

    public bool HasObservers => observers.Count > 0;

    /// <summary>Lines of this object the send phase reads (its fields end within them).</summary>
    internal const int PrefetchLines = 3;

    /// <summary>The send phase's look-ahead, once this object's fields are here: the array of its observers.</summary>
    internal void PrefetchObservers() => CacheHint.PrefetchTarget(ref observerArray, 1);

    /// <summary>The interest grid's look-ahead: the transform it reads next (nothing before its first fill).</summary>
    internal void PrefetchPlacedTransform() => CacheHint.PrefetchTarget(ref placedTransform, TransformPrefetchLines);

    // A transform's parent and local position lie within its first two lines.
    const int TransformPrefetchLines = 2;

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var original = (NetworkIdentity)source;
        templateRoot = original.SceneObject.IsTemplate ? original.SceneObject : original.templateRoot;
    }

    protected internal override void OnDestroy()
    {
        if (netId == 0) return;
        if (isServer && server != null) server.OnIdentityDestroyed(this);
        else if (isClient && client != null) client.OnIdentityDestroyed(this);
    }

    // ---- callbacks of the components ----

    internal void InvokeStartServer() => ForEach(static b => b.OnStartServer(), "OnStartServer");
    internal void InvokeStopServer() => ForEach(static b => b.OnStopServer(), "OnStopServer");
    internal void InvokeStartClient() => ForEach(static b => b.OnStartClient(), "OnStartClient");
    internal void InvokeStopClient() => ForEach(static b => b.OnStopClient(), "OnStopClient");
    internal void InvokeStartLocalPlayer() => ForEach(static b => b.OnStartLocalPlayer(), "OnStartLocalPlayer");
    internal void InvokeStopLocalPlayer() => ForEach(static b => b.OnStopLocalPlayer(), "OnStopLocalPlayer");
    internal void InvokeStartAuthority() => ForEach(static b => b.OnStartAuthority(), "OnStartAuthority");
    internal void InvokeStopAuthority() => ForEach(static b => b.OnStopAuthority(), "OnStopAuthority");

    void ForEach(Action<NetworkBehaviour> callback, string what)
    {
        foreach (var b in NetworkBehaviours)
        {
            if (b.IsDestroyed) continue;
            try { callback(b); }
            catch (Exception e) { Log.Exception(e, $"[{b.GetType().Name}] {what} on \"{Name}\":"); }
        }
    }

    internal void ClearAllComponentsDirtyBits()
    {
        foreach (var b in NetworkBehaviours) b.ClearAllDirtyBits();
    }

    /// <summary>Forgets the server-side spawn (net id, owner, observers).</summary>
    internal void ResetServerState()
    {
        server = null;
        connectionToClient = null;
        observers = new();
        Array.Clear(observerArray);
        observerCount = 0;
        observerSlots.Clear();
        pendingObservers = new();
        if (!isClient) netId = 0;
    }

    internal void ResetClientState()
    {
        isClient = false;
        isLocalPlayer = false;
        ownedOnClient = false;
        client = null;
        if (!isServer) netId = 0;
    }

    /// <summary>
    /// A copy of a networked template for local display (a preview model): its components stay,
    /// its identity is removed, so it is never spawned and takes no part in the network.
    /// </summary>
    public static SceneObject InstantiateLocalCopy(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = template.Instantiate(position, rotation, parent);
        var identity = copy.GetComponent<NetworkIdentity>();
        if (identity != null) EngineObject.DestroyImmediate(identity);
        return copy;
    }

    public override string ToString() => $"{Name} (net id {netId})";
}
