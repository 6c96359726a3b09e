using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Players;

/// <summary>
/// The captain's quest journal: the quest records the server keeps, counts and completes, and the
/// queries both sides ask over the synchronised lists (the quest windows read them on the
/// client). Clients change it only through the commands; the server tracks every open quest
/// within half a second, completes a fulfilled one by itself and pays its rewards.
/// </summary>
public partial class PlayerQuests : NetworkBehaviour, ITriggerListener
{
    // Sibling components, set on the object template.
    public Player? player;
    public PlayerInventory? inventory;

    [SyncOrder(1)] public readonly SyncList<Quest> quests = new();
    /// <summary>Indices into <see cref="quests"/> of the tracked quests, in the order they were tracked; the first is the current one.</summary>
    [SyncOrder(2)] public readonly SyncList<int> activeQuestIndices = new();
    [SyncOrder(3)] readonly SyncVar<int> currentActiveQuestIndexValue = new(-1);

    /// <summary>The current tracked quest: always the first of <see cref="activeQuestIndices"/>, -1 for none.</summary>
    public int currentActiveQuestIndex
    {
        get => currentActiveQuestIndexValue.Value;
        set => currentActiveQuestIndexValue.Value = value;
    }

    protected override void Awake()
    {
        player ??= GetComponent<Player>();
        inventory ??= GetComponent<PlayerInventory>();
        GetComponent<Combat>()?.onKilledEnemy.AddListener(OnKilledEnemy);
    }

    Map? CurrentMap => player?.mapManager?.currentMap;

    // ---- records and definitions ----

    /// <summary>The definition of a record; false for a hash no definition has (such a record takes no part).</summary>
    static bool TryDefinition(Quest record, out ScriptableQuest definition) => ScriptableQuest.TryGetValue(record.hash, out definition);

    /// <summary>Not completed, of a playable definition and not expired: only open records progress and take slots.</summary>
    bool IsOpen(int index)
    {
        var record = quests[index];
        return !record.completed && TryDefinition(record, out var definition) && QuestAccessRules.IsPlayable(definition) && !QuestAccessRules.Expired(record);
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

    public bool HasCompleted(string questName)
    {
        var index = GetIndexByName(questName);
        return index != -1 && quests[index].completed;
    }

    /// <summary>The quest is in the journal and not completed.</summary>
    public bool HasActive(string questName)
    {
        var index = GetIndexByName(questName);
        return index != -1 && !quests[index].completed;
    }

    /// <summary>Open dailies a captain may run at once: two with the "VIP" bonus, else one.</summary>
    public int DailyQuestLimit => QuestAccessRules.DailySlotLimit(player?.premiumBonuses?.HasBonus("VIP") ?? false);

    public int CountIncomplete()
    {
        var count = 0;
        for (var i = 0; i < quests.Count; i++)
            if (IsOpen(i)) count++;
        return count;
    }

    public int GetActiveQuestIndex() => activeQuestIndices.Count > 0 ? activeQuestIndices[0] : -1;

    public bool IsActiveQuest(int questIndex) => activeQuestIndices.Contains(questIndex);

    /// <summary>The tracked indices that still show: in range, not completed, not expired (event quests inside their window), in tracked order.</summary>
    public List<int> GetActiveQuestIndices()
    {
        var shown = new List<int>();
        foreach (var index in activeQuestIndices)
            if (index >= 0 && index < quests.Count && !quests[index].completed && !QuestAccessRules.Expired(quests[index])) shown.Add(index);
        return shown;
    }

    // ---- tracking ----

    /// <summary>The current quest is always the first tracked one.</summary>
    void RederiveCurrentQuest() => currentActiveQuestIndex = GetActiveQuestIndex();

    void Track(int index)
    {
        if (!activeQuestIndices.Contains(index)) activeQuestIndices.Add(index);
    }

    bool Untrack(int index) => activeQuestIndices.Remove(index);

    /// <summary>Takes a record out of the journal; the tracked indices above it move down with their records.</summary>
    void RemoveRecord(int index)
    {
        quests.RemoveAt(index);
        Untrack(index);
        for (var i = 0; i < activeQuestIndices.Count; i++)
            if (activeQuestIndices[i] > index) activeQuestIndices[i]--;
        RederiveCurrentQuest();
    }

    // ---- the route text ----

    /// <summary>
    /// The route text of a sea-route daily for the quest windows and the HUD: on the route's map
    /// (the ship's own when it is that map, else the world's map of that id) where the next
    /// waypoint lies.
    /// </summary>
    public string RouteObjective(Quest quest, bool accepted, bool compact)
    {
        var routeMapId = DailyQuest.RouteMapId(quest);
        Map? routeMap = null;
        if (player?.mapManager != null)
            routeMap = DailyQuest.MapId(CurrentMap) == routeMapId
                ? CurrentMap
                : World?.Scene.FindObjectsOfType<Map>().FirstOrDefault(m => DailyQuest.MapId(m) == routeMapId);
        return DailyQuest.RouteObjective(routeMap, quest, accepted, compact);
    }
}
