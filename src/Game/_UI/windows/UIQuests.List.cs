/*
 * Rebuilds the promotion and daily tabs from the player's quest list. Update calls RefreshJournal,
 * which first lets the event tab take over; otherwise it collects and sorts the visible quests,
 * restores the selection by name, fills one row for each quest, and then draws the summary and the
 * details. Quest states are worked out anew on each rebuild from the player's records and never
 * stored here. A click on a row only stores the name and calls Invalidate, so the change shows at
 * the next rebuild.
 */
using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

// The list side of the journal: which quests a tab and filter show, in which order, each row's
// colours and texts, and the promotion summary above the list.
public sealed partial class UIQuests
{
    /// <summary>
    /// The values index StatusKeys and RowStatusColors: Ready is 5 and picks "qj_ready" and the
    /// sixth colour. A new or moved state needs the same change in both arrays.
    /// </summary>
    public enum QuestState { Available, Locked, Cancelled, Completed, Expired, Ready, Active }

    static readonly string[] StatusKeys = ["qj_available", "qj_locked", "qj_cancelled", "qj_completed", "qj_expired", "qj_ready", "qj_active"];
    static readonly Color Gold = new(1, 0.77f, 0.35f, 1);
    static readonly Color Red = new(0.90f, 0.40f, 0.35f, 1);
    static readonly Color Grey = new(0.65f, 0.70f, 0.72f, 1);
    /// <summary>
    /// Must stay below Gold, Red and Grey: static fields are initialised in the order they are
    /// written, and above them the array would copy their unset defaults.
    /// </summary>
    static readonly Color[] RowStatusColors = [Gold, new(0.85f, 0.45f, 0.40f, 1), Red, Grey, Red, new(0.40f, 1, 0.35f, 1), new(0.25f, 0.85f, 1, 1)];
    static readonly Color PromotionKindColor = new(1, 0.79f, 0.35f, 1);
    static readonly Color KindColor = new(0.65f, 0.73f, 0.77f, 1);
    static readonly Color PromotionFrameColor = new(1, 0.90f, 0.70f, 1);

    public static string StatusKey(QuestState state) => StatusKeys[(int)state];

    public static Color RowStatusColor(QuestState state) => RowStatusColors[(int)state];

    /// <summary>The detail pane colours a locked quest like an available one.</summary>
    public static Color DetailStatusColor(QuestState state) => state == QuestState.Locked ? Gold : RowStatusColors[(int)state];

    /// <summary>A daily of the daily tab: a <see cref="DailyQuest"/> that is no starter quest.</summary>
    public static bool IsDaily(ScriptableQuest quest) => quest is DailyQuest && !QuestAccessRules.IsStarterQuest(quest);

    /// <summary>Promotion quests first, then by the ordinal order of the names.</summary>
    public static int CompareForList(ScriptableQuest a, ScriptableQuest b)
    {
        // The operands are swapped because false sorts before true. With a a promotion and b not,
        // false.CompareTo(true) is negative and a comes first.
        var promotion = QuestAccessRules.IsPromotion(b).CompareTo(QuestAccessRules.IsPromotion(a));
        return promotion != 0 ? promotion : string.CompareOrdinal(a.name, b.name);
    }

    void RefreshJournal(Player player)
    {
        Refreshes++;
        // Has to run before the list is collected: it lays out the tabs and may set the category
        // from 2 back to 0, which CategoryMatches then reads.
        if (RefreshEventJournal(player)) return;
        // Both quest tabs and the event tab draw into this one panel; the other two stay hidden.
        normalQuestsPanel?.SetActive(true);
        dailyQuestsPanel?.SetActive(false);
        eventQuestsPanel?.SetActive(false);
        CollectVisible(player);
        if (slotPrefab != null && content != null) UIUtils.BalancePrefabs(slotPrefab.SceneObject, visible.Count, content);
        // A tab or filter click empties selectedName, so the first quest is chosen; the same
        // happens when the selected quest drops out of the list. With no visible quest this is
        // null.
        var selected = visible.FirstOrDefault(q => q.name == selectedName) ?? visible.FirstOrDefault();
        // Stored before the rows are filled, since FillRow compares each name with it.
        selectedName = selected?.name ?? "";
        for (var i = 0; i < visible.Count; i++)
            if (RowAt(i) is { } row) FillRow(player, row, visible[i]);
        for (var i = 0; i < journalTabs.Length; i++) journalTabs[i].GetComponent<UIMenuButton>()?.SetSelected(i == category);
        for (var i = 0; i < journalFilters.Length; i++) journalFilters[i].GetComponent<UIMenuButton>()?.SetSelected(i == filter);
        RefreshSummary(player);
        Details(player, selected);
    }

