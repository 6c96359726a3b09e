using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The quest journal on the client's screens with a stand-in captain whose records a test writes as
/// the server's list would bring them: the status of each state with its colours and filters, the
/// kill count of the first four targets, the empty tab, a sunk ship, the bar's button, the 0.15 s
/// rebuild throttle and what survives closing.
/// </summary>
public sealed class QuestJournalWindowTests : IDisposable
{
    const string Shark = "NAV26-L01-SharkDaily";
    const string FirstHunt = "NAV28-Starter-01-FirstHunt";
    /// <summary>
    /// Expected colours are written out here instead of being read from the window, so a change to
    /// the window's palette makes these tests fail.
    /// </summary>
    static readonly Color Gold = new(1, 0.77f, 0.35f, 1);
    static readonly Color Red = new(0.90f, 0.40f, 0.35f, 1);
    static readonly Color Grey = new(0.65f, 0.70f, 0.72f, 1);
    readonly JournalStandIn journal = new();

    public void Dispose() => journal.Dispose();

    /// <summary>
    /// Names the record Prepare writes. Nothing leaves the captain without one, and OpenStarter
    /// gives him a record of a different quest than the one under test.
    /// </summary>
    public enum Setup { Nothing, OpenStarter, Cancelled, Completed, CompletedAndExpired, Expired, Fulfilled, Running }

    /// <summary>The quest's state, its status key, row and detail colours, and the filters (0 to 3) that list it.</summary>
    public static TheoryData<Setup, string, string, Color, Color, int[]> States => new()
    {
        { Setup.Nothing, Shark, "qj_available", Gold, Gold, [0, 2] },
        { Setup.OpenStarter, Shark, "qj_locked", new(0.85f, 0.45f, 0.40f, 1), Gold, [0] },
        { Setup.Cancelled, Shark, "qj_cancelled", Red, Red, [0] },
        { Setup.Completed, Shark, "qj_completed", Grey, Grey, [0] },
        { Setup.CompletedAndExpired, Shark, "qj_completed", Grey, Grey, [0] },
        { Setup.Expired, Shark, "qj_expired", Red, Red, [0] },
        { Setup.Fulfilled, FirstHunt, "qj_ready", new(0.40f, 1, 0.35f, 1), new(0.40f, 1, 0.35f, 1), [0, 1, 3] },
        { Setup.Running, FirstHunt, "qj_active", new(0.25f, 0.85f, 1, 1), new(0.25f, 0.85f, 1, 1), [0, 1] },
    };

    /// <summary>
    /// Turns a setup into at most one held record. Nothing has no case and falls through, which
    /// leaves the quest without a record.
    /// </summary>
    void Prepare(Setup setup, string quest)
    {
        var now = journal.Now;
        switch (setup)
        {
            // The quest argument plays no part here: an unfinished FirstHunt is what makes the
            // daily under test read as locked.
            case Setup.OpenStarter: journal.Hold(journal.Accepted(FirstHunt)); break;
            // The cancellation runs for an hour from now, so it is still in force when the window
            // is read.
            case Setup.Cancelled: journal.Hold(journal.Accepted(quest) with { cancelledUntil = now + 3600 }); break;
            case Setup.Completed: journal.Hold(journal.Accepted(quest) with { completed = true }); break;
            // Accepted 660 seconds ago, just like Expired, but also completed. The pair shows that
            // completion outranks a passed time limit.
            case Setup.CompletedAndExpired: journal.Hold(journal.Accepted(quest, secondsAgo: 11 * 60) with { completed = true }); break;
            case Setup.Expired: journal.Hold(journal.Accepted(quest, secondsAgo: 11 * 60)); break;
            // FirstHunt asks for three kills, so a progress of 3 meets the goal, while the 1
            // written by Running leaves two to go.
            case Setup.Fulfilled: journal.Hold(journal.Accepted(quest, progress: 3)); break;
            case Setup.Running: journal.Hold(journal.Accepted(quest, progress: 1)); break;
        }
    }

    /// <summary>
    /// Gives the tab index a quest is listed on: 1 for the daily, 0 for anything else. It knows
    /// just the quests used in States, so another daily would need its own case.
    /// </summary>
    static int Category(string quest) => quest == Shark ? 1 : 0;

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_has_its_status_its_row_and_detail_colours_and_its_filters(Setup setup, string quest, string key, Color row, Color detail, int[] filters)
    {
        Prepare(setup, quest);
        journal.Show(Category(quest), selected: quest);
        var slot = journal.Row(quest);
        Assert.Equal(journal.Text(key), journal.Client.OnWorld(() => slot.status!.Text));
        Assert.Equal(row, journal.Client.OnWorld(() => slot.status!.Color));
        // The detail pane is checked apart from the row because the two can differ: a locked daily
        // has a reddish row status but a gold one in the pane.
        Assert.Equal(journal.Text(key), journal.Client.OnWorld(() => journal.Window.journalStatus!.Text));
        Assert.Equal(detail, journal.Client.OnWorld(() => journal.Window.journalStatus!.Color));

        // Where is lazy, so these Show calls run only in ToArray below, after the status checks.
        // Filters are tried in the order 0 to 3, so the result is ascending and the expected
        // arrays must be too; a fulfilled quest gives 0, 1, 3.
        var listing = Enumerable.Range(0, 4).Where(filter =>
        {
            journal.Show(Category(quest), filter);
            return journal.Listed.Contains(quest);
        });
        Assert.Equal(filters, listing.ToArray());
    }

