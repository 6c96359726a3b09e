/*
 * Runs the store's Connect on real SQLite files and checks the schema, rows, state and log lines
 * it leaves. Each test makes its own StoreTestWorld: ConnectedStore returns a store that is
 * already connected, while AddStore leaves it to the test to call Connect inside World.Enter. The
 * tests go from an empty folder through repeated, failed and refused connects to upgrading old
 * data. Where an upgrade must happen only once, a second world opens the same folder and its own
 * log is checked.
 */
using SQLite;
using Zav.Engine.Core;
using Zav.Game.Database;

namespace Zav.Game.Tests.Database;

public class DatabaseConnectTests
{
    /// <summary>
    /// Checked as a minimum: the test looks for names missing from the file, so further tables
    /// don't fail it, but dropping or renaming one of these does.
    /// </summary>
    static readonly string[] ConnectTables =
    [
        "accounts", "firebase_accounts", "characters", "ranking_excluded_accounts",
        "character_inventory", "character_equipment", "character_itemcooldowns", "character_skills",
        "character_buffs", "character_bonuses", "character_bot_usage", "character_quests",
        "character_activequests", "character_orders", "character_guild", "GuildRoleRecord",
        "GuildMemberRoleRecord", "GuildTreasuryRecord", "GuildTreasuryEntry", "GuildTowerCooldownRecord",
        "GuildTowerJob", "GuildNewsRecord", "guild_info", "GuildEmblemRecord", "guild_applications",
        "guild_diplomacy", "guild_diplomacy_requests", "ranked", "island_ownership", "auction_items",
        "auction_bids", "player_reserved_gold", "offline_auction_items", "auction_history",
        "retired_crystal_inventory", "retired_crystal_equipment", "retired_crystal_deliveries",
        "character_logs", "web_market_history", "player_id_issued",
    ];

    /// <summary>
    /// Matched by name only, again as a minimum. Whether an index is unique is checked separately,
    /// for firebase_accounts.
    /// </summary>
    static readonly string[] ConnectIndexes =
    [
        "character_inventory_character_slot", "character_equipment_character_slot",
        "character_skills_character_name", "character_buffs_character_name",
        "character_bonuses_character_bonusType", "character_quests_character_name",
        "character_activequests_character_name", "guild_diplomacy_guild", "guild_diplomacy_requests_guild",
        "auction_history_itemName_endedAtUnix_id", "character_logs_character", "characters_account",
        "characters_playerId", "character_guild_guild", "GuildRoleRecord_guildName",
        "GuildMemberRoleRecord_guildName", "GuildTreasuryEntry_fundId", "GuildNewsRecord_fundId",
        "GuildTowerCooldownRecord_islandName", "GuildTowerJob_islandName", "idx_characters_active_player_id",
    ];

    [Fact]
    public void Connect_on_an_empty_folder_creates_the_file_with_every_table_key_and_index()
    {
        using var t = new StoreTestWorld();
        var store = t.ConnectedStore();

        Assert.True(store.IsReady);
        Assert.Equal(t.DatabasePath, store.ConnectedDatabasePath);
        // A second connection reads what Connect has committed to the file, independent of the
        // store's own connection.
        using var file = new SQLiteConnection(t.DatabasePath);
        var tables = file.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type='table'");
        Assert.Empty(ConnectTables.Except(tables));
        Assert.DoesNotContain("character_cannons", tables); // created on first use only
        var indexes = file.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type='index'");
        Assert.Empty(ConnectIndexes.Except(indexes));
        // WAL mode is recorded in the database file, so a new connection reports it without
        // setting it.
        Assert.Equal("wal", file.ExecuteScalar<string>("PRAGMA journal_mode"));

        // SQLite keeps the text of the CREATE TABLE statement, so these checks depend on its exact
        // quoting, case and spacing. NOCASE on the key makes "Old" and "OLD" the same captain.
        var charactersSql = file.ExecuteScalar<string>("SELECT sql FROM sqlite_master WHERE name='characters'");
        Assert.Contains("\"name\" varchar primary key not null collate NOCASE", charactersSql);
        Assert.Contains("\"lastsaved\" bigint", charactersSql);
        Assert.Contains("\"experience\" integer", charactersSql);
        Assert.Contains("\"x\" float", charactersSql);
        // If the index were missing, the scalar would come back as 0, so this one check covers
        // both its existence and its uniqueness.
        var uniqueAccount = file.ExecuteScalar<int>("SELECT \"unique\" FROM pragma_index_list('firebase_accounts') WHERE name='firebase_accounts_account'");
        Assert.Equal(1, uniqueAccount);

        Assert.Contains("[Database] Migration completed. 0 characters migrated.", t.Lines);
        Assert.Contains(t.Warnings, w => w.StartsWith("[Database] ZAV_PASSWORD_PEPPER is not set", StringComparison.Ordinal));
        // Looking at the last line also proves order: Ready may be logged only when all other
        // start work has been reported.
        Assert.Equal("[Database] Ready. SQLite: " + t.DatabasePath, t.Lines[^1]);
    }

