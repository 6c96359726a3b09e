/*
 * Shows one running quest at a time, chosen by currentIndex from a list that is filtered afresh on
 * each refresh. Start wires the buttons, Update decides when to call Refresh, and Refresh writes
 * the labels through TimeText and TaskText or falls back to ShowEmptyQuest. Page moves
 * currentIndex over the same filtered list, so both agree on the count. boardMode must be set
 * before Start, which looks up the board's presentation and the canvas group that SetVisible
 * needs.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The HUD quest tracker: one of the captain's running quests at a time, with a page counter, the
/// time left and its objectives. The plain form hides with nothing to track and gives its slot in
/// the HUD column back; the board form stays on the server board's quest page, lets the board draw
/// the goal rows and rebuilds four times a second. It only reads the synchronised quest list.
/// </summary>
public sealed class UIQuestInfo : Behaviour
{
    public const double BoardRefreshSeconds = 0.25;
    /// <summary>
    /// The card's height is the task text's height plus TextPadding, held between MinHeight and
    /// MaxHeight; see FitHeight.
    /// </summary>
    public const float MinHeight = 154, MaxHeight = 260, TextPadding = 110, MinTextWidth = 200;
    /// <summary>
    /// Tooltips are plain text, so TooltipTasks finds their sections by these headers. They must
    /// match the tooltip wording exactly, case included; otherwise the whole tooltip is shown.
    /// </summary>
    static readonly string[] TaskHeaders = ["Tasks:", "Görevler:"];
    static readonly string[] RewardHeaders = ["Rewards:", "Ödüller:"];

    public SceneObject? panel;
    public CanvasGroup? canvasGroup;
    public TextLabel? nameText, taskText, timeText, pageText;
    public Button? nextButton, prevButton;
    public LayoutElement? trackerLayout;
    public bool boardMode;
    /// <summary>
    /// A position in the filtered list, not a quest's identity: when an earlier quest drops out,
    /// the same index shows the next one.
    /// </summary>
    public int currentIndex;
    public UINavalBoardPresentation? boardPresentation;
    [NotCloned] public double nextBoardRefresh;

    /// <summary>The running quests to page through, in the order of the captain's active list.</summary>
    public static List<Quest> GetTrackableQuests(Player player, long now)
    {
        var result = new List<Quest>();
        if (player.quests is not { } journal) return result;
        foreach (var index in journal.activeQuestIndices)
        {
            // The active list holds positions in journal.quests; one that points outside it is
            // skipped rather than allowed to throw.
            if (index < 0 || index >= journal.quests.Count) continue;
            var record = journal.quests[index];
            if (record.completed || !ScriptableQuest.TryGetValue(record.hash, out var definition) || !QuestAccessRules.IsPlayable(definition)) continue;
            if (definition is EventQuest { IsAvailable: false }) continue;
            // Times are in seconds and the limit in minutes. A 60 minute quest accepted at 1000 is
            // still listed at 4600 and dropped at 4601.
            if (definition is DailyQuest daily && record.acceptTime < now - daily.timeLimitMinutes * 60.0) continue;
            result.Add(record);
        }
        return result;
    }

    /// <summary>
    /// One progress number carries the counts of several targets, which KillQuest separates. An
    /// index outside the counted targets gives 0.
    /// </summary>
    public static int GetKillCountForTarget(int progress, int targetIndex) =>
        targetIndex is >= 0 and < KillQuest.CountedTargets ? KillQuest.GetKillCount(progress, targetIndex) : 0;

    protected override void Update()
    {
        if (boardMode && boardPresentation != null)
        {
            var now = World!.Clock.UnscaledTime;
            if (now < nextBoardRefresh) return;
            // Set before Refresh, and measured in unscaled time so that the pace does not follow
            // the game's time scale.
            nextBoardRefresh = now + BoardRefreshSeconds;
        }
        Refresh();
    }

    protected override void Start()
    {
        if (boardMode) boardPresentation = GetComponent<UINavalBoardPresentation>();
        if (panel != null) canvasGroup = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        // Starts the plain card hidden until a refresh finds a quest; the board form starts
        // visible.
        SetVisible(boardMode);
        nextButton?.OnClick.AddListener(() => Page(+1));
        prevButton?.OnClick.AddListener(() => Page(-1));
    }

    void Page(int step)
    {
        if (Player.localPlayer is not { } player) return;
        var count = GetTrackableQuests(player, QuestAccessRules.UnixNow()).Count;
        if (count == 0) return;
        // Adding count keeps the sum from going negative when stepping back from the first page:
        // with 3 quests, (0 - 1 + 3) % 3 is 2, the last one.
        currentIndex = (currentIndex + step + count) % count;
        // Lets the next Update through at once, so the board answers a click without waiting out
        // its interval.
        nextBoardRefresh = 0;
    }

    public void Refresh()
    {
        var player = Player.localPlayer;
        var now = QuestAccessRules.UnixNow();
        var quests = player == null ? [] : GetTrackableQuests(player, now);
        if (player == null || quests.Count == 0)
        {
            ShowEmptyQuest();
            return;
        }
        SetVisible(true);
        // The list may have shrunk since the last refresh, for example when a quest was completed;
        // the tracker then returns to the first page.
        if (currentIndex >= quests.Count) currentIndex = 0;
        var record = quests[currentIndex];
        var definition = record.data;
        if (pageText != null) pageText.Text = (currentIndex + 1) + " / " + quests.Count;
        if (nextButton != null) nextButton.Interactable = quests.Count > 1;
        if (prevButton != null) prevButton.Interactable = quests.Count > 1;
        if (nameText != null) nameText.Text = QuestAccessRules.Name(definition);
        if (timeText != null) timeText.Text = TimeText(definition, record, now);
        if (taskText != null) taskText.Text = TaskText(player, definition, record);
        // The board receives the text label already filled and draws its own rows, while the plain
        // card resizes itself to the text.
        if (boardMode) boardPresentation?.RenderQuest(record, player, taskText);
        else FitHeight();
    }

    public static string TimeText(ScriptableQuest definition, Quest record, long now)
    {
        if (definition is DailyQuest daily && !QuestAccessRules.IsStarterQuest(daily))
        {
            // Seconds left until the limit. At exactly 0 the failed text is shown, although
            // GetTrackableQuests still lists the quest at that moment.
            var left = record.acceptTime - now + daily.timeLimitMinutes * 60.0;
            return left > 0 ? HoursAndMinutes(left) : LocalizationManager.Get("ui_quest_tracker_failed");
        }
        // Endless events are kept out of HoursAndMinutes, since infinity cannot be turned into
        // hours and minutes.
        if (definition is EventQuest quest && !double.IsPositiveInfinity(quest.RemainingSeconds)) return HoursAndMinutes(quest.RemainingSeconds);
        return LocalizationManager.Get("ui_quest_tracker_unlimited");
    }

    static string HoursAndMinutes(double seconds)
    {
        // Both parts are rounded down: 5430 seconds give 1 hour and 30 minutes, and 59 seconds
        // give 0 minutes.
        var hours = (long)(seconds / 3600);
        var minutes = (long)(seconds % 3600 / 60);
        return hours < 1 ? LocalizationManager.Get("ui_quest_tracker_minutes", minutes) : LocalizationManager.Get("ui_quest_tracker_hours", hours, minutes);
    }

    public static string TaskText(Player player, ScriptableQuest definition, Quest record)
    {
        // The first matching case wins, so a daily quest with route points shows its route even if
        // it also has a glitter or damage goal. Without a quest journal the route case is passed
        // over and the later ones are tried.
        switch (definition)
        {
            case DailyQuest { routePoints: > 0 } when player.quests != null:
                return player.quests.RouteObjective(record, accepted: true, compact: false);
            case DailyQuest { glitterAmount: > 0 } glitter:
                return LocalizationManager.Get("qj_glitter_target", record.progress, glitter.glitterAmount);
            case DailyQuest { damageTargetType: > 0 } damage:
                return damage.UsesMapShipDamage
                    ? LocalizationManager.Get("qj_damage_ship", record.progress, damage.damageAmount)
                    : LocalizationManager.Get("qj_damage_specific", damage.DamageTargetLabel, record.progress, damage.damageAmount);
            case KillQuest { killTargets.Length: > 0 } kill:
                return string.Join("\n", KillLines(kill, record.progress));
            default:
                return TooltipTasks(record.ToolTip(player));
        }
    }

    static IEnumerable<string> KillLines(KillQuest kill, int progress)
    {
        // A slot without a monster is skipped but keeps its index, so the counts of later targets
        // still come from their own slots.
        for (var i = 0; i < Math.Min(KillQuest.CountedTargets, kill.killTargets.Length); i++)
            if (kill.killTargets[i]?.monster is { } monster)
                yield return "<color=#E1BE57>" + GetKillCountForTarget(progress, i) + "/" + kill.killTargets[i].killAmount + "</color>  " + monster.Name;
    }

    /// <summary>The bullet lines under the tooltip's task header, up to its rewards or a blank line; the whole tooltip without them.</summary>
    public static string TooltipTasks(string tooltip)
    {
        var taken = new List<string>();
        var inTasks = false;
        foreach (var raw in tooltip.Split('\n'))
        {
            var line = raw.Trim();
            if (!inTasks)
            {
                // The header line is consumed here and never taken as a task. "Tasks:", "* Sink
                // 3", "Rewards:", "* Gold" on four lines yields just "* Sink 3".
                inTasks = TaskHeaders.Any(h => raw.Contains(h, StringComparison.Ordinal));
                continue;
            }
            if (line.Length == 0 || RewardHeaders.Any(h => raw.Contains(h, StringComparison.Ordinal))) break;
            if (line.StartsWith('*') || line.StartsWith('-') || line.StartsWith('•')) taken.Add(line);
        }
        return taken.Count == 0 ? tooltip : string.Join("\n", taken);
    }

    public void SetVisible(bool state)
    {
        if (boardMode) state = true;
        // IgnoreLayout is the opposite of visible, so equal values mean it is out of date. It is
        // written only then, and a hidden card gives up its place in the column.
        if (trackerLayout != null && trackerLayout.IgnoreLayout == state) trackerLayout.IgnoreLayout = !state;
        if (canvasGroup == null) return;
        // Hiding works through the canvas group and leaves the panel object active, because the
        // plain tracker sits on that very object and must keep updating to reappear.
        canvasGroup.Alpha = state ? 1 : 0;
        canvasGroup.Interactable = state;
        canvasGroup.BlocksRaycasts = state;
    }

    public void ShowEmptyQuest()
    {
        // In board mode SetVisible turns this into true, so the page stays up and its old texts
        // have to be replaced below.
        SetVisible(false);
        if (!boardMode) return;
        boardPresentation?.ClearQuest();
        if (nameText != null) nameText.Text = LocalizationManager.Get("ui_board_no_quest");
        foreach (var label in new[] { taskText, timeText, pageText })
            if (label != null) label.Text = "";
        if (nextButton != null) nextButton.Interactable = false;
        if (prevButton != null) prevButton.Interactable = false;
    }

    void FitHeight()
    {
        if (trackerLayout == null || taskText == null) return;
        var width = Math.Max(MinTextWidth, taskText.RectTransform.Rect.Width);
        // A text 60 high gives 170; one of 20 is raised to 154 and one of 200 is cut to 260.
        var height = Math.Clamp(taskText.GetPreferredHeight(width) + TextPadding, MinHeight, MaxHeight);
        // Differences up to half a unit are ignored, so the height is not set again on every frame
        // for rounding noise.
        if (Math.Abs(height - trackerLayout.PreferredHeight) > 0.5f) trackerLayout.PreferredHeight = height;
    }
}
