using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>
/// The promotion quests the designers configured ("Settings/LevelUpRequirements"): the level each
/// one unlocks. The server's level manager takes them over when the world is made.
/// </summary>
public sealed class ScriptableLevelUpRequirements : Asset
{
    public const string ResourcePath = "Settings/LevelUpRequirements";

    public List<LevelUpRequirement> requirements = [];

    /// <summary>A copy of the configured list; empty when the content has none.</summary>
    public static List<LevelUpRequirement> FromContent() => GameContent.Load<ScriptableLevelUpRequirements>(ResourcePath)?.requirements.ToList() ?? [];

    protected override void OnLoaded(AssetLoadContext context)
    {
        for (var i = 0; i < requirements.Count; i++)
        {
            var requirement = requirements[i];
            if (requirement?.requiredQuest == null) context.Error($"requirements[{i}].requiredQuest", "a requirement names its promotion quest");
            else if (requirement.targetLevel != requirement.requiredQuest.promotionTargetLevel)
                context.Warning($"requirements[{i}].targetLevel", $"\"{requirement.requiredQuest.name}\" promotes to level {requirement.requiredQuest.promotionTargetLevel}; the quest is never shown");
        }
    }
}
