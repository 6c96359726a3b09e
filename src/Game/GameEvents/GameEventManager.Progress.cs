/*
 * Turns one kill, hit or pick-up into progress on the quests of the running events. Each entry
 * point reads what it needs from the victim or object once and hands Advance a test, which Advance
 * puts to the current step of the captain's open quests. MoveStep then changes the row in memory;
 * the row and the captain's state are only marked, so the action itself neither writes to the
 * store nor sends a list. Load must have given a state before any row can be touched.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Database;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Worlds;
using Store = Zav.Game.Database.Database;

namespace Zav.Game.GameEvents;

// The captains' event-quest progress in memory: what a kill, a hit or a pick-up moves, step by step.
public sealed partial class GameEventManager
{
    public const float ProgressNoticeSeconds = 4;

    /// <summary>Every captain's progress loaded since he last left, by character name.</summary>
    readonly Dictionary<string, PlayerProgress> progress = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, PlayerProgress> CachedProgress => progress;

    /// <summary>What a step is asked about one action.</summary>
    delegate bool StepMatch(GameEventManager runner, RunningEvent run, GameEventQuestStep step);

    static partial void AdvanceKillSteps(Player player, Monster victim)
    {
        if (Instance is not { running.Count: > 0 } runner) return;
        var (name, tag, at) = (VictimName(victim), victim.GetComponent<GameEventTag>(), victim.Transform.Position);
        // A kill step without an NPC matches nothing, unlike a damage step, where a missing NPC
        // means any.
        runner.Advance(player, 1, (r, run, step) => step.type == GameEventStepType.KillNpc && step.npc != null
            && step.npc.Name == name && TagAllows(step, tag, run) && r.InStepMap(step, at));
    }

    static partial void AdvanceDamageSteps(Player player, Monster victim, int damage)
    {
        if (Instance is not { running.Count: > 0 } runner) return;
        var (name, tag, at) = (VictimName(victim), victim.GetComponent<GameEventTag>(), victim.Transform.Position);
        runner.Advance(player, damage, (r, run, step) => step.type == GameEventStepType.DealDamage
            && (step.npc == null || step.npc.Name == name) && TagAllows(step, tag, run) && r.InStepMap(step, at));
    }

    static partial void AdvanceCollectSteps(Player player, SceneObject collectible)
    {
        if (Instance is not { } runner || collectible.GetComponent<GameEventTag>() is not { } tag) return;
        var at = collectible.Transform.Position;
        runner.Advance(player, 1, (r, run, step) => step.type == GameEventStepType.Collect && tag.eventId == run.def.id
            && GroupMatches(step.collectibleId, tag.collectibleId) && r.InStepMap(step, at));
    }

    /// <summary>
    /// Drops the "(Clone)" mark and outer spaces so the result can equal a template's name: "Shark
    /// (Clone)" gives "Shark". The steps compare it case-sensitively.
    /// </summary>
    public static string VictimName(Component victim) => victim.SceneObject.Name.Replace("(Clone)", "").Trim();

    static bool TagAllows(GameEventQuestStep step, GameEventTag? tag, RunningEvent run) => !step.onlyEventNpcs || tag?.eventId == run.def.id;

    /// <summary>A step's group takes its own id and every id that extends it with "-".</summary>
    public static bool GroupMatches(string? stepGroup, string? objectGroup)
    {
        if (string.IsNullOrEmpty(stepGroup) || stepGroup == objectGroup) return true;
        if (string.IsNullOrEmpty(objectGroup)) return false;
        // The dash keeps similar names apart: "egg" takes "egg-2" but not "eggs".
        return objectGroup.StartsWith(stepGroup + "-", StringComparison.Ordinal);
    }

    /// <summary>
    /// No map name means anywhere, while a name that FindMap cannot resolve counts nowhere.
    /// </summary>
    bool InStepMap(GameEventQuestStep step, Vector3 at) =>
        string.IsNullOrEmpty(step.mapName) || FindMap(step.mapName) is { } map && AdmiralManager.Contains(map, at);

    /// <summary>
    /// Asks each quest about its current step only, so one action can move several quests but none
    /// by more than one step.
    /// </summary>
    void Advance(Player player, int amount, StepMatch match)
    {
        PlayerProgress? mine = null;
        var level = player.level?.current ?? 0;
        foreach (var run in running.Values)
            foreach (var quest in run.def.quests ?? [])
            {
                if (quest?.steps == null || quest.minLevel > level) continue;
                // Loaded only once a quest could use it. When the store cannot give it, the action
                // counts for nothing, rather than building on an empty state that would hide the
                // stored rows.
                mine ??= Load(player);
                if (mine == null) return;
                var row = Row(mine, player.Name, run.def.id, quest);
                // A finished quest has its step equal to the step count, so this test must come
                // before the index below.
                if (row.claimed || row.step >= quest.steps.Count) continue;
                if (quest.steps[row.step] is not { } step || !match(this, run, step)) continue;
                MoveStep(player, run.def, quest, step, row, amount);
                mine.dirty.Add(row);
                mine.pushPending = true;
            }
    }

    // Only the current step moves: what exceeds its target is not carried into the next one.
    static void MoveStep(Player player, GameEventDefinition definition, GameEventQuestDef quest, GameEventQuestStep step, character_event_quests row, int amount)
    {
        // The sum is made in long so a huge hit cannot overflow int, then capped at the target: 8
        // of 10 plus a hit of 5 gives 10.
        row.progress = (int)Math.Min(step.amount, (long)row.progress + amount);
        if (row.progress < step.amount) return;
        row.step++;
        row.progress = 0;
        var title = Safe(QuestText(definition, quest, description: false));
        // The step was already raised, so it now equals the number of steps done: after the first
        // of three the notice carries 1 and 3.
        Notify(player, row.step < quest.steps.Count
            ? $"LOC:gevent_step_done|{title}|{row.step}|{quest.steps.Count}"
            : "LOC:gevent_quest_ready|" + title);
    }

    public static void Notify(Player player, string text)
    {
        if (player.netId == 0 || player.connectionToClient == null) return;
        player.ShowGlobalNotification(text, ProgressNoticeSeconds);
    }

    /// <summary>The captain's cached progress, read from the store on first need; none while the store cannot give it.</summary>
    public PlayerProgress? Load(Player player)
    {
        if (progress.TryGetValue(player.Name, out var cached)) return cached;
        if (Store.singleton is not { IsReady: true } store) return null;
        try
        {
            var loaded = new PlayerProgress();
            foreach (var row in store.LoadGameEventProgress(player.Name)) loaded.rows[row.key] = row;
            // Cached only after all rows were read: a failure midway leaves no half-filled state,
            // and the next call reads again.
            progress[player.Name] = loaded;
            return loaded;
        }
        catch (Exception e)
        {
            Log.Error("[GameEvents] İlerleme okunamadı: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Loaded rows are cached under their stored key, so a change to this format would leave saved
    /// progress unfound.
    /// </summary>
    public static string RowKey(string character, string eventId, string questId) => character + "|" + eventId + "|" + questId;

    /// <summary>The quest's row of the captain found by the quest itself, added (not yet dirty) when missing.</summary>
    static character_event_quests Row(PlayerProgress state, string character, string eventId, GameEventQuestDef quest)
    {
        // The quest object as key spares building the key string on each action. Both dictionaries
        // must hold the same row object, or progress would split in two.
        if (state.byQuest.TryGetValue(quest, out var row)) return row;
        row = Row(state, character, eventId, quest.id);
        state.byQuest[quest] = row;
        return row;
    }

    /// <summary>The quest's row of the captain, added (not yet dirty) when missing.</summary>
    public static character_event_quests Row(PlayerProgress state, string character, string eventId, string questId)
    {
        var key = RowKey(character, eventId, questId);
        if (state.rows.TryGetValue(key, out var row)) return row;
        row = new character_event_quests { key = key, character = character, eventId = eventId, questId = questId };
        state.rows[key] = row;
        return row;
    }
}
