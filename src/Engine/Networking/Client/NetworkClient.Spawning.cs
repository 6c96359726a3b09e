/*
 * Keeps the client's copy of the server's objects: spawn messages build them from registered
 * templates, state messages update them, rpc messages call into them, and destroy messages take
 * them down. The net id lookup and the arrival list change together. A remote client is driven by
 * messages, while a host's client skips spawn and state messages and is told directly which server
 * objects are shown or hidden. Changes in the other direction are queued per component and sent in
 * batches.
 */
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

public sealed partial class NetworkClient
{
    readonly Dictionary<uint, ObjectTemplate> templates = new();
    readonly List<NetworkIdentity> spawnedInOrder = new();
    /// <summary>
    /// Not readonly, because SendOwnedState swaps in a new list while it walks the old one.
    /// </summary>
    List<NetworkBehaviour> queuedForSync = new();
    readonly NetworkWriter statePayload = new(256);
    /// <summary>
    /// Holds one component's state, so that an empty result can be dropped before an index and
    /// block are written to statePayload.
    /// </summary>
    readonly NetworkWriter componentScratch = new(256);

    /// <summary>The objects spawned on this client by net id.</summary>
    public Dictionary<uint, NetworkIdentity> spawned { get; } = new();
    /// <summary>The spawned objects in the order they arrived.</summary>
    public IReadOnlyList<NetworkIdentity> SpawnedObjects => spawnedInOrder;
    /// <summary>This client's player object.</summary>
    public NetworkIdentity? localPlayer { get; private set; }

    public NetworkIdentity? FindSpawned(uint netId) => spawned.TryGetValue(netId, out var identity) ? identity : null;

    /// <summary>Registers a template the server may spawn (also while connected).</summary>
    public void RegisterTemplate(ObjectTemplate template)
    {
        // A template that Prepare turns down is not registered; one with an asset id already in
        // the table replaces the earlier entry.
        if (!NetworkSpawnables.Prepare(template)) return;
        templates[template.AssetId] = template;
    }

    public bool IsRegistered(uint assetId) => templates.ContainsKey(assetId);

    void OnSpawn(SpawnMessage message)
    {
        if (isHostClient) return;
        if (spawned.TryGetValue(message.netId, out var existing))
        {
            // A repeated spawn builds no second object: the full state is applied to the existing
            // one, then ownership callbacks run only for flags that changed.
            ApplyPayload(existing, message.payload, initialState: true);
            UpdateOwnership(existing, (message.flags & SpawnMessage.OwnerFlag) != 0, (message.flags & SpawnMessage.LocalPlayerFlag) != 0);
            return;
        }
        if (!templates.TryGetValue(message.assetId, out var template))
        {
            Log.Error($"[Net] the server spawned object {message.netId} from template {message.assetId:X8}, which this client has not registered");
            return;
        }
        var obj = template.Instantiate(message.position, message.rotation);
        obj.Transform.LocalScale = message.scale;
        var identity = obj.GetComponent<NetworkIdentity>()!;
        // Identity, ownership and both lookups are set before the payload is applied, so hooks run
        // by ApplyPayload already see them; the start callbacks come last and find the initial
        // state in place.
        identity.netId = message.netId;
        identity.isClient = true;
        identity.client = this;
        identity.ownedOnClient = (message.flags & SpawnMessage.OwnerFlag) != 0;
        identity.isLocalPlayer = (message.flags & SpawnMessage.LocalPlayerFlag) != 0;
        spawned[identity.netId] = identity;
        spawnedInOrder.Add(identity);
        ApplyPayload(identity, message.payload, initialState: true);
        StartOnClient(identity);
    }

    void StartOnClient(NetworkIdentity identity)
    {
        identity.InvokeStartClient();
        if (identity.ownedOnClient) identity.InvokeStartAuthority();
        if (identity.isLocalPlayer)
        {
            // Set before the callback, so code run from it can already read localPlayer.
            localPlayer = identity;
            identity.InvokeStartLocalPlayer();
        }
    }

