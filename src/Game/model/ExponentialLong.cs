namespace Zav.Game.Model;

/// <summary>
/// multiplier x baseValue^(level - 1) in single precision (a large multiplier loses precision),
/// rounded half to even; a result outside the long range is an overflow error.
/// </summary>
[Serializable]
public struct ExponentialLong
{
    public long multiplier;
    public float baseValue;

    public ExponentialLong(long multiplier, float baseValue)
    {
        this.multiplier = multiplier;
        this.baseValue = baseValue;
    }

    public readonly long Get(int level)
    {
        var product = (float)multiplier * MathF.Pow(baseValue, level - 1);
        var rounded = MathF.Round(product, MidpointRounding.ToEven);
        if (float.IsNaN(rounded) || rounded < long.MinValue || rounded >= 9223372036854775808f)
            throw new OverflowException($"ExponentialLong {multiplier} x {baseValue}^{level - 1} is outside the long range");
        return (long)rounded;
    }
}
