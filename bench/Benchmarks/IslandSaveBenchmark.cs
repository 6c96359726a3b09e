/*
 * Compares the island manager's periodic save of tower health with two raw SQLite loops, one
 * writing each island and one only the changed islands. Run fills a manager with islands, lets it
 * restore its state from the database, then measures the three variants in rounds and reports the
 * medians. They all work on the same live islands: Hit damages some towers before each pass,
 * untimed, and what one variant changes is still there when the next begins. Each variant
 * therefore sets its own starting point before its watch runs.
 */
using System.Diagnostics;
using SQLitePCL;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;
using Database = Zav.Game.Database.Database;

namespace Zav.Benchmarks;

/// <summary>
/// The periodic tower-health save of 200 islands of 12 shipped bastions, a tenth of them hit
/// between passes: the island manager's pass (compare each island with what it last wrote, write
/// only the changed ones in one transaction), against raw prepared SQLite statements writing every
/// island's health list in one transaction on the same file, and against the same raw statements
/// writing only the changed islands (the least work a pass can do).
/// </summary>
public static class IslandSaveBenchmark
{
    const int Islands = 200;
    const int Towers = 12;
    /// <summary>
    /// 200 / 10 = 20 islands per pass, the number MeasureOurs later checks the manager's write
    /// counter against.
    /// </summary>
    const int Changed = Islands / 10;
    const int Passes = 100;
    const int Rounds = 7;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "zav-bench-islandsave-" + Guid.NewGuid().ToString("N"));
        var world = GameWorlds.CreateServer(new WorldOptions { Name = "bench-islandsave", Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        double ours, everything, onlyChanged;
        using (world.Enter())
        {
            var store = new SceneObject("Database").AddComponent<Database>();
            store.Connect();
            var manager = new SceneObject("IslandManager").AddComponent<IslandManager>();
            Populate(manager);
            // Has to follow Populate, since it works on the islands the manager already holds; the
            // check below stops the benchmark if their tower state is not ready to be saved.
            manager.ApplyIslandOwnershipFromDatabase();
            if (!manager.TowerStateReady) throw new InvalidOperationException("the islands were not restored");
            // A fixed seed repeats the same sequence of hits from run to run.
            var random = new Random(5);
            // The writer only updates, and an UPDATE that matches no row still succeeds, so the
            // islands' rows must exist before the raw variants run for their timings to mean
            // anything.
            using var raw = new RawHealthWrite(store.connection!.Handle);
            var rounds = new List<(double ours, double everything, double onlyChanged)>();
            // Interleaved rounds, so the file's growth and the WAL checkpoints fall on every variant alike.
            for (var round = 0; round < Rounds; round++)
                rounds.Add((MeasureOurs(manager, random), Measure(manager, random, raw, changedOnly: false), Measure(manager, random, raw, changedOnly: true)));
            ours = BenchMedian.Of(rounds.Select(r => r.ours));
            everything = BenchMedian.Of(rounds.Select(r => r.everything));
            onlyChanged = BenchMedian.Of(rounds.Select(r => r.onlyChanged));
        }
        world.Quit();
        Directory.Delete(folder, recursive: true);
        Log.WriteToConsole = true;
        Console.WriteLine($"island save: {Islands} islands of {Towers} towers, {Changed} hit per pass; PersistChangedTowerHealths {ours:F3} ms per pass, raw prepared statements writing every island {everything:F3} ms (more work than the pass, so no ratio)");
        Console.WriteLine($"island save: raw statements writing only the {Changed} changed islands {onlyChanged:F3} ms; ratio {ours / onlyChanged:F2}x");
    }

    static void Populate(IslandManager manager)
    {
        var template = GameContent.Load<ScriptableIslandTower>("World/Towers/Bastion")!.Template!;
        for (var i = 0; i < Islands; i++)
        {
            var island = new IslandData { islandMap = new SceneObject("Isle " + i).AddComponent<Map>() };
            for (var t = 0; t < Towers; t++) island.towers.Add(template.Instantiate().GetComponent<IslandTower>());
            manager.islands.Add(island);
        }
    }

    // A tenth of the islands loses some health on one tower.
    static void Hit(IslandManager manager, Random random)
    {
        // Sorting by random keys and taking the first 20 gives 20 different islands. Picking at
        // random with repeats could hit one twice and leave fewer changed islands than the check
        // expects.
        foreach (var island in manager.islands.OrderBy(_ => random.Next()).Take(Changed))
        {
            var health = island.towers[random.Next(Towers)]!.monster!.health!;
            // Each hit is meant to change the value without killing the tower: above 100 it loses
            // 1 to 99, so 101 can fall to 2 at the lowest, and at 100 or below it returns to full.
            // For example 150 less 60 gives 90, and the next hit restores the maximum.
            health.current = health.current > 100 ? health.current - random.Next(1, 100) : health.max;
        }
    }

    static double MeasureOurs(IslandManager manager, Random random)
    {
        // The healths changed during the other variants' rounds are written first, untimed.
        manager.PersistChangedTowerHealths();
        // Read after the untimed save, so that only the writes of the timed passes are counted.
        var writes = manager.periodicTowerWrites;
        var watch = new Stopwatch();
        for (var pass = 0; pass < Passes; pass++)
        {
            Hit(manager, random);
            watch.Start();
            manager.PersistChangedTowerHealths();
            watch.Stop();
        }
        // 100 passes × 20 islands = 2,000 writes. Fewer would mean a change was missed, more that
        // unchanged islands were written, and either would make the comparison with the raw loops
        // meaningless.
        if (manager.periodicTowerWrites - writes != (long)Passes * Changed) throw new InvalidOperationException("a pass did not write the changed islands");
        return watch.Elapsed.TotalMilliseconds / Passes;
    }

    static double Measure(IslandManager manager, Random random, RawHealthWrite raw, bool changedOnly)
    {
        var watch = new Stopwatch();
        // Starts from the current healths, so hits from earlier variants do not count as changes
        // in the first pass.
        var written = manager.islands.ToDictionary(i => i, i => IslandManager.BuildTowerCurrentHealths(i)!);
        for (var pass = 0; pass < Passes; pass++)
        {
            Hit(manager, random);
            watch.Start();
            raw.Begin();
            foreach (var island in manager.islands)
            {
                // Building and comparing the lists is timed too, because the manager's pass also
                // has to find out what changed. In the variant that writes everything the
                // comparison is short-circuited.
                var healths = IslandManager.BuildTowerCurrentHealths(island)!;
                if (changedOnly && written[island].AsSpan().SequenceEqual(healths)) continue;
                // Uses the store's own CSV formatting, so the text written and the cost of making
                // it are the same as for the store.
                raw.Write(island.Key!, Database.JoinCsv(healths));
                // Remembers what is now stored; without this, an island hit once would count as
                // changed in each later pass.
                written[island] = healths;
            }
            raw.Commit();
            watch.Stop();
        }
        return watch.Elapsed.TotalMilliseconds / Passes;
    }

    /// <summary>The baseline: one UPDATE prepared once and bound per island, inside BEGIN/COMMIT.</summary>
    sealed class RawHealthWrite : IDisposable
    {
        readonly sqlite3 db;
        readonly sqlite3_stmt begin, commit, update;

        public RawHealthWrite(sqlite3 db)
        {
            this.db = db;
            begin = Prepare("BEGIN");
            commit = Prepare("COMMIT");
            update = Prepare("UPDATE island_ownership SET towerHealthsCsv=? WHERE islandName=?");
        }

        sqlite3_stmt Prepare(string sql)
        {
            if (raw.sqlite3_prepare_v2(db, sql, out var statement) != raw.SQLITE_OK) throw new InvalidOperationException(raw.sqlite3_errmsg(db).utf8_to_string());
            return statement;
        }

        public void Begin() => Step(begin);

        public void Commit() => Step(commit);

        public void Write(string island, string csv)
        {
            raw.sqlite3_bind_text(update, 1, csv);
            raw.sqlite3_bind_text(update, 2, island);
            Step(update);
        }

        /// <summary>
        /// Resets and clears the statement before looking at the result, so it is ready for its
        /// next use even when the step failed. Only DONE counts as success, as none of the three
        /// statements returns rows.
        /// </summary>
        void Step(sqlite3_stmt statement)
        {
            var result = raw.sqlite3_step(statement);
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
            if (result != raw.SQLITE_DONE) throw new InvalidOperationException(raw.sqlite3_errmsg(db).utf8_to_string());
        }

        /// <summary>
        /// Finalizes the three statements only; the connection belongs to the store and stays open.
        /// </summary>
        public void Dispose()
        {
            raw.sqlite3_finalize(begin);
            raw.sqlite3_finalize(commit);
            raw.sqlite3_finalize(update);
        }
    }
}
