/*
 * Writes orders into character_orders through a second SQLite connection and watches the server
 * credit them. While a captain is in the world, PlayerItemMall looks for his waiting rows, credits
 * the coins, saves him and marks the rows processed; these steps succeed or fail together.
 * Balances are checked in three places: on the server's ship, in the characters row and on the
 * client's copy. The last test covers the coupon command, which shares the component but not the
 * order path.
 */
using System.Numerics;
using SQLite;
using Zav.Engine.Logging;
using Zav.Game.Database;
using Zav.Game.Economy;
using Zav.Game.Players;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// Coin orders written into "Database.sqlite" by another writer (its own connection to the file)
/// and delivered by a real server to an online captain; the coupon command's throttle and log line.
/// </summary>
public sealed class CoinOrderTests : IDisposable
{
    readonly RewardRig rig = new();
    readonly Player anne;
    /// <summary>
    /// Being a separate connection, it sees only what the server has committed, so its reads prove
    /// that something was really stored.
    /// </summary>
    readonly SQLiteConnection outside;

    public CoinOrderTests()
    {
        anne = rig.Captain("Anne", new Vector3(10, 0, 10));
        // The busy timeout lets the tests' own statements wait while the server holds the file's
        // lock.
        outside = new SQLiteConnection(rig.Lobby.Server.DatabasePath) { BusyTimeout = TimeSpan.FromSeconds(5) };
    }

    public void Dispose()
    {
        // Closed before the rig whose database file it has open.
        outside.Dispose();
        rig.Dispose();
    }

    void Order(int id, string character, long coins) =>
        outside.Execute("INSERT INTO character_orders (orderid, character, coins, processed) VALUES (?, ?, ?, 0)", id, character, coins);

    /// <summary>
    /// Flags come back in the order of the ids passed, not sorted by id.
    /// </summary>
    List<int> Processed(params int[] ids) => ids.Select(id => outside.ExecuteScalar<int>("SELECT processed FROM character_orders WHERE orderid=?", id)).ToList();

    long StoredCoins(string name) => outside.ExecuteScalar<long>("SELECT coins FROM characters WHERE name=?", name);

    long Coins => rig.OnServer(() => anne.itemMall!.coins);

    [Fact]
    public void Two_orders_are_credited_within_five_seconds_each_with_a_notice_and_a_log_line_and_stored_at_once()
    {
        var before = Coins;
        var start = rig.Now;
        Order(1, "Anne", 100);
        Order(2, "Anne", 50);

        Assert.True(rig.StepUntil(() => Coins == before + 150), "the orders were not credited");
        // Five seconds between two looks for orders, plus a tenth of slack.
        Assert.InRange(rig.Now - start, 0, 5.1);
        Assert.Equal([1, 1], Processed(1, 2));
        // Read without waiting: the coins are in the store as soon as the balance shows them.
        Assert.Equal(before + 150, StoredCoins("Anne"));
        Assert.Contains("[PlayerItemMall] Processed order for: Anne;100", rig.Lines);
        Assert.Contains("[PlayerItemMall] Processed order for: Anne;50", rig.Lines);
        Assert.True(rig.StepUntil(() => rig.Saw("Anne", "LOC:item_mall_processed|100", 5) && rig.Saw("Anne", "LOC:item_mall_processed|50", 5)), "the notices did not arrive");
        Assert.True(rig.StepUntil(() => rig.Copy<PlayerItemMall>(anne, "Anne")!.coins == before + 150), "the client's balance did not follow");

        // Long enough for another look, which must not credit the processed rows again.
        rig.RunSeconds(5.5);
        Assert.Equal(before + 150, Coins);
    }

    [Fact]
    public void Grabbing_returns_the_waiting_amounts_in_order_id_order_once_and_leaves_other_captains_rows()
    {
        // Inserted out of order on purpose: 7 comes before 3, yet the amounts must return as 250
        // (id 3), then 100 (id 7).
        Order(7, "Zed", 100);
        Order(3, "Zed", 250);
        Order(5, "Yan", 40);
        var store = rig.OnServer(() => Game.Database.Database.singleton!);

        // The order id is the row id: the store reads the rows in its order.
        Assert.Equal([250, 100], rig.OnServer(() => store.GrabCharacterOrders("Zed")));
        // Grabbing marks the rows processed, so a second call finds nothing.
        Assert.Empty(rig.OnServer(() => store.GrabCharacterOrders("Zed")));
        Assert.Equal([1, 1, 0], Processed(7, 3, 5));
    }

    [Fact]
    public void A_captains_look_for_waiting_orders_goes_by_an_index_as_delivered_rows_pile_up()
    {
        var plan = outside.Query<QueryPlanRow>("EXPLAIN QUERY PLAN SELECT 1 FROM character_orders WHERE character=? AND processed=0", "Anne");
        // Matching from the word INDEX on accepts a plain as well as a covering index search, but
        // not a table scan.
        Assert.Contains(plan, row => row.detail.Contains("INDEX character_orders_waiting", StringComparison.Ordinal));
    }