    // Completed quests drop out, except dailies, which stay listed with their cooldown.
    void CollectVisible(Player player)
    {
        visible.Clear();
        foreach (var quest in ScriptableQuest.All.Values)
        {
            // IsDaily excludes starter quests, so a completed starter quest drops out even if it
            // is a DailyQuest.
            if (player.quests?.HasCompleted(quest.name) == true && !IsDaily(quest)) continue;
            if (QuestAccessRules.CanSee(player, quest) && CategoryMatches(quest) && FilterMatches(player, quest)) visible.Add(quest);
        }
        visible.Sort(CompareForList);
    }

    /// <summary>
    /// Null when the row is missing or has no UIQuestSlotNew; the callers then skip that quest.
    /// </summary>
    UIQuestSlotNew? RowAt(int index) =>
        content != null && index < content.ChildCount ? content.GetChild(index).SceneObject.GetComponent<UIQuestSlotNew>() : null;

    /// <summary>
    /// Any category but 0 means dailies here. The event category does not reach this through
    /// RefreshJournal, which returns before collecting.
    /// </summary>
    public bool CategoryMatches(ScriptableQuest quest) =>
        category == 0 ? QuestAccessRules.IsLevelQuest(quest) || QuestAccessRules.IsStarterQuest(quest) : IsDaily(quest);

    /// <summary>
    /// Filter 3 is the part of filter 1 whose objectives are met. Its quests! holds because
    /// IsRunning is true only for a quest found in the player's list.
    /// </summary>
    public bool FilterMatches(Player player, ScriptableQuest quest) => filter switch
    {
        0 => true,
        1 => IsRunning(player, quest),
        2 => player.quests?.CanAccept(quest) == true,
        3 => IsRunning(player, quest) && player.quests!.CanComplete(quest.name),
        _ => false,
    };

    /// <summary>
    /// Gives -1 both for a quest not in the list and for a player without one, so an index of 0 or
    /// more also proves that player.quests is not null.
    /// </summary>
    static int IndexOf(Player player, ScriptableQuest quest) => player.quests?.GetIndexByName(quest.name) ?? -1;

    /// <summary>Accepted, not completed and not expired.</summary>
    static bool IsRunning(Player player, ScriptableQuest quest)
    {
        var index = IndexOf(player, quest);
        if (index < 0) return false;
        var record = player.quests!.quests[index];
        return !record.completed && !QuestAccessRules.Expired(record);
    }

    /// <summary>The state the status line names, the first that holds in the order of <see cref="QuestState"/>.</summary>
    public static QuestState Status(Player player, ScriptableQuest quest)
    {
        var journal = player.quests;
        var index = IndexOf(player, quest);
        // Without a record the quest is Available or Locked. Locked stands for any refusal by
        // CanAccept and also for a missing quest list, as null is not true.
        if (journal == null || index < 0) return journal?.CanAccept(quest) == true ? QuestState.Available : QuestState.Locked;
        var record = journal.quests[index];
        // The order of these tests decides between overlapping states: a record both cancelled and
        // completed reads Cancelled, and one past its time reads Expired even if its objectives
        // are met.
        if (record.IsCancelled) return QuestState.Cancelled;
        if (record.completed) return QuestState.Completed;
        if (QuestAccessRules.Expired(record)) return QuestState.Expired;
        return journal.CanComplete(quest.name) ? QuestState.Ready : QuestState.Active;
    }

    /// <summary>The row's progress line: what is done of the objective, empty for quests without counted objectives.</summary>
    public static string Progress(Player player, ScriptableQuest quest)
    {
        var index = IndexOf(player, quest);
        if (index < 0) return LocalizationManager.Get("qj_not_accepted");
        var record = player.quests!.quests[index];
        // The first matching case decides, so a daily with both route points and a damage target
        // shows only its route. Damage and glitter read record.progress as a plain count, while
        // routes and kills go through helpers.
        switch (quest)
        {
            case DailyQuest { routePoints: > 0 } route:
                return LocalizationManager.Get("qj_progress", DailyQuest.RouteVisited(record), route.routePoints);
            case DailyQuest { damageTargetType: > 0 } damage:
                return LocalizationManager.Get("qj_progress", record.progress, damage.damageAmount);
            case DailyQuest { glitterAmount: > 0 } glitter:
                return LocalizationManager.Get("qj_progress", record.progress, glitter.glitterAmount);
            case KillQuest { killTargets.Length: > 0 } kill:
                // Only the first CountedTargets targets count. The position k picks a target's own
                // count out of the single progress value, so null targets keep their place and the
                // order must not change.
                var targets = kill.killTargets.Take(KillQuest.CountedTargets).Select((t, k) => (t, k)).ToList();
                var current = targets.Sum(e => KillQuest.GetKillCount(record.progress, e.k));
                // Targets of 5 and 3 with 4 and 3 killed show 7 of 8; a null target adds nothing
                // to the required sum.
                var required = targets.Sum(e => e.t?.killAmount ?? 0);
                return LocalizationManager.Get("qj_progress", current, required);
            default:
                return "";
        }
    }

