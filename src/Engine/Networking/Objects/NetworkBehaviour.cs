using System.Runtime.CompilerServices;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// A component with networked state and remote calls. Synchronised fields are <see cref="SyncVar{T}"/>,
/// <see cref="SyncList{T}"/> and <see cref="SyncDictionary{TKey, TValue}"/> members marked with
/// <see cref="SyncOrderAttribute"/>; remote calls are methods marked <see cref="CommandAttribute"/>,
/// <see cref="ClientRpcAttribute"/> or <see cref="TargetRpcAttribute"/>, sent with
/// <c>SendCommand</c>, <c>SendRpc</c> and <c>SendTarget</c>.
/// </summary>
public abstract partial class NetworkBehaviour : Behaviour
{
    [NotCloned] readonly SyncLayout layout;
    // Every level's variables in one array, a variable's place being its dirty bit's index, so that
    // writing a change reads one array of this component besides the type's shared layout.
    [NotCloned] readonly ISyncVarField[] variables;
    [NotCloned] readonly ISyncCollection[] collections;
    [NotCloned] ulong dirtyBits;
    [NotCloned] bool collectionsDirty;
    [NotCloned] internal bool queuedForSync;
    [NotCloned] internal double lastSyncTime = double.NegativeInfinity;
    [NotCloned] NetworkIdentity? identity;
    [NotCloned] internal byte componentIndex;
    // Set with the index by the identity's component list: a component found only by its parent lookup has none.
    [NotCloned] internal bool hasComponentIndex;

    /// <summary>Least seconds between two updates of this component; 0 sends in every frame it changed.</summary>
    public float syncInterval;
    public SyncMode syncMode = SyncMode.Observers;
    public SyncDirection syncDirection = SyncDirection.ServerToClient;

    protected NetworkBehaviour()
    {
        layout = SyncLayout.Of(GetType());
        variables = layout.VariableCount == 0 ? [] : new ISyncVarField[layout.VariableCount];
        foreach (var level in layout.Levels)
            for (var i = 0; i < level.Variables.Length; i++)
            {
                var variable = (ISyncVarField)(level.Variables[i].GetValue(this)
                    ?? throw new InvalidOperationException($"[Net] {GetType().Name}.{level.Variables[i].Name} is not initialised"));
                variable.Bind(this, 1UL << (level.FirstBit + i));
                variables[level.FirstBit + i] = variable;
            }
        collections = layout.Collections.Length == 0 ? [] : new ISyncCollection[layout.Collections.Length];
        for (var i = 0; i < collections.Length; i++)
        {
            collections[i] = (ISyncCollection)(layout.Collections[i].GetValue(this)
                ?? throw new InvalidOperationException($"[Net] {GetType().Name}.{layout.Collections[i].Name} is not initialised"));
            collections[i].Bind(this);
        }
    }

    // ---- identity and roles ----

    public NetworkIdentity? netIdentity
    {
        get
        {
            if (identity is null && HasObject) identity = SceneObject.GetComponentInParent<NetworkIdentity>(includeInactive: true);
            return identity;
        }
    }

    public uint netId => netIdentity?.netId ?? 0;
    public bool isServer => netIdentity?.isServer ?? false;
    public bool isClient => netIdentity?.isClient ?? false;
    public bool isLocalPlayer => netIdentity?.isLocalPlayer ?? false;
    public bool isOwned => netIdentity?.isOwned ?? false;
    /// <summary>Server: the owning client's connection, if any.</summary>
    public NetworkConnectionToClient? connectionToClient => netIdentity?.connectionToClient;
    /// <summary>Client: the link to the server.</summary>
    public NetworkConnectionToServer? connectionToServer => isClient ? netIdentity?.client?.connection : null;
    /// <summary>The index of this component among the object's networked components (the u8 of a component-ref).</summary>
    public byte ComponentIndex { get { _ = netIdentity?.NetworkBehaviours; return componentIndex; } }

    internal void SetIdentity(NetworkIdentity owner, byte index)
    {
        ForgetKeptState();
        identity = owner;
        componentIndex = index;
        hasComponentIndex = true;
    }

    // ---- callbacks ----

    /// <summary>The object was spawned on the server.</summary>
    public virtual void OnStartServer() { }
    public virtual void OnStopServer() { }
    /// <summary>The object appeared on this client (also on the host's client role).</summary>
    public virtual void OnStartClient() { }
    /// <summary>The object left this client's view or was destroyed.</summary>
    public virtual void OnStopClient() { }
    public virtual void OnStartLocalPlayer() { }
    public virtual void OnStopLocalPlayer() { }
    /// <summary>This client owns the object.</summary>
    public virtual void OnStartAuthority() { }
    public virtual void OnStopAuthority() { }

    // ---- the send phase's look-ahead (see NetworkServer.PrefetchAhead) ----

    /// <summary>Lines of a component object the send phase reads (its fields end within them).</summary>
    internal const int PrefetchLines = 3;

    /// <summary>What this component's fields point to (its object, its variables' array); its own fields should be here by now.</summary>
    internal void PrefetchReferenced()
    {
        CacheHint.PrefetchTarget(ref identity, NetworkIdentity.PrefetchLines);
        CacheHint.PrefetchTarget(ref Unsafe.AsRef(in variables), 1);
    }

