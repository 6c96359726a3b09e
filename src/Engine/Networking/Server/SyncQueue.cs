namespace Zav.Engine.Networking;

/// <summary>
/// The changed components waiting for the send phase, filed by the interest cell their object was
/// in at the last observer rebuild. The send phase takes them cell by cell (in the order the cells
/// got their first change), so objects near each other are framed one after another and a client's
/// frames lie side by side in the shared buffer, copied as long runs. Within a cell the order is
/// the order of the changes.
/// </summary>
internal sealed class SyncQueue
{
    List<NetworkBehaviour>[] buckets = [new()];
    readonly List<int> used = new();
    int count;

    public int Count => count;

    public void Add(NetworkBehaviour behaviour, int cell)
    {
        if ((uint)cell >= (uint)buckets.Length) Grow(cell);
        var bucket = buckets[cell];
        if (bucket.Count == 0) used.Add(cell);
        bucket.Add(behaviour);
        count++;
    }

    void Grow(int cell)
    {
        if (cell < 0) throw new ArgumentOutOfRangeException(nameof(cell));
        var grown = new List<NetworkBehaviour>[System.Math.Max(cell + 1, buckets.Length * 2)];
        Array.Copy(buckets, grown, buckets.Length);
        for (var i = buckets.Length; i < grown.Length; i++) grown[i] = new List<NetworkBehaviour>();
        buckets = grown;
    }

    /// <summary>
    /// Every queued component in the send phase's order (cell by cell, the cells in the order they
    /// got their first change) into one array, grown when short; returns how many.
    /// </summary>
    public int CopyInOrder(ref NetworkBehaviour[] into)
    {
        if (into.Length < count) into = new NetworkBehaviour[System.Math.Max(count, into.Length * 2)];
        var at = 0;
        foreach (var cell in used)
        {
            var bucket = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buckets[cell]);
            bucket.CopyTo(into.AsSpan(at));
            at += bucket.Length;
        }
        return at;
    }

    public void Clear()
    {
        foreach (var cell in used) buckets[cell].Clear();
        used.Clear();
        count = 0;
    }
}
