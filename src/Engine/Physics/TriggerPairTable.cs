namespace Zav.Engine.Physics;

/// <summary>
/// The pairs of one trigger step by the instance ids of their colliders (lower first), to their
/// index in that step's pair list. Open addressing in one flat array of longs: a slot holds only
/// the pair's index and the generation that filed it, and a look-up compares the ids in the pair
/// list itself. Filing a pair, done for every pair of every step, so writes one small slot of a
/// table a third the size of one holding the ids; looking one up, done only for the pairs not
/// found where the step before's order puts them, reads the list too. A generation stamp per slot
/// empties the table in constant time.
/// </summary>
internal sealed class TriggerPairTable
{
    long[] slots = new long[256];
    int mask = 255;
    int count;
    int generation = 1;

    /// <summary>Empties the table, sized for about the given number of pairs.</summary>
    public void Clear(int expected)
    {
        count = 0;
        var wanted = System.Math.Max(256, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)System.Math.Max(1, expected) * 2));
        if (wanted > slots.Length) Allocate(wanted);
        else if (++generation == int.MaxValue)
        {
            Array.Clear(slots);
            generation = 1;
        }
    }

    /// <summary>The index filed for the pair in the list the table was filled from, or -1.</summary>
    public int Find(ReadOnlySpan<TriggerPair> pairs, long a, long b)
    {
        for (var i = Hash(a, b) & mask; ; i = (i + 1) & mask)
        {
            var slot = slots[i];
            if (Generation(slot) != generation) return -1;
            var index = (int)slot;
            if (pairs[index].IdA == a && pairs[index].IdB == b) return index;
        }
    }

    /// <summary>Files the pair at the index of the list, which is not in the table yet.</summary>
    public void Add(ReadOnlySpan<TriggerPair> pairs, int index)
    {
        if (2 * (count + 1) > slots.Length) Grow(pairs);
        Put(pairs[index].IdA, pairs[index].IdB, index);
        count++;
    }

    void Put(long a, long b, int index)
    {
        var i = Hash(a, b) & mask;
        while (Generation(slots[i]) == generation) i = (i + 1) & mask;
        slots[i] = (long)generation << 32 | (uint)index;
    }

    /// <summary>Twice the slots, the pairs filed so far filed again.</summary>
    void Grow(ReadOnlySpan<TriggerPair> pairs)
    {
        var old = slots;
        var oldGeneration = generation;
        Allocate(slots.Length * 2);
        foreach (var slot in old)
            if (Generation(slot) == oldGeneration) Put(pairs[(int)slot].IdA, pairs[(int)slot].IdB, (int)slot);
    }

    void Allocate(int size)
    {
        slots = new long[size];
        mask = size - 1;
        generation = 1;
    }

    static int Generation(long slot) => (int)(slot >> 32);

    static int Hash(long a, long b)
    {
        var h = (ulong)a * 0x9E3779B97F4A7C15UL ^ (ulong)b * 0xC2B2AE3D27D4EB4FUL;
        return (int)(h >> 32) ^ (int)h;
    }
}
