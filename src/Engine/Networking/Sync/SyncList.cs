/*
 * Keeps a list whose local mutators change the items first and then call Record, which drops the
 * owner's kept state, logs the operation if the owner records changes, and raises the event.
 * SerializeChanges writes the log in order, and ApplyChange replays it on the receiving list one
 * operation at a time. SerializeAll and DeserializeAll carry the whole content instead. Received
 * changes go to Raise without passing Record, so they are not logged again. The log lasts until
 * ClearChanges.
 */
using System.Collections;
using Zav.Engine.Core;

namespace Zav.Engine.Networking;

/// <summary>
/// A synchronised list of a networked component. The server's changes are logged and sent to
/// observers as operations; <see cref="Changed"/> (operation, index, old item, new item) is raised on
/// the server when it mutates and on clients when the changes arrive. After a full state a client
/// gets one <see cref="SyncListOperation.Replaced"/> notice with the new content.
/// </summary>
public sealed class SyncList<T> : IList<T>, IReadOnlyList<T>, ISyncCollection, ICloneableField
{
    /// <summary>
    /// Item is default for RemoveAt, Clear and Replaced, and Index is -1 for the last two.
    /// </summary>
    readonly record struct Change(SyncListOperation Operation, int Index, T Item);

    List<T> items = new();
    readonly List<Change> changes = new();
    NetworkBehaviour? owner;

    public SyncList() { }
    public SyncList(IEnumerable<T> initial) => items.AddRange(initial);

    /// <summary>(operation, index, old item, new item); Clear and Replaced carry index -1.</summary>
    public event Action<SyncListOperation, int, T, T>? Changed;

