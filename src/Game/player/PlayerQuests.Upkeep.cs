using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.Players;

// The server's care of the journal: every half second open quests are tracked, routes advance and
// fulfilled quests complete; every frame records that ran out or were outgrown leave.
public partial class PlayerQuests
{
    public const double AutomaticCheckSeconds = 0.5;

    /// <summary>Server: game time of the next periodic check (a test holds it off to see an NPC's completion alone).</summary>
    [NotCloned] internal double nextAutomaticCompletionCheck;

    protected override void Update()
    {
        if (World is not { IsServer: true } world) return;
        var now = world.Clock.Time;
        if (now >= nextAutomaticCompletionCheck)
        {
            nextAutomaticCompletionCheck = now + AutomaticCheckSeconds;
            RunPeriodicCheck();
        }
        KeepJournal();
    }

    void RunPeriodicCheck()
    {
        for (var i = 0; i < quests.Count; i++)
        {
            if (IsOpen(i)) Track(i);
            else Untrack(i);
        }
        RederiveCurrentQuest();
        UpdateDailyRoutes();
        // Fulfilled quests complete and pay without a visit to an NPC.
        for (var i = 0; i < quests.Count; i++)
            if (!quests[i].completed) CompleteQuestOnServer(i);
    }

    /// <summary>
    /// Untracks what takes no part, and removes open exact-level quests the captain outgrew and
    /// dailies whose cooldown (or cancel cooldown) has passed, so they can be taken again; a daily
    /// past its time limit only stops being tracked. After a removal the same index is looked at again.
    /// </summary>
    void KeepJournal()
    {
        var now = QuestAccessRules.UnixNow();
        var level = player?.level?.current ?? 0;
        var index = 0;
        while (index < quests.Count)
        {
            var record = quests[index];
            if (!TryDefinition(record, out var quest))
            {
                if (Untrack(index)) RederiveCurrentQuest();
                index++;
                continue;
            }
            if (!QuestAccessRules.IsPlayable(quest) && Untrack(index)) RederiveCurrentQuest();
            if (!record.completed && quest.exactLevelOnly && !QuestAccessRules.IsPromotion(quest) && quest.requiredLevel < level)
            {
                RemoveRecord(index);
                continue;
            }
            if (quest is DailyQuest daily && DailyRunsOut(daily, record, now, index))
            {
                RemoveRecord(index);
                continue;
            }
            index++;
        }
    }

    /// <summary>True when the daily leaves the journal; past its time limit it is only untracked.</summary>
    bool DailyRunsOut(DailyQuest daily, Quest record, long now, int index)
    {
        var elapsed = now - record.acceptTime;
        if (record.IsCancelled ? now >= record.cancelledUntil : elapsed >= daily.cooldownMinutes * 60.0) return true;
        if (elapsed > daily.timeLimitMinutes * 60.0 && !record.completed && Untrack(index)) RederiveCurrentQuest();
        return false;
    }
}
