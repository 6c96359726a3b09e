/*
 * Starts a server session on a temporary folder of event definitions and watches what the event
 * runner does with them. Definitions are written to the folder before the rig is built, because
 * the runner reads them at start. Time then moves on through the rig's steps, and in the schedule
 * test also by jumps of a manual clock. Results are read from three places: the runner's own
 * state, the server's log lines and the messages shown to a connected captain. Messages need
 * further steps to reach the client, so they are polled for, while runner state can be read at
 * once.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Server;
using Zav.Game.GameEvents;
using Zav.Game.Tests.Server;
using static Zav.Game.Tests.Events.EventContent;

namespace Zav.Game.Tests.Events;

/// <summary>
/// The runner on a real server with its store and a captain on a loopback client: the folder read at
/// start, the schedule on the server's injected clock, the ending-soon reminder and the overrides.
/// </summary>
public sealed class GameEventScheduleTests
{
    /// <summary>
    /// The date must match the one Scheduled writes into its texts, or the clock would never meet
    /// the events' times.
    /// </summary>
    static readonly DateTime Day = new(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Takes times as HH:mm on the fixed day, so "18:00" becomes "2026-03-01 18:00", the form that
    /// validation demands.
    /// </summary>
    static GameEventDefinition Scheduled(string id, string start, string end, bool announce = true)
    {
        var definition = Definition(id, GameEventMode.Scheduled);
        (definition.startUtc, definition.endUtc, definition.announce) = ("2026-03-01 " + start, "2026-03-01 " + end, announce);
        return definition;
    }

    /// <summary>
    /// Matches the whole text, key and arguments included, so a reminder with another minute count
    /// is not counted.
    /// </summary>
    static int Count(SessionClient client, string text) => client.Notifications.Shown.Count(n => n.message == text);

    static bool Running(SessionRig rig, string id) => rig.On(() => GameEventManager.IsRunning(id));

    [Fact]
    public void The_folder_is_read_once_in_file_name_order_and_a_faulty_event_is_reported_once_and_stays_stopped()
    {
        using var folder = new EventFolder();
        // Written first but sorted last: a.json claims the id "a" before it, so this copy is
        // skipped. Reading in order of creation would load "Copy of A" instead.
        folder.Write("d_same_id.json", """{"format":1,"id":"a","displayName":"Copy of A","mode":2}""");
        folder.Write("a.json", """{"format":1,"id":"a","displayName":"A","mode":2,"announce":true}""");
        // Without a "format" the value reads as 0. The file still parses and counts as loaded; it
        // is refused only when the event should start.
        folder.Write("b.json", """{"id":"b","displayName":"B","mode":2}""");
        // The text breaks off inside the object, so parsing fails and the file adds no definition
        // to the count of 2.
        folder.Write("c_broken.json", """{"format":1,"id":""");
        folder.Write("readme.txt", "not an event");
        using var rig = new SessionRig(settings: folder.Settings);
        // Three seconds give the runner time to try again, so the single-line checks below would
        // catch a refusal logged on each attempt.
        rig.StepFor(3);

        Assert.Contains("[GameEvents] 2 event tanımı yüklendi.", rig.Lines);
        Assert.Single(rig.Lines, l => l == "[GameEvents] Başladı: A (a)");
        Assert.Single(rig.Lines, l => l == "[GameEvents] 'B' başlatılmadı:\n- Bilinmeyen dosya biçimi 0 (beklenen 1).");
        // Only the beginning is compared, because the rest of the line is the parser's own
        // message.
        Assert.Contains(rig.Lines, l => l.StartsWith("[GameEvents] " + Path.Combine(folder.Path, "c_broken.json") + " çözümlenemedi: "));
        Assert.Contains("[GameEvents] " + Path.Combine(folder.Path, "d_same_id.json") + ": kimlik boş ya da tekrar ediyor, atlandı.", rig.Lines);
        Assert.Equal(["A", "B"], rig.On(() => GameEventManager.Definitions.Select(d => d.displayName).ToList()));
        Assert.True(Running(rig, "a"));
        Assert.False(Running(rig, "b"));

        // Clearing the forced stop lets the next tick validate it afresh.
        rig.On(() => GameEventManager.Instance!.ClearOverride("b"));
        rig.StepFor(0.5);
        // Two in total: the refusal at start and the one after the override was cleared.
        Assert.Equal(2, rig.Lines.Count(l => l.StartsWith("[GameEvents] 'B' başlatılmadı:")));
        Assert.False(Running(rig, "b"));
    }

    [Fact]
    public void Without_its_folder_the_server_runs_without_events()
    {
        using var rig = new SessionRig();
        Assert.Contains("[GameEvents] Event klasörü yok: " + Path.Combine(rig.Server.DataPath, "GameEvents"), rig.Lines);
        Assert.Contains("[GameEvents] 0 event tanımı yüklendi.", rig.Lines);
        Assert.Empty(rig.On(() => GameEventManager.Definitions));
        var runner = rig.On(() => GameEventManager.Instance);
        Assert.NotNull(runner);
        // The refused call must also leave the running instance in place, which the last check
        // confirms.
        var refused = Assert.Throws<InvalidOperationException>(() => rig.On(() => GameEventManager.Initialize(null)));
        Assert.Equal("GameEventManager requires a ready server database", refused.Message);
        Assert.Same(runner, rig.On(() => GameEventManager.Instance));
    }

    [Fact]
    public void Templates_are_found_among_the_hosts_spawnables_and_a_shared_name_finds_none()
    {
        using var rig = new SessionRig();
        const string json = """{"format":1,"id":"x","npcs":[{"prefab":"Shark"}],"collectibles":[{"prefab":"Festival Candy"}]}""";
        rig.On(() =>
        {
            // Before the extra template is added, "Shark" names a single spawnable and both rows
            // resolve.
            Assert.Empty(GameEventSerialization.FromJson(json, GameEventManager.FindTemplate, GameEventManager.FindItem).loadErrors);
            // A second template of the same name makes "Shark" ambiguous. The lookup then finds
            // none rather than picking one, and the row gets a load error, while the candy row
            // still resolves.
            NetworkManagerMMO.singleton!.spawnPrefabs.Add(ObjectTemplate.Build("Shark", root => root.AddComponent<NetworkIdentity>()));
            var read = GameEventSerialization.FromJson(json, GameEventManager.FindTemplate, GameEventManager.FindItem);
            Assert.Equal(["NPC #1: prefab 'Shark' sunucuda kayıtlı değil."], read.loadErrors);
            Assert.Equal("Festival Candy", read.collectibles[0]!.prefab!.Name);
        });
    }

    [Fact]
    public void Scheduled_events_start_and_end_on_the_clock_and_remind_once_within_their_last_hour()
    {
        using var folder = new EventFolder();
        var evening = Scheduled("evening", "18:00", "20:00");
        // The 3 monsters placed here are the 3 objects that the log reports as cleaned up when the
        // event ends.
        evening.npcs = [NpcsAround("Map Start", TestSea.Family1 + new System.Numerics.Vector3(15, 0, 15), 3)];
        // Each event covers one case: "late" lasts 59 minutes and gets no reminder, "quiet" must
        // show the captain nothing, and "always" has to outlast the scheduled ones.
        foreach (var definition in new[] { evening, Scheduled("long", "18:00", "23:00"),
                     Scheduled("late", "18:00", "18:59"), Scheduled("minute", "18:00", "23:59"), Scheduled("quiet", "18:00", "20:00", announce: false), Definition("always") })
            folder.Write(definition);
        // One hour early, so the captain is in the world before a scheduled event can announce its
        // start.
        var clock = new ManualClock(Day.AddHours(17));
        using var rig = new SessionRig(settings: folder.Settings, clock: clock);
        var anna = rig.NewCaptain("Anna");
        rig.EnterWorld(anna);

        // Two seconds short of the start, so that the steps cross the boundary instead of jumping
        // over it.
        clock.UtcNow = Day.AddHours(18).AddSeconds(-2);
        Assert.True(rig.StepUntil(() =>
        {
            // Checked on each poll, so a start even one frame early fails here.
            Assert.True(!Running(rig, "evening") || clock.UtcNow >= Day.AddHours(18), "started before its time");
            return Running(rig, "evening");
        }));
        // The start may lag the scheduled time by about a second, but no more; the end is held to
        // the same margin below.
        Assert.InRange(clock.UtcNow, Day.AddHours(18), Day.AddHours(18).AddSeconds(1.1));
        Assert.True(rig.StepUntil(() => Count(anna, "LOC:gevent_started|EVENING") == 1 && Count(anna, "LOC:gevent_started|LATE") == 1));

        clock.UtcNow = Day.AddHours(19);
        // With an hour left the reminder says 60. "late" has also passed its end at 18:59 by now.
        Assert.True(rig.StepUntil(() => Count(anna, "LOC:gevent_ending_soon|EVENING|60") == 1));
        clock.UtcNow = Day.AddHours(20).AddSeconds(-2);
        Assert.True(rig.StepUntil(() => !Running(rig, "evening")));
        Assert.InRange(clock.UtcNow, Day.AddHours(20), Day.AddHours(20).AddSeconds(1.1));
        Assert.True(rig.StepUntil(() => Count(anna, "LOC:gevent_ended|EVENING") == 1));
        Assert.Contains("[GameEvents] Bitti: EVENING; 3 nesne temizlendi.", rig.Lines);
        // 61 seconds remain for "long", which rounds up to 2 minutes. "minute", ending at 23:59,
        // still has just over an hour left and is not due yet.
        clock.UtcNow = Day.AddHours(23).AddSeconds(-61);
        Assert.True(rig.StepUntil(() => Count(anna, "LOC:gevent_ending_soon|LONG|2") == 1));
        // This is 23:58, which leaves "minute" 60 seconds and gives 1.
        clock.UtcNow = Day.AddHours(24).AddSeconds(-120);
        Assert.True(rig.StepUntil(() => Count(anna, "LOC:gevent_ending_soon|MINUTE|1") == 1));
        // Leaves time for a repeated reminder to arrive before the list is compared.
        rig.StepFor(1.5);

        var reminders = anna.Notifications.Shown.Where(n => n.message.StartsWith("LOC:gevent_ending_soon|")).ToList();
        Assert.Equal([("LOC:gevent_ending_soon|EVENING|60", 6f), ("LOC:gevent_ending_soon|LONG|2", 6f), ("LOC:gevent_ending_soon|MINUTE|1", 6f)], reminders);
        Assert.DoesNotContain(anna.Notifications.Shown, n => n.message.Contains("QUIET"));
        Assert.Equal(1, Count(anna, "LOC:gevent_ended|LATE"));
        Assert.True(Running(rig, "always"));
    }

    [Fact]
    public void Overrides_stop_and_start_events_at_the_next_frame_whatever_their_schedule()
    {
        using var folder = new EventFolder();
        folder.Write(Definition("always"));
        folder.Write(Definition("manual", GameEventMode.Off));
        using var rig = new SessionRig(settings: folder.Settings);
        var anna = rig.NewCaptain("Anna");
        rig.EnterWorld(anna);
        Assert.True(Running(rig, "always"));
        Assert.False(Running(rig, "manual"));

        rig.On(() => GameEventManager.Instance!.ForceStop("always"));
        // A single frame must be enough: overrides do not wait for the slower check of the
        // schedule.
        rig.Server.World.RunFrames(1, SessionRig.Frame);
        Assert.False(Running(rig, "always"));
        Assert.True(rig.StepUntil(() => Count(anna, "LOC:gevent_ended|ALWAYS") == 1));
        // Longer than the second or so between schedule checks, so the stop must hold against a
        // mode that would start the event again.
        rig.StepFor(1.5);
        Assert.False(Running(rig, "always"));

        rig.On(() => GameEventManager.Instance!.ClearOverride("always"));
        rig.Server.World.RunFrames(1, SessionRig.Frame);
        Assert.True(Running(rig, "always"));
        // One start came when the server booted, the other from clearing the override.
        Assert.Equal(2, rig.Lines.Count(l => l == "[GameEvents] Başladı: ALWAYS (always)"));

        rig.On(() => GameEventManager.Instance!.ForceStart("manual"));
        rig.Server.World.RunFrames(1, SessionRig.Frame);
        Assert.True(Running(rig, "manual"));
        Assert.True(rig.StepUntil(() => Count(anna, "LOC:gevent_started|MANUAL") == 1));
        rig.StepFor(1.5);
        Assert.True(Running(rig, "manual"));
        // Clearing does not keep the present state. The event falls back to its mode, Off, and
        // stops within the frame.
        rig.On(() => GameEventManager.Instance!.ClearOverride("manual"));
        rig.Server.World.RunFrames(1, SessionRig.Frame);
        Assert.False(Running(rig, "manual"));
        Assert.Equal(0, rig.On(() => GameEventManager.SpawnedCount("manual")));
    }
}
