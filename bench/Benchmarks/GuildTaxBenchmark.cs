/*
 * Measures how long a day's tax collection takes over many stored fleets, first through the store
 * and then through two raw SQLite variants on the same connection. Run seeds the database once and
 * moves a manual clock forward a day at a time for the store; MeasureRaw passes later days
 * straight to RawTaxRun. The variants share the same fleets, gold and ledger, so each needs days
 * of its own: a day already taxed is no longer due. At the end the number of ledger entries shows
 * whether each variant taxed every member on each of its days.
 */
using System.Diagnostics;
using System.Globalization;
using SQLitePCL;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Server;

namespace Zav.Benchmarks;

/// <summary>
/// The daily fleet tax of 200 stored fleets of 50 offline members: the store's CollectDueGuildTaxes
/// (each fleet loaded, rewritten and taxed in its own transaction), against the same reads and
/// writes (treasury, fleet rows, each member's ledger check, gold, ledger entry, the news line)
/// as raw prepared SQLite statements in one transaction on the same file; and the same raw run with
/// a transaction per fleet, which shows what the store's per-fleet rollback costs in commits.
/// </summary>
public static class GuildTaxBenchmark
{
    const int Fleets = 200;
    const int Members = 50;
    /// <summary>
    /// Days per variant, nine in all: the store takes days 1 to 3 after Start, the
    /// single-transaction run 4 to 6 and the per-fleet run 7 to 9.
    /// </summary>
    const int Days = 3;
    /// <summary>
    /// Five seconds past midnight UTC, so adding whole days lands just after each day's change. The
    /// Utc kind matters as well: it makes the conversion to Unix seconds independent of the
    /// machine's time zone.
    /// </summary>
    static readonly DateTime Start = new(2026, 12, 1, 0, 0, 5, DateTimeKind.Utc);

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "zav-bench-guildtax-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock(Start);
        var world = GameWorlds.CreateServer(new WorldOptions { Name = "bench-guildtax", Clock = clock, Preferences = Preferences.InMemory(), DataPath = folder });
        double ours, baseline, perFleet;
        using (world.Enter())
        {
            var store = new SceneObject("Database").AddComponent<Database>();
            store.Connect();
            Seed(store);
            var watch = new Stopwatch();
            for (var day = 1; day <= Days; day++)
            {
                // The clock moves while the watch is stopped; the watch adds up only the
                // collecting, and the sum is divided by the days afterwards.
                clock.UtcNow = Start.AddDays(day);
                watch.Start();
                if (store.CollectDueGuildTaxes().Count > 0) throw new InvalidOperationException("a fleet failed");
                watch.Stop();
            }
            ours = watch.Elapsed.TotalMilliseconds / Days;

            // Works on the store's own handle and is disposed at the end of this block, before the
            // world quits.
            using var tax = new RawTaxRun(store.connection!.Handle);
            baseline = MeasureRaw(tax, Days + 1, perFleetTransactions: false);
            perFleet = MeasureRaw(tax, 2 * Days + 1, perFleetTransactions: true);
            var entries = store.connection.ExecuteScalar<int>("SELECT COUNT(*) FROM GuildTreasuryEntry");
            // 3 variants × 3 days × 200 fleets × 50 members = 90,000 entries. A fleet that was not
            // due or a member skipped as already taxed would lower the count and void the timings.
            if (entries != 3 * Days * Fleets * Members) throw new InvalidOperationException($"{entries} ledger entries");
        }
        world.Quit();
        Directory.Delete(folder, recursive: true);
        Log.WriteToConsole = true;
        Console.WriteLine($"guild tax: {Fleets} fleets of {Members} members per day; CollectDueGuildTaxes {ours:F1} ms per day, raw prepared statements in one transaction {baseline:F1} ms; ratio {ours / baseline:F2}x");
        Console.WriteLine($"guild tax: the raw run with one transaction per fleet {perFleet:F1} ms; ratio {ours / perFleet:F2}x");
    }

    // Milliseconds per day over the days from the first given.
    static double MeasureRaw(RawTaxRun tax, int firstDay, bool perFleetTransactions)
    {
        var watch = new Stopwatch();
        for (var day = firstDay; day < firstDay + Days; day++)
        {
            // This form sorts as text in date order, which the query for due fleets relies on when
            // it compares lastTaxDay with <. The invariant culture keeps another calendar from
            // changing the year.
            var today = Start.AddDays(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            watch.Start();
            tax.Run(today, new DateTimeOffset(Start.AddDays(day)).ToUnixTimeSeconds(), perFleetTransactions);
            watch.Stop();
        }
        return watch.Elapsed.TotalMilliseconds / Days;
    }

    /// <summary>
    /// Stores 200 fleets and their 10,000 characters, each with 1,000,000 gold. Character names
    /// carry the fleet number, as in C3_17, so no member belongs to two fleets.
    /// </summary>
    static void Seed(Database store)
    {
        var db = store.connection!;
        // One transaction around the whole seed avoids a commit per row. SaveGuild is therefore
        // told not to open its own, as SQLite does not nest BEGIN.
        db.RunInTransaction(() =>
        {
            for (var f = 0; f < Fleets; f++)
            {
                var members = Enumerable.Range(0, Members).Select(m => new GuildMember { name = $"C{f}_{m}", level = 1, rank = m == 0 ? GuildRank.Master : GuildRank.Member }).ToArray();
                foreach (var member in members) db.Insert(new characters { name = member.name!, account = "acc-" + member.name, classname = "Player", gold = 1_000_000 });
                var name = "Fleet" + f;
                store.SaveGuild(new Guild { name = name, abbreviation = "F", guildId = 1000 + f, notice = "", members = members }, useTransaction: false);
                // Each fleet needs its treasury row and tax percent before the first day, since
                // the raw run finds due fleets through the treasury table alone.
                store.GetGuildTreasury(name, 1000 + f);
                store.SaveGuildTaxPercent(name, 5);
            }
        });
    }

    /// <summary>The baseline: the statements prepared once and bound per row, every fleet in one transaction.</summary>
    sealed class RawTaxRun : IDisposable
    {
        readonly sqlite3 db;
        /// <summary>
        /// Prepare adds each statement here and Dispose walks the list, so a new statement needs no
        /// extra cleanup code.
        /// </summary>
        readonly List<sqlite3_stmt> statements = new();
        readonly sqlite3_stmt begin, commit, due, treasury, exists, members, deleteRoles, deleteMemberRoles, info, deleteApplications,
            deleteMembers, insertMember, deleteRelations, deleteRequests, ledgerKey, gold, setGold, insertLedger, updateTreasury, insertNews;

        public RawTaxRun(sqlite3 db)
        {
            this.db = db;
            begin = Prepare("BEGIN");
            commit = Prepare("COMMIT");
            due = Prepare("SELECT guildName, guildId FROM GuildTreasuryRecord WHERE lastTaxDay < ?");
            treasury = Prepare("SELECT fundId, balance, taxPercent FROM GuildTreasuryRecord WHERE guildName=?");
            exists = Prepare("SELECT COUNT(*) FROM guild_info WHERE name=?");
            members = Prepare("SELECT character, rank FROM character_guild WHERE guild=? ORDER BY rowid");
            deleteRoles = Prepare("DELETE FROM GuildRoleRecord WHERE guildName=?");
            deleteMemberRoles = Prepare("DELETE FROM GuildMemberRoleRecord WHERE guildName=?");
            info = Prepare("INSERT OR REPLACE INTO guild_info(name,abbreviation,notice,guildId) VALUES(?,?,?,?)");
            deleteApplications = Prepare("DELETE FROM guild_applications WHERE guild=?");
            deleteMembers = Prepare("DELETE FROM character_guild WHERE guild=?");
            insertMember = Prepare("INSERT OR REPLACE INTO character_guild(character,guild,rank) VALUES(?,?,?)");
            deleteRelations = Prepare("DELETE FROM guild_diplomacy WHERE guild=?");
            deleteRequests = Prepare("DELETE FROM guild_diplomacy_requests WHERE guild=?");
            ledgerKey = Prepare("SELECT COUNT(*) FROM GuildTreasuryEntry WHERE key=?");
            gold = Prepare("SELECT gold FROM characters WHERE name=? AND deleted=0");
            setGold = Prepare("UPDATE characters SET gold=? WHERE name=? AND deleted=0");
            insertLedger = Prepare("INSERT INTO GuildTreasuryEntry(key,fundId,character,operation,amount,utc,detail) VALUES(?,?,?,?,?,?,?)");
            updateTreasury = Prepare("UPDATE GuildTreasuryRecord SET balance=?, lastTaxDay=?, lastTaxCollected=? WHERE guildName=?");
            insertNews = Prepare("INSERT INTO GuildNewsRecord(fundId,utc,category,message,requiredPermission) VALUES(?,?,?,?,?)");
        }

        sqlite3_stmt Prepare(string sql)
        {
            CharacterSaveBenchmark.Check(raw.sqlite3_prepare_v2(db, sql, out var statement), db);
            statements.Add(statement);
            return statement;
        }

        /// <summary>
        /// Resets before binding, not after stepping, so a statement may stay where its last step
        /// left it until its next use. Bindings survive a reset, so callers pass a value for every
        /// placeholder.
        /// </summary>
        void Bind(sqlite3_stmt statement, object?[] values)
        {
            raw.sqlite3_reset(statement);
            for (var i = 0; i < values.Length; i++)
            {
                // The boxed type decides the call: balances, gold and timestamps arrive as long
                // and need the 64-bit bind, and a type not listed would end up as NULL.
                var result = values[i] switch
                {
                    string text => raw.sqlite3_bind_text(statement, i + 1, text),
                    int number => raw.sqlite3_bind_int(statement, i + 1, number),
                    long number => raw.sqlite3_bind_int64(statement, i + 1, number),
                    _ => raw.sqlite3_bind_null(statement, i + 1),
                };
                CharacterSaveBenchmark.Check(result, db);
            }
        }

        void Exec(sqlite3_stmt statement, params object?[] values)
        {
            Bind(statement, values);
            CharacterSaveBenchmark.Check(raw.sqlite3_step(statement), db);
        }

        // Steps a query bound to the values, handing each row to the reader.
        void Query(sqlite3_stmt statement, Action<sqlite3_stmt> read, params object?[] values)
        {
            Bind(statement, values);
            // Stepping on until no row is left finishes the read, so it is not still active when
            // the transaction commits. The reader must copy what it needs, because SQLite's column
            // data is valid only until the next step.
            int result;
            while ((result = raw.sqlite3_step(statement)) == raw.SQLITE_ROW) read(statement);
            CharacterSaveBenchmark.Check(result, db);
        }

        long Scalar(sqlite3_stmt statement, params object?[] values)
        {
            // Stays -1 when the query yields no row. The COUNT queries always yield one, so only
            // the gold lookup can return it.
            long value = -1;
            Query(statement, row => value = raw.sqlite3_column_int64(row, 0), values);
            return value;
        }

        /// <summary>
        /// Taxes the fleets still due before the given day. The two modes differ only in where
        /// BEGIN and COMMIT stand: around everything, the query for due fleets included, or around
        /// each fleet, with that query outside. With 200 fleets that is 1 commit against 200.
        /// </summary>
        public void Run(string today, long now, bool perFleetTransactions)
        {
            var fleets = new List<(string name, int id)>();
            if (!perFleetTransactions) Exec(begin);
            // The due fleets are collected in full first, because Tax updates lastTaxDay in the
            // very table this query reads.
            Query(due, row => fleets.Add((raw.sqlite3_column_text(row, 0).utf8_to_string(), raw.sqlite3_column_int(row, 1))), today);
            foreach (var (name, id) in fleets)
            {
                if (perFleetTransactions) Exec(begin);
                Tax(name, id, today, now);
                if (perFleetTransactions) Exec(commit);
            }
            if (!perFleetTransactions) Exec(commit);
        }

        void Tax(string name, int id, string today, long now)
        {
            string fund = "";
            long balance = 0;
            var percent = 0;
            Query(treasury, row => (fund, balance, percent) = (raw.sqlite3_column_text(row, 0).utf8_to_string(), raw.sqlite3_column_int64(row, 1), raw.sqlite3_column_int(row, 2)), name);
            // A treasury whose fleet is gone is left untouched, so its lastTaxDay does not
            // advance.
            if (Scalar(exists, name) == 0) return;
            var roster = new List<(string member, int rank)>();
            Query(members, row => roster.Add((raw.sqlite3_column_text(row, 0).utf8_to_string(), raw.sqlite3_column_int(row, 1))), name);
            // The roster has to be read before this call, which deletes the member rows and puts
            // them back from the list in the order read.
            Rewrite(name, id, roster);
            long total = 0;
            foreach (var (member, _) in roster)
            {
                // One key per member and day, such as "tax:2026-12-05:C0_0". If it is already in
                // the ledger the member is skipped, and neither gold, balance nor total changes,
                // so a repeated day does not charge twice.
                var key = "tax:" + today + ":" + member;
                if (Scalar(ledgerKey, key) > 0) continue;
                var stored = Scalar(gold, member);
                var tax = Database.DailyTax(stored, percent);
                // The balance carries over from earlier days, while total holds only today's take.
                // Checked arithmetic throws on overflow instead of wrapping to a negative sum.
                balance = checked(balance + tax);
                total = checked(total + tax);
                Exec(setGold, stored - tax, member);
                Exec(insertLedger, key, fund, member, Database.DailyTaxOperation, tax, now, "%" + percent + " • " + today + " UTC");
            }
            // Runs even when nothing was collected, so the fleet counts as done for today and
            // drops out of the due query.
            Exec(updateTreasury, balance, today, total, name);
            Exec(insertNews, fund, now, "Vergi", "Günlük vergi tahsilatı tamamlandı: " + total.ToString("N0", CultureInfo.CurrentCulture)
                + " altın kasaya aktarıldı. Oran: %" + percent + ". Kesim: " + today + " 00:00 UTC.", 0);
        }

        /// <summary>
        /// Repeats the fleet rewrite that is part of the store's work per fleet. The seeded fleets
        /// have no roles, applications, relations or requests, so those tables only get their
        /// deletes; "F" and the empty notice match what Seed stored.
        /// </summary>
        void Rewrite(string name, int id, List<(string member, int rank)> roster)
        {
            Exec(deleteRoles, name);
            Exec(deleteMemberRoles, name);
            Exec(info, name, "F", "", id);
            Exec(deleteApplications, name);
            Exec(deleteMembers, name);
            foreach (var (member, rank) in roster) Exec(insertMember, member, name, rank);
            Exec(deleteRelations, name);
            Exec(deleteRequests, name);
        }

        public void Dispose()
        {
            foreach (var statement in statements) raw.sqlite3_finalize(statement);
        }
    }
}