    [Fact]
    public void A_completed_daily_stays_listed_with_its_cooldown_and_a_completed_starter_quest_drops_out()
    {
        journal.Hold(journal.Accepted(FirstHunt, progress: 3) with { completed = true });
        // Ninety seconds put the remaining cooldown on a half minute, which tells rounding up from
        // cutting off: 1439 minutes read as 23 h 59 min, where cutting off would give 23 h 58 min.
        journal.Hold(journal.Accepted(Shark, secondsAgo: 90) with { completed = true });
        journal.Show(0);
        Assert.DoesNotContain(FirstHunt, journal.Listed);
        // The next starter quest being listed proves that the tab is filled, so the absence above
        // is not just that of an empty list.
        Assert.Contains("NAV28-Starter-02-Salvage", journal.Listed);

        journal.Show(1, selected: Shark);
        Assert.Equal(journal.Text("qj_completed"), journal.Client.OnWorld(() => journal.Row(Shark).status!.Text));
        // 1440 minutes of cooldown less the minute and a half since: 1438.5, rounded up.
        Assert.Equal(journal.Text("qj_daily_cooldown", 23, 59), journal.Client.OnWorld(() => journal.Window.journalTimeText));
        Assert.Equal(journal.Text("qj_completed"), journal.ActionText);
    }

    [Fact]
    public void The_list_puts_promotion_quests_first_and_then_orders_names_ordinally()
    {
        // Ordinal order compares character by character: '1' sorts before '2', and '0' before 'B',
        // giving 10, 1B, 2, where a numeric order would put 2 first. Level-3 would come last by
        // name, so its first place can only come from its promotion level.
        var named = new[] { "NAV27-Level-2", "NAV27-Level-10", "NAV27-Level-1B" }.Select(n => Kill(n)).Append(Kill("NAV27-Level-3", promotion: 4)).ToList();
        named.Sort(UIQuests.CompareForList);
        Assert.Equal(["NAV27-Level-3", "NAV27-Level-10", "NAV27-Level-1B", "NAV27-Level-2"], named.Select(q => q.name));
    }

    /// <summary>
    /// Builds a kill quest in memory. Target i is named "Shark i" and asks for 10 + i kills, so no
    /// two targets share a name or a goal and a mix-up shows in the text.
    /// </summary>
    static KillQuest Kill(string name, int promotion = 0, int targets = 0)
    {
        var quest = Asset.Create<KillQuest>(name);
        quest.promotionTargetLevel = promotion;
        quest.killTargets = Enumerable.Range(0, targets).Select(i => new KillQuestTarget { monster = new ObjectTemplateReference("Shark " + i), killAmount = 10 + i }).ToArray();
        return quest;
    }

    [Fact]
    public void A_kill_quest_with_five_targets_counts_and_shows_only_the_first_four_counters()
    {
        var five = Kill("NAV27-Level-Five", targets: 5);
        // The innermost call runs first, so targets 0 to 3 get 1, 2, 3 and 4 kills, 10 in all. The
        // goal expected below is 10 + 11 + 12 + 13 = 46; counting the fifth target's 14 would make
        // it 60.
        var progress = KillQuest.SetKillCount(KillQuest.SetKillCount(KillQuest.SetKillCount(KillQuest.SetKillCount(0, 0, 1), 1, 2), 2, 3), 3, 4);
        // The record carries no quest name: the hash of the asset's name is what ties it to the
        // quest.
        journal.Hold(new Quest { hash = StableHash.Of(five.name), progress = progress, acceptTime = journal.Now });
        journal.Client.OnWorld(() =>
        {
            Assert.Equal(LocalizationManager.Get("qj_progress", 10, 10 + 11 + 12 + 13), UIQuests.Progress(journal.Captain, five));
            var record = journal.Captain.quests!.quests[0];
            var lines = UIQuests.Objectives(journal.Captain, five, record, accepted: true).Split('\n');
            // Whole sequences are compared, so a line for the fifth target would fail as well. For
            // k = 2 the line names "Shark 2" with 3 of 12.
            Assert.Equal(Enumerable.Range(0, 4).Select(k => LocalizationManager.Get("qj_kill_target", "Shark " + k, k + 1, 10 + k)), lines);
            return 0;
        });
    }

