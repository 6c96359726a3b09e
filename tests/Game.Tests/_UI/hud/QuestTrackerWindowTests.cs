using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The HUD quest tracker on the client's screens with a stand-in captain whose records and running
/// list a test writes as the server's synchronised list would bring them: paging, time texts, task
/// lines, the plain form's slot in the HUD column and the board form on the server board.
/// </summary>
public sealed class QuestTrackerWindowTests : IDisposable
{
    const string FirstHunt = "NAV28-Starter-01-FirstHunt";
    const string Shark = "NAV26-L01-SharkDaily";
    const string Salvage = "NAV28-Starter-02-Salvage";
    readonly JournalStandIn journal = new();

    // The journal opens over the tracker; these captains keep it closed.
    public QuestTrackerWindowTests() => journal.Client.OnWorld(() => { journal.Window.panel!.SetActive(false); return 0; });

    public void Dispose() => journal.Dispose();

    T OnClient<T>(Func<T> read) => journal.Client.OnWorld(read);

    /// <summary>
    /// Looks the tracker up by its place in the HUD column, so it depends on the layout's names and
    /// fails if either object is missing.
    /// </summary>
    UIQuestInfo Plain => OnClient(() => journal.Client.Hud!.Canvas.Find(UIQuestInfoLayout.ColumnName)!.Find(UIQuestInfoLayout.TrackerName)!.SceneObject.GetComponent<UIQuestInfo>()!);

    /// <summary>
    /// Inactive objects are searched too, so the board need not be open. Single throws unless
    /// exactly one tracker is in board mode.
    /// </summary>
    UIQuestInfo Board => OnClient(() => journal.Client.Hud!.Canvas.SceneObject.GetComponentsInChildren<UIQuestInfo>(includeInactive: true).Single(t => t.boardMode));

    /// <summary>Adds the records and makes them the running ones, in order.</summary>
    void Run(params Quest[] records) => OnClient(() =>
    {
        var quests = journal.Captain.quests!;
        foreach (var record in records)
        {
            quests.quests.Add(record);
            // The running list holds positions in quests, not records, so the record has to be
            // added first. Later calls append, and the indices go on from there: a first record
            // gets 0, the next two get 1 and 2.
            quests.activeQuestIndices.Add(quests.quests.Count - 1);
        }
        return 0;
    });

    string Page(UIQuestInfo tracker) => OnClient(() => tracker.pageText!.Text);

    [Fact]
    public void One_running_quest_reads_one_of_one_and_paging_wraps_both_ways_over_three()
    {
        // Two kills of the first target, which the task line below sets against the quest's goal
        // of three as "2/3".
        Run(journal.Accepted(FirstHunt, progress: 2));
        journal.Client.Frame(2);
        var plain = Plain;
        Assert.Equal("1 / 1", Page(plain));
        // With a single page there is nowhere to turn, so both buttons must be off.
        Assert.False(OnClient(() => plain.nextButton!.Interactable || plain.prevButton!.Interactable));
        Assert.Equal(OnClient(() => QuestAccessRules.Name(JournalStandIn.Quest(FirstHunt))), OnClient(() => plain.nameText!.Text));
        Assert.Equal("<color=#E1BE57>2/3</color>  Shark", OnClient(() => plain.taskText!.Text));
        Assert.Equal(journal.Text("ui_quest_tracker_unlimited"), OnClient(() => plain.timeText!.Text));

        Run(journal.Accepted(Salvage), journal.Accepted(Shark));
        journal.Client.Frame(1);
        // Growing the list leaves the player on the page he was reading; just the total changes.
        Assert.Equal("1 / 3", Page(plain));
        Assert.True(OnClient(() => plain.nextButton!.Interactable && plain.prevButton!.Interactable));
        var pages = new List<string>();
        // Starting from page 1, two steps back wrap to 3 and then reach 2; three steps forward
        // give 3, wrap to 1 and end on 2.
        foreach (var button in new[] { plain.prevButton!, plain.prevButton!, plain.nextButton!, plain.nextButton!, plain.nextButton! })
        {
            journal.Client.Click(button);
            journal.Client.Frame(1);
            pages.Add(Page(plain));
        }
        Assert.Equal(["3 / 3", "2 / 3", "3 / 3", "1 / 3", "2 / 3"], pages);

        // The list shrinks below the page shown: back to the first.
        journal.Client.Click(plain.nextButton!);
        journal.Client.Frame(1);
        // The click above moved from page 2 to page 3, and taking out the third index removes that
        // page. The record itself stays in quests. The tracker goes to page 1, not to the nearest
        // page left, which would be 2.
        OnClient(() => { journal.Captain.quests!.activeQuestIndices.RemoveAt(2); return 0; });
        journal.Client.Frame(1);
        Assert.Equal("1 / 2", Page(plain));
    }

