using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>Which quest definitions take part in the game and in which family, decided from their names and classes.</summary>
public static class QuestAccessRules
{
    public const string LevelQuestPrefix = "NAV27-Level-";

    /// <summary>A level quest: its name begins with "NAV27-Level-" and it is neither a daily nor an event quest.</summary>
    public static bool IsLevelQuest(ScriptableQuest? quest) =>
        quest != null && quest is not DailyQuest and not EventQuest
        && quest.name.StartsWith(LevelQuestPrefix, StringComparison.Ordinal);
}
