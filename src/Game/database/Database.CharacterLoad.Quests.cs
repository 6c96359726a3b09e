using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Database;

// The character load's quest stage: the quest list, then the active quests.
public sealed partial class Database
{
    /// <summary>
    /// The rows in the order they were saved: the (character, name) index would otherwise hand them
    /// back by name, and the active list would lose the order the captain gave it.
    /// </summary>
    void LoadQuests(PlayerQuests quests)
    {
        var now = UnixNow();
        quests.quests.Clear();
        foreach (var row in OpenConnection.Query<character_quests>("SELECT * FROM character_quests WHERE character=? ORDER BY rowid", quests.Name))
        {
            if (!ScriptableQuest.TryGetByName(row.name ?? "", out var definition))
            {
                Log.Warning($"LoadQuests: skipped quest {row.name} for {quests.Name} because it doesn't exist anymore. {MissingDefinitionHint}");
                KeepSkippedRow(quests.Name, "character_quests", row.name ?? "", "quest no longer defined", row);
                continue;
            }
            if (RestoredQuest(definition, row, now) is { } quest) quests.quests.Add(quest);
        }
        LoadActiveQuests(quests);
    }

    /// <summary>
    /// The stored quest, or none for an open sea route whose objectives changed since it was saved
    /// (its route no longer fits). Any other open quest of changed objectives starts again from 0;
    /// a daily one also from now.
    /// </summary>
    static Quest? RestoredQuest(ScriptableQuest definition, character_quests row, long now)
    {
        var quest = new Quest(definition, now)
        {
            progress = row.progress,
            completed = row.completed,
            acceptTime = row.acceptTime,
            cancelledUntil = row.cancelledUntil,
        };
        var daily = definition as DailyQuest;
        if (!quest.completed && !quest.IsCancelled && row.objectiveRevision != definition.objectiveRevision)
        {
            if (daily is { IsRouteQuest: true }) return null;
            quest.progress = 0;
            if (daily != null) quest.acceptTime = now;
        }
        if (daily != null) quest.progress = daily.RecoverStartSeaRouteProgress(quest, now);
        return quest;
    }

    /// <summary>The active rows in their order, each once, and only for quests in the list that are not completed.</summary>
    void LoadActiveQuests(PlayerQuests quests)
    {
        quests.activeQuestIndices.Clear();
        foreach (var row in OpenConnection.Query<character_activequests>("SELECT * FROM character_activequests WHERE character=? ORDER BY rowid", quests.Name))
        {
            var index = quests.GetIndexByName(row.name ?? "");
            if (index >= 0 && !quests.quests[index].completed && !quests.activeQuestIndices.Contains(index))
                quests.activeQuestIndices.Add(index);
        }
        quests.currentActiveQuestIndex = quests.activeQuestIndices.Count > 0 ? quests.activeQuestIndices[0] : -1;
    }
}
