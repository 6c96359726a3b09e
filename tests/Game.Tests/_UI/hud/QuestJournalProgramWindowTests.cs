/*
 * Plays the quest journal against a server running as its own process, so what is accepted must
 * travel by network and outlive that process. Each test signs in a new captain, puts a simulated
 * keyboard behind the client's world, and works the window through a JournalView. Clicks send
 * commands, and the tests wait for the status to come back in the synchronised quest list before
 * judging the result. The first test stops the server and starts another on the same data
 * directory and port; the second moves the client's clock to read the cooldown text at chosen
 * moments.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The quest journal under Xvfb against the `--server` program and its SQLite file: opened with J,
/// the promotion tab's quests in their order, a starter quest accepted and still running after the
/// program was stopped and started again, and a daily taken and abandoned into its cancel cooldown.
/// What the window shows is the server's synchronised quest list; kept as "quest-journal-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class QuestJournalProgramWindowTests : IDisposable
{
    const string FirstHunt = "NAV28-Starter-01-FirstHunt";
    const string SharkDaily = "NAV26-L01-SharkDaily";
    /// <summary>
    /// A fresh name for each test instance keeps databases of different runs apart.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-journal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Runs after the test method has disposed its server, so the database is no longer in use.
        // The directory may be missing if the test failed before creating it.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void J_opens_the_journal_and_a_starter_quest_taken_from_it_stays_running_after_the_server_restarts()
    {
        var data = Path.Combine(root, "data");
        using var first = new ServerProcess(data);
        // The port is kept because the client reconnects to the one it knows, so the restarted
        // server has to use it again.
        var port = first.Port;
        using var client = ReconnectAtSeaTests.ClientOf(port, SeaViewWindowTests.OpenWindow);
        var keys = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SailOutAsNewcomer(client, "Gunlukcu", ReconnectAtSeaTests.Password);
        var view = new JournalView(client, keys);

        // With the chat field focused, J is text and must not open the journal. Clearing the
        // selection gives the key back to the hotkeys.
        client.Click(client.Hud!.Chat.messageInput!);
        view.Tap(KeyCode.J);
        Assert.False(view.Open, "the hotkey reached the journal while typing");
        client.OnWorld(() => { client.Ui.Events.SetSelected(null); return 0; });
        view.Tap(KeyCode.J);
        Assert.True(view.Open);
        Assert.True(client.StepUntil(() => view.Names().Length > 0));
        Assert.Equal(["NAV27-Level-01-Promotion", "NAV27-Level-01", FirstHunt], view.Names());

        // Counted before the row is clicked, so the later "+ 1" also proves that selecting a quest
        // sends no command.
        var sent = Sent(client, nameof(CommandMessage));
        client.Click(view.Row(FirstHunt).buttonName!);
        Assert.True(client.StepUntil(() => view.Window.selectedName == FirstHunt));
        Assert.Equal(LocalizationManager.Get("qj_accept"), view.ActionText);
        client.Click(view.Window.acceptButton!);
        Assert.True(client.StepUntil(() => view.StatusOf(FirstHunt) == client.OnWorld(() => LocalizationManager.Get("qj_active"))), "the accepted quest did not sync");
        Assert.Equal(sent + 1, Sent(client, nameof(CommandMessage)));
        // The log line comes from another process and may arrive late, hence the wait. The next
        // check makes sure the quest was accepted once, not twice.
        Assert.True(first.WaitForOutput("[PlayerQuests] Quest accepted: " + FirstHunt, TimeSpan.FromSeconds(5)), first.Output);
        Assert.Single(first.Output.Split('\n'), l => l.Contains("Quest accepted:", StringComparison.Ordinal));
        Assert.Equal(UIQuests.SelectedGreen, view.BarColor(FirstHunt));
        client.Shot("quest-journal-01-running-starter-quest.png");

        // Beside a running starter quest the level quest is locked; its reason makes the requirements long enough to scroll.
        client.Click(view.Row("NAV27-Level-01").buttonName!);
        Assert.True(client.StepUntil(() => view.Window.selectedName == "NAV27-Level-01" && view.RequirementsScroll is { } s && s.SceneObject.ActiveSelf));
        // The pointer must be over the text for a frame before the wheel turns. The wheel is then
        // set back to zero, or the scroll would go on in later frames. The top is 1, so a value
        // under 0.99 means the text moved.
        client.Input.MousePosition = client.CenterOf(view.Window.journalRequirements!);
        client.Frame();
        client.Input.Scroll = new Vector2(0, -3);
        client.Frame();
        client.Input.Scroll = Vector2.Zero;
        client.Frame(2);
        Assert.True(client.OnWorld(() => view.RequirementsScroll!.VerticalNormalizedPosition) < 0.99f, "the requirement text did not scroll");
        client.Shot("quest-journal-02-locked-level-quest-scrolled.png");

        // Exit code 0 shows that the server ended in an orderly way before its data is opened
        // again.
        Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(30)));
        // The client has to notice the loss before the new server starts; otherwise the wait below
        // could end at once, as it also stops when the client is not reconnecting.
        Assert.True(client.StepInRealTimeUntil(() => client.Manager.reconnecting, 15), string.Join("\n", client.Lines));
        using (new ServerRestart(data, port))
        {
            // Ends on success or when the client gives up, so a failed reconnect does not use the
            // full 45 seconds. AssertBackAtSea then decides which it was.
            Assert.True(client.StepInRealTimeUntil(() => client.Lines.Contains(ReconnectAtSeaTests.RestoredLine) || !client.Manager.reconnecting, 45), string.Join("\n", client.Lines));
            ReconnectAtSeaTests.AssertBackAtSea(client, "Gunlukcu");
            // J toggles the journal, so it is tapped just when the window is not open after the
            // reconnect.
            if (!view.Open) view.Tap(KeyCode.J);
            Assert.True(client.StepUntil(() => view.StatusOf(FirstHunt) == client.OnWorld(() => LocalizationManager.Get("qj_active"))), "the starter quest was not running after the restart");
        }
    }

    /// <summary>
    /// The same button accepts, abandons and then shows the cancelled state, so its text is checked
    /// after each step.
    /// </summary>
    [DisplayFact]
    public void A_daily_taken_and_abandoned_turns_cancelled_and_counts_its_cancel_cooldown_down_in_whole_minutes()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        var keys = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SailOutAsNewcomer(client, "Birakan", ReconnectAtSeaTests.Password);
        // The journal reads remaining times on the device's clock against the server's Unix seconds.
        client.Clock.UtcNow = DateTime.UtcNow;
        var view = new JournalView(client, keys);
        view.Tap(KeyCode.J);
        client.Click(view.Window.journalTabs[1]);
        Assert.True(client.StepUntil(() => view.Names().Contains(SharkDaily)));
        // The tab must hold nothing but dailies; types derived from DailyQuest are accepted as
        // well.
        Assert.All(view.Names(), name => Assert.IsType<DailyQuest>(ScriptableQuest.All.Values.Single(q => q.name == name), exactMatch: false));
        client.Click(view.Row(SharkDaily).buttonName!);
        Assert.True(client.StepUntil(() => view.Window.selectedName == SharkDaily));
        client.Click(view.Window.acceptButton!);
        Assert.True(client.StepUntil(() => view.StatusOf(SharkDaily) == client.OnWorld(() => LocalizationManager.Get("qj_active"))), "the daily did not sync");
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("qj_daily_abandon", 60)), view.ActionText);
        client.Shot("quest-journal-03-running-daily.png");

        var sent = Sent(client, nameof(CommandMessage));
        // The second click on the accept button abandons the quest, again with a single command.
        client.Click(view.Window.acceptButton!);
        Assert.True(client.StepUntil(() => view.StatusOf(SharkDaily) == client.OnWorld(() => LocalizationManager.Get("qj_cancelled"))), "the abandoned daily did not sync");
        Assert.Equal(sent + 1, Sent(client, nameof(CommandMessage)));
        Assert.Equal(new Engine.Rendering.Color(0.90f, 0.40f, 0.35f, 1), view.StatusColorOf(SharkDaily));
        // The end of the cooldown is taken from the synchronised quest, in Unix seconds, so the
        // times below are counted back from the server's own value.
        var until = client.OnWorld(() => Player.localPlayer!.quests!.quests.Single(q => q.name == SharkDaily).cancelledUntil);
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("qj_cancelled")), view.ActionText);
        // Minutes are rounded up before being split into hours: 3570 s is 59.5 minutes, so 60,
        // shown as 1 h 0 min. 3539 s gives 59, 61 s gives 2, and exactly 60 s stays at 1.
        foreach (var (secondsLeft, hours, minutes) in new[] { (3570.0, 1, 0), (3539.0, 0, 59), (61.0, 0, 2), (60.0, 0, 1) })
        {
            client.Clock.UtcNow = DateTime.UnixEpoch.AddSeconds(until - secondsLeft);
            // Moving the clock changes no quest data, so the window is told to refresh before the
            // text is read.
            client.OnWorld(() => { view.Window.Invalidate(); return 0; });
            client.Frame(1, 0);
            Assert.Equal(client.OnWorld(() => LocalizationManager.Get("qj_daily_cooldown", hours, minutes)), client.OnWorld(() => view.Window.journalTimeText));
        }
        client.Frame(6);
        client.Shot("quest-journal-04-abandoned-daily.png");
    }
}