    /// <summary>One step further: its first variable and its object's observers.</summary>
    internal void PrefetchFurther()
    {
        if (variables.Length > 0) CacheHint.PrefetchTarget(ref variables[0], 1);
        identity?.PrefetchObservers();
    }

    // ---- dirty state ----

    public ulong syncVarDirtyBits => dirtyBits;
    public bool IsDirty => dirtyBits != 0 || collectionsDirty;

    /// <summary>Marks state as changed; components that write their own payload use this (bit 0x1 by convention).</summary>
    public void SetDirtyBit(ulong bits)
    {
        dirtyBits |= bits;
        ForgetKeptState();
        QueueForSync();
    }

    internal void SetSyncVarDirtyBit(ulong bit) => SetDirtyBit(bit);

    internal void SetCollectionDirty()
    {
        collectionsDirty = true;
        QueueForSync();
    }

    public void ClearAllDirtyBits()
    {
        dirtyBits = 0;
        collectionsDirty = false;
        foreach (var c in collections) c.ClearChanges();
    }

    void QueueForSync()
    {
        var id = identity ?? netIdentity;
        if (id is null || id.netId == 0) return;
        if (id.isServer)
        {
            // State a client writes is passed on by the server as it arrives, except when the owner is the host itself.
            if (syncDirection == SyncDirection.ServerToClient || id.connectionToClient is LocalConnectionToClient) id.server?.QueueForSync(this);
        }
        else if (id.isClient && id.isOwned && syncDirection == SyncDirection.ClientToServer) id.client?.QueueForSync(this);
    }

    internal bool RunsHooksOnSet => identity is { isServer: true, isClient: true };

    /// <summary>This side writes the component's state: the server, or the owning client when the client writes it.</summary>
    public bool HasSyncAuthority
    {
        get
        {
            var id = netIdentity;
            if (id is null || id.netId == 0) return false;
            if (syncDirection == SyncDirection.ServerToClient) return id.isServer;
            return id.isServer ? id.connectionToClient is LocalConnectionToClient : id.isOwned;
        }
    }
    internal bool RecordsCollectionChanges => HasSyncAuthority;

    /// <summary>Server: whether the state its owner just sent goes on to the observers (a component may refuse it).</summary>
    internal virtual bool PassesOnClientState => true;

    internal void RunHook(Action hook)
    {
        try { hook(); }
        catch (Exception e) { Log.Exception(e, $"[{GetType().Name}] synchronised variable hook:"); }
    }

    // ---- payload ----

    /// <summary>
    /// Writes this component's state. The default writes the synchronised fields: for every class
    /// level that declares variables, base first, all of them (full state) or the whole dirty mask
    /// followed by that level's dirty variables in bit order (delta); then, when the class has
    /// collections, each one's content (full state) or a mask of the changed ones and their
    /// changes (delta). A component may write its own payload instead.
    /// </summary>
    public virtual void OnSerialize(NetworkWriter writer, bool initialState)
    {
        SerializeVariables(writer, initialState);
        SerializeCollections(writer, initialState);
    }

    /// <summary>Reads what <see cref="OnSerialize"/> wrote.</summary>
    public virtual void OnDeserialize(NetworkReader reader, bool initialState)
    {
        DeserializeVariables(reader, initialState);
        DeserializeCollections(reader, initialState);
    }

    protected void SerializeVariables(NetworkWriter writer, bool initialState)
    {
        var levels = layout.Levels;
        for (var l = 0; l < levels.Length; l++)
        {
            if (!initialState) writer.WriteVarUInt(dirtyBits);
            var firstBit = levels[l].FirstBit;
            var end = firstBit + levels[l].Variables.Length;
            for (var bit = firstBit; bit < end; bit++)
                if (initialState || (dirtyBits & (1UL << bit)) != 0) variables[bit].Serialize(writer);
        }
    }

    protected void DeserializeVariables(NetworkReader reader, bool initialState)
    {
        ForgetKeptState();
        var hooks = HookQueue.Current ?? new List<Action>();
        var levels = layout.Levels;
        for (var l = 0; l < levels.Length; l++)
        {
            var mask = initialState ? ulong.MaxValue : reader.ReadVarUInt();
            var firstBit = levels[l].FirstBit;
            var end = firstBit + levels[l].Variables.Length;
            for (var bit = firstBit; bit < end; bit++)
                if ((mask & (1UL << bit)) != 0) variables[bit].Deserialize(reader, hooks);
        }
        if (HookQueue.Current == null) foreach (var hook in hooks) RunHook(hook);
    }

    void SerializeCollections(NetworkWriter writer, bool initialState)
    {
        if (collections.Length == 0) return;
        if (initialState)
        {
            foreach (var c in collections) c.SerializeAll(writer);
            return;
        }
        ulong mask = 0;
        for (var i = 0; i < collections.Length; i++) if (collections[i].HasChanges) mask |= 1UL << i;
        writer.WriteVarUInt(mask);
        for (var i = 0; i < collections.Length; i++) if ((mask & (1UL << i)) != 0) collections[i].SerializeChanges(writer);
    }

    void DeserializeCollections(NetworkReader reader, bool initialState)
    {
        if (collections.Length == 0) return;
        ForgetKeptState();
        if (initialState)
        {
            foreach (var c in collections) c.DeserializeAll(reader);
            return;
        }
        var mask = reader.ReadVarUInt();
        for (var i = 0; i < collections.Length; i++) if ((mask & (1UL << i)) != 0) collections[i].DeserializeChanges(reader);
    }
}