    sealed class QueryPlanRow
    {
        /// <summary>
        /// Named after the column of SQLite's query plan, as the query fills properties by column
        /// name.
        /// </summary>
        public string detail { get; set; } = "";
    }

    [Fact]
    public void The_orders_of_a_captain_who_is_not_in_the_world_wait()
    {
        Order(1, "Bart", 100);
        // Longer than the five seconds in which an online captain would have been served.
        rig.RunSeconds(6);
        Assert.Equal([0], Processed(1));

        var bart = rig.Captain("Bart", new Vector3(14, 0, 10));
        Assert.True(rig.StepUntil(() => rig.OnServer(() => bart.itemMall!.coins) == 100), "the waiting order was not credited once he came");
        Assert.Equal([1], Processed(1));
    }

    [Fact]
    public void A_failed_save_leaves_the_coins_and_the_rows_as_they_were_and_the_next_try_delivers()
    {
        // Refuses only Anne's row, so her save fails halfway through a delivery while other writes
        // go on.
        outside.Execute("CREATE TRIGGER refuse_anne BEFORE INSERT ON characters WHEN NEW.name = 'Anne' BEGIN SELECT RAISE(ABORT, 'disk refuses'); END");
        var before = Coins;
        Order(1, "Anne", 100);
        Order(2, "Anne", 50);

        Assert.True(rig.StepUntil(() => rig.Lobby.Server.Errors.Any(l => l.StartsWith("[PlayerItemMall] Coin orders of Anne were not delivered", StringComparison.Ordinal))), "the failure was not logged");
        Assert.Equal((before, before), (Coins, StoredCoins("Anne")));
        // The processed marks are undone with the failed save; had they stayed, the coins would be
        // lost.
        Assert.Equal([0, 0], Processed(1, 2));
        Assert.DoesNotContain(rig.Lines, l => l.Contains("Processed order for", StringComparison.Ordinal));

        // Nothing else is needed: the rows still wait, so the next regular look delivers them.
        outside.Execute("DROP TRIGGER refuse_anne");
        Assert.True(rig.StepUntil(() => Coins == before + 150), "the orders were not delivered after the store recovered");
        Assert.Equal([1, 1], Processed(1, 2));
        Assert.Equal(before + 150, StoredCoins("Anne"));
    }

    [Fact]
    public void An_outside_writers_lock_delays_the_delivery_instead_of_failing_it()
    {
        Order(1, "Anne", 100);
        var before = Coins;
        using var locked = new ManualResetEventSlim();
        var writer = new Thread(() =>
        {
            using var other = new SQLiteConnection(rig.Lobby.Server.DatabasePath);
            // Takes the write lock at once, so it is already held when the event is set.
            other.Execute("BEGIN IMMEDIATE");
            other.Execute("INSERT INTO character_orders (orderid, character, coins, processed) VALUES (2, 'Anne', 50, 0)");
            locked.Set();
            // SQLite's busy wait runs on the machine's clock: the lock must outlast a few of its retries.
            Thread.Sleep(300);
            other.Execute("COMMIT");
        });
        writer.Start();
        Assert.True(locked.Wait(TestPatience.Of(TimeSpan.FromSeconds(10))));

        // Called directly so that the delivery runs into the lock instead of waiting for its next
        // turn.
        rig.OnServer(() => anne.itemMall!.ProcessCoinOrders());
        writer.Join();

        // Order 2 became visible only with the writer's commit, so getting 150 and not 100 shows
        // that the delivery waited for the lock and then read both rows.
        Assert.Equal(before + 150, Coins);
        Assert.Equal([1, 1], Processed(1, 2));
        Assert.DoesNotContain(rig.Lobby.Server.Errors, l => l.StartsWith("[PlayerItemMall]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_coupon_is_logged_on_one_shortened_line_and_a_second_within_three_seconds_is_dropped_silently()
    {
        // The line break tries to start a log line of its own, and the 100 letters push the text
        // over the length limit.
        var coupon = "FREE\nforged line " + new string('x', 100);
        rig.Ask<PlayerItemMall>(anne, m => m.RequestEnterCoupon(coupon));
        Assert.True(rig.StepUntil(() => rig.Lines.Any(l => l.StartsWith("[PlayerItemMall] coupon: ", StringComparison.Ordinal))));
        rig.Ask<PlayerItemMall>(anne, m => m.RequestEnterCoupon("SECOND"));
        // Enough time for the second request to arrive, and still inside the three seconds.
        rig.RunSeconds(1);

        var lines = rig.Lines.Where(l => l.StartsWith("[PlayerItemMall] coupon: ", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        // 17 is the length of the text before the x's: 4 for FREE, 1 for the line break, 12 for
        // the rest. The break counts as one character although it is printed as six, so the text
        // is cut before it is escaped.
        Assert.StartsWith("[PlayerItemMall] coupon: FREE\\u000Aforged line " + new string('x', PlayerItemMall.CouponLogLength - 17) + "… => Anne@", lines[0]);
        Assert.DoesNotContain('\n', lines[0]);
    }
}
