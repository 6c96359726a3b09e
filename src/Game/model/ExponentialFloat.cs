namespace Zav.Game.Model;

/// <summary>A value that grows by a factor per level: multiplier x baseValue^(level - 1).</summary>
[Serializable]
public struct ExponentialFloat
{
    public float multiplier;
    public float baseValue;

    public ExponentialFloat(float multiplier, float baseValue)
    {
        this.multiplier = multiplier;
        this.baseValue = baseValue;
    }

    public readonly float Get(int level) => multiplier * MathF.Pow(baseValue, level - 1);
}
