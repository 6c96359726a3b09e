using Zav.Engine.Core;

namespace Zav.Engine.Networking;

/// <summary>
/// A synchronised variable of a networked component: declare it as a field with its
/// <see cref="SyncOrderAttribute"/>. The server's setter marks the dirty bit only when the value
/// changes; clients get the change in the next send phase. The hook (old, new) runs on clients
/// when an update arrives and on the host when its server sets the value. Bind the hook in the
/// component's constructor so that every copy gets its own.
/// </summary>
public sealed class SyncVar<T> : ISyncVarField, ICloneableField
{
    static readonly EqualityComparer<T> comparer = EqualityComparer<T>.Default;
    static readonly ReferenceKind referenceKind = ReferenceKinds.Of(typeof(T));
    T value;
    NetworkBehaviour? owner;
    ulong bit;
    // A reference to an object this client has not spawned yet resolves once it arrives.
    uint pendingNetId;
    byte pendingIndex;

    public SyncVar(T initial = default!, Action<T, T>? hook = null)
    {
        value = initial;
        Hook = hook;
    }

    public Action<T, T>? Hook { get; set; }
    public ulong DirtyBit => bit;

    public T Value
    {
        get
        {
            if (pendingNetId != 0) ResolvePending();
            return value;
        }
        set
        {
            pendingNetId = 0;
            if (comparer.Equals(this.value, value)) return;
            var old = this.value;
            this.value = value;
            if (owner == null) return;
            owner.SetSyncVarDirtyBit(bit);
            if (Hook != null && owner.RunsHooksOnSet) RunHookNow(owner, Hook, old, value);
        }
    }

    // Apart from the setter, so that only a set that runs a hook makes the closure.
    static void RunHookNow(NetworkBehaviour owner, Action<T, T> hook, T old, T now) => owner.RunHook(() => hook(old, now));

    static void QueueHook(List<Action> hooks, Action<T, T> hook, T old, T now) => hooks.Add(() => hook(old, now));

    public static implicit operator T(SyncVar<T> v) => v.Value;

    void ISyncVarField.Bind(NetworkBehaviour behaviour, ulong dirtyBit)
    {
        owner = behaviour;
        bit = dirtyBit;
    }

    void ISyncVarField.Serialize(NetworkWriter writer) => NetCodecs<T>.Write(writer, value);

    void ISyncVarField.Deserialize(NetworkReader reader, List<Action> hooks)
    {
        pendingNetId = 0;
        var received = referenceKind == ReferenceKind.None ? NetCodecs<T>.Read(reader) : ReadReference(reader);
        if (comparer.Equals(value, received)) return;
        var old = value;
        value = received;
        if (Hook != null) QueueHook(hooks, Hook, old, received);
    }

    T ReadReference(NetworkReader reader)
    {
        var netId = reader.ReadUInt();
        if (netId == 0) return default!;
        var index = referenceKind == ReferenceKind.Component ? reader.ReadByte() : (byte)0;
        var resolved = Resolve(netId, index);
        if (resolved is null)
        {
            pendingNetId = netId;
            pendingIndex = index;
        }
        return resolved!;
    }

    void ResolvePending()
    {
        var resolved = Resolve(pendingNetId, pendingIndex);
        if (resolved is null) return;
        pendingNetId = 0;
        value = resolved;
    }

    T? Resolve(uint netId, byte index)
    {
        var world = owner?.World ?? World.CurrentOrNull;
        var identity = world == null ? null : NetworkSpawned.FindIn(world, netId);
        if (identity == null) return default;
        object? found = referenceKind switch
        {
            ReferenceKind.Identity => identity,
            ReferenceKind.SceneObject => identity.SceneObject,
            _ => index < identity.NetworkBehaviours.Length ? identity.NetworkBehaviours[index] : null,
        };
        return found is T t ? t : default;
    }

    void ICloneableField.CopyFrom(object source, CloneMap map)
    {
        var v = ((SyncVar<T>)source).value;
        value = v is EngineObject e ? (T)(object)map.Remap(e)! : v;
    }

    public override string ToString() => Value?.ToString() ?? "null";
}
