using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>
/// A colour over a normalised time from colour keys and separate alpha keys (any number of each,
/// in rising time), each channel a <see cref="KeyedCurve"/>: linear between keys, clamped beyond
/// them. Without colour keys it reads white, without alpha keys opaque.
/// </summary>
public sealed class ColorGradient
{
    readonly KeyedCurve red, green, blue, alpha;

    public ColorGradient((float Time, Color Color)[] colorKeys, (float Time, float Alpha)[] alphaKeys)
    {
        red = new KeyedCurve(colorKeys.Select(k => (k.Time, k.Color.R)).ToArray());
        green = new KeyedCurve(colorKeys.Select(k => (k.Time, k.Color.G)).ToArray());
        blue = new KeyedCurve(colorKeys.Select(k => (k.Time, k.Color.B)).ToArray());
        alpha = new KeyedCurve(alphaKeys);
    }

    /// <summary>A colour from the first to the last (alpha included) over the whole time.</summary>
    public static ColorGradient Between(Color first, Color last) =>
        new([(0, first), (1, last)], [(0, first.A), (1, last.A)]);

    public Color Evaluate(float t) => new(red.Evaluate(t), green.Evaluate(t), blue.Evaluate(t), alpha.Evaluate(t));
}
