namespace Zav.Game.Model;

/// <summary>A promotion quest the designers configured for reaching a level.</summary>
[Serializable]
public sealed class LevelUpRequirement
{
    public int targetLevel;
    public ScriptableQuest? requiredQuest;

    public LevelUpRequirement() { }

    public LevelUpRequirement(int targetLevel, ScriptableQuest? requiredQuest)
    {
        this.targetLevel = targetLevel;
        this.requiredQuest = requiredQuest;
    }
}
