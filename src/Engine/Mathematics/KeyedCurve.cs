using System.Collections;
using System.Runtime.CompilerServices;

namespace Zav.Engine.Mathematics;

/// <summary>
/// A value over time given by keys in rising time: linear between two keys, the first key's value
/// before it and the last key's value after it (so infinity and NaN read the last value). A curve
/// without keys reads its <see cref="Empty"/> value.
/// </summary>
[CollectionBuilder(typeof(KeyedCurve), nameof(Create))]
public sealed class KeyedCurve : IEnumerable<(float Time, float Value)>
{
    readonly (float Time, float Value)[] keys;

    public KeyedCurve(params (float Time, float Value)[] keys) => this.keys = keys.ToArray();

    public static KeyedCurve Create(ReadOnlySpan<(float Time, float Value)> keys) => new(keys.ToArray());

    /// <summary>What a curve without keys reads.</summary>
    public float Empty { get; init; } = 1;

    public int Count => keys.Length;

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return Empty;
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
            if (t <= keys[i].Time)
                return keys[i - 1].Value + (keys[i].Value - keys[i - 1].Value) * (t - keys[i - 1].Time) / (keys[i].Time - keys[i - 1].Time);
        return keys[^1].Value;
    }

    public IEnumerator<(float Time, float Value)> GetEnumerator() => ((IEnumerable<(float Time, float Value)>)keys).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
