/*
 * Times two ways of booking offline orders on one temporary database and prints the microseconds
 * an order takes by each, with their ratio. Run seeds the captains, delivers one batch through the
 * store's methods and a second through SQL written out in the loop, then checks the row count
 * before it reports. Both batches share the connection and the tables, so they need separate order
 * ids, and the second runs over the rows the first has left.
 */
using System.Diagnostics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Database;
using Zav.Game.Server;

namespace Zav.Benchmarks;

/// <summary>
/// Offline web-shop pearl orders delivered into the store: the store's path (history look-up, the
/// account's first captain, then balance, log line and history row in one transaction) against the
/// same statements written directly on the same connection.
/// </summary>
public static class WebMarketBenchmark
{
    const int Accounts = 500;
    /// <summary>
    /// A multiple of Accounts, so each way gives every account the same load: 2000 / 500 = 4
    /// orders.
    /// </summary>
    const int Orders = 2000;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "zav-bench-webmarket-" + Guid.NewGuid().ToString("N"));
        var world = GameWorlds.CreateServer(new WorldOptions { Name = "bench-webmarket", Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), Preferences = Preferences.InMemory(), DataPath = folder });
        double ours, baseline;
        using (world.Enter())
        {
            var store = new SceneObject("Database").AddComponent<Database>();
            store.Connect();
            var db = store.connection!;
            // One transaction spares a commit for each of the 1,500 rows, and it ends before the
            // stopwatch starts. a * 3 + c keeps the player ids distinct: account 7 has 100021 to
            // 100023.
            db.RunInTransaction(() =>
            {
                for (var a = 0; a < Accounts; a++)
                    for (var c = 0; c < 3; c++)
                        db.Insert(new characters { name = $"cap{a}-{c}", account = $"acc{a}", playerId = 100000 + a * 3 + c });
            });
            var watch = Stopwatch.StartNew();
            for (var id = 1; id <= Orders; id++)
            {
                if (store.FindWebMarketHistory(id) != null) throw new InvalidOperationException("delivered twice");
                var captain = store.FirstCaptainOfAccount("acc" + id % Accounts)!;
                store.CommitOfflineCurrencyOrder(captain, pearls: true, id, "pearl", 250, "Web Market alımı hesabınıza Eklendi: 250 pearl");
            }
            ours = watch.Elapsed.TotalMilliseconds;

            watch.Restart();
            // Ids go on from 2001 because the first batch's rows stay in the history and a
            // repeated id would throw. Order 2007 falls to acc7, whose first captain by name is
            // cap7-0.
            for (var id = Orders + 1; id <= 2 * Orders; id++)
            {
                if (db.ExecuteScalar<int>("SELECT COUNT(*) FROM web_market_history WHERE orderId=?", id) != 0) throw new InvalidOperationException("delivered twice");
                var account = "acc" + id % Accounts;
                var (name, playerId) = db.Query<characters>("SELECT * FROM characters WHERE account=? AND deleted=0 ORDER BY name LIMIT 1", account).Select(c => (c.name, c.playerId)).First();
                db.BeginTransaction();
                db.Execute("UPDATE characters SET coins=coins+250 WHERE name=?", name);
                db.Execute("INSERT INTO character_logs (character, message, timestampUnix) VALUES (?, ?, ?)", name, "Web Market alımı hesabınıza Eklendi: 250 pearl", 0L);
                db.Execute("INSERT OR REPLACE INTO web_market_history (orderId, account, playerId, itemType, amount, purchaseDate) VALUES (?, ?, ?, ?, ?, ?)", id, account, playerId, "pearl", 250, "01.03.2026 12:00:00");
                db.Commit();
            }
            baseline = watch.Elapsed.TotalMilliseconds;
            if (db.ExecuteScalar<int>("SELECT COUNT(*) FROM web_market_history") != 2 * Orders) throw new InvalidOperationException("orders missing");
        }
        world.Quit();
        Directory.Delete(folder, recursive: true);
        Log.WriteToConsole = true;
        // Milliseconds / orders * 1000 gives microseconds: 500 ms is 250 us an order. A ratio
        // above 1 means the store's path is the slower.
        Console.WriteLine($"web market: {Orders} offline pearl orders; store {ours / Orders * 1000:F1} us per order, direct statements {baseline / Orders * 1000:F1} us; ratio {ours / baseline:F2}x");
    }
}
