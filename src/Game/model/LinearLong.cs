namespace Zav.Game.Model;

/// <summary>A value that grows linearly with a level; level 1 gives the base.</summary>
[Serializable]
public struct LinearLong
{
    public long baseValue;
    public long bonusPerLevel;

    public LinearLong(long baseValue, long bonusPerLevel)
    {
        this.baseValue = baseValue;
        this.bonusPerLevel = bonusPerLevel;
    }

    public readonly long Get(int level) => unchecked(baseValue + bonusPerLevel * (level - 1));
}
