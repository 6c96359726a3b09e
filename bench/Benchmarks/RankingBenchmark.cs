/*
 * Compares the ranking snapshot's rebuild with hand-written SQLite work on the same database. Run
 * starts a server world in a temporary folder, seeds the characters table, then times four cases
 * in turn: full rebuild, raw full rewrite, refresh after a small change, raw partial rewrite. Each
 * case goes through Median, which repeats it and keeps the middle time. The cases share one
 * connection and one ranked table, so each starts from the rows the previous one left.
 */
using System.Diagnostics;
using SQLite;
using SQLitePCL;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Database;
using Zav.Game.Server;
using Zav.Game.Social;

namespace Zav.Benchmarks;

/// <summary>
/// The ranking over 100,000 stored captains in three families: a full rebuild (query, scores,
/// tiers, the whole ranked table rewritten) and a refresh after 1 % of them gained experience
/// (only their rows rewritten), each beside the bare character query read with raw SQLite
/// statements plus a raw prepared insert of the same rows in one transaction.
/// </summary>
public static class RankingBenchmark
{
    const int Captains = 100_000;
    /// <summary>
    /// 1,000 rows. It has to agree with TouchOnePercent, whose test playerId % 100 = 0 matches 100,
    /// 200 and so on up to 100,000, or the raw refresh would write a different number of rows than
    /// were changed.
    /// </summary>
    const int Changed = Captains / 100;
    const int Rounds = 5;

