namespace Zav.Game.Model;

/// <summary>A value that grows linearly with a level; level 1 gives the base.</summary>
[Serializable]
public struct LinearFloat
{
    public float baseValue;
    public float bonusPerLevel;

    public LinearFloat(float baseValue, float bonusPerLevel)
    {
        this.baseValue = baseValue;
        this.bonusPerLevel = bonusPerLevel;
    }

    public readonly float Get(int level) => bonusPerLevel * (level - 1) + baseValue;
}
