/*
 * Exercises the event tab of `UIQuests` without a server. `Receive` packs quest views into the
 * JSON message a server would send and hands it to `GameEventClient`; `ShowEvents` then opens the
 * tab with a filter and a selection and steps one frame so that it redraws. Only after both do the
 * list, the detail pane and the reward cards show the new data. The static line builders
 * `StepLine` and `EventTimeLine` are also called directly with single values.
 */
using System.Numerics;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The journal's event tab on the client's screens with a stand-in captain: the event quests come
/// into the client's event cache as the server's list message would bring them. Each quest state
/// with its status, accent, button and filters; step and time lines; reward cards and claims.
/// </summary>
public sealed class EventJournalWindowTests : IDisposable
{
    const string Event = "storm";
    readonly JournalStandIn journal = new();

    public void Dispose() => journal.Dispose();

    UIQuests Window => journal.Window;

    /// <summary>
    /// The rig's call takes a function with a result, which is why blocks that only change
    /// something end in `return 0`.
    /// </summary>
    T OnClient<T>(Func<T> read) => journal.Client.OnWorld(read);

    /// <summary>
    /// By default a running quest at 1 of 3. Setting `completed` also fills the step to 3 of 3 and
    /// marks it done, so a quest and its step agree; a claimed quest therefore needs `completed`
    /// set as well.
    /// </summary>
    static GameEventQuestView View(string quest, bool levelOk = true, bool completed = false, bool claimed = false) => new()
    {
        eventId = Event, eventName = "Storm Week", questId = quest, title = "Quest " + quest, levelOk = levelOk, completed = completed, claimed = claimed,
        gold = 100, steps = [new GameEventStepView { type = 0, target = "Shark", amount = 3, progress = completed ? 3 : 1, done = completed }],
    };

    void Receive(params GameEventQuestView[] quests)
    {
        // The list counts as the full state, not as an addition: a quest left out of the next call
        // is gone from the cache.
        var list = new GameEventQuestList { quests = quests.ToList(), events = [new GameEventInfoView { eventId = Event, name = "Storm Week" }] };
        OnClient(() => { GameEventClient.OnMessage(new GameEventQuestsMsg { json = list.ToJson() }); return 0; });
    }

    void ShowEvents(int filter = 0, string selected = "")
    {
        // Filter and selection are set as fields, not by clicks, so `Invalidate` has to ask for
        // the redraw and the frame after it carries it out. An empty selection lets the window
        // pick a quest itself.
        OnClient(() =>
        {
            Window.OpenEventJournal();
            Window.filter = filter;
            Window.selectedEventKey = selected;
            Window.Invalidate();
            return 0;
        });
        // One frame of zero length: the window redraws, but no time passes that could move a time
        // line.
        journal.Client.Frame(1, 0);
    }

    string[] ListedEvents => OnClient(() => Window.visibleEvents.Select(v => v.questId).ToArray());

    /// <summary>
    /// Rows follow the order of `visibleEvents`, so the same index fits both.
    /// </summary>
    UIQuestSlotNew EventRow(int index) => OnClient(() => Window.content!.GetChild(index).SceneObject.GetComponent<UIQuestSlotNew>()!);

    public enum Kind { TooLow, Ready, Claimed, Running }

    /// <summary>The view's state, its status key, accent, button key and whether it is enabled, and the filters that list it.</summary>
    public static TheoryData<Kind, string, Color, string, bool, int[]> States => new()
    {
        { Kind.TooLow, "qj_locked", new(0.85f, 0.45f, 0.40f, 1), "qj_locked", false, [0] },
        { Kind.Ready, "gevent_ready", new(0.40f, 1, 0.35f, 1), "gevent_claim", true, [0, 2, 3] },
        { Kind.Claimed, "qj_completed", new(0.65f, 0.70f, 0.72f, 1), "gevent_claimed_btn", false, [0] },
        { Kind.Running, "qj_active", new(0.25f, 0.85f, 1, 1), "gevent_in_progress", false, [0, 1, 2] },
    };