    public int Count => items.Count;
    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => items[index];
        set
        {
            // Reading the old item first also makes a bad index throw before anything is changed
            // or logged.
            var old = items[index];
            if (EqualityComparer<T>.Default.Equals(old, value)) return;
            items[index] = value;
            Record(SyncListOperation.Set, index, value, old);
        }
    }

    public void Add(T item)
    {
        items.Add(item);
        Record(SyncListOperation.Add, items.Count - 1, item, default!);
    }

    /// <summary>
    /// Goes through Add, so each item becomes its own operation and its own event; Replace makes a
    /// single one.
    /// </summary>
    public void AddRange(IEnumerable<T> range) { foreach (var item in range) Add(item); }

    public void Insert(int index, T item)
    {
        items.Insert(index, item);
        Record(SyncListOperation.Insert, index, item, default!);
    }

    public void RemoveAt(int index)
    {
        var old = items[index];
        items.RemoveAt(index);
        Record(SyncListOperation.RemoveAt, index, default!, old);
    }

    public bool Remove(T item)
    {
        // Finds the first equal item only and sends its index, so the receiver needs no comparison
        // of its own.
        var index = items.IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void Clear()
    {
        items.Clear();
        Record(SyncListOperation.Clear, -1, default!, default!);
    }

    /// <summary>Replaces the whole content in one operation.</summary>
    public void Replace(IEnumerable<T> content)
    {
        // The copy is complete before the field is assigned, so the content may even be read from
        // this same list.
        items = new List<T>(content);
        Record(SyncListOperation.Replaced, -1, default!, default!);
    }

    public int IndexOf(T item) => items.IndexOf(item);
    public bool Contains(T item) => items.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => items.CopyTo(array, arrayIndex);
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    void Record(SyncListOperation op, int index, T item, T old)
    {
        owner?.ForgetKeptState();
        // An unbound list, or one whose owner does not record, still raises the event but queues
        // nothing to send.
        if (owner != null && owner.RecordsCollectionChanges)
        {
            changes.Add(new Change(op, index, item));
            owner.SetCollectionDirty();
        }
        Raise(op, index, old, item);
    }

    void Raise(SyncListOperation op, int index, T old, T item)
    {
        var changed = Changed;
        if (changed == null) return;
        try { changed(op, index, old, item); }
        catch (Exception e) { Logging.Log.Exception(e, "[Net] SyncList change handler:"); }
    }

    // ---- wire ----

    void ISyncCollection.Bind(NetworkBehaviour behaviour) => owner = behaviour;
    bool ISyncCollection.HasChanges => changes.Count > 0;
    void ISyncCollection.ClearChanges() => changes.Clear();

    void ISyncCollection.SerializeAll(NetworkWriter writer) => writer.WriteArray(items);

    void ISyncCollection.SerializeChanges(NetworkWriter writer)
    {
        writer.WriteVarUInt((ulong)changes.Count);
        foreach (var change in changes)
        {
            writer.WriteByte((byte)change.Operation);
            switch (change.Operation)
            {
                // Add sends no index, because the receiver appends too. Clear has no case here:
                // its operation byte says everything.
                case SyncListOperation.Add: NetCodecs<T>.Write(writer, change.Item); break;
                case SyncListOperation.Insert:
                case SyncListOperation.Set:
                    writer.WriteVarUInt((ulong)change.Index);
                    NetCodecs<T>.Write(writer, change.Item);
                    break;
                case SyncListOperation.RemoveAt: writer.WriteVarUInt((ulong)change.Index); break;
                case SyncListOperation.Replaced: writer.WriteArray(items); break;
            }
        }
    }

    void ISyncCollection.DeserializeAll(NetworkReader reader)
    {
        // A null array is taken as an empty list, so items is never null.
        var received = reader.ReadArray<T>() ?? [];
        items = new List<T>(received);
        Raise(SyncListOperation.Replaced, -1, default!, default!);
    }

    void ISyncCollection.DeserializeChanges(NetworkReader reader)
    {
        var count = reader.ReadVarUInt();
        if (count > (ulong)reader.Remaining) throw new NetReadException($"{count} list changes cannot fit {reader.Remaining} bytes");
        for (ulong i = 0; i < count; i++) ApplyChange(reader);
    }

    /// <summary>
    /// Each index counts in the list as the earlier changes left it, so order matters. From a, b,
    /// c, RemoveAt 0 and then Set 0 to x gives x, c; the other way round it would give b, c.
    /// </summary>
    void ApplyChange(NetworkReader reader)
    {
        var op = (SyncListOperation)reader.ReadByte();
        switch (op)
        {
            case SyncListOperation.Add:
            {
                var item = NetCodecs<T>.Read(reader);
                items.Add(item);
                Raise(op, items.Count - 1, default!, item);
                break;
            }
            case SyncListOperation.Insert:
            {
                // Insert may name the place just past the end, so its limit is Count; Set and
                // RemoveAt need an existing item and stop at Count - 1.
                var index = ReadIndex(reader, items.Count);
                var item = NetCodecs<T>.Read(reader);
                items.Insert(index, item);
                Raise(op, index, default!, item);
                break;
            }
            case SyncListOperation.Set:
            {
                var index = ReadIndex(reader, items.Count - 1);
                var item = NetCodecs<T>.Read(reader);
                var old = items[index];
                items[index] = item;
                Raise(op, index, old, item);
                break;
            }
            case SyncListOperation.RemoveAt:
            {
                var index = ReadIndex(reader, items.Count - 1);
                var old = items[index];
                items.RemoveAt(index);
                Raise(op, index, old, default!);
                break;
            }
            case SyncListOperation.Clear:
                items.Clear();
                Raise(op, -1, default!, default!);
                break;
            case SyncListOperation.Replaced:
                items = new List<T>(reader.ReadArray<T>() ?? []);
                Raise(op, -1, default!, default!);
                break;
            // The length of an unknown operation's data cannot be told, so the rest of the message
            // could not be read in step.
            default:
                throw new NetReadException($"unknown list operation {(byte)op}");
        }
    }

    /// <summary>
    /// Reads an index from 0 to max inclusive. On an empty list Set and RemoveAt pass -1, which is
    /// tested first because as a ulong it would become the largest value and let every index
    /// through. Past the check the index fits an int, so the cast loses nothing.
    /// </summary>
    static int ReadIndex(NetworkReader reader, int max)
    {
        var index = reader.ReadVarUInt();
        if (max < 0 || index > (ulong)max) throw new NetReadException($"list index {index} is out of range");
        return (int)index;
    }

    /// <summary>
    /// Fills a clone without logging or raising anything. Engine objects are replaced by what the
    /// map gives for them, and other items are copied as they are; the source's owner and pending
    /// changes stay behind.
    /// </summary>
    void ICloneableField.CopyFrom(object source, CloneMap map)
    {
        items.Clear();
        foreach (var item in ((SyncList<T>)source).items)
            items.Add(item is EngineObject e ? (T)(object)map.Remap(e)! : item);
    }
}
