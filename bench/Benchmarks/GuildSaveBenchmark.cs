/*
 * Times two ways of storing one large fleet in a temporary SQLite file and prints the ratio of
 * their mean times. Run opens a server world on a fresh folder, connects the store, saves the
 * fleet built by FullFleet through SaveGuild, then hands the store's own connection to
 * RawFleetWriter, which repeats the work with bound statements. Both variants overwrite the same
 * fleet again and again, so the tables keep their size between saves. The world is quit before the
 * folder is deleted, and a ratio above 1 means SaveGuild is the slower of the two.
 */
using System.Diagnostics;
using SQLitePCL;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Server;

namespace Zav.Benchmarks;

/// <summary>
/// Writing a full fleet (50 members, 20 custom roles held by 20 of them, 50 applications, 20
/// relations, 5 requests) with the store's SaveGuild in its own transaction, against the same
/// deletes and rows written with raw prepared SQLite statements in one transaction on the same file.
/// </summary>
public static class GuildSaveBenchmark
{
    const int Saves = 400;

    public static void Run(string[] args)
    {
        // Console logging stays off until the world has quit, so that log output neither costs
        // time in the measured loops nor mixes with the result line.
        Log.WriteToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "zav-bench-guildsave-" + Guid.NewGuid().ToString("N"));
        var world = GameWorlds.CreateServer(new WorldOptions { Name = "bench-guildsave", Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        double ours, raw;
        int rows;
        using (world.Enter())
        {
            var store = new SceneObject("Database").AddComponent<Game.Database.Database>();
            store.Connect();
            var fleet = FullFleet();
            rows = RowsOf(fleet);
            // Twenty untimed saves let the JIT and the file's caches settle before the watch
            // starts; the raw writer gets the same warm-up below.
            for (var i = 0; i < 20; i++) store.SaveGuild(fleet, useTransaction: true);
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Saves; i++) store.SaveGuild(fleet, useTransaction: true);
            ours = watch.Elapsed.TotalMilliseconds / Saves;

            // Borrows the store's open handle, so both variants use one connection with the same
            // settings. The writer is disposed at the end of this block, before the world quits.
            using var writer = new RawFleetWriter(store.connection!.Handle);
            for (var i = 0; i < 20; i++) writer.Write(fleet);
            watch.Restart();
            for (var i = 0; i < Saves; i++) writer.Write(fleet);
            raw = watch.Elapsed.TotalMilliseconds / Saves;
            // The last write came from the raw writer, so this proves that the store can read back
            // what the raw statements left. Only the number of members is compared.
            if (store.LoadGuild(fleet.name!).members!.Length != fleet.members!.Length) throw new InvalidOperationException("the fleet did not round-trip");
        }
        world.Quit();
        Directory.Delete(folder, recursive: true);
        Log.WriteToConsole = true;
        Console.WriteLine($"guild save: {rows} rows per fleet; SaveGuild {ours:F3} ms per fleet, raw prepared statements {raw:F3} ms; ratio {ours / raw:F2}x");
    }

    /// <summary>
    /// Counts the rows inserted per save, not the deletes. A member with a custom role counts
    /// twice, once as member and once as role holder: 1 + 50 + 20 + 20 + 50 + 20 + 5 = 166 for the
    /// fleet used here.
    /// </summary>
    static int RowsOf(Guild g) =>
        1 + g.members!.Length + g.customRoles!.Length + g.members.Count(m => m.customRoleId > 0) + g.applications!.Length + g.diplomacies!.Length + g.diplomacyRequests!.Length;

    /// <summary>
    /// Fills each collection the writers walk, so none is null. Member 0 is the master, 1 to 4 are
    /// vices, and 1 to 20 hold the custom role of the same id; 0 means no custom role. The roles
    /// cycle through nine masks by i % 9, so role 9 takes index 0 and role 10 index 1.
    /// </summary>
    static Guild FullFleet() => new()
    {
        name = "Sea_Wolves",
        abbreviation = "SW",
        guildId = 1000,
        notice = "Hoist the sails",
        members = Enumerable.Range(0, 50).Select(i => new GuildMember
        {
            name = "Captain" + i, level = 10 + i, online = i % 2 == 0,
            rank = i == 0 ? GuildRank.Master : i < 5 ? GuildRank.Vice : GuildRank.Member, customRoleId = i is > 0 and <= 20 ? i : 0,
        }).ToArray(),
        customRoles = Enumerable.Range(1, 20).Select(i => new GuildRole { id = i, name = "Role" + i, permissions = GuildRolePermissionGroups.Masks[i % 9] }).ToArray(),
        applications = Enumerable.Range(0, 50).Select(i => new GuildApplicationInfo { characterName = "Applicant" + i, time = "01/03/2026 12:00" }).ToArray(),
        diplomacies = Enumerable.Range(0, 20).Select(i => new GuildDiplomacy { guildName = "Other" + i, guildTag = "O" + i, type = (GuildDiplomacyType)(i % 2), time = "01/03/2026 12:00" }).ToArray(),
        diplomacyRequests = Enumerable.Range(0, 5).Select(i => new GuildDiplomacyRequest { fromGuild = "Asker" + i, fromTag = "A" + i, type = GuildDiplomacyType.Alliance, time = "01/03/2026 12:00" }).ToArray(),
    };

    /// <summary>The baseline: the same statements prepared once and bound per row, one transaction per fleet.</summary>
    sealed class RawFleetWriter : IDisposable
    {
        readonly sqlite3 db;
        readonly sqlite3_stmt begin, commit, deleteRoles, deleteMemberRoles, insertRole, insertMemberRole, info,
            deleteApplications, insertApplication, deleteMembers, insertMember, deleteRelations, insertRelation, deleteRequests, insertRequest;

