namespace Zav.Engine.Networking;

/// <summary>
/// Small dense numbers for the spawned objects (from 1; 0 is none), given at spawn and taken back
/// at unspawn, so that the interest rebuild keeps what it asks of each object in arrays indexed by
/// slot instead of in the objects scattered over the heap.
/// <para>
/// A slot taken back is given again only after <see cref="Recycle"/>, when the next rebuilds begin:
/// until the rebuilds under way end, the grid's cells may still name it, and it must not name another object.
/// </para>
/// </summary>
sealed class InterestSlots
{
    NetworkIdentity?[] identities = new NetworkIdentity?[256];
    // Whether the object's observers follow distance (its visibility is the default).
    bool[] byDistance = new bool[256];
    readonly Stack<int> free = new();
    readonly List<int> released = new();
    int nextUnused = 1;

    /// <summary>One past the highest slot that can be given without growing.</summary>
    public int Capacity => identities.Length;

    /// <summary>The object in the slot; null once it has left.</summary>
    public NetworkIdentity? IdentityAt(int slot) => identities[slot];

    public bool IsByDistance(int slot) => byDistance[slot];

    public void Enter(NetworkIdentity identity)
    {
        var slot = free.Count > 0 ? free.Pop() : nextUnused++;
        if (slot == identities.Length)
        {
            Array.Resize(ref identities, slot * 2);
            Array.Resize(ref byDistance, slot * 2);
        }
        identities[slot] = identity;
        identity.interestSlot = slot;
        NoteVisibility(identity);
    }

    public void NoteVisibility(NetworkIdentity identity)
    {
        if (identity.interestSlot != 0) byDistance[identity.interestSlot] = identity.visibility == Visibility.Default;
    }

    public void Leave(NetworkIdentity identity)
    {
        var slot = identity.interestSlot;
        if (slot == 0) return;
        identities[slot] = null;
        byDistance[slot] = false;
        identity.interestSlot = 0;
        released.Add(slot);
    }

    /// <summary>Makes the slots taken back since the last call free to give again.</summary>
    public void Recycle()
    {
        foreach (var slot in released) free.Push(slot);
        released.Clear();
    }
}
