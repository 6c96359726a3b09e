using System.Runtime.InteropServices;

namespace Zav.Engine.Core;

/// <summary>
/// The behaviours that take one per-frame callback, kept in update order (object creation order,
/// then component order). Changes made while the list is being walked apply after the walk.
/// </summary>
internal sealed class CallbackList
{
    readonly List<Behaviour?> items = new();
    readonly List<Behaviour> pendingAdds = new();
    int walking;
    int holes;

    public int Count => items.Count - holes + pendingAdds.Count;

    public void Add(Behaviour b)
    {
        if (walking > 0) { pendingAdds.Add(b); return; }
        Insert(b);
    }

    public void Remove(Behaviour b)
    {
        var pending = pendingAdds.IndexOf(b);
        if (pending >= 0) { pendingAdds.RemoveAt(pending); return; }
        var index = IndexOf(b);
        if (index < 0) return;
        if (walking > 0) { items[index] = null; holes++; }
        else items.RemoveAt(index);
    }

    /// <summary>
    /// How many behaviours ahead of the one called the walk asks for the next one's memory: a busy
    /// server's behaviours lie all over the heap, and each would otherwise be waited for in turn.
    /// </summary>
    const int PrefetchAhead = 8;
    const int PrefetchLines = 2;

    /// <summary>Calls the action for each behaviour in order; behaviours removed meanwhile are skipped.</summary>
    public void ForEach(Action<Behaviour> call)
    {
        walking++;
        try
        {
            // While walking the list only takes holes (adds wait), so its array stays the one walked.
            var walked = CollectionsMarshal.AsSpan(items);
            for (var i = 0; i < walked.Length; i++)
            {
                if (i + PrefetchAhead < walked.Length) CacheHint.PrefetchTarget(ref walked[i + PrefetchAhead], PrefetchLines);
                var b = walked[i];
                if (b != null) call(b);
            }
        }
        finally
        {
            walking--;
            if (walking == 0) ApplyPending();
        }
    }

    void ApplyPending()
    {
        if (holes > 0)
        {
            items.RemoveAll(b => b == null);
            holes = 0;
        }
        if (pendingAdds.Count > 0)
        {
            foreach (var b in pendingAdds) Insert(b);
            pendingAdds.Clear();
        }
    }

    void Insert(Behaviour b)
    {
        // Objects and components get increasing ids, so new entries usually go at the end.
        if (items.Count == 0 || Compare(items[^1]!, b) < 0) { items.Add(b); return; }
        var lo = 0;
        var hi = items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Compare(items[mid]!, b) < 0) lo = mid + 1; else hi = mid;
        }
        items.Insert(lo, b);
    }

    int IndexOf(Behaviour b)
    {
        var lo = 0;
        var hi = items.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var current = items[mid];
            if (current == null)
            {
                // Holes only exist during a walk; fall back to a scan.
                return items.IndexOf(b);
            }
            var c = Compare(current, b);
            if (c == 0) return ReferenceEquals(current, b) ? mid : items.IndexOf(b);
            if (c < 0) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }

    static int Compare(Behaviour a, Behaviour b)
    {
        var byObject = a.SceneObject.InstanceId.CompareTo(b.SceneObject.InstanceId);
        return byObject != 0 ? byObject : a.InstanceId.CompareTo(b.InstanceId);
    }
}