        public RawFleetWriter(sqlite3 db)
        {
            this.db = db;
            begin = Prepare("BEGIN");
            commit = Prepare("COMMIT");
            deleteRoles = Prepare("DELETE FROM GuildRoleRecord WHERE guildName=?");
            deleteMemberRoles = Prepare("DELETE FROM GuildMemberRoleRecord WHERE guildName=?");
            insertRole = Prepare("INSERT INTO GuildRoleRecord(key,guildName,roleId,roleName,permissions) VALUES(?,?,?,?,?)");
            insertMemberRole = Prepare("INSERT OR REPLACE INTO GuildMemberRoleRecord(character,guildName,roleId) VALUES(?,?,?)");
            info = Prepare("INSERT OR REPLACE INTO guild_info(name,abbreviation,notice,guildId) VALUES(?,?,?,?)");
            deleteApplications = Prepare("DELETE FROM guild_applications WHERE guild=?");
            insertApplication = Prepare("INSERT OR REPLACE INTO guild_applications(character,guild,time) VALUES(?,?,?)");
            deleteMembers = Prepare("DELETE FROM character_guild WHERE guild=?");
            insertMember = Prepare("INSERT OR REPLACE INTO character_guild(character,guild,rank) VALUES(?,?,?)");
            deleteRelations = Prepare("DELETE FROM guild_diplomacy WHERE guild=?");
            insertRelation = Prepare("INSERT INTO guild_diplomacy(guild,targetGuild,type,time) VALUES(?,?,?,?)");
            deleteRequests = Prepare("DELETE FROM guild_diplomacy_requests WHERE guild=?");
            insertRequest = Prepare("INSERT INTO guild_diplomacy_requests(guild,fromGuild,type,time) VALUES(?,?,?,?)");
        }

        /// <summary>
        /// Compiles the SQL once against the existing tables, so the store must have connected and
        /// created them first; a missing table or column already fails here with SQLite's message.
        /// </summary>
        sqlite3_stmt Prepare(string sql)
        {
            if (raw.sqlite3_prepare_v2(db, sql, out var statement) != raw.SQLITE_OK) throw new InvalidOperationException(raw.sqlite3_errmsg(db).utf8_to_string());
            return statement;
        }

        /// <summary>
        /// Runs one statement that returns no rows. Values go to the placeholders in order, and
        /// SQLite numbers these from 1, hence i + 1. Each call must pass a value for each
        /// placeholder, because a reset keeps old bindings and a skipped one would reuse the
        /// previous row's value.
        /// </summary>
        void Run(sqlite3_stmt statement, params object?[] values)
        {
            for (var i = 0; i < values.Length; i++)
            {
                // Matches on the boxed type: an enum does not match int and would be bound as
                // NULL, which is why callers cast ranks, types and permissions to int.
                var result = values[i] switch
                {
                    string text => raw.sqlite3_bind_text(statement, i + 1, text),
                    int number => raw.sqlite3_bind_int(statement, i + 1, number),
                    _ => raw.sqlite3_bind_null(statement, i + 1),
                };
                if (result != raw.SQLITE_OK) throw new InvalidOperationException("bind failed");
            }
            if (raw.sqlite3_step(statement) != raw.SQLITE_DONE) throw new InvalidOperationException(raw.sqlite3_errmsg(db).utf8_to_string());
            // A statement that has been stepped must be reset before it can be bound again for the
            // next row.
            raw.sqlite3_reset(statement);
        }

        /// <summary>
        /// Replaces the fleet's stored rows inside one transaction: each table is cleared of the
        /// fleet's rows before the current ones go in, so entries that have left the fleet do not
        /// linger. An exception on the way leaves the transaction open, which ends the benchmark.
        /// </summary>
        public void Write(Guild g)
        {
            var name = g.name!;
            Run(begin);
            Run(deleteRoles, name);
            Run(deleteMemberRoles, name);
            // The key joins fleet and role id, such as "Sea_Wolves:7". This is a plain INSERT, so
            // it counts on the delete above having removed the previous save's roles.
            foreach (var role in g.customRoles!) Run(insertRole, name + ":" + role.id, name, role.id, role.name, (int)GuildRolePermissionGroups.Normalize(role.permissions));
            foreach (var member in g.members!)
                if (member.customRoleId > 0) Run(insertMemberRole, member.name, name, member.customRoleId);
            Run(info, name, g.abbreviation, g.notice, g.guildId);
            Run(deleteApplications, name);
            foreach (var application in g.applications!) Run(insertApplication, application.characterName, name, application.time);
            Run(deleteMembers, name);
            foreach (var member in g.members) Run(insertMember, member.name, name, (int)member.rank);
            Run(deleteRelations, name);
            // Relations and requests also use plain INSERT and would pile up or collide without
            // the deletes before them.
            foreach (var relation in g.diplomacies!) Run(insertRelation, name, relation.guildName, (int)relation.type, relation.time);
            Run(deleteRequests, name);
            foreach (var request in g.diplomacyRequests!) Run(insertRequest, name, request.fromGuild, (int)request.type, request.time);
            Run(commit);
        }

        /// <summary>
        /// Finalizes the statements but leaves the borrowed connection open for the store. A
        /// statement added to the class must be added to this array too, or it stays alive on the
        /// connection.
        /// </summary>
        public void Dispose()
        {
            foreach (var statement in new[] { begin, commit, deleteRoles, deleteMemberRoles, insertRole, insertMemberRole, info, deleteApplications,
                         insertApplication, deleteMembers, insertMember, deleteRelations, insertRelation, deleteRequests, insertRequest })
                raw.sqlite3_finalize(statement);
        }
    }
}
