namespace Zav.Game.Model;

/// <summary>The level cap of one player class; a cap of 0 or less is ignored.</summary>
[Serializable]
public sealed class ClassLevelLimit
{
    public string className = "";
    public int maxLevel;

    public ClassLevelLimit() { }

    public ClassLevelLimit(string className, int maxLevel)
    {
        this.className = className;
        this.maxLevel = maxLevel;
    }
}
