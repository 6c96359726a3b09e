/*
 * Keeps a dictionary whose local mutators change the items first and then go through Record, which
 * logs the change for sending if the bound owner records changes, and raises the event.
 * SerializeChanges writes that log and SerializeAll the whole content. The two Deserialize methods
 * read these forms on the receiving side and call Raise directly, so what arrives is not logged
 * again. Without a Bind nothing is logged, and the log keeps its entries until ClearChanges
 * empties it.
 */
using System.Collections;
using Zav.Engine.Core;

namespace Zav.Engine.Networking;

/// <summary>
/// A synchronised dictionary of a networked component, sent as operations like <see cref="SyncList{T}"/>.
/// <see cref="Changed"/> carries (operation, key, old value, new value).
/// </summary>
public sealed class SyncDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, ISyncCollection, ICloneableField
    where TKey : notnull
{
    /// <summary>
    /// Holds only what SerializeChanges writes; the old value goes to the event alone. Key is
    /// default for a Clear.
    /// </summary>
    readonly record struct Change(SyncDictionaryOperation Operation, TKey Key, TValue Value);

    Dictionary<TKey, TValue> items = new();
    readonly List<Change> changes = new();
    NetworkBehaviour? owner;

    public event Action<SyncDictionaryOperation, TKey, TValue, TValue>? Changed;

    public int Count => items.Count;
    public bool IsReadOnly => false;
    public ICollection<TKey> Keys => items.Keys;
    public ICollection<TValue> Values => items.Values;
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => items.Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => items.Values;

    public TValue this[TKey key]
    {
        get => items[key];
        // An equal value returns before Record, so nothing is logged or raised. On an empty
        // dictionary, setting key 1 to 5, 5 and 6 logs Add 5, then Set 6.
        set
        {
            if (items.TryGetValue(key, out var old))
            {
                if (EqualityComparer<TValue>.Default.Equals(old, value)) return;
                items[key] = value;
                Record(SyncDictionaryOperation.Set, key, value, old);
                return;
            }
            items[key] = value;
            Record(SyncDictionaryOperation.Add, key, value, default!);
        }
    }

    public void Add(TKey key, TValue value)
    {
        // Throws on a key already present, before Record, so a refused add leaves no entry in the
        // log.
        items.Add(key, value);
        Record(SyncDictionaryOperation.Add, key, value, default!);
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool Remove(TKey key)
    {
        if (!items.Remove(key, out var old)) return false;
        Record(SyncDictionaryOperation.Remove, key, default!, old);
        return true;
    }

    /// <summary>
    /// The value must match as well as the key; otherwise nothing is removed or logged.
    /// </summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Contains(item) && Remove(item.Key);

    public void Clear()
    {
        items.Clear();
        Record(SyncDictionaryOperation.Clear, default!, default!, default!);
    }

    public bool ContainsKey(TKey key) => items.ContainsKey(key);
    public bool TryGetValue(TKey key, out TValue value) => items.TryGetValue(key, out value!);
    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)items).Contains(item);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)items).CopyTo(array, arrayIndex);
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    void Record(SyncDictionaryOperation op, TKey key, TValue value, TValue old)
    {
        // Runs even when the change is not logged, since a kept full state would still hold the
        // old content.
        owner?.ForgetKeptState();
        if (owner != null && owner.RecordsCollectionChanges)
        {
            changes.Add(new Change(op, key, value));
            owner.SetCollectionDirty();
        }
        Raise(op, key, old, value);
    }

    /// <summary>
    /// Takes old before value, the reverse of Record. A handler's exception is logged and goes no
    /// further, so the mutation stands and a read in progress carries on with its next change.
    /// </summary>
    void Raise(SyncDictionaryOperation op, TKey key, TValue old, TValue value)
    {
        var changed = Changed;
        if (changed == null) return;
        try { changed(op, key, old, value); }
        catch (Exception e) { Logging.Log.Exception(e, "[Net] SyncDictionary change handler:"); }
    }

    // ---- wire ----

    void ISyncCollection.Bind(NetworkBehaviour behaviour) => owner = behaviour;
    bool ISyncCollection.HasChanges => changes.Count > 0;
    void ISyncCollection.ClearChanges() => changes.Clear();

    void ISyncCollection.SerializeAll(NetworkWriter writer)
    {
        writer.WriteVarUInt((ulong)items.Count);
        foreach (var (key, value) in items)
        {
            NetCodecs<TKey>.Write(writer, key);
            NetCodecs<TValue>.Write(writer, value);
        }
    }

    /// <summary>
    /// Writes the count, then for each change its operation byte, its key except for Clear, and its
    /// value for Add and Set only. Add(k, v) then Remove(k) gives 2, 0, k, v, 2, k. No lengths
    /// separate the entries, so DeserializeChanges must read exactly this shape.
    /// </summary>
    void ISyncCollection.SerializeChanges(NetworkWriter writer)
    {
        writer.WriteVarUInt((ulong)changes.Count);
        foreach (var change in changes)
        {
            writer.WriteByte((byte)change.Operation);
            if (change.Operation is SyncDictionaryOperation.Clear) continue;
            NetCodecs<TKey>.Write(writer, change.Key);
            if (change.Operation is SyncDictionaryOperation.Add or SyncDictionaryOperation.Set) NetCodecs<TValue>.Write(writer, change.Value);
        }
    }

    void ISyncCollection.DeserializeAll(NetworkReader reader)
    {
        var count = reader.ReadVarUInt();
        if (count > (ulong)reader.Remaining) throw new NetReadException($"{count} dictionary entries cannot fit {reader.Remaining} bytes");
        var received = new Dictionary<TKey, TValue>();
        for (ulong i = 0; i < count; i++)
        {
            var key = NetCodecs<TKey>.Read(reader);
            received[key] = NetCodecs<TValue>.Read(reader);
        }
        // Swapped in only once every entry has been read, so a read that throws leaves the earlier
        // content in place.
        items = received;
        Raise(SyncDictionaryOperation.Replaced, default!, default!, default!);
    }

    void ISyncCollection.DeserializeChanges(NetworkReader reader)
    {
        var count = reader.ReadVarUInt();
        // Each change takes at least its operation byte, so a count above the bytes left cannot be
        // genuine.
        if (count > (ulong)reader.Remaining) throw new NetReadException($"{count} dictionary changes cannot fit {reader.Remaining} bytes");
        for (ulong i = 0; i < count; i++)
        {
            var op = (SyncDictionaryOperation)reader.ReadByte();
            if (op == SyncDictionaryOperation.Clear)
            {
                items.Clear();
                Raise(op, default!, default!, default!);
                continue;
            }
            if (op is not (SyncDictionaryOperation.Add or SyncDictionaryOperation.Set or SyncDictionaryOperation.Remove))
                throw new NetReadException($"unknown dictionary operation {(byte)op}");
            var key = NetCodecs<TKey>.Read(reader);
            if (key is null) throw new NetReadException("dictionary key is null");
            // Add and Set both overwrite from here on; old stays default when the key is missing,
            // and a Remove then still raises the event.
            items.TryGetValue(key, out var old);
            if (op == SyncDictionaryOperation.Remove)
            {
                items.Remove(key);
                Raise(op, key, old!, default!);
                continue;
            }
            var value = NetCodecs<TValue>.Read(reader);
            items[key] = value;
            Raise(op, key, old!, value);
        }
    }

    /// <summary>
    /// Copies the items past Record, so no change is logged or raised. Values that are engine
    /// objects are remapped through the map; keys are taken as they are.
    /// </summary>
    void ICloneableField.CopyFrom(object source, CloneMap map)
    {
        items.Clear();
        foreach (var (key, value) in ((SyncDictionary<TKey, TValue>)source).items)
            items[key] = value is EngineObject e ? (TValue)(object)map.Remap(e)! : value;
    }
}
