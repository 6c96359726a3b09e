/*
 * Follows quest progress from the manager's memory to its database row and back. A hit changes the
 * cached progress, a later flush writes it, and a captain who has left is dropped from the cache
 * only after his rows are stored. The tests read both sides, the cache through the runner and the
 * row through the fixture. SQL triggers make writes fail or record the moment at which they
 * happen.
 */
using Zav.Game.GameEvents;
using Zav.Game.Server;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Events;

/// <summary>
/// Event quest progress in the real SQLite file: written in batches, kept for a captain who
/// left and an event that stopped, kept in memory while writes fail, and written at a stop.
/// </summary>
public sealed class GameEventProgressStoreTests : IDisposable
{
    readonly EventQuestRig events = new();
    SessionRig Rig => events.rig;

    public void Dispose() => events.Dispose();

    void Hit(int damage) => Rig.On(() => GameEventManager.NotifyDamaged(events.ship, events.Placed("fest", "Shark"), damage));

    bool Cached => Rig.On(() => events.Runner.CachedProgress.ContainsKey(EventQuestRig.Captain));

    /// <summary>
    /// Null means that no row exists yet, which is different from a stored progress of 0.
    /// </summary>
    int? StoredProgress => events.Stored("dmg")?.progress;

    [Fact]
    public void Progress_is_written_within_ten_seconds_and_found_again_after_leaving_and_after_the_event_ran_again()
    {
        Hit(300);
        // The hit itself writes nothing; until the next flush the 300 exist in memory only.
        Assert.Null(events.Stored("dmg"));
        var start = Rig.On(() => Zav.Engine.Time.GameTime.UnscaledTime);
        Assert.True(Rig.StepUntil(() => StoredProgress == 300, seconds: 60), "nothing written");
        // The extra tenth of a second allows for the flush falling on a frame a little after the
        // interval ends.
        Assert.True(Rig.On(() => Zav.Engine.Time.GameTime.UnscaledTime) - start <= GameEventManager.FlushSeconds + 0.1);
        Assert.Equal(("Anna", "fest", "dmg", 0, false), (events.Stored("dmg")!.character, events.Stored("dmg")!.eventId, events.Stored("dmg")!.questId,
            events.Stored("dmg")!.step, events.Stored("dmg")!.claimed));

        Hit(200);
        Rig.Kill(events.anna);
        Assert.True(Rig.StepUntil(() => !Cached, seconds: 60), "the captain who left was not evicted");
        // The 200 dealt just before the connection was lost are in the row, so eviction did not
        // overtake the write: 300 + 200 = 500.
        Assert.Equal(500, StoredProgress);

        (events.anna, events.ship) = events.Enter(EventQuestRig.Captain, newCaptain: false);
        // The stored 500 plus 600 pass the first step's 1000, and the surplus of 100 is dropped.
        // Had the old progress been lost, this would read (0, 600).
        Hit(600);
        Assert.Equal((1, 0), events.Progress("dmg"));

        Rig.On(() => GameEventManager.Instance!.ForceStop("fest"));
        Assert.True(Rig.StepUntil(() => !Rig.On(() => GameEventManager.IsRunning("fest"))));
        Assert.True(Rig.StepUntil(() => events.Stored("dmg")!.step == 1, seconds: 60));
        events.Start("fest");
        // Continues in the second step, since stopping and starting the event again does not reset
        // its quests.
        Hit(250);
        Assert.Equal((1, 250), events.Progress("dmg"));
    }

    [Fact]
    public void Rows_a_failed_write_left_are_written_once_the_store_takes_them_and_nobody_is_evicted_meanwhile()
    {
        // Makes each insert into the progress table abort with this text, which then turns up in
        // the manager's log line.
        Rig.On(() => Rig.Db.Execute("CREATE TRIGGER refuse_progress BEFORE INSERT ON character_event_quests BEGIN SELECT RAISE(ABORT, 'store refuses'); END"));
        Hit(300);
        Rig.Kill(events.anna);
        Assert.True(Rig.StepUntil(() => Rig.Lines.Contains("[GameEvents] İlerleme kaydedilemedi: store refuses"), seconds: 60), "no failed write");
        // He has left, but his row is still unwritten, so dropping him now would lose the 300.
        Assert.True(Cached);
        // Rows that failed stay marked dirty under captain|event|quest, and that is how a later
        // flush finds them.
        Assert.Contains("Anna|fest|dmg", Rig.On(() => events.Runner.CachedProgress[EventQuestRig.Captain].dirty.Select(r => r.key).ToList()));

        Rig.On(() => Rig.Db.Execute("DROP TRIGGER refuse_progress"));
        Assert.True(Rig.StepUntil(() => StoredProgress == 300, seconds: 60), "the kept rows were never written");
        Assert.True(Rig.StepUntil(() => !Cached, seconds: 60), "the captain who left was never evicted");
    }

    [Fact]
    public void A_stop_writes_the_pending_progress_once_before_the_captains_final_save()
    {
        Rig.On(() =>
        {
            Rig.Db.Execute("CREATE TABLE progress_writes (row TEXT, online INTEGER)");
            // Copies the captain's online flag at the moment of the write, which turns the order
            // of two saves into a value that can be read afterwards.
            Rig.Db.Execute("CREATE TRIGGER count_progress AFTER INSERT ON character_event_quests BEGIN "
                + "INSERT INTO progress_writes SELECT NEW.key, online FROM characters WHERE name = NEW.character; END");
        });
        // The flag has to be set before the stop; otherwise a 0 in the recorded rows would say
        // nothing about the order.
        Assert.True(Rig.StepUntil(() => Rig.Row("Anna").online), "the captain is not marked at sea");
        Hit(300);
        GameWorlds.StopServer(Rig.Server.World);
        Assert.Equal(300, StoredProgress);
        // The hit moved two quests: each row is written once, while the captain is still marked at sea.
        Assert.Equal(["Anna|fest|dmg:1", "Anna|fest|last:1"], Rig.On(() => Rig.Db.QueryScalars<string>("SELECT row || ':' || online FROM progress_writes ORDER BY row")));
        // The final save clears the flag, and the rows above still recorded 1, so the progress
        // went first.
        Assert.False(Rig.Row("Anna").online);
    }
}