    /// <summary>
    /// Ready and claimed both count as completed; only the claimed flag separates them, and it has
    /// to win when the status is chosen.
    /// </summary>
    static GameEventQuestView Of(Kind kind) => kind switch
    {
        Kind.TooLow => View("q", levelOk: false),
        Kind.Ready => View("q", completed: true),
        Kind.Claimed => View("q", completed: true, claimed: true),
        _ => View("q"),
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_event_quest_state_has_its_status_accent_button_and_filters(Kind kind, string status, Color accent, string button, bool enabled, int[] filters)
    {
        Receive(Of(kind));
        ShowEvents();
        var row = EventRow(0);
        Assert.Equal((journal.Text(status), accent), OnClient(() => (row.status!.Text, row.status.Color)));
        // With a single quest and nothing selected, the detail pane shows that same quest, so its
        // text and accent must match the row's.
        Assert.Equal((journal.Text(status), accent), OnClient(() => (Window.journalStatus!.Text, Window.journalStatus.Color)));
        Assert.Equal(("Storm Week", new Color(1, 0.79f, 0.35f, 1)), OnClient(() => (row.kind!.Text, row.kind.Color)));
        Assert.Equal(journal.Text(button), journal.ActionText);
        Assert.Equal(enabled, OnClient(() => Window.acceptButton!.Interactable));
        // Tries filters 0 to 3 and keeps those that list the quest, in rising order, so the arrays
        // in the table must be sorted. By that table 0 lists all four states, 1 only running
        // quests, 2 running and ready ones, and 3 only ready ones.
        var listing = Enumerable.Range(0, 4).Where(filter =>
        {
            ShowEvents(filter);
            return ListedEvents.Contains("q");
        });
        Assert.Equal(filters, listing.ToArray());
    }

    [Fact]
    public void The_event_tab_takes_the_third_place_lists_in_received_order_and_a_sunk_ship_cannot_claim()
    {
        // The ids are out of alphabetical order and the states are mixed, so sorting by either
        // would show up as a different list.
        Receive(View("b", completed: true), View("a"), View("c", completed: true, claimed: true));
        ShowEvents();
        Assert.Equal(["b", "a", "c"], ListedEvents);
        var tabs = OnClient(() => Window.journalTabs.Select(t => (t.SceneObject.ActiveSelf, ((RectTransform)t.Transform).SizeDelta.X, ((RectTransform)t.Transform).AnchoredPosition.X)).ToArray());
        // Three tabs of 461 with 8 between them: 461 + 8 = 469 and 2 * 469 = 938.
        Assert.Equal([(true, 461f, 0f), (true, 461f, 469f), (true, 461f, 938f)], tabs);
        // Only "c" counts towards the 1 of 3. Quest "b" is completed but not claimed, so the
        // summary and the bar measure claims, not finished quests.
        Assert.Equal(journal.Text("gevent_summary", "Storm Week", 1, 3), OnClient(() => Window.journalSummary!.Text));
        Assert.Equal(1 / 3f, OnClient(() => Window.promotionProgress!.Value), 3);
        Assert.Equal(1, OnClient(() => Prefs.GetInt("gevent_seen_" + journal.Captain.Name + "_" + Event)));
        // Nothing was selected, so the first listed quest is taken. It is ready, which gives the
        // enabled button that the sunk ship is compared with.
        Assert.Equal("storm|b", OnClient(() => Window.selectedEventKey));
        Assert.True(OnClient(() => Window.acceptButton!.Interactable));

        // The quest stays ready and selected; health is the only thing that changes, so the
        // disabled button must come from that.
        OnClient(() => { journal.Captain.health!.current = 0; Window.Invalidate(); return 0; });
        journal.Client.Frame(1, 0);
        Assert.False(OnClient(() => Window.acceptButton!.Interactable));

        // The event ends: the tab goes and the journal falls back to the promotion tab.
        OnClient(() => { GameEventClient.OnMessage(new GameEventQuestsMsg { json = new GameEventQuestList().ToJson() }); return 0; });
        journal.Client.Frame(1, 0);
        Assert.Equal(0, OnClient(() => Window.category));
        Assert.False(OnClient(() => Window.journalTabs[2].SceneObject.ActiveSelf));
        Assert.Equal([694f, 694f], OnClient(() => Window.journalTabs.Take(2).Select(t => ((RectTransform)t.Transform).SizeDelta.X).ToArray()));
        Assert.NotEmpty(journal.Listed);
    }

    /// <summary>A step's type, target, map, progress, amount and done flag, and the line it reads (key, target key or text, shown count).</summary>
    public static TheoryData<int, string, string, int, int, bool, string, string, int> Steps => new()
    {
        { 1, "*", "", 2, 20, false, "gevent_step_collect", "gevent_any_object", 2 },
        { 2, "*", "", 9000, 5000, true, "gevent_step_damage", "gevent_any_npc", 5000 },
        { 0, "Shark", "Map Start", 1, 3, false, "gevent_step_kill", "Shark", 1 },
        { 1, "candy", "", 25, 20, true, "gevent_step_collect", "candy", 20 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_reads_its_target_its_capped_count_its_map_and_its_mark(int type, string target, string map, int progress, int amount, bool done, string key, string targetText, int shown)
    {
        // The shown count stops at the amount, so 9000 of 5000 reads 5000 and 25 of 20 reads 20. A
        // "*" target reads as any object or any NPC, depending on the step's type.
        var step = new GameEventStepView { type = type, target = target, map = map, progress = progress, amount = amount, done = done };
        var expected = OnClient(() =>
        {
            // An expected text that starts with "gevent_" is a localization key and gets looked
            // up; anything else, such as "Shark", must appear as it is.
            var name = targetText.StartsWith("gevent_", StringComparison.Ordinal) ? LocalizationManager.Get(targetText) : targetText;
            var line = LocalizationManager.Get(key, name, shown, amount) + (map.Length > 0 ? LocalizationManager.Get("gevent_on_map", map) : "");
            return (done ? "✔ " : "• ") + line;
        });
        Assert.Equal(expected, OnClient(() => UIQuests.StepLine(step)));
    }

    /// <summary>
    /// Hours of -1 mean that no line is expected, which holds for an end of zero or less. For 1000
    /// + 90 * 60 + 59 against 1000 there are 5459 seconds left: 90 whole minutes, or 1 hour 30,
    /// with the 59 seconds dropped. An end already past reads 0 and 0.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, -1, -1)]
    [InlineData(-5L, 0L, -1, -1)]
    [InlineData(1000L, 5000L, 0, 0)]
    [InlineData(1000L + 90 * 60 + 59, 1000L, 1, 30)]
    [InlineData(1000L + 59, 1000L, 0, 0)]
    public void The_time_line_counts_whole_minutes_to_the_end_on_the_given_clock(long ends, long now, int hours, int minutes)
    {
        var view = new GameEventQuestView { endsUnix = ends };
        var expected = hours < 0 ? "" : journal.Text("gevent_ends", hours, minutes);
        Assert.Equal(expected, OnClient(() => UIQuests.EventTimeLine(view, now)));
    }

    [Fact]
    public void The_detail_time_line_reads_the_server_clock_the_event_card_counts_by()
    {
        var view = View("q");
        var list = new GameEventQuestList { quests = [view], events = [new GameEventInfoView { eventId = Event }] };
        // The device runs two hours behind the server; the event ends 30 minutes after the server's now.
        var deviceNow = journal.Now;
        list.serverUnix = deviceNow + 7200;
        // Leaves 1830 seconds on the server's clock, which reads 30 minutes, with 30 seconds to
        // spare so that a short delay doesn't turn it into 29. Counted on the device's clock it
        // would be 9030 seconds, or 2 hours 30.
        view.endsUnix = list.serverUnix + 30 * 60 + 30;
        OnClient(() => { GameEventClient.OnMessage(new GameEventQuestsMsg { json = list.ToJson() }); return 0; });
        ShowEvents();
        Assert.Equal(journal.Text("gevent_ends", 0, 30), OnClient(() => Window.journalTimeText));
    }

    [Fact]
    public void Rewards_skip_unknown_items_cap_pearls_show_no_reward_card_and_follow_a_new_version()
    {
        var paid = View("q");
        // Clears the 100 gold that `View` puts in, so that only the rewards set here can appear.
        paid.gold = 0;
        // Above the 32-bit limit, while the preview's pearl field is checked against
        // `int.MaxValue`: the amount has to stop there and not wrap around.
        paid.pearls = 5_000_000_000;
        paid.items = [new GameEventItemView { item = "Health Potion", amount = 5 }, new GameEventItemView { item = "No Such Thing", amount = 1 }];
        var none = View("none");
        none.gold = 0;
        Receive(paid, none);
        ShowEvents();
        var preview = OnClient(() => Window.RewardPreview(Window.visibleEvents[0]));
        Assert.Equal(UIQuests.PreviewPrefix + "storm|q", preview.name);
        Assert.Equal(int.MaxValue, preview.rewardPearls);
        Assert.Equal(["Health Potion"], preview.rewardItems.Select(r => r.item!.name));
        // The preview is a quest object made for display only, so looking it up by name among the
        // real quests must find nothing.
        Assert.False(ScriptableQuest.TryGetByName(preview.name, out _));
        // A second call for the same data returns the same object, so redraws don't build a new
        // preview each time.
        Assert.Same(preview, OnClient(() => Window.RewardPreview(Window.visibleEvents[0])));

        ShowEvents(selected: "storm|none");
        Assert.Equal([journal.Text("ui_quest_no_rewards")], CardNames());

        // The server changes the rewards: the next list shows the new cards, not the first ones kept.
        var changed = View("q");
        changed.gold = 0;
        changed.experience = 777;
        // Same event and quest id, so the key of the preview is unchanged. Only the newer list can
        // tell the window to throw the kept one away.
        Receive(changed);
        ShowEvents(selected: "storm|q");
        var names = CardNames();
        Assert.Single(names);
        Assert.NotEqual(journal.Text("ui_quest_no_rewards"), names[0]);
        Assert.Equal(777, OnClient(() => Window.RewardPreview(Window.visibleEvents[0]).rewardExperience));
    }

    /// <summary>
    /// Reads only the cards currently shown for this rewards label.
    /// </summary>
    string[] CardNames() => OnClient(() => Window.rewardViews[Window.questRewardsText!].Shown.Select(c => c.name.Text).ToArray());

    [Fact]
    public void A_claim_while_disconnected_sends_nothing_and_leaves_the_view_as_it_was()
    {
        // The quest is ready to claim, so the button is enabled and the click really reaches the
        // claim code; the missing connection alone must stop it.
        Receive(View("q", completed: true));
        ShowEvents();
        var sent = SignInSteps.Sent(journal.Client, nameof(GameEventClaimMsg));
        var version = OnClient(() => GameEventClient.Version);
        journal.Client.Click(OnClient(() => Window.acceptButton!));
        journal.Client.Frame(2);
        Assert.Equal(sent, SignInSteps.Sent(journal.Client, nameof(GameEventClaimMsg)));
        // An unchanged version shows that the client doesn't mark the quest as claimed by itself:
        // without an answer from the server the cache stays as it was, and the player can press
        // the button again.
        Assert.Equal(version, OnClient(() => GameEventClient.Version));
        Assert.Equal(journal.Text("gevent_claim"), journal.ActionText);
    }
}