    [Fact]
    public void An_empty_tab_shows_the_empty_pane_and_a_disabled_accept_button()
    {
        // Filter 3 lists fulfilled quests, and this captain holds no records, so nothing can match
        // it.
        journal.Show(0, filter: 3);
        Assert.Empty(journal.Listed);
        var window = journal.Window;
        Assert.Equal(journal.Text("qj_empty"), journal.Client.OnWorld(() => window.journalTitle!.Text));
        Assert.Equal(journal.Text("qj_empty_hint"), journal.Client.OnWorld(() => window.journalRequirements!.Text));
        Assert.Equal(journal.Text("qj_accept"), journal.ActionText);
        Assert.False(journal.Client.OnWorld(() => window.acceptButton!.Interactable));
        Assert.Equal("", journal.Client.OnWorld(() => window.selectedName));
    }

    [Fact]
    public void A_sunk_ship_cannot_use_the_journal()
    {
        // Health drops to zero before Show, so the window is built for a sunk ship. The same daily
        // without a record is otherwise available, which leaves the health as the reason for the
        // refusal.
        journal.Client.OnWorld(() => { journal.Captain.health!.current = 0; return 0; });
        journal.Show(1, selected: Shark);
        Assert.Equal(journal.Text(PlayerQuests.UnavailableKey), journal.ActionText);
        Assert.False(journal.Client.OnWorld(() => journal.Window.acceptButton!.Interactable));
    }

    [Fact]
    public void The_bars_quests_button_opens_the_journal_and_closes_the_inventory()
    {
        var client = journal.Client;
        client.OnWorld(() =>
        {
            // Both panels start in the opposite of the state expected after the click, so neither
            // check can pass without the button doing its work.
            journal.Window.panel!.SetActive(false);
            client.Hud!.Inventory.panel!.SetActive(true);
            return 0;
        });
        client.Frame();
        client.Click(client.Hud!.Shortcuts.questsButton!);
        Assert.True(client.OnWorld(() => journal.Window.panel!.ActiveSelf));
        Assert.False(client.OnWorld(() => client.Hud!.Inventory.panel!.ActiveSelf));
        Assert.Same(client.OnWorld(() => journal.Window.panel), client.OnWorld(() => client.Hud!.Shortcuts.questsPanel));
    }

    [Fact]
    public void An_open_journal_rebuilds_at_most_every_fifteen_hundredths_unless_something_asks_for_it_at_once()
    {
        var client = journal.Client;
        int Refreshes() => client.OnWorld(() => journal.Window.Refreshes);
        client.Frame();
        var before = Refreshes();
        // Thirty frames of 0.01 s make 0.3 s, or two throttle spans, and the range leaves room for
        // where in a span the count begins. Rebuilding every frame would give 30.
        for (var i = 0; i < 30; i++) client.Frame(1, 0.01);
        Assert.InRange(Refreshes() - before, 1, 2);

        // Each entry must force a rebuild by itself. The language is switched to the other one of
        // the two, so it really changes whichever is current.
        foreach (var ask in new Action[]
        {
            () => journal.Window.Invalidate(),
            () => LocalizationManager.SetLanguage(LocalizationManager.CurrentLanguage == "EN" ? "TR" : "EN"),
            GameEventClient.Reset,
        })
        {
            client.Frame(1, 0.01);
            before = Refreshes();
            client.OnWorld(() => { ask(); return 0; });
            // One frame of 0.01 s is far shorter than the 0.15 s throttle, so the rebuild counted
            // next comes from the request.
            client.Frame(1, 0.01);
            Assert.Equal(before + 1, Refreshes());
        }
    }

    [Fact]
    public void Tab_filter_and_selection_survive_closing_and_without_a_local_player_the_journal_is_hidden()
    {
        var client = journal.Client;
        client.Click(client.OnWorld(() => journal.Window.journalTabs[1]));
        client.Click(client.OnWorld(() => journal.Window.journalFilters[2]));
        // The order of clicks matters: the row can be clicked only once tab 1 and filter 2 list
        // it. A daily without a record is available, and filter 2 includes those.
        client.Click(journal.Row("NAV26-L01-GlitterDaily").buttonName!);
        client.OnWorld(() => { journal.Window.panel!.SetActive(false); return 0; });
        client.Frame(3);
        client.OnWorld(() => { journal.Window.panel!.SetActive(true); return 0; });
        client.Frame(2);
        Assert.Equal((1, 2, "NAV26-L01-GlitterDaily"), client.OnWorld(() => (journal.Window.category, journal.Window.filter, journal.Window.selectedName)));
        Assert.Equal(journal.Text("qj_available"), client.OnWorld(() => journal.Row("NAV26-L01-GlitterDaily").status!.Text));

        // With the local player gone, the window has to close its own panel within a single frame;
        // nothing in the test closes it.
        client.OnWorld(() => { Game.Players.Player.localPlayer = null; return 0; });
        client.Frame();
        Assert.False(client.OnWorld(() => journal.Window.panel!.ActiveSelf));
    }
}