    [Fact]
    public void A_daily_past_its_time_limit_drops_out_at_once_and_a_completed_quest_is_not_tracked()
    {
        // The limit comes from the quest asset, in seconds, so the test follows the content if the
        // daily's time changes.
        var limit = ((DailyQuest)JournalStandIn.Quest(Shark)).timeLimitMinutes * 60;
        // Both records are in the running list, and each is left out for its own reason: one is a
        // second past its limit, the other is completed.
        Run(journal.Accepted(Shark, secondsAgo: limit + 1), journal.Accepted(FirstHunt) with { completed = true });
        journal.Client.Frame(2);
        var plain = Plain;
        Assert.Empty(OnClient(() => UIQuestInfo.GetTrackableQuests(journal.Captain, QuestAccessRules.UnixNow())));
        // The tracker is hidden by its canvas group and gives up its slot by ignoring the layout.
        // Both are turned back below once a quest can be tracked again.
        Assert.Equal((0f, false, false, true), OnClient(() => (plain.canvasGroup!.Alpha, plain.canvasGroup.Interactable, plain.canvasGroup.BlocksRaycasts, plain.trackerLayout!.IgnoreLayout)));

        // A second record of the same daily, with a minute left. The two untracked ones are still
        // in the running list and must be skipped.
        Run(journal.Accepted(Shark, secondsAgo: limit - 60));
        journal.Client.Frame(1);
        Assert.Equal((1f, true, false), OnClient(() => (plain.canvasGroup!.Alpha, plain.canvasGroup.Interactable, plain.trackerLayout!.IgnoreLayout)));
        Assert.Equal(journal.Text("ui_quest_tracker_minutes", 1), OnClient(() => plain.timeText!.Text));
    }

