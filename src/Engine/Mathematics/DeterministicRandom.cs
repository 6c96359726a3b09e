namespace Zav.Engine.Mathematics;

/// <summary>
/// A seeded random generator (xoshiro128** seeded by splitmix64) that draws the same numbers on
/// every machine and runtime, so client and server agree.
/// </summary>
public sealed class DeterministicRandom
{
    uint s0, s1, s2, s3;

    public DeterministicRandom(ulong seed) => Reseed(seed);

    public DeterministicRandom() : this((ulong)System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue) << 16 ^ (ulong)DateTime.UtcNow.Ticks) { }

    public void Reseed(ulong seed)
    {
        var x = seed;
        ulong Next()
        {
            x += 0x9E3779B97F4A7C15UL;
            var z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
        var a = Next();
        var b = Next();
        s0 = (uint)a; s1 = (uint)(a >> 32); s2 = (uint)b; s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    public uint NextUInt()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (((ulong)NextUInt() << 21) ^ (NextUInt() >> 11)) * (1.0 / (1UL << 53));

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)(maxExclusive - minInclusive);
        // Rejection sampling keeps the draw uniform.
        var limit = uint.MaxValue - uint.MaxValue % span;
        uint r;
        do r = NextUInt(); while (r >= limit);
        return (int)(minInclusive + r % span);
    }

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public float RangeInclusive(float min, float max) => min + (max - min) * ((NextUInt() >> 8) * (1f / 16777215f));

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();
}
