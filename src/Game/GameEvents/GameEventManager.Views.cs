/*
 * Builds and sends a captain's list of event quests. Push gets his progress through Load,
 * BuildList turns the running events into one GameEventQuestList, and the list goes out as JSON in
 * a single message. No row is added or changed here: the quests come from the definitions, so one
 * without a row still appears, at zero. The text helpers give "LOC:" keys for the known festival
 * quests and the definition's own words for the rest; progress notices use QuestText too, so a
 * change there shows in both.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.GameEvents;

// A captain's list of event quests and the running events, as the client's event cache reads it.
public sealed partial class GameEventManager
{
    static readonly string[] FestivalObjects = ["candy", "pumpkin", "football", "eggs", "giftgreen", "giftblue", "giftred", "ginger"];

    /// <summary>Server: sends the captain his list; nothing without a client or a progress to read.</summary>
    public void Push(Player? player)
    {
        // The connection is tested first, so a captain without a client causes no read from the
        // store.
        if (player?.connectionToClient is not { } connection || Load(player) is not { } mine) return;
        var list = BuildList(player, mine);
        connection.Send(new GameEventQuestsMsg { json = list.ToJson() });
    }

    public GameEventQuestList BuildList(Player player, PlayerProgress mine)
    {
        var list = new GameEventQuestList { serverUnix = UnixNow() };
        var level = player.level?.current ?? 0;
        foreach (var run in running.Values)
        {
            // Looks the row up without adding a missing one: through Row, merely showing the list
            // would make the captain count in Participants. Quests above his level are listed too,
            // with levelOk false.
            foreach (var quest in run.def.quests ?? [])
                if (quest?.steps != null) list.quests.Add(QuestView(run.def, quest, mine.rows.GetValueOrDefault(RowKey(player.Name, run.def.id, quest.id)), level));
            list.events.Add(EventView(run));
        }
        return list;
    }

    static GameEventQuestView QuestView(GameEventDefinition definition, GameEventQuestDef quest, character_event_quests? row, int level)
    {
        var reached = row?.step ?? 0;
        var view = new GameEventQuestView
        {
            eventId = definition.id, eventName = EventTitle(definition), questId = quest.id,
            title = QuestText(definition, quest, description: false), description = QuestText(definition, quest, description: true),
            endsUnix = definition.EndUnix(), minLevel = quest.minLevel, levelOk = level >= quest.minLevel,
            completed = reached >= quest.steps.Count, claimed = row is { claimed: true },
            gold = quest.gold, pearls = quest.pearls, experience = quest.experience, elitePoints = quest.elitePoints,
        };
        // The row keeps only the current step's number and progress; the others follow from their
        // position. With targets 10, 20 and 5, step 1 and progress 4, the view shows 10, 4 and 0.
        for (var k = 0; k < quest.steps.Count; k++)
        {
            // An absent step is shown as a default one, not skipped, so positions in the view
            // still agree with the row's step number.
            var step = quest.steps[k] ?? new GameEventQuestStep();
            view.steps.Add(new GameEventStepView
            {
                type = (int)step.type, target = StepTarget(definition, quest, step), map = step.mapName ?? "", amount = step.amount,
                progress = k < reached ? step.amount : k == reached && row != null ? row.progress : 0, done = k < reached,
            });
        }
        foreach (var reward in quest.items ?? [])
            if (reward?.item != null) view.items.Add(new GameEventItemView { item = reward.item.name, amount = reward.amount });
        return view;
    }

    static GameEventInfoView EventView(RunningEvent run)
    {
        var view = new GameEventInfoView
        {
            eventId = run.def.id, name = EventTitle(run.def), endsUnix = run.def.EndUnix(),
            gateTarget = run.gateRow?.collectGate ?? 0, gateCurrent = run.gateCount,
            gateAlive = run.gateRow != null && GateAlive(run), gateNpc = run.gateRow?.prefab?.Name ?? "",
        };
        // Lists only monsters that still exist and have a network id, since the id is all the
        // client is given; placed collectibles are left out.
        foreach (var placed in run.spawned)
            if (placed is { IsDestroyed: false } && placed.GetComponent<Monster>() != null && placed.GetComponent<NetworkIdentity>() is { netId: > 0 } identity)
                view.npcs.Add(identity.netId);
        return view;
    }

    /// <summary>The festival's object of a quest id "collect-X" for its eight known objects, else none.</summary>
    public static string? FestivalObject(string? questId)
    {
        const string Prefix = "collect-";
        if (questId == null || !questId.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var name = questId[Prefix.Length..];
        // The whole rest must be a known name: "collect-candy" gives "candy", while
        // "collect-candy-2" gives none and keeps its own text.
        return FestivalObjects.Contains(name) ? name : null;
    }

    /// <summary>A quest's title or description; the shipped festival's are translated.</summary>
    public static string QuestText(GameEventDefinition definition, GameEventQuestDef quest, bool description)
    {
        var prefix = description ? "desc_" : "quest_";
        if (definition.id == FestivalId && quest.id == "damage") return "LOC:festival_" + prefix + "damage";
        if (definition.id == FestivalId && FestivalObject(quest.id) is { } festivalObject) return "LOC:festival_" + prefix + festivalObject;
        return (description ? quest.description : quest.title) ?? "";
    }

    public static string StepTarget(GameEventDefinition definition, GameEventQuestDef quest, GameEventQuestStep step)
    {
        // The translated name is used only when the step collects the very object its quest id
        // names; another group in a festival quest falls through to its label.
        if (definition.id == FestivalId && step.type == GameEventStepType.Collect && FestivalObject(quest.id) is { } festivalObject
            && step.collectibleId == festivalObject)
            return "LOC:festival_object_" + festivalObject;
        if (step.type == GameEventStepType.Collect) return CollectibleLabel(definition, step.collectibleId);
        if (step.npc != null) return step.npc.Name;
        // Without an NPC, "*" stands for any target of a damage step; a kill step has no such
        // meaning and shows "?".
        return step.type == GameEventStepType.DealDamage ? "*" : "?";
    }

    static string CollectibleLabel(GameEventDefinition definition, string? group)
    {
        var rows = definition.collectibles ?? [];
        // Without a group any collectible counts, so a label is given only if the event has a
        // single row.
        if (string.IsNullOrEmpty(group)) return rows.Count == 1 && rows[0] != null ? rows[0]!.label : "*";
        // Follows the dash rule of GroupMatches, and the first fitting row names the whole group:
        // "eggs" over "eggs-small" and "eggs-big" shows the label of "eggs-small".
        var row = rows.FirstOrDefault(r => r != null && (r.id == group || (r.id ?? "").StartsWith(group + "-", StringComparison.Ordinal)));
        return row?.label ?? group;
    }
}
