/*
 * Fills the journal's detail pane for one quest and sends the captain's choice to accept or
 * abandon it. Details works out the quest's state once, writes the texts, lets LayoutQuestDetails
 * measure and place them, then shows the rewards and sets up the button. The texts and
 * journalTimeText must be set before that layout call, because it sizes the pane from them. A
 * click runs Act, which checks the journal afresh, sends the request and invalidates the window.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

// The detail pane of the selected quest: title, status, requirements, time left, objectives,
// rewards and the action button with what it sends.
public sealed partial class UIQuests
{
    public const float ActionWidth = 910;
    public const float ActionHeight = 68;
    static readonly Color PromotionTitleColor = new(1, 0.80f, 0.40f, 1);
    static readonly Color PromotionBorderColor = new(1, 0.75f, 0.30f, 1);
    static readonly Color BorderColor = new(0.50f, 0.43f, 0.30f, 1);

    public TextLabel? journalTitle;
    public TextLabel? journalStatus;
    public TextLabel? journalRequirements;
    public TextLabel? journalTasks;
    public Image? detailBorder;
    public TextLabel? questRewardsText;
    public Button? acceptButton;
    /// <summary>
    /// Empty means no time column: LayoutQuestDetails then gives its width to the requirements.
    /// </summary>
    public string journalTimeText = "";

    void Details(Player player, ScriptableQuest? quest)
    {
        if (acceptButton != null)
        {
            // Removed before anything else, so that a pane without a quest keeps no action from
            // the one shown before.
            acceptButton.OnClick.RemoveAllListeners();
            ((RectTransform)acceptButton.Transform).SizeDelta = new Vector2(ActionWidth, ActionHeight);
        }
        if (quest == null)
        {
            ShowNoQuest();
            return;
        }
        var index = IndexOf(player, quest);
        var accepted = index >= 0;
        // A quest not taken gets a temporary record stamped with the current time, which spares
        // the helpers a null case; it is not added to the journal here.
        var record = accepted ? player.quests!.quests[index] : new Quest(quest, QuestAccessRules.UnixNow());
        var expired = accepted && QuestAccessRules.Expired(record);
        // An expired quest does not count as ready, whatever its progress.
        var ready = accepted && !expired && player.quests!.CanComplete(quest.name);
        var promotion = QuestAccessRules.IsPromotion(quest);
        var state = Status(player, quest);
        SetText(journalTitle, QuestAccessRules.Name(quest), promotion ? PromotionTitleColor : Color.White);
        SetText(journalStatus, LocalizationManager.Get(StatusKey(state)), DetailStatusColor(state));
        if (detailBorder != null) detailBorder.Color = promotion ? PromotionBorderColor : BorderColor;
        if (journalRequirements != null) journalRequirements.Text = Requirements(player, quest, accepted);
        journalTimeText = TimeLine(quest, record, accepted, expired);
        if (journalTasks != null) journalTasks.Text = Objectives(player, quest, record, accepted);
        // Must follow the texts above, whose preferred heights it measures, and precede the
        // rewards, whose label it places.
        LayoutQuestDetails();
        if (questRewardsText != null) RenderQuestRewards(questRewardsText, quest);
        ShowAction(player, quest, record, accepted, expired, ready);
    }

    /// <summary>
    /// Keeps the same order as a filled pane: texts first, then layout, then rewards. The button
    /// stays visible with its accept text but cannot be pressed.
    /// </summary>
    void ShowNoQuest()
    {
        SetText(journalTitle, LocalizationManager.Get("qj_empty"), Color.White);
        if (journalStatus != null) journalStatus.Text = "";
        if (journalRequirements != null) journalRequirements.Text = LocalizationManager.Get("qj_empty_hint");
        if (journalTasks != null) journalTasks.Text = "";
        journalTimeText = "";
        LayoutQuestDetails();
        if (questRewardsText != null) RenderQuestRewards(questRewardsText, null);
        if (acceptButton == null) return;
        acceptButton.Interactable = false;
        SetButton(acceptButton, "qj_accept");
    }

    /// <summary>
    /// The reason for a refusal is listed just for a quest not yet taken. Without a journal the
    /// comparison with true fails as well, and the general unavailable text stands in for the
    /// reason.
    /// </summary>
    static string Requirements(Player player, ScriptableQuest quest, bool accepted)
    {
        var lines = new List<string> { LocalizationManager.Get("qj_normal_condition", quest.requiredLevel) };
        if (!accepted && player.quests?.CanAccept(quest) != true)
            lines.Add(player.quests?.GetCannotAcceptReason(quest) ?? LocalizationManager.Get(PlayerQuests.UnavailableKey));
        if (!string.IsNullOrEmpty(quest.mapHint)) lines.Add(LocalizationManager.Get("qj_maps", MapLevelRules.DisplayHint(quest.mapHint)));
        if (quest is not DailyQuest) lines.Add(LocalizationManager.Get("qj_level_requirement"));
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Minutes left of a daily, read on the device's UTC clock: its time limit while not taken, the
    /// cancel cooldown once abandoned, the cooldown once completed or expired, else the time limit,
    /// counted from the moment it was taken; rounded up to whole minutes. Empty for other quests.
    /// </summary>
    public static string TimeLine(ScriptableQuest quest, Quest record, bool accepted, bool expired, long now)
    {
        if (quest is not DailyQuest daily || !IsDaily(quest)) return "";
        var resting = accepted && (record.completed || expired);
        // Example: a limit of 90 minutes, taken 25 minutes ago, leaves 65, shown as 1 and 5. The
        // cancelled case is tested before the resting one, so an abandoned daily counts to its own
        // end time.
        double minutes = !accepted ? daily.timeLimitMinutes
            : record.IsCancelled ? (record.cancelledUntil - now) / 60
            : (resting ? daily.cooldownMinutes : daily.timeLimitMinutes) - (now - record.acceptTime) / 60;
        // Time already run out shows as 0 instead of a negative number.
        var whole = (long)Math.Ceiling(Math.Max(0, minutes));
        return LocalizationManager.Get(resting ? "qj_daily_cooldown" : "qj_daily_time", whole / 60, whole % 60);
    }

    /// <summary>
    /// Reads the clock here, so that the calculation itself depends on nothing but its arguments.
    /// </summary>
    static string TimeLine(ScriptableQuest quest, Quest record, bool accepted, bool expired) =>
        TimeLine(quest, record, accepted, expired, QuestAccessRules.UnixNow());

    /// <summary>The objective lines with the record's counts (0 while not taken); only the first four kill targets count.</summary>
    public static string Objectives(Player player, ScriptableQuest quest, Quest record, bool accepted)
    {
        var progress = accepted ? record.progress : 0;
        var lines = new List<string>();
        if (quest is DailyQuest daily)
        {
            if (daily.routePoints > 0 && player.quests != null) lines.Add(player.quests.RouteObjective(record, accepted, compact: false));
            if (daily.damageTargetType > 0)
                lines.Add(daily.UsesMapShipDamage
                    ? LocalizationManager.Get("qj_damage_ship", progress, daily.damageAmount)
                    : LocalizationManager.Get("qj_damage_specific", daily.DamageTargetLabel, progress, daily.damageAmount));
            if (daily.glitterAmount > 0) lines.Add(LocalizationManager.Get("qj_glitter_target", progress, daily.glitterAmount));
        }
        // Kill counts are taken from the one progress number by target index, while damage and
        // glitter use it whole; a daily with a damage or route goal lists no kill targets. A
        // target without a monster is skipped but keeps its index, so the counts after it still
        // match.
        if (quest is KillQuest kill && (quest is not DailyQuest { damageTargetType: > 0 } and not DailyQuest { routePoints: > 0 }))
            for (var k = 0; k < Math.Min(KillQuest.CountedTargets, kill.killTargets.Length); k++)
                if (kill.killTargets[k]?.monster is { } monster)
                    lines.Add(LocalizationManager.Get("qj_kill_target", monster.Name, KillQuest.GetKillCount(progress, k), kill.killTargets[k].killAmount));
        return string.Join("\n", lines);
    }

    void ShowAction(Player player, ScriptableQuest quest, Quest record, bool accepted, bool expired, bool ready)
    {
        if (acceptButton == null) return;
        var usable = QuestAccessRules.CanUseJournal(player);
        var abandonable = accepted && IsDaily(quest) && !record.completed && !expired && !ready;
        var key = ActionKey(player, quest, record, accepted, expired, ready);
        // An unusable journal takes precedence over the other texts, and abandoning over the plain
        // state.
        if (!usable) SetButton(acceptButton, PlayerQuests.UnavailableKey);
        else if (abandonable) SetButton(acceptButton, "qj_daily_abandon", ((DailyQuest)quest).cancelCooldownMinutes);
        else SetButton(acceptButton, key);
        // Once taken, a quest leaves the button active just for abandoning; before that, CanAccept
        // decides, and a missing journal counts as no.
        acceptButton.Interactable = usable && (accepted ? abandonable : player.quests?.CanAccept(quest) == true);
        var name = quest.name;
        acceptButton.OnClick.Set(() => Act(player, name));
    }

    /// <summary>
    /// The first match wins, so a record both cancelled and expired reads as cancelled.
    /// </summary>
    static string ActionKey(Player player, ScriptableQuest quest, Quest record, bool accepted, bool expired, bool ready)
    {
        if (!accepted) return QuestAccessRules.IsPromotion(quest) ? "qj_promotion_accept" : "qj_accept";
        if (record.IsCancelled) return "qj_cancelled";
        if (record.completed) return "qj_completed";
        if (expired) return "qj_expired";
        if (ready) return "qj_automatic";
        // Reached when CanComplete has refused, so a goal that is nevertheless fulfilled is
        // reported as held up by a full inventory.
        return record.IsFulfilled(player) ? "ui_event_inventory_full" : "qj_in_progress";
    }

    // Looked up again by name: the list may have changed since the pane was filled.
    void Act(Player player, string questName)
    {
        if (player.quests is not { } journal || !ScriptableQuest.TryGetByName(questName, out var quest)) return;
        // A negative index means the quest is not in the journal and is asked for; a daily still
        // running is abandoned; for other records nothing is sent, though the view is still
        // invalidated.
        var index = journal.GetIndexByName(questName);
        if (index < 0) journal.RequestAcceptQuestDirect(questName);
        else if (IsDaily(quest) && !journal.quests[index].completed && !QuestAccessRules.Expired(journal.quests[index])) journal.RequestAbandonDailyQuest(index);
        Invalidate();
    }
}