    const string Insert =
        "INSERT OR REPLACE INTO ranked (playerName, score, rankNumber, rankName, iconName, familyNumber, familyName, familyDescription) VALUES (?, ?, ?, ?, ?, ?, ?, ?)";

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        // A fresh GUID keeps runs from sharing a database; the finally block deletes the folder
        // even when a case throws.
        var folder = Path.Combine(Path.GetTempPath(), "zav-bench-ranking-" + Guid.NewGuid().ToString("N"));
        var world = GameWorlds.CreateServer(new WorldOptions { Name = "bench-ranking", Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        world.LoadScene(GameWorlds.WorldSceneName);
        try
        {
            world.RunFrames(1, 1.0 / 30);
            // Declared inside the try block, so the scope is left before the finally block quits
            // the world.
            using var scope = world.Enter();
            var store = Zav.Game.Database.Database.singleton!;
            store.Connect();
            var db = store.connection!;
            Seed(db);

            var fullOurs = Median(() => RankingSnapshot.Rebuild(store, fullWrite: true));
            var fullRaw = Median(() => RawRewrite(db, Captains, emptyFirst: true));
            // The update runs outside Time, so only the rebuild is measured. Each round has to
            // touch the rows again, otherwise later rounds would find nothing changed.
            var refreshOurs = Median(() =>
            {
                TouchOnePercent(db);
                return Time(() => RankingSnapshot.Rebuild(store, fullWrite: false));
            });
            // The query still reads all the captains, but only 1,000 rows are written, over the
            // existing ones.
            var refreshRaw = Median(() => RawRewrite(db, Changed, emptyFirst: false));
            if (db.ExecuteScalar<int>("SELECT COUNT(*) FROM ranked") != Captains) throw new InvalidOperationException("the ranked table lost rows");

            Log.WriteToConsole = true;
            Console.WriteLine($"ranking: {Captains:N0} captains in 3 families, median of {Rounds} rounds");
            Console.WriteLine($"  full rebuild (snapshot, whole table): {fullOurs:F1} ms; raw query + {Captains:N0} raw inserts: {fullRaw:F1} ms; ratio {fullOurs / fullRaw:F2}");
            Console.WriteLine($"  refresh, {Changed:N0} changed (snapshot):   {refreshOurs:F1} ms; raw query + {Changed:N0} raw inserts:   {refreshRaw:F1} ms; ratio {refreshOurs / refreshRaw:F2}");
        }
        finally
        {
            Log.WriteToConsole = true;
            world.Quit();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    static void Seed(SQLiteConnection db)
    {
        // Experience falls as i grows, from 100,000,000 for the first captain to 1,000 for the
        // last, in steps of 1,000. Levels cycle through 1 to 60 and families through 1 to 3.
        var rows = Enumerable.Range(0, Captains).Select(i => new characters
        {
            name = "Captain" + i.ToString("000000"), account = "acc" + i, classname = "Player", playerId = i + 1, level = 1 + i % 60,
            experience = 1000L * (Captains - i), shipPoint = i % 5000, familyNumber = 1 + i % 3,
        });
        db.InsertAll(rows);
    }

    // Spread over the families; a small gain moves the score but not the order.
    static void TouchOnePercent(SQLiteConnection db) =>
        db.Execute("UPDATE characters SET experience = experience + 1 WHERE playerId % 100 = 0");

    // Each round starts from a collected heap, so one side does not pay for the other's garbage.
    static double Time(Action work)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalMilliseconds;
    }

    static double Median(Action work) => Median(() => Time(work));

    /// <summary>
    /// The first call is a warm-up whose time is dropped, so a round runs six times for five
    /// measured values.
    /// </summary>
    static double Median(Func<double> round)
    {
        round();
        return BenchMedian.Of(Enumerable.Range(0, Rounds).Select(_ => round()).ToList());
    }

    /// <summary>The baseline: the character query stepped through, then (after emptying the table, for a full write) the first <paramref name="rows"/> of it inserted again.</summary>
    static void RawRewrite(SQLiteConnection connection, int rows, bool emptyFirst)
    {
        var db = connection.Handle;
        var read = new List<(string name, double score, int family)>(Captains);
        Check(raw.sqlite3_prepare_v2(db, RankingSnapshot.CharacterQuery, out var select), db);
        while (raw.sqlite3_step(select) == raw.SQLITE_ROW)
        {
            var name = raw.sqlite3_column_text(select, 0).utf8_to_string();
            // Uses the snapshot's own score formula, so both sides of the comparison pay for the
            // same arithmetic.
            var score = RankingSnapshot.Score(raw.sqlite3_column_int64(select, 2), raw.sqlite3_column_int(select, 3), raw.sqlite3_column_int(select, 4));
            read.Add((name, score, raw.sqlite3_column_int(select, 5)));
        }
        // The query is finished before the transaction starts, so no read is open while the ranked
        // table is rewritten.
        raw.sqlite3_finalize(select);
        Check(raw.sqlite3_prepare_v2(db, Insert, out var insert), db);
        // One transaction around the whole loop; without it SQLite would commit after each insert
        // and the baseline would mostly measure commits.
        raw.sqlite3_exec(db, "BEGIN");
        if (emptyFirst) raw.sqlite3_exec(db, "DELETE FROM ranked");
        foreach (var (name, score, family) in read.Take(rows))
        {
            raw.sqlite3_bind_text(insert, 1, name);
            raw.sqlite3_bind_double(insert, 2, score);
            // Rank and family texts are constants: the baseline pays for binding and storing them,
            // not for working out tiers. Only name, score and family number differ between rows.
            raw.sqlite3_bind_int(insert, 3, 10);
            raw.sqlite3_bind_text(insert, 4, "First Mate");
            raw.sqlite3_bind_text(insert, 5, "rank_10");
            raw.sqlite3_bind_int(insert, 6, family);
            raw.sqlite3_bind_text(insert, 7, "Crimson");
            raw.sqlite3_bind_text(insert, 8, "Raiders under the red sail.");
            if (raw.sqlite3_step(insert) != raw.SQLITE_DONE) throw new InvalidOperationException(raw.sqlite3_errmsg(db).utf8_to_string());
            // A stepped statement must be reset before new values can be bound for the next row.
            raw.sqlite3_reset(insert);
        }
        raw.sqlite3_exec(db, "COMMIT");
        raw.sqlite3_finalize(insert);
    }

    static void Check(int result, sqlite3 db)
    {
        if (result != raw.SQLITE_OK) throw new InvalidOperationException(raw.sqlite3_errmsg(db).utf8_to_string());
    }
}
