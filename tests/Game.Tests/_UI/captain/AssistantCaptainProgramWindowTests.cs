/*
 * Plays one long scenario with a real client against two server processes that run one after the
 * other on the same data directory. The first server is there so that a newcomer can sail out and
 * be saved; once it has stopped, GrantVipInAQuietCorner edits the SQLite file and the second
 * server starts from the changed rows. From then on the test drives the panel with simulated
 * clicks and keys, reads its state through OnWorld, and waits with StepUntil where an answer needs
 * the server or a later frame. Dispose removes the directory after the method's own using
 * variables have let go of it.
 */
using SQLite;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Database;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Captain;

/// <summary>
/// The assistant-captain panel under Xvfb against the `--server` program: a captain with "VIP" in
/// the SQLite file, in a quiet corner of the start waters, finds the rail's captain button (or,
/// without a rail, the dock by the server board), opens the window fitted to the screen with its
/// threshold and target lists, asks
/// for a run with F6, and sees the window close and the dock's timer count down once the server
/// grants it. Kept as "assistant-panel-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class AssistantCaptainProgramWindowTests : IDisposable
{
    const string Captain = "Yardimci";
    /// <summary>
    /// The GUID gives each test instance its own directory, so an earlier run's captain or bonus
    /// cannot leak in.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-assistant-" + Guid.NewGuid().ToString("N"));
    string DataDir => Path.Combine(root, "data");

    public void Dispose()
    {
        // Directory.Delete throws on a missing directory, so a run that wrote nothing is passed
        // over.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void The_dock_opens_the_fitted_window_F6_asks_the_server_and_the_granted_run_closes_it_and_counts_down()
    {
        // The server must exit with code 0 before the file is edited; one still running could
        // write the captain's old row back over the new position.
        using (var first = new ServerProcess(DataDir))
        using (var newcomer = ReconnectAtSeaTests.ClientOf(first.Port))
        {
            SailOutAsNewcomer(newcomer, Captain, ReconnectAtSeaTests.Password);
            Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(30)));
        }
        GrantVipInAQuietCorner();

        using var server = new ServerProcess(DataDir);
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        // The assignment's own value is cast and kept, so the F6 presses below go to the very
        // source the client now reads.
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SignIn(client, Captain, ReconnectAtSeaTests.Password, remember: false);
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 45), string.Join("\n", client.Lines));
        var bot = client.OnWorld(() => LocalShip(client)!.GetComponent<BotManager>()!);
        // A built panel is not enough: the ready state and the F6 run below also need a remaining
        // time above zero and the VIP bonus on the client's ship. On a timeout the message carries
        // the bot's own status.
        Assert.True(client.StepUntil(() => client.OnWorld(() => bot.Panel != null && bot.ReportedRemaining > 0 && LocalShip(client)!.BotHasVip()), 30),
            "no panel or no allowance: " + client.OnWorld(() => bot.status));
        var panel = client.OnWorld(() => bot.Panel!);
        string L(string key, params object[] args) => client.OnWorld(() => LocalizationManager.Get(key, args));
        // The label is looked up inside OnWorld at each call, so a later call returns the text of
        // that moment and not an earlier one.
        string Text(Func<TextLabel?> label) => client.OnWorld(() => label()!.Text);

        // With a shortcut rail its copied settings button opens the window and the dock stays hidden; without one the dock does.
        var dock = client.OnWorld(() => panel.Root!.Find("DockOpen")!.SceneObject.GetComponent<Button>()!);
        var rail = client.OnWorld(() => panel.RailButton);
        Assert.Equal(rail == null, client.OnWorld(() => dock.SceneObject.ActiveInHierarchy));
        if (rail != null)
        {
            // The settings button is searched among the captain button's siblings, so both
            // anchored positions are measured within one parent.
            var settingsButton = client.OnWorld(() => (RectTransform)rail.Transform.Parent!.Find(AssistantCaptainPanel.SettingsButtonName)!);
            Assert.Equal(client.OnWorld(() => settingsButton.AnchoredPosition.Y - AssistantCaptainPanel.RailDrop), client.OnWorld(() => ((RectTransform)rail.Transform).AnchoredPosition.Y));
        }
        Button entry = rail ?? dock;
        Assert.Equal(UIServerBoardLayout.BoardName, client.OnWorld(() => panel.Transform.Parent!.SceneObject.Name));
        Assert.Equal(L("ui_captain_off"), Text(() => panel.DockStatus));
        client.Frame(3);
        client.Shot("assistant-panel-01-entry.png");

        client.Click(entry);
        Assert.True(client.StepUntil(() => client.OnWorld(() => panel.IsExpanded)));
        var canvas = client.OnWorld(() => panel.Root!.RootCanvas!.RectTransform.Size);
        // The expected scale is worked out from the canvas size found at run time, so the check
        // holds at other resolutions; three decimals leave room for float rounding.
        Assert.Equal(AssistantCaptainPanel.FitScale(canvas), client.OnWorld(() => panel.Window!.LocalScale.X), 3);
        Assert.Equal(L("ui_captain_ready"), Text(() => panel.StateLabel));
        client.Frame(3);
        client.Shot("assistant-panel-02-window.png");
        var thresholds = client.OnWorld(() => panel.RepairDropdown!);
        client.Click(thresholds);
        Assert.True(client.StepUntil(() => client.OnWorld(() => thresholds.IsExpanded)));
        client.Frame(3);
        client.Shot("assistant-panel-03-thresholds.png");
        // Folding the list must leave the window open, which the next check confirms.
        client.OnWorld(() => { thresholds.Hide(); return 0; });
        Assert.True(client.OnWorld(() => panel.IsExpanded));
        client.Click(client.OnWorld(() => panel.NpcButton!));
        Assert.True(client.StepUntil(() => client.OnWorld(() => panel.NpcPopup!.SceneObject.ActiveInHierarchy)));
        // ToList copies both lists on the client's side, and the comparison covers order as well
        // as content.
        Assert.Equal(client.OnWorld(() => bot.NpcChoices.ToList()), client.OnWorld(() => panel.NpcNames.ToList()));
        Assert.Equal("", client.OnWorld(() => panel.NpcNames[0]));
        Assert.Equal(client.OnWorld(() => panel.NpcNames.Count), client.OnWorld(() => panel.NpcPopup!.Find("Scroll/Viewport/Content")!.ChildCount));
        Assert.Equal(L("ui_captain_all"), Text(() => panel.NpcCaption));
        client.Frame(3);
        client.Shot("assistant-panel-04-window-targets.png");
        client.Click(client.OnWorld(() => panel.NpcPopup!.Find("Close")!.SceneObject.GetComponent<Button>()!));
        // The popup's own flag is read here, since ActiveInHierarchy would also turn false if just
        // a parent were hidden.
        Assert.False(client.OnWorld(() => panel.NpcPopup!.SceneObject.ActiveSelf));

        // The key is held for a single frame, and the awaiting text must stand right after it,
        // before the server's grant is waited for.
        input.Press(KeyCode.F6);
        client.Frame();
        input.Release(KeyCode.F6);
        Assert.Equal(L("ui_captain_awaiting_server"), Text(() => panel.StateLabel));
        Assert.True(client.StepUntil(() => client.OnWorld(() => bot.IsRunning), 20), "the server granted no run: " + client.OnWorld(() => bot.status));
        Assert.True(client.StepUntil(() => !client.OnWorld(() => panel.IsExpanded)));
        // The modal layer has to go together with the window it belongs to.
        Assert.False(client.OnWorld(() => panel.ModalLayer!.SceneObject.ActiveSelf));
        Assert.Equal((L("ui_captain_active"), L("ui_captain_stop")), (Text(() => panel.DockStatus), Text(() => panel.DockActionLabel)));
        var started = Text(() => panel.TimerLabel);
        Assert.True(client.StepInRealTimeUntil(() => Text(() => panel.TimerLabel) != started, 10), "the timer stood at " + started);
        // Ordinal order works as a countdown check for zero-padded times of equal length: 09:58
        // sorts before 09:59, so a smaller string means less time left.
        Assert.True(string.CompareOrdinal(Text(() => panel.TimerLabel), started) < 0, Text(() => panel.TimerLabel) + " after " + started);
        Assert.Equal(L("ui_captain_remaining", Text(() => panel.TimerLabel)), Text(() => panel.DockTimer));
        client.Frame(3);
        client.Shot("assistant-panel-05-running.png");

        // The dock is hidden when there is a rail, so its quick action cannot be clicked there; a
        // second F6 ends the run instead.
        if (rail == null) client.Click(client.OnWorld(() => panel.Root!.Find("DockOpen/QuickAction")!.SceneObject.GetComponent<Button>()!));
        else
        {
            input.Press(KeyCode.F6);
            client.Frame();
            input.Release(KeyCode.F6);
        }
        Assert.True(client.StepUntil(() => !client.OnWorld(() => bot.IsRunning)));
        Assert.False(client.OnWorld(() => panel.IsExpanded));

        // The settings window and this one close each other.
        var settings = client.OnWorld(() => (UIKeyListPanel)KeyListPanel.singleton!);
        client.Click(entry);
        Assert.True(client.StepUntil(() => client.OnWorld(() => panel.IsExpanded)));
        // No frame is stepped between the toggle and the checks, so opening the settings has to
        // close this window within the same call; SetExpanded is held to the same in the other
        // direction.
        client.OnWorld(() => { settings.TogglePanel(); return 0; });
        Assert.True(client.OnWorld(() => settings.panel!.ActiveSelf));
        Assert.False(client.OnWorld(() => panel.IsExpanded || panel.ModalLayer!.SceneObject.ActiveSelf));
        client.OnWorld(() => { panel.SetExpanded(true); return 0; });
        Assert.False(client.OnWorld(() => settings.panel!.ActiveSelf));
        Assert.True(client.OnWorld(() => panel.IsExpanded));
    }

    void GrantVipInAQuietCorner()
    {
        // The file is opened directly while no server runs, and the connection closes at the end
        // of the method, before the second server starts.
        using var store = new SQLiteConnection(Path.Combine(DataDir, "Database.sqlite"));
        // The bonus ends 86400 seconds, one day, from now, so it cannot run out during the test.
        store.Insert(new character_bonuses { character = Captain, bonusType = Player.VipBonus, endTimeUnix = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 86400 });
        // Far from where the start waters' monsters roam, so no fight keeps the captain busy.
        var row = store.Find<characters>(Captain)!;
        (row.x, row.z) = (-215, 215);
        // Update writes the whole row back by its key, which is why the row is read first and just
        // the two coordinates are changed.
        store.Update(row);
    }
}
