namespace Zav.Game.Model;

/// <summary>A value that grows linearly with a level; level 1 gives the base.</summary>
[Serializable]
public struct LinearInt
{
    public int baseValue;
    public int bonusPerLevel;

    public LinearInt(int baseValue, int bonusPerLevel)
    {
        this.baseValue = baseValue;
        this.bonusPerLevel = bonusPerLevel;
    }

    public readonly int Get(int level) => unchecked(baseValue + bonusPerLevel * (level - 1));
}
