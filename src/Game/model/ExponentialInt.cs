namespace Zav.Game.Model;

/// <summary>
/// multiplier x baseValue^(level - 1), computed in single precision and rounded half to even;
/// a result outside the int range is an overflow error.
/// </summary>
[Serializable]
public struct ExponentialInt
{
    public int multiplier;
    public float baseValue;

    public ExponentialInt(int multiplier, float baseValue)
    {
        this.multiplier = multiplier;
        this.baseValue = baseValue;
    }

    public readonly int Get(int level)
    {
        var product = (float)multiplier * MathF.Pow(baseValue, level - 1);
        var rounded = MathF.Round(product, MidpointRounding.ToEven);
        if (float.IsNaN(rounded) || rounded < int.MinValue || rounded >= 2147483648f)
            throw new OverflowException($"ExponentialInt {multiplier} x {baseValue}^{level - 1} is outside the int range");
        return (int)rounded;
    }
}
