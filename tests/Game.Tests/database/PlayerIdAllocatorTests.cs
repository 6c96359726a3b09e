/*
 * Tests how player ids are drawn, both through the store and directly through
 * PlayerIdAllocator.Reserve. Reserve takes candidates from a function, so a test can script
 * collisions and count the draws, and each accepted id is recorded in player_id_issued. The tests
 * cover uniqueness across a restart, rejected candidates, a nearly full range, a caller's
 * transaction and the recorded time.
 */
using SQLite;
using Zav.Game.Database;

namespace Zav.Game.Tests.Database;

public class PlayerIdAllocatorTests
{
    [Fact]
    public void Ten_thousand_ids_are_unique_six_digit_numbers_and_stay_issued_across_a_restart()
    {
        using var t = new StoreTestWorld();
        var store = t.ConnectedStore();
        var ids = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            var id = store.GeneratePlayerId();
            Assert.InRange(id, 100000, 999999);
            Assert.True(ids.Add(id), $"id {id} was issued twice");
        }

        using var restarted = new StoreTestWorld(dataPath: t.DataPath);
        var reopened = restarted.ConnectedStore();
        Assert.Equal(10_000, reopened.connection!.ExecuteScalar<int>("SELECT COUNT(*) FROM player_id_issued"));
        // The set still holds the first 10,000 ids, so a repeat from before the restart fails here
        // too.
        for (var i = 0; i < 500; i++) Assert.True(ids.Add(reopened.GeneratePlayerId()));
    }

    [Fact]
    public void The_id_of_a_deleted_captain_is_never_handed_out_again()
    {
        using var t = new StoreTestWorld();
        Directory.CreateDirectory(t.DataPath);
        var store = t.ConnectedStore();
        var db = store.connection!;
        db.Insert(new characters { name = "Gone", account = "a", playerId = 123456, deleted = true });
        // Not yet recorded as issued: only the characters check protects it until the next start.
        var drawn = PlayerIdAllocator.Reserve(db, Sequence(123456, 123456, 654321));
        // The first two candidates are refused because the deleted captain holds 123456; the third
        // is taken.
        Assert.Equal(654321, drawn);
    }

    [Fact]
    public void Colliding_candidates_use_up_the_tries_and_then_the_reservation_fails()
    {
        using var t = new StoreTestWorld();
        var db = t.ConnectedStore().connection!;
        var first = PlayerIdAllocator.Reserve(db, () => 222222);
        Assert.Equal(222222, first);

        var tries = 0;
        var error = Assert.Throws<InvalidOperationException>(() => PlayerIdAllocator.Reserve(db, () => { tries++; return 222222; }));
        Assert.Equal("No free player ID found", error.Message);
        Assert.Equal(200, tries);
        // The failed call must not leave its transaction open on the shared connection.
        Assert.False(db.IsInTransaction);

        // 42 and 1,000,000 lie outside 100000 to 999999 and are passed over without an error.
        Assert.Equal(333333, PlayerIdAllocator.Reserve(db, Sequence(42, 1_000_000, 333333)));
    }

    [Fact]
    public void With_ninety_percent_of_the_range_issued_reservation_is_refused_without_drawing()
    {
        using var t = new StoreTestWorld();
        var db = t.ConnectedStore().connection!;
        // Fills 100000 to 909999, which is 810,000 of the 900,000 possible ids, exactly ninety
        // percent.
        db.Execute("WITH RECURSIVE n(x) AS (SELECT 100000 UNION ALL SELECT x + 1 FROM n WHERE x < 909999) " +
                   "INSERT INTO player_id_issued(id, issuedUtc) SELECT x, 0 FROM n");
        var drawn = 0;
        var error = Assert.Throws<InvalidOperationException>(() => PlayerIdAllocator.Reserve(db, () => { drawn++; return 950000; }));
        Assert.Equal("Player ID space nearly exhausted", error.Message);
        Assert.Equal(0, drawn);

        // One id fewer, 809,999, is below the limit, so drawing is allowed again.
        db.Execute("DELETE FROM player_id_issued WHERE id=909999");
        Assert.Equal(950000, PlayerIdAllocator.Reserve(db, () => 950000));
    }

    [Fact]
    public void A_reservation_inside_a_callers_transaction_is_undone_with_it()
    {
        using var t = new StoreTestWorld();
        var db = t.ConnectedStore().connection!;
        db.BeginTransaction();
        Assert.Equal(444444, PlayerIdAllocator.Reserve(db, () => 444444));
        // Reserve must not commit a transaction it didn't begin, or the rollback below could not
        // remove the id.
        Assert.True(db.IsInTransaction);
        db.Rollback();
        Assert.Equal(0, db.ExecuteScalar<int>("SELECT COUNT(*) FROM player_id_issued WHERE id=444444"));
    }

    [Fact]
    public void Issued_times_are_the_world_clocks_utc_ticks()
    {
        using var t = new StoreTestWorld();
        var db = t.ConnectedStore().connection!;
        // Entered so that Reserve takes its time from this world's clock.
        using (t.World.Enter()) PlayerIdAllocator.Reserve(db, () => 555555);
        var ticks = db.ExecuteScalar<long>("SELECT issuedUtc FROM player_id_issued WHERE id=555555");
        Assert.Equal(t.Clock.UtcNow.Ticks, ticks);
    }

    /// <summary>
    /// Hands out the values in order and throws once they run out, so a test also fails if Reserve
    /// draws more often than expected.
    /// </summary>
    static Func<int> Sequence(params int[] values)
    {
        var next = 0;
        return () => values[next++];
    }
}