    [Fact]
    public void A_second_connect_does_nothing_and_a_failed_connect_is_retried_from_the_start()
    {
        // A plain file stands where a parent directory is needed, so the data folder can't be
        // created. The GUID keeps parallel or repeated runs from meeting the same path.
        var blocker = Path.Combine(Path.GetTempPath(), "zav-tests", "blocker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the data folder's parent should be");
        using var t = new StoreTestWorld(dataPath: Path.Combine(blocker, "data"));
        var store = t.AddStore();

        // ThrowsAny also accepts types derived from IOException. Connect has to let the error out
        // after logging it, and the checks below show that it leaves no connection or path behind.
        using (t.World.Enter()) Assert.ThrowsAny<IOException>(store.Connect);
        Assert.False(store.IsReady);
        Assert.Null(store.connection);
        Assert.Null(store.ConnectedDatabasePath);
        Assert.Contains(t.Errors, e => e.StartsWith($"[Database] Startup failed while opening or preparing SQLite '{Path.Combine(blocker, "data", "Database.sqlite")}':", StringComparison.Ordinal));

        // With the file gone the path can be created, so the same store object must be able to
        // connect without being rebuilt.
        File.Delete(blocker);
        using (t.World.Enter()) store.Connect();
        Assert.True(store.IsReady);
        var opened = store.connection;
        // Counted before the extra call. An unchanged count and the same connection object
        // together show that nothing was opened or prepared again.
        var readyLines = t.Lines.Count(l => l.StartsWith("[Database] Ready.", StringComparison.Ordinal));
        using (t.World.Enter()) store.Connect();
        Assert.Same(opened, store.connection);
        Assert.Equal(readyLines, t.Lines.Count(l => l.StartsWith("[Database] Ready.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_client_world_never_opens_the_store()
    {
        using var t = new StoreTestWorld();
        // The role has to be set before Connect, which refuses with a warning and creates no
        // database file.
        t.World.IsServer = false;
        t.World.IsClient = true;
        var store = t.AddStore();
        using (t.World.Enter()) store.Connect();
        Assert.False(store.IsReady);
        Assert.False(File.Exists(t.DatabasePath));
        Assert.Contains(t.Warnings, w => w.StartsWith("[Database] Connect refused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_store_of_a_world_is_its_singleton_and_worlds_do_not_share_it()
    {
        using var a = new StoreTestWorld();
        using var b = new StoreTestWorld();
        var first = a.AddStore();
        // This second store in the same world must not displace the first as singleton.
        a.AddStore();
        var other = b.AddStore();
        // The singleton is looked up for the world that is entered, so the same expression gives a
        // different store in each block.
        using (a.World.Enter()) Assert.Same(first, Game.Database.Database.singleton);
        using (b.World.Enter()) Assert.Same(other, Game.Database.Database.singleton);
    }

    [Fact]
    public void An_older_file_gains_the_new_columns_and_its_rows_are_brought_up_to_date_once()
    {
        using var t = new StoreTestWorld();
        Directory.CreateDirectory(t.DataPath);
        // Builds a file with fewer columns and tables than the current schema. The using block
        // closes this connection before the store opens the file.
        using (var legacy = new SQLiteConnection(t.DatabasePath))
        {
            legacy.Execute("CREATE TABLE characters (name varchar primary key not null collate NOCASE, account varchar, level integer, deleted integer)");
            // The two rows differ in the deleted flag: Old must receive a player id, while Gone
            // must stay at 0 and out of the migrated count.
            legacy.Execute("INSERT INTO characters (name, account, level, deleted) VALUES ('Old', 'acc', 12, 0), ('Gone', 'acc', 3, 1)");
            legacy.Execute("CREATE TABLE character_equipment (character varchar, slot integer, name varchar, amount integer)");
            legacy.Execute("INSERT INTO character_equipment VALUES ('Old', 2, 'Ancient Crystal', 1), ('Old', 3, 'Sail', 1)");
            legacy.Execute("CREATE TABLE character_inventory (character varchar, slot integer, name varchar, amount integer)");
            legacy.Execute("INSERT INTO character_inventory VALUES ('Old', 0, 'cannonball_004', 20)");
            legacy.Execute("ALTER TABLE characters ADD COLUMN selectedHarpoonName varchar");
            legacy.Execute("UPDATE characters SET selectedHarpoonName='harpoon_001' WHERE name='Old'");
            legacy.Execute("CREATE TABLE offline_auction_items (deliveryId integer primary key, playerName varchar, itemName varchar, isDelivered integer)");
            legacy.Execute("INSERT INTO offline_auction_items VALUES (7, 'Old', 'Ancient Crystal', 0)");
            legacy.Execute("CREATE TABLE guild_info (name varchar primary key not null, notice varchar)");
            legacy.Execute("INSERT INTO guild_info VALUES ('B', ''), ('A', '')");
            legacy.Execute("CREATE TABLE island_ownership (islandName varchar primary key not null, ownerGuildName varchar, ownerGuildId integer)");
            // One island for each case: Isle1 already has an owner id, Isle2 names a guild with no
            // guild_info row, and Isle3 names guild B but lacks its id.
            legacy.Execute("INSERT INTO island_ownership VALUES ('Isle1', 'X', 1000), ('Isle2', 'Vanished', 0), ('Isle3', 'B', 0)");
        }

        var store = t.ConnectedStore();
        var db = store.connection!;
        var old = db.Query<characters>("SELECT * FROM characters WHERE name='Old'").Single();
        Assert.InRange(old.playerId, 100000, 999999);
        // The added column stays null in old rows; it isn't filled with 0.
        Assert.Null(old.levelExperience);
        Assert.Equal(0, db.Query<characters>("SELECT * FROM characters WHERE name='Gone'").Single().playerId);
        Assert.Contains($"[Database] Migrated character 'Old' to playerId: {old.playerId}", t.Lines);
        Assert.Contains("[Database] Migration completed. 1 characters migrated.", t.Lines);

        // The crystal leaves the equipment table for an archive table and the Sail stays. The
        // pending delivery is archived as well and marked delivered, yet the log counts one stack,
        // so the delivery isn't part of that number.
        Assert.Equal(["Sail"], db.QueryScalars<string>("SELECT name FROM character_equipment"));
        Assert.Equal(["Ancient Crystal"], db.QueryScalars<string>("SELECT name FROM retired_crystal_equipment"));
        Assert.Equal(1, db.ExecuteScalar<int>("SELECT COUNT(*) FROM retired_crystal_deliveries"));
        Assert.Equal(1, db.ExecuteScalar<int>("SELECT isDelivered FROM offline_auction_items WHERE deliveryId=7"));
        Assert.Contains("[Database] Archived and removed 1 retired Ancient Crystal stacks.", t.Lines);

        Assert.Equal("cannonball_flare", db.ExecuteScalar<string>("SELECT name FROM character_inventory WHERE character='Old'"));
        Assert.Equal("harpoon_002", old.selectedHarpoonName);
        // The two rows are the inventory stack, cannonball_004 to cannonball_flare, and the
        // captain's selected harpoon, harpoon_001 to harpoon_002.
        Assert.Contains("[Database] Renamed item ids updated in 2 rows.", t.Lines);

        // Id 1000 is already in use on Isle1, and the new ids follow it. A gets the lower one
        // although B was inserted first.
        Assert.Equal(1001, db.ExecuteScalar<int>("SELECT guildId FROM guild_info WHERE name='A'"));
        Assert.Equal(1002, db.ExecuteScalar<int>("SELECT guildId FROM guild_info WHERE name='B'"));
        // An owner without a guild row and without an id falls back to 0 and "MOD". Isle1 keeps
        // its owner although X has no guild row either, because its id was already set.
        Assert.Equal((0, "MOD"), IslandOwner(db, "Isle2"));
        Assert.Equal((1002, "B"), IslandOwner(db, "Isle3"));
        Assert.Equal((1000, "X"), IslandOwner(db, "Isle1"));

        // A new world on the same folder has an empty log, so the checks below see only what the
        // second start did: the id is kept and nothing is archived or renamed again.
        using var again = new StoreTestWorld(dataPath: t.DataPath);
        var reopened = again.ConnectedStore().connection!;
        Assert.Equal(old.playerId, reopened.ExecuteScalar<int>("SELECT playerId FROM characters WHERE name='Old'"));
        Assert.Equal(1, reopened.ExecuteScalar<int>("SELECT COUNT(*) FROM retired_crystal_equipment"));
        Assert.Contains("[Database] Migration completed. 0 characters migrated.", again.Lines);
        Assert.DoesNotContain(again.Lines, l => l.StartsWith("[Database] Archived", StringComparison.Ordinal));
        Assert.DoesNotContain(again.Lines, l => l.StartsWith("[Database] Renamed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Single throws unless exactly one row matches, so a lost or doubled island fails here. The
    /// pair lets a test compare id and name in one assertion.
    /// </summary>
    static (int, string) IslandOwner(SQLiteConnection db, string island)
    {
        var row = db.Query<island_ownership>("SELECT * FROM island_ownership WHERE islandName=?", island).Single();
        return (row.ownerGuildId, row.ownerGuildName!);
    }

    [Fact]
    public void With_a_pepper_legacy_password_hashes_are_sealed_at_start()
    {
        using var t = new StoreTestWorld();
        // Must be set before the first connect, since the store looks for the pepper while it
        // starts.
        t.World.EnvironmentOverrides["ZAV_PASSWORD_PEPPER"] = new string('p', 32);
        var first = t.ConnectedStore();
        var hash = new string('A', 40);
        // Inserted after the first start has finished, so the hash stays in its old 40-character
        // form until the next one.
        first.connection!.Insert(new accounts { name = "ali", password = hash, created = DateTime.UtcNow, lastlogin = DateTime.UtcNow });
        // Ends the first store so that the next call starts a new one on the same file, and with
        // it the sealing step.
        using (t.World.Enter()) EngineObject.DestroyImmediate(first.SceneObject);

        var store = t.ConnectedStore();
        var stored = store.connection!.ExecuteScalar<string>("SELECT password FROM accounts WHERE name='ali'");
        // \A and \z tie the pattern to the whole value, where $ would let a trailing newline
        // through. The result is "v2$" and 64 upper-case hex digits.
        Assert.Matches(@"\Av2\$[A-F0-9]{64}\z", stored);
        Assert.Contains("[Database] Sealed 1 legacy password hashes.", t.Lines);
        Assert.DoesNotContain(t.Warnings, w => w.Contains("ZAV_PASSWORD_PEPPER", StringComparison.Ordinal));
    }
}
