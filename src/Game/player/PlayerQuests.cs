using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>The captain's quest journal: the quest records the server keeps and the queries both sides ask.</summary>
public class PlayerQuests : NetworkBehaviour
{
    [SyncOrder(1)] public readonly SyncList<Quest> quests = new();
    /// <summary>Indices into <see cref="quests"/> of the quests the captain marked active, in the order marked.</summary>
    [SyncOrder(2)] public readonly SyncList<int> activeQuestIndices = new();
    [SyncOrder(3)] readonly SyncVar<int> currentActiveQuestIndexValue = new(-1);

    /// <summary>The active quest the captain follows; -1 for none.</summary>
    public int currentActiveQuestIndex
    {
        get => currentActiveQuestIndexValue.Value;
        set => currentActiveQuestIndexValue.Value = value;
    }

    /// <summary>
    /// The record of a quest name, matched by its stable hash; when the definition exists its name
    /// must match too (a hash collision is skipped). -1 when there is none.
    /// </summary>
    public int GetIndexByName(string questName)
    {
        var hash = StableHash.Of(questName);
        for (var i = 0; i < quests.Count; i++)
        {
            if (quests[i].hash != hash) continue;
            if (ScriptableQuest.TryGetValue(hash, out var definition) && definition.name != questName) continue;
            return i;
        }
        return -1;
    }

    /// <summary>Server: the captain, or a party member near him, sank the victim. The journal's kill counting enters here.</summary>
    public void OnKilledEnemy(Entity victim)
    {
        if (!ServerOnly.Check(this, nameof(OnKilledEnemy))) return;
    }

    /// <summary>Server: the pooled economy paid the captain for the NPC. The journal's kill counting of economy NPCs enters here.</summary>
    public void OnEconomyNpcKilled(Monster monster)
    {
        if (!ServerOnly.Check(this, nameof(OnEconomyNpcKilled))) return;
    }

    public bool HasCompleted(string questName)
    {
        var index = GetIndexByName(questName);
        return index != -1 && quests[index].completed;
    }
}
