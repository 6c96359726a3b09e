using System.Collections;

namespace Zav.Engine.Networking;

/// <summary>
/// The objects a connection observes, kept by their interest slot: whether it observes one is a
/// bit of a bitset by slot (a few lines of memory for the whole set, which a rebuild of this
/// connection finds long gone from the cache), and the interest rebuild walks the members' slots
/// side by side instead of the objects themselves.
/// <para>
/// Walked in the order a <see cref="HashSet{T}"/> walks the same adds and removes (a member takes
/// the place freed last, else a new place at the end; clearing starts over): the despawns a rebuild
/// or a connection leaving sends go out in this order.
/// </para>
/// </summary>
public sealed class ObservedSet : IReadOnlyCollection<NetworkIdentity>
{
    NetworkIdentity?[] members = new NetworkIdentity?[8];
    // The slot of the member at each place; 0 where the place is free.
    int[] slotAt = new int[8];
    // A free place's link to the place freed before it (-1: none).
    int[] nextFree = new int[8];
    // By slot: whether this connection observes it, and the place + 1 of its member (0: none).
    ulong[] observedBits = [];
    int[] placeOfSlot = [];
    int used, freeList = -1, freeCount;

    public int Count => used - freeCount;

    public bool Contains(NetworkIdentity identity)
    {
        var place = PlaceOf(identity.interestSlot);
        return place >= 0 && ReferenceEquals(members[place], identity);
    }

    /// <summary>Whether the object in that slot is observed (the rebuild's test, which touches no object).</summary>
    internal bool ContainsSlot(int slot)
    {
        var word = slot >> 6;
        return word < observedBits.Length && (observedBits[word] & (1UL << slot)) != 0;
    }

    /// <summary>The slots of the places in use so far, in the walking order; 0 at a free place.</summary>
    internal ReadOnlySpan<int> SlotsByPlace => slotAt.AsSpan(0, used);

    internal NetworkIdentity MemberAt(int place) => members[place]!;

    internal bool Add(NetworkIdentity identity)
    {
        var slot = identity.interestSlot;
        if (ContainsSlot(slot)) return false;
        var place = TakePlace();
        members[place] = identity;
        slotAt[place] = slot;
        if (slot >= placeOfSlot.Length) GrowFor(slot);
        placeOfSlot[slot] = place + 1;
        observedBits[slot >> 6] |= 1UL << slot;
        return true;
    }

    internal bool Remove(NetworkIdentity identity)
    {
        var place = PlaceOf(identity.interestSlot);
        if (place < 0 || !ReferenceEquals(members[place], identity)) return false;
        Forget(slotAt[place]);
        members[place] = null;
        slotAt[place] = 0;
        nextFree[place] = freeList;
        freeList = place;
        freeCount++;
        return true;
    }

    internal void Clear()
    {
        if (used == 0) return;
        for (var place = 0; place < used; place++) Forget(slotAt[place]);
        Array.Clear(members, 0, used);
        Array.Clear(slotAt, 0, used);
        used = 0;
        freeList = -1;
        freeCount = 0;
    }

    public NetworkIdentity[] ToArray()
    {
        var copy = new NetworkIdentity[Count];
        var at = 0;
        for (var place = 0; place < used; place++)
            if (members[place] is { } identity) copy[at++] = identity;
        return copy;
    }

    void Forget(int slot)
    {
        placeOfSlot[slot] = 0;
        observedBits[slot >> 6] &= ~(1UL << slot);
    }

    void GrowFor(int slot)
    {
        Array.Resize(ref placeOfSlot, System.Math.Max(slot + 1, placeOfSlot.Length * 2));
        Array.Resize(ref observedBits, (placeOfSlot.Length + 63) >> 6);
    }

    int PlaceOf(int slot) => slot > 0 && slot < placeOfSlot.Length ? placeOfSlot[slot] - 1 : -1;

    int TakePlace()
    {
        if (freeCount > 0)
        {
            var place = freeList;
            freeList = nextFree[place];
            freeCount--;
            return place;
        }
        if (used == members.Length)
        {
            Array.Resize(ref members, used * 2);
            Array.Resize(ref slotAt, used * 2);
            Array.Resize(ref nextFree, used * 2);
        }
        return used++;
    }

    public IEnumerator<NetworkIdentity> GetEnumerator()
    {
        for (var place = 0; place < used; place++)
            if (members[place] is { } identity) yield return identity;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