    /// <summary>Seconds left of a two-hour daily and the key with its arguments.</summary>
    public static TheoryData<double, string, long[]> Times => new()
    {
        { 59 * 60 + 30, "ui_quest_tracker_minutes", [59] },
        { 60 * 60, "ui_quest_tracker_hours", [1, 0] },
        { 90 * 60 + 59, "ui_quest_tracker_hours", [1, 30] },
        { 0, "ui_quest_tracker_failed", [] },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void A_daily_shows_minutes_under_an_hour_hours_and_minutes_from_an_hour_and_failed_at_its_end(double secondsLeft, string key, long[] args)
    {
        var daily = Asset.Create<DailyQuest>("TrackerTwoHourDaily");
        daily.timeLimitMinutes = 120;
        // A fixed time keeps the clock out of the result, so the boundaries can be hit to the
        // second.
        const long now = 1_800_000_000;
        // Works back from the seconds left to the time of acceptance. With 3570 left of 7200, the
        // quest was accepted 3630 seconds before now; 59.5 minutes then read as 59, so the part
        // minute is dropped.
        var record = new Quest { acceptTime = now + secondsLeft - 120 * 60 };
        Assert.Equal(journal.Text(key, args.Cast<object?>().ToArray()), OnClient(() => UIQuestInfo.TimeText(daily, record, now)));
    }

    /// <summary>
    /// Without a header the text comes back whole. Under one, bullet lines are trimmed and kept and
    /// other lines skipped, until a rewards header or a blank line ends the section. A header with
    /// no bullets under it also gives the whole text.
    /// </summary>
    [Theory]
    [InlineData("Name\nSink 3 Shark: 1\nStatus", "Name\nSink 3 Shark: 1\nStatus")]
    [InlineData("Name\nTasks:\n * Sink 3 sharks\nnot a task\n- Sail home\nRewards:\n* 100 gold", "* Sink 3 sharks\n- Sail home")]
    [InlineData("Ad\nGörevler:\n• Üç köpekbalığı\n\n• sonra", "• Üç köpekbalığı")]
    [InlineData("Ad\nGörevler:\nÖdüller:\n* altın", "Ad\nGörevler:\nÖdüller:\n* altın")]
    public void A_tooltip_gives_its_bullet_lines_under_the_task_header_or_shows_whole(string tooltip, string expected) =>
        Assert.Equal(expected, UIQuestInfo.TooltipTasks(tooltip));

    /// <summary>
    /// Target 3 reads the top byte, 4. Targets 4 and -1 need a guard: C# masks an int shift to five
    /// bits, so shifting by 32 would read target 0 again and by -8 target 3.
    /// </summary>
    [Theory]
    [InlineData(0x04030201, 0, 1)]
    [InlineData(0x04030201, 3, 4)]
    [InlineData(0x04030201, 4, 0)]
    [InlineData(0x04030201, -1, 0)]
    public void A_kill_counter_is_the_targets_eight_bits_and_zero_past_the_fourth(int progress, int target, int count) =>
        Assert.Equal(count, UIQuestInfo.GetKillCountForTarget(progress, target));

    [Fact]
    public void The_plain_form_fits_its_slot_to_the_text_within_bounds_and_only_beyond_half_a_unit()
    {
        Run(journal.Accepted(FirstHunt));
        journal.Client.Frame(2);
        var plain = Plain;
        Assert.Equal(UIQuestInfo.MinHeight, OnClient(() => plain.trackerLayout!.PreferredHeight));
        Assert.False(OnClient(() => plain.trackerLayout!.IgnoreLayout));

        // Within half a unit the slot keeps its height; a tall text is held at the upper bound.
        OnClient(() => plain.trackerLayout!.PreferredHeight = UIQuestInfo.MinHeight + 0.4f);
        // The text still wants MinHeight, 0.4 away from the height just set. That is under the
        // half unit, so the frame must leave the slot alone.
        journal.Client.Frame(1);
        Assert.Equal(UIQuestInfo.MinHeight + 0.4f, OnClient(() => plain.trackerLayout!.PreferredHeight));
        // A font this large makes the text taller than the slot may grow, so the upper bound
        // decides the height.
        OnClient(() => plain.taskText!.FontSize = 120);
        journal.Client.Frame(1);
        Assert.Equal(UIQuestInfo.MaxHeight, OnClient(() => plain.trackerLayout!.PreferredHeight));
    }

    [Fact]
    public void The_board_form_stays_with_no_quest_refreshes_four_times_a_second_and_lets_the_board_draw_the_goals()
    {
        journal.Client.Frame(2);
        var board = Board;
        // Unlike the plain form, the board form stays visible and keeps taking the pointer when
        // nothing is running.
        Assert.Equal((1f, true), OnClient(() => (board.canvasGroup!.Alpha, board.canvasGroup.BlocksRaycasts)));
        Assert.Equal(journal.Text("ui_board_no_quest"), OnClient(() => board.nameText!.Text));
        Assert.Equal(("", ""), OnClient(() => (board.pageText!.Text, board.timeText!.Text)));
        Assert.False(OnClient(() => board.nextButton!.Interactable));

        // A frame after a quarter second rebuilds; the quest added then waits for the next quarter.
        journal.Client.Frame(1, 0.3);
        Run(journal.Accepted(FirstHunt, progress: 2));
        // The 0.3 s frame has just rebuilt the board, so 0.1 s later the new quest is not shown
        // yet. Two more such frames bring the wait to 0.3 s, past the quarter second.
        journal.Client.Frame(1, 0.1);
        Assert.Equal(journal.Text("ui_board_no_quest"), OnClient(() => board.nameText!.Text));
        journal.Client.Frame(2, 0.1);
        Assert.Equal("1 / 1", Page(board));
        var look = OnClient(() => board.boardPresentation!);
        // Rows not in use are inactive, so they are filtered out before counting.
        var rows = OnClient(() => look.questRows.Where(r => r.SceneObject.ActiveSelf).Select(r => (r.targetText!.Text, r.countText!.Text)).ToArray());
        Assert.Single(rows);
        Assert.Contains("2", rows[0].Item2);
        Assert.Contains("3", rows[0].Item2);
        // The goals are in the board's own rows, so the tracker's task text has to be off or they
        // would appear twice.
        Assert.False(OnClient(() => board.taskText!.SceneObject.ActiveSelf));
    }
}
