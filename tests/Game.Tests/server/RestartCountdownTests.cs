/*
 * Drives the server's restart and stop countdown from request to outcome: refusal, a committed
 * final save, a failed one, and a countdown cut short. A test either drops a request into the
 * control folder or calls TryStart directly, then steps the rig until the status on disk reaches a
 * wanted phase. Polling during those steps collects the statuses, so a test can compare the whole
 * sequence as well as the last one. What the captains were shown, the log lines and the store rows
 * are then checked against the same run.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Zav.Engine.Navigation;
using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Game.Tests.Server;

/// <summary>
/// The operator's restart: request files in a real control directory, a real server and store,
/// captains over loopback who see the countdown; the server's clocks are manual, so ten seconds
/// of countdown take a moment.
/// </summary>
public sealed partial class RestartCountdownTests : IDisposable
{
    // The count covers every entity of the world scene (ships, towers, NPCs), so only the frame is pinned.
    const string FrozenLinePrefix = "[ServerRestart] World frozen: ";
    const string FrozenLineSuffix = " entities stopped, player commands are dropped.";
    readonly ControlFolder control = new();
    readonly SessionRig rig;

    /// <summary>
    /// Field initializers run before this body, so the control folder already has its path when the
    /// rig's server is told to use it.
    /// </summary>
    public RestartCountdownTests() => rig = new SessionRig(controlDir: control.Path);

    public void Dispose()
    {
        // The rig goes first because its server was given the folder's path.
        rig.Dispose();
        control.Dispose();
    }

    /// <summary>
    /// Matches the shape .NET's "O" format gives a UTC DateTime: seven fractional digits and a
    /// closing Z.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z$")]
    private static partial Regex UtcStamp();

    ServerRestartCountdown Countdown => rig.On(() => ServerRestartCountdown.singleton!);

    /// <summary>
    /// Only the latest status is tested, so one that was already read satisfies the wait at once,
    /// and before the first status the wait simply goes on. The default of 20 seconds outlasts a
    /// ten-second countdown.
    /// </summary>
    bool StepUntilStatus(Func<ControlFolder.Status, bool> wanted, double seconds = 20) => rig.StepUntil(() =>
    {
        // Polling at each check is what fills control.Statuses with every second of the count; the
        // sequence assertions depend on it.
        control.Poll();
        return control.Last is { } last && wanted(last);
    }, seconds);

    /// <summary>Anna and Bora in the world, Anna sailing across the sea.</summary>
    (SessionClient anna, SessionClient bora, Player annaShip) TwoCaptainsAtSea()
    {
        var anna = rig.NewCaptain("Anna");
        var bora = rig.NewCaptain("Bora", family: 2);
        var annaShip = rig.EnterWorld(anna);
        rig.EnterWorld(bora);
        // Gives Anna's ship a path, so that finding none after the freeze proves something.
        rig.On(() => annaShip.movement!.Navigate(new Vector3(90, 0, 90), 0));
        return (anna, bora, annaShip);
    }

    /// <summary>
    /// Joins text and duration into one string, such as "...|10 1.6"; the invariant culture keeps
    /// the decimal point on machines that would print a comma.
    /// </summary>
    static List<string> CountdownNotices(SessionClient client, string key) =>
        client.Notifications.Shown.Where(n => n.message.Contains(key, StringComparison.Ordinal))
            .Select(n => n.message + " " + n.duration.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// With from = 10 the range 1 to 10 is reversed, giving notices that end in "|10 1.6" down to
    /// "|1 1.6", and none for zero.
    /// </summary>
    static List<string> Expected(string key, int from) =>
        Enumerable.Range(1, from).Reverse().Select(s => $"LOCB:LOCC:#FF2020:LOC:{key}|{s} 1.6").ToList();

    [Fact]
    public void Refused_requests_are_deleted_and_answered_by_a_rejected_status()
    {
        // 9 and 601 lie just outside the accepted range. "Dance " comes back as "dance", so the
        // action is trimmed and lower-cased even when refused, and a missing id is answered as an
        // empty one. The text null is valid JSON but holds no request, so it counts as empty
        // rather than unreadable.
        var cases = new (string request, string id, string action, string message)[]
        {
            ("""{"id":"r9","action":"restart","seconds":9}""", "r9", "restart", "seconds must be 10-600"),
            ("""{"id":"r601","action":"stop","seconds":601}""", "r601", "stop", "seconds must be 10-600"),
            ("""{"action":"Dance ","seconds":30}""", "", "dance", "unknown action"),
            ("restart in ten", "", "", "unreadable request: "),
            ("   ", "", "", "empty request"),
            ("null", "", "", "empty request"),
        };
        foreach (var (request, id, action, message) in cases)
        {
            var seen = control.Statuses.Count;
            control.Request(request);
            // The order matters: the status is polled only once the request file is gone, so
            // success means both that it was deleted and that a new answer was read.
            Assert.True(rig.StepUntil(() => !control.RequestWaiting && control.Poll()), "no answer to " + request);
            Assert.Equal(seen + 1, control.Statuses.Count);
            var status = control.Last!;
            Assert.Equal((id, action, "rejected", 0), (status.id, status.action, status.phase, status.remaining));
            // Compared by prefix because the message for unreadable text goes on after the colon.
            Assert.StartsWith(message, status.message);
            Assert.Equal(["id", "action", "phase", "remaining", "message", "utc"], status.fieldOrder);
            Assert.StartsWith("{\"id\":", status.raw);
            Assert.DoesNotContain("\n", status.raw);
            Assert.Matches(UtcStamp(), status.utc);
            Assert.Contains(rig.Server.Warnings, w => w.StartsWith("[ServerRestart] Request rejected: " + message, StringComparison.Ordinal));
        }
        Assert.False(rig.On(() => ServerRestartCountdown.CountdownActive));
        Assert.False(File.Exists(control.StatusPath + ".tmp"));
    }

    [Fact]
    public void A_restart_counts_down_to_every_captain_freezes_the_world_saves_everyone_and_ends_the_program()
    {
        var (anna, bora, annaShip) = TwoCaptainsAtSea();
        // Cem has an account but no ship in the world, so he must not be counted among the saved
        // players or get the shutdown notice.
        rig.Register("Cem");
        // The status on disk while the final save writes the captains.
        var duringSave = new List<string>();
        // Added after both captains have entered, so earlier saves are not recorded. Reading the
        // file inside the save is needed because "saving" is replaced before the next poll can see
        // it.
        rig.On(() => rig.Store.onCharacterSave.AddListener(_ => duringSave.Add(ControlFolder.Status.Parse(File.ReadAllText(control.StatusPath)).phase)));

        control.Request("""{"id":"op-1","action":" Restart ","seconds":10}""");
        Assert.True(StepUntilStatus(s => s.phase == "frozen"), "the world never froze");
        // Cutting off prefix and suffix leaves the count, "7" in "World frozen: 7 entities
        // stopped, ..."; it must be at least the two captains' ships.
        Assert.Contains(rig.Lines, l => l.StartsWith(FrozenLinePrefix, StringComparison.Ordinal) && l.EndsWith(FrozenLineSuffix, StringComparison.Ordinal)
            && int.TryParse(l[FrozenLinePrefix.Length..^FrozenLineSuffix.Length], out var stopped) && stopped >= 2);
        Assert.False(rig.On(() => annaShip.GetComponent<NavMeshAgent>()!.HasPath));
        // Commands are dropped while frozen; signing in still works.
        anna.On(() => anna.OwnShip!.BeginCleanLogout());
        var cem = rig.SignIn("Cem");
        // -1 means no clean logout has begun. Together with the drop counter it shows that the
        // command reached the server and was discarded, not merely late.
        Assert.Equal(-1, rig.On(() => annaShip.cleanLogoutStartedAt));
        Assert.True(rig.On(() => ServerRestartCountdown.droppedCommands) >= 1);

        Assert.True(StepUntilStatus(s => s.phase == "saved"), "the final save never finished");
        Assert.True(rig.StepUntil(() => rig.Server.World.QuitRequested), "the program was never asked to end");

        // The freeze begins at five seconds left and the count runs on through it, one status a
        // second.
        Assert.Equal(
            [("countdown", 10), ("countdown", 9), ("countdown", 8), ("countdown", 7), ("countdown", 6),
             ("frozen", 5), ("frozen", 4), ("frozen", 3), ("frozen", 2), ("frozen", 1), ("saved", 0)],
            control.Statuses.Select(s => s.Phase));
        Assert.All(control.Statuses, s => Assert.Equal(("op-1", "restart"), (s.id, s.action)));
        Assert.Equal("2 player(s) saved", control.Last!.message);
        Assert.Equal(["saving", "saving"], duringSave);
        foreach (var client in new[] { anna, bora })
        {
            Assert.Equal(Expected("server_restart_countdown", 10), CountdownNotices(client, "server_restart_countdown"));
            Assert.Equal(["LOC:gm_shutdown_notice"], client.ChatInfo);
        }
        Assert.Empty(cem.ChatInfo);
        // The later frozen seconds, 4 to 1, must not freeze the world again.
        Assert.Single(rig.Lines, l => l.StartsWith("[ServerRestart] World frozen:", StringComparison.Ordinal));
        Assert.Contains("[ServerRestart] Final save committed; process will exit. 2 player(s) saved", rig.Lines);
        Assert.False(rig.Net.active);
        Assert.Equal((false, false), (rig.Row("Anna").online, rig.Row("Bora").online));
    }

    [Fact]
    public void A_failed_final_save_unfreezes_the_world_keeps_the_server_serving_and_the_waiting_request_starts_next()
    {
        var (anna, bora, annaShip) = TwoCaptainsAtSea();
        // The waiting request is read in the frame the save fails, so its countdown's first status
        // follows the outcome's at once; the outcome is read when the final save reports it.
        var atOutcome = new List<ControlFolder.Status>();
        rig.On(() => NetworkManagerMMO.ServerFinalSaveFinished += (_, _) => atOutcome.Add(ControlFolder.Status.Parse(File.ReadAllText(control.StatusPath))));
        control.Request("""{"id":"first","action":"stop","seconds":10}""");
        Assert.True(StepUntilStatus(s => s.Phase == ("countdown", 9)));
        // A request file that arrives during a countdown stays unread until that countdown ends,
        // whereas a direct TryStart is refused at once with a rejected status.
        control.Request("""{"id":"second","action":"restart","seconds":12}""");
        Assert.False(rig.On(() => Countdown.TryStart("restart", 30, "inside")));
        Assert.True(control.Poll());
        Assert.Equal(("inside", "rejected", "countdown already running"), (control.Last!.id, control.Last.phase, control.Last.message));
        // Makes inserts into characters abort, so the final save fails with this text, which must
        // reappear in the status and the error log. It comes after the captains were created,
        // since that needs the table too.
        rig.Db.Execute("CREATE TRIGGER refuse_characters BEFORE INSERT ON characters BEGIN SELECT RAISE(ABORT, 'store refuses'); END");

        Assert.True(StepUntilStatus(s => s.phase == "frozen"));
        Assert.True(control.RequestWaiting);
        anna.On(() => anna.OwnShip!.BeginCleanLogout());
        bora.On(() => bora.OwnShip!.BeginCleanLogout());
        Assert.True(rig.StepUntil(() => atOutcome.Count == 1), "the final save did not end");

        var failed = atOutcome[0];
        Assert.Equal(("first", "stop", "failed", 0, "store refuses"), (failed.id, failed.action, failed.phase, failed.remaining, failed.message));
        // The counter keeps its value after the unfreeze, so it can be matched with the number in
        // the log line.
        var dropped = rig.On(() => ServerRestartCountdown.droppedCommands);
        Assert.True(dropped >= 2);
        Assert.Contains($"[ServerRestart] World unfrozen ({dropped} commands were dropped).", rig.Lines);
        Assert.Contains(rig.Server.Errors, e => e.StartsWith("[Shutdown] Final save failed; shutdown cancelled. ", StringComparison.Ordinal));
        Assert.Contains("[ServerRestart] Final save failed; shutdown cancelled and world unfrozen. store refuses", rig.Server.Errors);
        Assert.True(rig.StepUntil(() => anna.ChatInfo.Count == 2 && bora.ChatInfo.Count == 2));
        Assert.All(new[] { anna, bora }, c => Assert.Equal(["LOC:gm_shutdown_notice", "LOC:gm_shutdown_failed"], c.ChatInfo));
        // The notice key follows the action, so notices of the waiting restart request do not mix
        // with those of this stop.
        Assert.Equal(Expected("server_stop_countdown", 10), CountdownNotices(anna, "server_stop_countdown"));
        Assert.False(rig.On(() => ServerRestartCountdown.WorldFrozen || NetworkManagerMMO.ShutdownInProgress));
        Assert.False(rig.Server.World.QuitRequested);

        // The server serves on: commands flow again and the waiting request starts its countdown.
        anna.On(() => anna.OwnShip!.BeginCleanLogout());
        // The same command that was dropped during the freeze now takes effect, moving the value
        // up from -1.
        Assert.True(rig.StepUntil(() => rig.On(() => annaShip.cleanLogoutStartedAt) >= 0));
        Assert.True(StepUntilStatus(s => s.id == "second"), "the waiting request was never read");
        Assert.Equal(("restart", "countdown", 12), (control.Last!.action, control.Last.phase, control.Last.remaining));
        Assert.False(control.RequestWaiting);
        Assert.True(rig.Row("Anna").online);
    }

    [Fact]
    public void Stopping_during_a_countdown_unfreezes_the_world_and_leaves_the_last_status()
    {
        TwoCaptainsAtSea();
        // Taken before TryStart with no step between, because a countdown started without an id
        // uses its starting second as the id.
        var startedAt = rig.Server.Clock.UtcNow;
        Assert.True(rig.On(() => Countdown.TryStart("stop", 10)));
        Assert.True(StepUntilStatus(s => s.Phase == ("frozen", 5)));
        Assert.Equal(startedAt.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture), control.Last!.id);

        rig.On(() => Countdown.Stop());
        // Three more seconds would have brought statuses 4, 3 and 2 had the countdown still been
        // running; the failed poll below shows that nothing was written.
        rig.StepFor(3);

        Assert.False(control.Poll());
        Assert.Equal(("frozen", 5), control.Last!.Phase);
        Assert.False(rig.On(() => ServerRestartCountdown.WorldFrozen || ServerRestartCountdown.CountdownActive));
        Assert.Contains(rig.Lines, l => l.StartsWith("[ServerRestart] World unfrozen (", StringComparison.Ordinal));
        Assert.True(rig.Net.active);
    }

    /// <summary>
    /// The counterpart of the refused 9 and 601: both limits belong to the range.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(600)]
    public void The_range_ends_are_accepted(int seconds)
    {
        Assert.True(rig.On(() => Countdown.TryStart(" STOP", seconds, "edge")));
        // Waiting for the id alone stops at the first status of this countdown, where the
        // remaining time still equals the full length.
        Assert.True(StepUntilStatus(s => s.id == "edge"));
        Assert.Equal(("stop", "countdown", seconds), (control.Last!.action, control.Last.phase, control.Last.remaining));
        Assert.Contains($"[ServerRestart] stop countdown started: {seconds}s (id edge).", rig.Lines);
        rig.On(() => Countdown.Stop());
    }
}
