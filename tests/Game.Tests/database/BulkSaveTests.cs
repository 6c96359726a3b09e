/*
 * Checks where the transaction boundaries of captain saves lie: a batch, the final save, a single
 * save with its own transaction and one inside a caller's. A commit hook on the store's connection
 * counts commits, and tests reset that count just before the step they measure. Failures are
 * forced with temporary triggers that abort an insert, after which the tables and the open
 * transaction state are checked.
 */
using SQLitePCL;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Tests.Database;

/// <summary>Many captains saved in one transaction: all of them or none, and a single save inside or outside a caller's transaction.</summary>
public sealed class BulkSaveTests : IDisposable
{
    readonly CaptainStoreRig rig = new();
    /// <summary>
    /// Raised by each commit on the connection, including those of single statements outside a
    /// transaction, so it has to be set to 0 right before a measured save.
    /// </summary>
    int commits;

    /// <summary>
    /// The rig's field initializer has already run, so the connection is open here. Returning 0
    /// lets the commit go on; any other value would make SQLite roll it back.
    /// </summary>
    public BulkSaveTests() => raw.sqlite3_commit_hook(rig.Db.Handle, _ => { commits++; return 0; }, null);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The captains live only in the world and are not saved yet. ToList makes them once; a lazy
    /// sequence would create new ones each time it was walked.
    /// </summary>
    List<Player> Captains(int count) => Enumerable.Range(1, count).Select(i => rig.NewCaptain("Captain" + i)).ToList();

    int StoredCaptains() => rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM characters");

    [Fact]
    public void Two_hundred_captains_are_saved_in_one_commit_and_a_failure_at_the_hundredth_stores_none()
    {
        var captains = Captains(200);
        // A TEMP trigger belongs to the connection that made it, so it must be created on the
        // store's own one. It aborts the batch at the first inventory row of Captain100.
        rig.Db.Execute("CREATE TEMP TRIGGER fail_hundredth BEFORE INSERT ON character_inventory WHEN NEW.character = 'Captain100' BEGIN SELECT RAISE(ABORT, 'injected failure'); END");

        var error = Assert.ThrowsAny<SQLite.SQLiteException>(() => rig.On(() => rig.Store.CharacterSaveMany(captains, online: true)));

        Assert.Contains("injected failure", error.Message);
        // Captains written before the failing one must be gone too, from the side tables as well
        // as the main one.
        Assert.Equal(0, StoredCaptains());
        Assert.Equal(0, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_cannons"));
        Assert.Equal(0, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_inventory"));
        Assert.False(rig.Db.IsInTransaction);

        rig.Db.Execute("DROP TRIGGER fail_hundredth");
        commits = 0;
        // The same captain objects are saved again, which shows that the failed batch left them
        // fit for a retry.
        rig.On(() => rig.Store.CharacterSaveMany(captains, online: true));

        Assert.Equal((200, 1), (StoredCaptains(), commits));
        Assert.Equal(200, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM characters WHERE online=1"));
        // A new captain stores 5 inventory rows, so 200 captains give 1,000.
        Assert.Equal(200 * 5, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_inventory"));
    }

    /// <summary>
    /// The captains are stored as online first; otherwise finding none online after the final save
    /// would prove nothing.
    /// </summary>
    [Fact]
    public void The_final_save_writes_every_captain_offline_in_one_commit()
    {
        var captains = Captains(3);
        rig.On(() => rig.Store.CharacterSaveMany(captains, online: true));
        commits = 0;

        Assert.Equal(3, rig.On(() => rig.Store.SaveFinalShutdown(captains, auditId: 0)));

        Assert.Equal((0, 1), (rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM characters WHERE online=1"), commits));
    }

    [Fact]
    public void A_save_without_its_own_transaction_is_the_callers_to_keep_or_undo()
    {
        var captain = Captains(1)[0];
        rig.Db.BeginTransaction();
        rig.On(() => rig.Store.CharacterSave(captain, online: false, useTransaction: false));
        // The connection sees its own uncommitted row, so the count is 1 until the rollback.
        Assert.Equal(1, StoredCaptains());
        rig.Db.Rollback();
        Assert.Equal(0, StoredCaptains());

        // The cannon table made inside the undone transaction went with it; the next save makes it again.
        rig.Save(captain);
        Assert.Equal(30, rig.Db.Find<character_cannons>("Captain1").owned40);
    }

    /// <summary>
    /// The refused save must neither commit nor roll back what the caller began, so the caller's
    /// own Commit still works.
    /// </summary>
    [Fact]
    public void A_save_asking_for_its_own_transaction_inside_a_callers_fails_and_leaves_the_callers_open()
    {
        var captain = Captains(1)[0];
        rig.Db.BeginTransaction();
        rig.Db.Execute("UPDATE characters SET gold=1");

        Assert.ThrowsAny<InvalidOperationException>(() => rig.On(() => rig.Store.CharacterSave(captain, online: false, useTransaction: true)));

        Assert.True(rig.Db.IsInTransaction);
        rig.Db.Commit();
    }

    [Fact]
    public void A_failed_single_save_leaves_the_captains_rows_as_they_were()
    {
        var captain = Captains(1)[0];
        rig.Save(captain);
        rig.Db.Execute("CREATE TEMP TRIGGER fail_quests BEFORE INSERT ON character_quests BEGIN SELECT RAISE(ABORT, 'injected failure'); END");
        // Emptying slot 0 would bring the stored hold from 5 rows to 4, and the added quest makes
        // the trigger fire. Still finding 5 rows shows that the whole save was undone.
        rig.On(() =>
        {
            captain.inventory!.slots[0] = default;
            captain.quests!.quests.Add(new Quest(ScriptableQuest.All.Values.First()));
        });

        Assert.ThrowsAny<SQLite.SQLiteException>(() => rig.Save(captain));

        Assert.Equal(5, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_inventory WHERE character='Captain1'"));
        Assert.False(rig.Db.IsInTransaction);
    }

    [Fact]
    public void The_server_stop_saves_every_ship_in_the_world_offline()
    {
        rig.SaveNew("Marlin");
        // A world load marks the captain online, which the next line confirms, so the offline row
        // after the stop can only come from the stop's save.
        rig.On(() => Zav.Engine.Networking.NetworkServer.For(rig.Server.World).Spawn(rig.Load("Marlin")!.SceneObject));
        Assert.True(rig.Db.Find<characters>("Marlin").online);

        Game.Server.GameWorlds.StopServer(rig.Server.World);

        Assert.False(rig.Db.Find<characters>("Marlin").online);
        Assert.Contains("[Shutdown] Final save on server-stop: 1 player(s) incl. 0 lingering.", rig.Server.Lines);
    }
}
