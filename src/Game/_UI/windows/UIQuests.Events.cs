/*
 * Draws the event tab in the same list, detail pane and action button as the quest tabs.
 * RefreshJournal calls RefreshEventJournal first on every rebuild; it returns false to hand over
 * to the quest lists, or fills visibleEvents, settles the selection, paints the rows and passes
 * the selected quest to EventDetails. That in turn sets the texts, the rewards and the claim
 * button. Clicks only change the selected key or send a claim and then call Invalidate, so the
 * redraw happens in a later Update. Category, filter and the widgets are shared with the other
 * tabs, so whatever one tab sets the other must overwrite.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

// The event tab: while a world event runs, the captain's event quests as the server last reported
// them, their steps, time left and rewards, and the claim of a finished one. Nothing here is
// decided on the client; a claim is answered by a fresh list.
public sealed partial class UIQuests : IEventJournal
{
    public const string PreviewPrefix = "EventPreview ";
    static readonly Color EventKindColor = new(1, 0.79f, 0.35f, 1);
    static readonly Color EventTitleColor = new(1, 0.80f, 0.40f, 1);
    static readonly Color ClaimedAccent = new(0.65f, 0.70f, 0.72f, 1);
    static readonly Color TooLowAccent = new(0.85f, 0.45f, 0.40f, 1);
    static readonly Color CompletedAccent = new(0.40f, 1, 0.35f, 1);
    static readonly Color RunningAccent = new(0.25f, 0.85f, 1, 1);

    public readonly List<GameEventQuestView> visibleEvents = new();
    public string selectedEventKey = "";
    /// <summary>Reward-only definitions of the event quests shown, valid for one event-data version.</summary>
    public readonly Dictionary<string, ScriptableQuest> eventRewardPreviews = new();
    /// <summary>
    /// The event-data version the cached previews were built from; RewardPreview compares it before
    /// it trusts the cache.
    /// </summary>
    [NotCloned] int previewVersion = -1;

    public void OpenEventJournal()
    {
        // With no event quests there is nothing to open: RefreshEventJournal would switch the
        // category back to 0 on the next rebuild.
        if (panel == null || GameEventClient.Quests.Count == 0) return;
        panel.SetActive(true);
        category = EventCategory;
        nextRefresh = 0;
        selectedName = "";
        // An empty key matches no quest, so the rebuild selects the first visible one. The filter
        // keeps its last value.
        selectedEventKey = "";
    }

    /// <summary>Lays out the tabs; true when it rebuilt the window as the event tab.</summary>
    bool RefreshEventJournal(Player player)
    {
        var all = GameEventClient.Quests;
        // Runs whichever tab is open, so the event tab appears or goes while the player looks at
        // another one.
        LayoutJournalTabs(all.Count > 0);
        // When the last event quest goes while its tab is open, the journal falls back to the
        // promotion tab. Past the next line the list therefore has at least one entry, which
        // all[0] and the division by all.Count rely on.
        if (all.Count == 0 && category == EventCategory) category = 0;
        if (category != EventCategory) return false;
        foreach (var info in GameEventClient.Events) UIGameEventHud.MarkSeen(player, info.eventId);
        normalQuestsPanel?.SetActive(true);
        dailyQuestsPanel?.SetActive(false);
        eventQuestsPanel?.SetActive(false);
        visibleEvents.Clear();
        visibleEvents.AddRange(all.Where(EventFilterMatches));
        // Counted over all quests, not the filtered ones, so the summary and the bar stay the same
        // when the filter changes.
        var claimed = all.Count(v => v.claimed);
        if (slotPrefab != null && content != null) UIUtils.BalancePrefabs(slotPrefab.SceneObject, visibleEvents.Count, content);
        // The selection is found again by key on each rebuild. If the filter no longer lets it
        // through, for instance a quest just claimed under filter 3, the first visible quest takes
        // its place; an empty list gives null.
        var selected = visibleEvents.FirstOrDefault(v => EventKey(v) == selectedEventKey) ?? visibleEvents.FirstOrDefault();
        // Must be stored before the rows are filled, since FillEventRow compares each key with it.
        selectedEventKey = selected == null ? "" : EventKey(selected);
        for (var i = 0; i < visibleEvents.Count; i++)
            if (RowAt(i) is { } row) FillEventRow(row, visibleEvents[i]);
        for (var i = 0; i < journalTabs.Length; i++) journalTabs[i].GetComponent<UIMenuButton>()?.SetSelected(i == category);
        for (var i = 0; i < journalFilters.Length; i++) journalFilters[i].GetComponent<UIMenuButton>()?.SetSelected(i == filter);
        if (journalSummary != null) journalSummary.Text = LocalizationManager.Get("gevent_summary", EventText(all[0].eventName), claimed, all.Count);
        if (promotionProgress != null)
        {
            promotionProgress.MaxValue = 1;
            // The cast keeps the fraction: 1 claimed of 4 gives 0.25, where integer division would
            // give 0.
            promotionProgress.SetValueWithoutNotify(claimed / (float)all.Count);
        }
        EventDetails(player, selected);
        return true;
    }

    /// <summary>
    /// Filter 1 takes quests still in progress, 2 adds the finished but unclaimed ones, 3 takes
    /// only those. A claimed quest or one above the captain's level passes filter 0 alone.
    /// </summary>
    public bool EventFilterMatches(GameEventQuestView v) => filter switch
    {
        0 => true,
        1 => v.levelOk && !v.completed && !v.claimed,
        2 => v.levelOk && !v.claimed,
        3 => v.completed && !v.claimed,
        _ => false,
    };

    /// <summary>
    /// Both ids are needed to keep equal quest ids of two events apart. The selection, the preview
    /// cache and the preview names all use this key.
    /// </summary>
    public static string EventKey(GameEventQuestView v) => v.eventId + "|" + v.questId;

    public static string EventText(string text) => LocalizationManager.ParseAndTranslate(text ?? "");

    /// <summary>
    /// The first condition that holds wins: claimed, level too low, completed, running. EventStatus
    /// and the label in ShowClaim test in the same order, so colour, status and button agree;
    /// change them together.
    /// </summary>
    public static Color EventAccent(GameEventQuestView v) =>
        v.claimed ? ClaimedAccent : !v.levelOk ? TooLowAccent : v.completed ? CompletedAccent : RunningAccent;

    /// <summary>
    /// The text "qj_completed" is for a claimed quest; one that is completed but unclaimed reads
    /// "gevent_ready".
    /// </summary>
    public static string EventStatus(GameEventQuestView v) =>
        LocalizationManager.Get(v.claimed ? "qj_completed" : !v.levelOk ? "qj_locked" : v.completed ? "gevent_ready" : "qj_active");

    public static string EventProgressLine(GameEventQuestView v) =>
        LocalizationManager.Get("qj_progress", v.steps.Count(s => s.done), v.steps.Count);

    public static string StepLine(GameEventStepView s)
    {
        // A target of "*" names nothing to translate, so a general text is used instead.
        var target = s.target != "*" ? EventText(s.target)
            : LocalizationManager.Get(s.type == (int)GameEventStepType.DealDamage ? "gevent_any_npc" : "gevent_any_object");
        var key = s.type switch
        {
            (int)GameEventStepType.KillNpc => "gevent_step_kill",
            (int)GameEventStepType.DealDamage => "gevent_step_damage",
            _ => "gevent_step_collect",
        };
        // Progress is capped for display: 12 of 10 reads as 10 of 10.
        var line = LocalizationManager.Get(key, target, Math.Min(s.progress, s.amount), s.amount);
        if (!string.IsNullOrEmpty(s.map)) line += LocalizationManager.Get("gevent_on_map", s.map);
        return (s.done ? "✔ " : "• ") + line;
    }

    /// <summary>
    /// Minutes left to the event's end on the server's clock (the one the event card counts by), as
    /// whole hours and minutes never below 0; empty for an open-ended event.
    /// </summary>
    public static string EventTimeLine(GameEventQuestView v, long serverNow)
    {
        if (v.endsUnix <= 0) return "";
        // 7500 seconds left make 125 minutes, shown as 2 hours 5 minutes; the last 59 seconds show
        // as 0 and 0.
        var minutes = Math.Max(0, (v.endsUnix - serverNow) / 60);
        return LocalizationManager.Get("gevent_ends", minutes / 60, minutes % 60);
    }

    void FillEventRow(UIQuestSlotNew row, GameEventQuestView v)
    {
        var key = EventKey(v);
        var selected = key == selectedEventKey;
        // Covers finished quests too, as long as they are unclaimed. Green for an open quest
        // outranks the gold of the selection, which then still shows by the fill and the bar.
        var open = v.levelOk && !v.claimed;
        var accent = open ? SelectedGreen : SelectedGold;
        SetText(row.title, EventText(v.title), open ? SelectedGreenTitle : selected ? SelectedGoldTitle : IdleTextColor);
        SetText(row.kind, EventText(v.eventName), EventKindColor);
        SetText(row.status, EventStatus(v), EventAccent(v));
        if (row.summary != null) row.summary.Text = EventProgressLine(v);
        if (row.frame != null) row.frame.Color = open || selected ? accent : IdleFrameColor;
        if (row.buttonName?.TargetGraphic is { } fill) fill.Color = selected ? SelectedFillColor : IdleFillColor;
        SetSelectedBar(row, selected, accent);
        // The handler holds the key rather than the view, so the selection can still be matched
        // after the list is replaced by a newer one.
        row.buttonName?.OnClick.Set(() =>
        {
            selectedEventKey = key;
            Invalidate();
        });
    }

    void EventDetails(Player player, GameEventQuestView? v)
    {
        if (acceptButton != null)
        {
            // The button is shared with the quest tabs. Clearing it first keeps an earlier quest's
            // action from staying on it when no event quest is shown, as ShowNoEventQuest sets no
            // handler.
            acceptButton.OnClick.RemoveAllListeners();
            ((RectTransform)acceptButton.Transform).SizeDelta = new System.Numerics.Vector2(ActionWidth, ActionHeight);
        }
        // Cleared before the branch, because ShowNoEventQuest does not touch it and the last
        // quest's time would remain.
        journalTimeText = "";
        if (v == null)
        {
            ShowNoEventQuest();
            return;
        }
        SetText(journalTitle, EventText(v.title), EventTitleColor);
        SetText(journalStatus, EventStatus(v), EventAccent(v));
        if (journalRequirements != null) journalRequirements.Text = EventRequirements(v);
        journalTimeText = EventTimeLine(v, GameEventClient.ServerNowUnix());
        if (journalTasks != null) journalTasks.Text = string.Join("\n", v.steps.Select(StepLine));
        LayoutQuestDetails();
        if (questRewardsText != null) RenderQuestRewards(questRewardsText, RewardPreview(v));
        ShowClaim(player, v);
    }

    /// <summary>
    /// Reached when the filter leaves no quest, not when there is no event: RefreshEventJournal has
    /// already left the tab in that case.
    /// </summary>
    void ShowNoEventQuest()
    {
        SetText(journalTitle, LocalizationManager.Get("qj_empty"), Color.White);
        if (journalStatus != null) journalStatus.Text = "";
        if (journalRequirements != null) journalRequirements.Text = LocalizationManager.Get("gevent_empty");
        if (journalTasks != null) journalTasks.Text = "";
        LayoutQuestDetails();
        if (questRewardsText != null) RenderQuestRewards(questRewardsText, null);
        if (acceptButton == null) return;
        acceptButton.Interactable = false;
        SetButton(acceptButton, "gevent_claim");
    }

    static string EventRequirements(GameEventQuestView v)
    {
        var text = EventText(v.eventName);
        if (!string.IsNullOrEmpty(v.description)) text += "\n" + EventText(v.description);
        if (v.minLevel > 0) text += "\n" + LocalizationManager.Get("gevent_min_level", v.minLevel);
        return text;
    }

    void ShowClaim(Player player, GameEventQuestView v)
    {
        if (acceptButton == null) return;
        SetButton(acceptButton, v.claimed ? "gevent_claimed_btn" : !v.levelOk ? "qj_locked" : v.completed ? "gevent_claim" : "gevent_in_progress");
        // The label does not depend on CanUseJournal, so the button can read "gevent_claim" and
        // still be disabled.
        acceptButton.Interactable = v.levelOk && v.completed && !v.claimed && QuestAccessRules.CanUseJournal(player);
        var (eventId, questId) = (v.eventId, v.questId);
        acceptButton.OnClick.Set(() =>
        {
            // Nothing is marked as claimed here. The row changes once a later list says so, and a
            // new event version makes Update rebuild without waiting for the throttle.
            GameEventClient.Claim(eventId, questId);
            Invalidate();
        });
    }

    /// <summary>
    /// The reward cards' definition of an event quest: made in memory, never saved, and kept only
    /// while the event data keeps its version, so rewards changed by the server show at once.
    /// </summary>
    public ScriptableQuest RewardPreview(GameEventQuestView v)
    {
        // One version covers all entries, so a change drops the whole cache and each preview is
        // made again when its quest is next shown.
        if (previewVersion != GameEventClient.Version)
        {
            previewVersion = GameEventClient.Version;
            eventRewardPreviews.Clear();
        }
        var key = EventKey(v);
        if (eventRewardPreviews.TryGetValue(key, out var cached)) return cached;
        var preview = NewRewardPreview(key, v);
        eventRewardPreviews[key] = preview;
        return preview;
    }

    /// <summary>
    /// Copies the rewards into a quest definition, the form RenderQuestRewards takes, so event
    /// quests and normal quests share the reward cards. Only reward fields are set; it carries no
    /// objectives.
    /// </summary>
    public static KillQuest NewRewardPreview(string key, GameEventQuestView v)
    {
        var preview = Engine.Content.Asset.Create<KillQuest>(PreviewPrefix + key);
        preview.rewardGold = v.gold;
        preview.rewardExperience = v.experience;
        // Clamped before the cast, which could otherwise wrap: 3,000,000,000 becomes 2,147,483,647
        // and not a negative number.
        preview.rewardPearls = (int)Math.Clamp(v.pearls, int.MinValue, int.MaxValue);
        preview.rewardShipPoint = v.elitePoints;
        var items = new List<QuestRewardItem>();
        // Entries that are null or name an unknown item are left out, so the cards can show fewer
        // items than the server listed.
        foreach (var view in v.items)
            if (view != null && ScriptableItem.TryGetByName(view.item ?? "", out var item))
                items.Add(new QuestRewardItem { item = item, amount = view.amount });
        preview.rewardItems = items.ToArray();
        return preview;
    }
}
