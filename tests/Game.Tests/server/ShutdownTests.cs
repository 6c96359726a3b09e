/*
 * Runs the server's delayed shutdown, and a client's logout and quit, in worlds stepped on manual
 * clocks. xUnit builds the class anew for each test, so each gets its own rig and an empty list of
 * outcomes, filled by the event that reports a final save. A test asks for the quit with the right
 * world entered, steps game time, then reads the outcomes, chat lines, store rows and quit
 * request. Where a test steps a client's world directly, the server stands still until the rig
 * steps again.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Server;

namespace Zav.Game.Tests.Server;

/// <summary>The delayed shutdown and the logout to the login screen, with a real server, store and clients.</summary>
public sealed class ShutdownTests : IDisposable
{
    readonly SessionRig rig = new();
    readonly List<(bool success, string detail)> outcomes = new();

    /// <summary>
    /// Subscribes with the server's world entered and before any test asks for a quit, so a save
    /// that reports at once is recorded too.
    /// </summary>
    public ShutdownTests() => rig.On(() => NetworkManagerMMO.ServerFinalSaveFinished += (success, detail) => outcomes.Add((success, detail)));

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Quit_tells_the_captains_waits_saves_everyone_offline_stops_and_ends_the_program_once()
    {
        var anna = rig.NewCaptain("Anna");
        var bora = rig.NewCaptain("Bora", family: 2);
        rig.EnterWorld(anna);
        rig.EnterWorld(bora);
        // Bora's ship lingers after the disconnect, and the server's clock is held meanwhile, so
        // the final save has one connected and one lingering captain to cover: the "2 player(s)
        // saved" below.
        rig.Kill(bora);
        // Registered before the quit, so that the later refusal can only come from the shutdown
        // and not from an unknown account.
        rig.Register("Cem");

        rig.On(() =>
        {
            NetworkManagerMMO.Quit();
            // A second request during the delay must add nothing: one notice in the chat and one
            // outcome are expected below.
            NetworkManagerMMO.Quit();
            Assert.True(NetworkManagerMMO.ShutdownInProgress);
        });
        // Still inside the delay, so the notice has arrived but no save has reported.
        rig.StepFor(4.5);
        Assert.Empty(outcomes);
        Assert.Equal(["LOC:gm_shutdown_notice"], anna.ChatInfo);
        // Connect and not SignIn, which would fail the test on the error that is wanted here.
        var late = rig.Connect("Cem");
        Assert.True(rig.StepUntil(() => late.Errors.Count == 1));
        Assert.Equal("Server is shutting down", late.Errors[0].text);

        Assert.True(rig.StepUntil(() => rig.Server.World.QuitRequested), "the program was never asked to end");
        Assert.Equal([(true, "2 player(s) saved")], outcomes);
        Assert.Equal((false, false), (rig.Row("Anna").online, rig.Row("Bora").online));
        Assert.False(rig.Net.active);
        // The stop that follows finds the captains saved and saves nobody a second time.
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("[Shutdown] Final save on server-stop:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_final_save_cancels_the_shutdown_and_a_new_one_can_start()
    {
        var anna = rig.NewCaptain("Anna");
        rig.EnterWorld(anna);
        // Created once Anna is in the world, as her creation needs an insert of its own. ABORT
        // undoes only the failing statement and leaves an open transaction open, which is why the
        // test later checks that none remains; the trigger's text comes back as the outcome's
        // detail.
        rig.Db.Execute("CREATE TRIGGER refuse_characters BEFORE INSERT ON characters BEGIN SELECT RAISE(ABORT, 'store refuses'); END");
        rig.On(() =>
        {
            // Any id other than 0 would do: it lets the reset to 0 after the failure be seen.
            NetworkManagerMMO.ShutdownAuditId = 42;
            NetworkManagerMMO.Quit(countdownCompleted: true);
        });

        // No frame is stepped before this check: with the countdown completed, the save runs
        // within the call to Quit.
        Assert.Equal([(false, "store refuses")], outcomes);
        Assert.True(rig.StepUntil(() => anna.ChatInfo.Count == 2));
        Assert.Equal(["LOC:gm_shutdown_notice", "LOC:gm_shutdown_failed"], anna.ChatInfo);
        // These must be cleared, or the second request below would meet a shutdown that still
        // counts as running or saved.
        Assert.Equal((false, false, 0L), rig.On(() => (NetworkManagerMMO.ShutdownInProgress, rig.Manager.shutdownSaveCompleted, NetworkManagerMMO.ShutdownAuditId)));
        Assert.False(rig.Db.IsInTransaction);
        Assert.True(rig.Net.active);
        Assert.False(rig.Server.World.QuitRequested);

        rig.Db.Execute("DROP TRIGGER refuse_characters");
        // Asked inside a frame, as a game master's command or the countdown asks.
        rig.On(() => rig.Manager.Invoke(() => NetworkManagerMMO.Quit(countdownCompleted: true), 0));
        Assert.True(rig.StepUntil(() => rig.Server.World.QuitRequested));
        // The failed attempt stays first in the list, so the new result is read from the end.
        Assert.Equal((true, "1 player(s) saved"), outcomes[^1]);
        // The notice reaches the client before its connection closes.
        Assert.True(rig.StepUntil(() => anna.ChatInfo.Count == 3), "the last notice was lost");
        Assert.Equal("LOC:gm_shutdown_notice", anna.ChatInfo[2]);
    }

    [Fact]
    public void A_server_without_captains_still_runs_its_final_save_and_quits()
    {
        rig.On(() => NetworkManagerMMO.Quit(countdownCompleted: true));
        Assert.True(rig.StepUntil(() => rig.Server.World.QuitRequested));
        Assert.Equal([(true, "0 player(s) saved")], outcomes);
    }

    [Fact]
    public void Logout_to_login_on_a_client_stops_it_without_a_notice_or_a_save_and_clears_the_flags_a_frame_later()
    {
        var anna = rig.NewCaptain("Anna");
        var ship = rig.EnterWorld(anna);

        anna.On(NetworkManagerMMO.LogoutToLogin);
        Assert.False(anna.Connected);
        Assert.True(anna.On(() => NetworkManagerMMO.ShutdownInProgress));
        // Steps the client's world alone and for exactly one frame; the server learns of the
        // logout only when the rig steps below.
        anna.World.RunFrames(1, SessionRig.Frame);
        Assert.False(anna.On(() => NetworkManagerMMO.ShutdownInProgress || NetworkManagerMMO.singleton!.shutdownSaveCompleted));
        Assert.False(anna.World.QuitRequested);

        Assert.True(rig.StepUntil(() => rig.On(() => rig.Manager.lingeringSessions.Count) == 1), "the server never saw the logout");
        // The very same ship object is still in the world, so the logout left it lingering and did
        // not respawn it.
        Assert.Same(ship, rig.Ship("Anna"));
        Assert.Empty(outcomes);
        Assert.Empty(anna.ChatInfo);
    }

    [Fact]
    public void Quit_on_a_client_waits_the_shutdown_delay_stops_it_and_ends_the_program_and_without_a_manager_ends_at_once()
    {
        var anna = rig.SignIn(RegisterAnd("Anna"));
        anna.On(() => NetworkManagerMMO.Quit());
        // About 144 frames of 1/30 s leave the client connected, and 10 more bring it to some 5.1
        // s and stop it, so the delay must end between the two. Only the client is stepped: it
        // counts the delay on its own clock.
        anna.World.RunFrames((int)(4.8 / SessionRig.Frame), SessionRig.Frame);
        Assert.True(anna.Connected);
        anna.World.RunFrames(10, SessionRig.Frame);
        Assert.False(anna.Connected);
        Assert.True(anna.World.QuitRequested);

        // No scene is loaded, so this world has no manager and the request must be set without a
        // single frame. The rig does not know this world, so the test ends it itself.
        var bare = new World(new WorldOptions { Name = "no-manager-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (bare.Enter()) NetworkManagerMMO.Quit();
        Assert.True(bare.QuitRequested);
        bare.Quit();
    }

    string RegisterAnd(string account)
    {
        rig.Register(account);
        return account;
    }
}
