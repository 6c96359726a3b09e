/*
 * Sample finds the grid cell around a point, picks a gradient for each of its four corners through
 * the shared permutation table, and blends their contributions by the faded position in the cell.
 * The table is built once from a fixed seed and only read afterwards; another seed or draw order
 * would change all noise. The pattern repeats every 256 units on both axes.
 */
namespace Zav.Engine.Mathematics;

/// <summary>
/// Two-dimensional gradient noise in 0..1 (about 0.5 on average), smooth and the same on every
/// machine: a fixed permutation table, quintic fade and eight gradient directions.
/// </summary>
public static class PerlinNoise
{
    static readonly byte[] permutation = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var table = new byte[512];
        var values = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var random = new DeterministicRandom(0x5EA5EA);
        for (var i = 255; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (values[i], values[j]) = (values[j], values[i]);
        }
        // The second copy saves wrapping the sums in Sample, whose largest index is 255 + 255 + 1
        // = 511.
        for (var i = 0; i < 512; i++) table[i] = values[i & 255];
        return table;
    }

    public static float Sample(float x, float y)
    {
        // The mask also wraps negative cells: -1 becomes 255.
        var xi = (int)MathF.Floor(x) & 255;
        var yi = (int)MathF.Floor(y) & 255;
        var xf = x - MathF.Floor(x);
        var yf = y - MathF.Floor(y);
        var u = Fade(xf);
        var v = Fade(yf);
        var aa = permutation[permutation[xi] + yi];
        var ab = permutation[permutation[xi] + yi + 1];
        var ba = permutation[permutation[xi + 1] + yi];
        var bb = permutation[permutation[xi + 1] + yi + 1];
        var x1 = Lerp(Gradient(aa, xf, yf), Gradient(ba, xf - 1, yf), u);
        var x2 = Lerp(Gradient(ab, xf, yf - 1), Gradient(bb, xf - 1, yf - 1), u);
        var value = Lerp(x1, x2, v);
        // The raw value lies within about ±0.71; map it into 0..1.
        return MathUtil.Clamp01(value * 0.70710677f + 0.5f);
    }

    /// <summary>
    /// Runs from 0 to 1 with no slope at either end, so neighbouring cells join without a crease.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Lerp(float a, float b, float t) => a + t * (b - a);

    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