    /// <summary>An object this client already has was handed to it (or taken away): the flags and callbacks follow.</summary>
    void UpdateOwnership(NetworkIdentity identity, bool isOwner, bool isLocalPlayer)
    {
        if (isOwner != identity.ownedOnClient)
        {
            identity.ownedOnClient = isOwner;
            if (isOwner) identity.InvokeStartAuthority(); else identity.InvokeStopAuthority();
        }
        if (isLocalPlayer == identity.isLocalPlayer) return;
        if (!isLocalPlayer)
        {
            // The stop callback runs while the flag and localPlayer still point at this object; on
            // gaining the role both are set first.
            identity.InvokeStopLocalPlayer();
            identity.isLocalPlayer = false;
            if (localPlayer == identity) localPlayer = null;
            return;
        }
        identity.isLocalPlayer = true;
        localPlayer = identity;
        identity.InvokeStartLocalPlayer();
    }

    void OnObjectDestroy(ObjectDestroyMessage message)
    {
        if (!spawned.TryGetValue(message.netId, out var identity)) return;
        StopOnClient(identity);
        // On a host the object is shared with the server role, so only its client side is stopped
        // here.
        if (!identity.isServer) EngineObject.Destroy(identity.SceneObject);
    }

    void StopOnClient(NetworkIdentity identity)
    {
        // Leaving the lookup first means FindSpawned no longer returns the object during the stop
        // callbacks, and a nested OnIdentityDestroyed does not stop it twice. The role flags are
        // read before ResetClientState, which therefore stays last.
        spawned.Remove(identity.netId);
        spawnedInOrder.Remove(identity);
        if (identity.isLocalPlayer) identity.InvokeStopLocalPlayer();
        if (identity.ownedOnClient) identity.InvokeStopAuthority();
        identity.InvokeStopClient();
        if (localPlayer == identity) localPlayer = null;
        foreach (var b in identity.NetworkBehaviours) b.queuedForSync = false;
        identity.ResetClientState();
    }

    internal void OnIdentityDestroyed(NetworkIdentity identity)
    {
        // The instance is compared as well as the id, so an object that is not the one listed
        // under that id cannot stop it.
        if (spawned.TryGetValue(identity.netId, out var known) && known == identity) StopOnClient(identity);
    }

    void ClearSpawned()
    {
        // Walks a copy, since StopOnClient removes from the list.
        foreach (var identity in spawnedInOrder.ToArray())
        {
            StopOnClient(identity);
            if (!identity.isServer && !identity.IsDestroyed) EngineObject.Destroy(identity.SceneObject);
        }
        spawned.Clear();
        spawnedInOrder.Clear();
        queuedForSync.Clear();
    }

    // ---- the host's own client role shares the server's objects ----

    internal void OnHostObjectShown(NetworkIdentity identity, bool isOwner, bool isLocalPlayer)
    {
        if (!isHostClient) return;
        // Showing an object again only updates its ownership; the start callbacks are not
        // repeated.
        if (spawned.ContainsKey(identity.netId)) { UpdateOwnership(identity, isOwner, isLocalPlayer); return; }
        identity.isClient = true;
        identity.client = this;
        identity.ownedOnClient = isOwner;
        identity.isLocalPlayer = isLocalPlayer;
        spawned[identity.netId] = identity;
        spawnedInOrder.Add(identity);
        StartOnClient(identity);
    }

    internal void OnHostObjectHidden(NetworkIdentity identity)
    {
        if (isHostClient && spawned.TryGetValue(identity.netId, out var known) && known == identity) StopOnClient(identity);
    }

    // ---- state ----

    void OnState(EntityStateMessage message)
    {
        if (isHostClient) return;
        if (!spawned.TryGetValue(message.netId, out var identity))
            throw new BadMessageException($"state for object {message.netId}, which is not spawned here");
        ApplyPayload(identity, message.payload, initialState: false);
    }