    void FillRow(Player player, UIQuestSlotNew row, ScriptableQuest quest)
    {
        var selected = quest.name == selectedName;
        var running = IsRunning(player, quest);
        var promotion = QuestAccessRules.IsPromotion(quest);
        var state = Status(player, quest);
        SetText(row.title, QuestAccessRules.Name(quest), running ? SelectedGreenTitle : selected ? SelectedGoldTitle : IdleTextColor);
        SetText(row.kind, LocalizationManager.Get(IsDaily(quest) ? "qj_kind_daily" : "qj_kind_level"), promotion ? PromotionKindColor : KindColor);
        SetText(row.status, LocalizationManager.Get(StatusKey(state)), RowStatusColor(state));
        if (row.summary != null) row.summary.Text = Progress(player, quest);
        // Running outranks selected, which outranks promotion. A selected running quest is thus
        // framed in green, and its selection shows by the fill and the bar.
        if (row.frame != null) row.frame.Color = running ? SelectedGreen : selected ? SelectedGold : promotion ? PromotionFrameColor : IdleFrameColor;
        if (row.buttonName?.TargetGraphic is { } fill) fill.Color = selected ? SelectedFillColor : IdleFillColor;
        SetSelectedBar(row, selected, running ? SelectedGreen : SelectedGold);
        var name = quest.name;
        row.buttonName?.OnClick.Set(() =>
        {
            selectedName = name;
            Invalidate();
        });
    }

    static void SetText(TextLabel? label, string text, Color color)
    {
        if (label == null) return;
        label.Text = text;
        label.Color = color;
    }

    /// <summary>The thin bar at the left edge of the row's button, made on first need.</summary>
    public static void SetSelectedBar(UIQuestSlotNew row, bool show, Color color)
    {
        if (row.buttonName == null) return;
        var rect = (RectTransform)row.buttonName.Transform;
        // The bar is found by its name, so NewSelectedBar must use the same constant; otherwise
        // each rebuild would add another bar to the selected row.
        var bar = rect.Find(SelectedBarName) as RectTransform;
        if (bar == null)
        {
            // Rows that were never selected get no bar. One that exists is hidden and kept, as
            // rows are reused for other quests.
            if (!show) return;
            bar = NewSelectedBar(rect);
        }
        bar.SceneObject.SetActive(show);
        // Set each time, because a reused bar may have to change between green and gold.
        if (show) bar.SceneObject.GetComponent<Image>()!.Color = color;
    }

    static RectTransform NewSelectedBar(RectTransform button)
    {
        var bar = Server.Client.NavalUiWidgets.Rect(button, SelectedBarName, 0, 0, 0, 0);
        // Anchored along the whole left edge of the button, so the height is relative: 5 wide and
        // 14 less than the button, 46 on a button 60 high.
        bar.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(5, -14));
        // Keeps a layout group on the button from placing the bar among its contents.
        bar.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        // Lets clicks on the bar reach the button beneath it.
        bar.SceneObject.AddComponent<Image>().RaycastTarget = false;
        return bar;
    }

    void RefreshSummary(Player player)
    {
        var level = player.level?.current ?? 0;
        var experience = player.experience;
        var needed = experience?.max ?? 0;
        var have = experience?.current ?? 0;
        if (journalSummary != null) journalSummary.Text = Summary(player, level, have, needed);
        if (promotionProgress != null)
        {
            promotionProgress.MaxValue = 1;
            // With no experience needed the bar is full, which also avoids dividing by zero.
            // Otherwise 250 of 1000 gives 0.25, and experience beyond the need stays at 1.
            promotionProgress.SetValueWithoutNotify(needed < 1 ? 1 : Math.Clamp(have / (float)needed, 0, 1));
        }
    }

    static string Summary(Player player, int level, long have, long needed)
    {
        // At the top level there is no next level to name, so neither experience nor quests are
        // listed.
        if (player.level != null && level >= player.level.max) return LocalizationManager.Get("qj_max_level");
        // Counts the quests of the current level while the text names the next one: at level 4
        // with 3 of 5 done it shows level 5 and 3 of 5.
        var levelQuests = ScriptableQuest.All.Values.Where(q => QuestAccessRules.IsLevelQuest(q) && q.requiredLevel == level).ToList();
        var done = levelQuests.Count(q => player.quests?.HasCompleted(q.name) == true);
        var culture = LocalizationManager.Culture;
        return LocalizationManager.Get("qj_promotion_summary", level + 1, have.ToString("N0", culture), needed.ToString("N0", culture), done, levelQuests.Count);
    }
}
