namespace Zav.Engine.Physics;

/// <summary>
/// The pairs of one trigger step by the instance ids of their colliders (lower first), to their
/// index in that step's pair list. Open addressing in flat arrays: a pair is looked up and filed
/// with one or two reads of this table, not of the entries. A generation stamp per slot empties the
/// table in constant time.
/// </summary>
internal sealed class TriggerPairTable
{
    struct Slot
    {
        public long A, B;
        public int Index;
        public int Generation;
    }

    Slot[] slots = new Slot[256];
    int mask = 255;
    int count;
    int generation = 1;

    /// <summary>Empties the table, sized for about the given number of pairs.</summary>
    public void Clear(int expected)
    {
        count = 0;
        var wanted = System.Math.Max(256, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)System.Math.Max(1, expected) * 2));
        if (wanted > slots.Length) Resize(wanted);
        else if (++generation == int.MaxValue)
        {
            Array.Clear(slots);
            generation = 1;
        }
    }

    /// <summary>The index filed for the pair, or -1.</summary>
    public int Find(long a, long b)
    {
        for (var i = Hash(a, b) & mask; ; i = (i + 1) & mask)
        {
            ref var slot = ref slots[i];
            if (slot.Generation != generation) return -1;
            if (slot.A == a && slot.B == b) return slot.Index;
        }
    }

    /// <summary>Files a pair that is not in the table yet.</summary>
    public void Add(long a, long b, int index)
    {
        if (2 * (count + 1) > slots.Length) Resize(slots.Length * 2);
        Put(a, b, index);
        count++;
    }

    void Put(long a, long b, int index)
    {
        var i = Hash(a, b) & mask;
        while (slots[i].Generation == generation) i = (i + 1) & mask;
        slots[i] = new Slot { A = a, B = b, Index = index, Generation = generation };
    }

    void Resize(int size)
    {
        var old = slots;
        var oldGeneration = generation;
        slots = new Slot[size];
        mask = size - 1;
        generation = 1;
        // Grown by Clear the table starts empty; grown by Add it keeps this step's pairs.
        if (count == 0) return;
        foreach (var slot in old)
            if (slot.Generation == oldGeneration) Put(slot.A, slot.B, slot.Index);
    }

    static int Hash(long a, long b)
    {
        var h = (ulong)a * 0x9E3779B97F4A7C15UL ^ (ulong)b * 0xC2B2AE3D27D4EB4FUL;
        return (int)(h >> 32) ^ (int)h;
    }
}