    /// <summary>
    /// The payload is a run of component index and block pairs: state for component 2 alone is the
    /// byte 2 and one block, and other components stay untouched. Each component reads from its own
    /// block. Hooks collected meanwhile run after the last block, so they see every component
    /// updated; if reading throws, they do not run.
    /// </summary>
    static void ApplyPayload(NetworkIdentity identity, ReadOnlyMemory<byte> payload, bool initialState)
    {
        var behaviours = identity.NetworkBehaviours;
        var reader = new NetworkReader(payload);
        var hooks = HookQueue.Begin(out var outer);
        try
        {
            while (reader.Remaining > 0)
            {
                var index = reader.ReadByte();
                var block = reader.ReadBlock();
                if (index >= behaviours.Length) throw new BadMessageException($"state for component {index} of \"{identity.Name}\", which has {behaviours.Length}");
                behaviours[index].OnDeserialize(new NetworkReader(block), initialState);
            }
        }
        finally { HookQueue.End(outer); }
        foreach (var hook in hooks) behaviours[0].RunHook(hook);
    }

    void OnRpc(RpcMessage message)
    {
        if (!spawned.TryGetValue(message.netId, out var identity))
            throw new BadMessageException($"call for object {message.netId}, which is not spawned here");
        var behaviours = identity.NetworkBehaviours;
        if (message.componentIndex >= behaviours.Length)
            throw new BadMessageException($"call for component {message.componentIndex} of \"{identity.Name}\"");
        var behaviour = behaviours[message.componentIndex];
        var call = RemoteCalls.ForId(message.functionId, behaviour.GetType());
        // The id table is shared by all component classes, so an id may resolve to a call of an
        // unrelated class; the declaring type must fit this component.
        if (call == null || call.Kind == RemoteCallKind.Command || !call.Method.DeclaringType!.IsInstanceOfType(behaviour))
            throw new BadMessageException($"unknown call 0x{message.functionId:X8} for {behaviour.GetType().Name}");
        // Read outside the try, so a malformed payload throws to the caller, while an exception
        // from the called method is only logged.
        var arguments = call.ReadArguments(new NetworkReader(message.payload), connection);
        try { call.Run(behaviour, arguments); }
        catch (Exception e) { Log.Exception(e, $"[{behaviour.GetType().Name}] {call.Method.Name}:"); }
    }

    // ---- state written by this client (components whose direction is client to server) ----

    internal void QueueForSync(NetworkBehaviour behaviour)
    {
        // The flag keeps a component from being queued twice before it is sent.
        if (behaviour.queuedForSync) return;
        behaviour.queuedForSync = true;
        queuedForSync.Add(behaviour);
    }

    void SendOwnedState()
    {
        // Without a connection the queue is kept as it is.
        if (queuedForSync.Count == 0 || connection == null) return;
        var now = world.Clock.UnscaledTime;
        var batch = queuedForSync;
        queuedForSync = new List<NetworkBehaviour>();
        // Several queued components of one object share a single message, hence the Distinct.
        foreach (var identity in batch.Select(b => b.netIdentity).Distinct())
        {
            if (identity == null || !identity.isClient) continue;
            statePayload.Reset();
            foreach (var b in identity.NetworkBehaviours)
            {
                if (!b.queuedForSync) continue;
                // A component sent too recently keeps its flag and goes into the new list: with an
                // interval of 0.1 and a last send at 5.00, it waits at 5.06 and goes out at 5.12.
                if (now - b.lastSyncTime < b.syncInterval) { queuedForSync.Add(b); continue; }
                b.queuedForSync = false;
                b.lastSyncTime = now;
                componentScratch.Reset();
                b.OnSerialize(componentScratch, false);
                b.ClearAllDirtyBits();
                if (componentScratch.Position == 0) continue;
                statePayload.WriteByte(b.componentIndex);
                statePayload.WriteBlock(componentScratch.WrittenSpan);
            }
            if (statePayload.Position > 0) connection.Send(new EntityStateMessage { netId = identity.netId, payload = statePayload.WrittenMemory });
        }
    }
}
