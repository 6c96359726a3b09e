using System.Globalization;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Players;

// Completing a quest with its payout and log lines, handing it in at the NPC, and abandoning a daily.
public partial class PlayerQuests
{
    public const string CompletedLogKey = "qj_quest_completed";
    public const string PearlsLogKey = "qj_rewards_pearls";
    public const string CurrencyLogKey = "qj_rewards_currency";
    public const string ItemLogKey = "qj_rewards_item";

    /// <summary>
    /// The quest can be completed now: a usable journal, an open record of that name whose
    /// objectives are fulfilled, and room for every reward.
    /// </summary>
    public bool CanComplete(string questName)
    {
        if (player == null || !QuestAccessRules.CanUseJournal(player)) return false;
        var index = GetIndexByName(questName);
        if (index < 0 || !IsOpen(index) || !TryDefinition(quests[index], out var quest)) return false;
        return quests[index].IsFulfilled(player) && quest.CanFitRewards(player);
    }

    /// <summary>
    /// Server: completes the record and pays it, in this order: the definition's own completion,
    /// currencies, items (cannons into the owned stock), the log lines, the record, experience,
    /// tracking, and the level-up a promotion quest may have released.
    /// </summary>
    public void CompleteQuestOnServer(int questIndex)
    {
        if (!ServerOnly.Check(this, nameof(CompleteQuestOnServer)) || player == null || player.IsTrading) return;
        if (questIndex < 0 || questIndex >= quests.Count || quests[questIndex].completed) return;
        if (!TryDefinition(quests[questIndex], out var quest) || !CanComplete(quest.name)) return;
        var record = quests[questIndex];
        record.OnCompleted(player);
        var rules = EconomyRules.Current;
        PayCurrencies(quest, rules);
        PayItems(quest);
        player.AddLogLoc(CompletedLogKey, string.IsNullOrEmpty(quest.displayNameKey) ? quest.name : LocMarkup.KeyPrefix + quest.displayNameKey);
        LogRewards(quest, rules);
        record.completed = true;
        quests[questIndex] = record;
        if (player.experience != null) player.experience.current += rules.Reward(quest.rewardExperience);
        Untrack(questIndex);
        RederiveCurrentQuest();
        player.experience?.TryLevelUp();
    }

    void PayCurrencies(ScriptableQuest quest, EconomyRules rules)
    {
        player!.gold += rules.Reward(quest.rewardGold);
        if (quest.rewardPearls > 0 && player.itemMall != null) player.itemMall.coins += rules.Reward(quest.rewardPearls);
        player.shipPoint += rules.Reward(quest.rewardShipPoint);
    }

    // A refused cannon stock or a full inventory was ruled out by the fit test; what is left is ignored.
    void PayItems(ScriptableQuest quest)
    {
        foreach (var reward in quest.rewardItems)
        {
            if (reward?.item == null) continue;
            if (reward.item.GetType() == typeof(CannonItem)) player!.playerEquipment?.AddOwnedCannons(((CannonItem)reward.item).calibre, reward.amount);
            else inventory?.Add(new Item(reward.item), reward.amount);
        }
    }

    void LogRewards(ScriptableQuest quest, EconomyRules rules)
    {
        var (gold, experience, shipPoints) = (rules.Reward(quest.rewardGold), rules.Reward(quest.rewardExperience), rules.Reward(quest.rewardShipPoint));
        if (quest.rewardPearls > 0) player!.AddLogLoc(PearlsLogKey, Number(rules.Reward(quest.rewardPearls)));
        if (gold > 0 || experience > 0 || shipPoints > 0) player!.AddLogLoc(CurrencyLogKey, Number(gold), Number(experience), Number(shipPoints));
        foreach (var reward in quest.rewardItems)
            if (reward?.item != null && reward.amount > 0) player!.AddLogLoc(ItemLogKey, CannonLocalization.MessageName(reward.item), Number(reward.amount));
    }

    /// <summary>Thousands separated, no decimals, in the server's language.</summary>
    static string Number(long value) => value.ToString("N0", LocalizationManager.Culture);

    // ---- handing in ----

    /// <summary>Client: run the completion of a journal record (the server checks everything again).</summary>
    public void RequestCompleteQuest(int questIndex) => SendCommand(CmdCompleteQuest, questIndex);

    [Command]
    public void CmdCompleteQuest(int questIndex) => CompleteQuestOnServer(questIndex);

    /// <summary>Client: hand in, at the targeted quest NPC, the quest it offers at that position.</summary>
    public void RequestComplete(int npcQuestIndex) => SendCommand(CmdComplete, npcQuestIndex);

    /// <summary>An idle captain hands in at a living NPC within reach whose offer takes the quest back there.</summary>
    [Command]
    public void CmdComplete(int npcQuestIndex)
    {
        if (!ServerOnly.Check(this, nameof(CmdComplete)) || player?.state != Entity.StateIdle) return;
        if (!TryOfferInReach(npcQuestIndex, out var offer) || !offer.completeHere || offer.quest == null) return;
        var index = GetIndexByName(offer.quest.name);
        if (index >= 0) CompleteQuestOnServer(index);
    }

    // ---- abandoning a daily ----

    /// <summary>Client: give up a running daily quest.</summary>
    public void RequestAbandonDailyQuest(int index) => SendCommand(CmdAbandonDailyQuest, index);

    /// <summary>
    /// An open daily that is not ready to hand in restarts from nothing and stays blocked for its
    /// cancel cooldown; it is untracked, and the upkeep removes it once the cooldown has passed.
    /// </summary>
    [Command]
    public void CmdAbandonDailyQuest(int index)
    {
        if (!ServerOnly.Check(this, nameof(CmdAbandonDailyQuest)) || !CanAbandon(index, out var daily)) return;
        var record = quests[index];
        record.progress = 0;
        record.cancelledUntil = QuestAccessRules.UnixNow() + Math.Max(0, daily.cancelCooldownMinutes) * 60.0;
        quests[index] = record;
        if (Untrack(index)) RederiveCurrentQuest();
    }

    bool CanAbandon(int index, out DailyQuest daily)
    {
        daily = null!;
        if (index < 0 || index >= quests.Count || !QuestAccessRules.CanUseJournal(player)) return false;
        if (!TryDefinition(quests[index], out var quest) || quest is not DailyQuest found || QuestAccessRules.IsStarterQuest(found)) return false;
        if (!IsOpen(index) || CanComplete(found.name)) return false;
        daily = found;
        return true;
    }
}
