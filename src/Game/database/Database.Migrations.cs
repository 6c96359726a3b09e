using SQLite;
using Zav.Engine.Logging;
using Zav.Game.Model;

namespace Zav.Game.Database;

/// <summary>Data migrations run when the store opens; each changes nothing on an up-to-date file.</summary>
public sealed partial class Database
{
    const string RetiredCrystalName = "Ancient Crystal";

    /// <summary>Archives and removes the stacks of the retired crystal; pending deliveries of it are cancelled.</summary>
    void RetireAncientCrystal()
    {
        var db = OpenConnection;
        db.BeginTransaction();
        try
        {
            db.Execute("CREATE TABLE IF NOT EXISTS retired_crystal_inventory AS SELECT * FROM character_inventory WHERE 0");
            db.Execute("CREATE TABLE IF NOT EXISTS retired_crystal_equipment AS SELECT * FROM character_equipment WHERE 0");
            db.Execute("CREATE TABLE IF NOT EXISTS retired_crystal_deliveries AS SELECT * FROM offline_auction_items WHERE 0");
            ArchiveRows(db, "retired_crystal_inventory", "character_inventory", "name=?");
            ArchiveRows(db, "retired_crystal_equipment", "character_equipment", "name=?");
            ArchiveRows(db, "retired_crystal_deliveries", "offline_auction_items", "itemName=? AND isDelivered=0");
            var removed = db.Execute("DELETE FROM character_inventory WHERE name=?", RetiredCrystalName)
                        + db.Execute("DELETE FROM character_equipment WHERE name=?", RetiredCrystalName);
            db.Execute("UPDATE offline_auction_items SET isDelivered=1 WHERE itemName=? AND isDelivered=0", RetiredCrystalName);
            db.Commit();
            if (removed > 0) Log.Info($"[Database] Archived and removed {removed} retired Ancient Crystal stacks.");
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            throw;
        }
    }

    /// <summary>
    /// Copies the crystal rows of a source table into its archive by column name. An archive made
    /// under an older schema first gains the columns its source has gained since, so the copy
    /// neither fails on a column count nor depends on the column order.
    /// </summary>
    static void ArchiveRows(SQLiteConnection db, string archive, string source, string condition)
    {
        var archived = db.QueryScalars<string>("SELECT name FROM pragma_table_info(?)", archive).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var columns = db.QueryScalars<string>("SELECT name FROM pragma_table_info(?) ORDER BY cid", source);
        foreach (var column in columns.Where(c => !archived.Contains(c)))
        {
            var type = db.ExecuteScalar<string>("SELECT type FROM pragma_table_info(?) WHERE name=?", source, column);
            db.Execute($"ALTER TABLE {archive} ADD COLUMN {Quoted(column)} {type}");
        }
        var list = string.Join(", ", columns.Select(Quoted));
        db.Execute($"INSERT INTO {archive} ({list}) SELECT {list} FROM {source} WHERE {condition}", RetiredCrystalName);
    }

    static string Quoted(string identifier) => "\"" + identifier.Replace("\"", "\"\"") + "\"";

    // Fixed names of this file's schema, never input: the only text joined into these statements.
    static readonly string[] ItemNameColumns =
    [
        "character_inventory.name", "character_equipment.name", "auction_items.itemName",
        "offline_auction_items.itemName", "auction_history.itemName",
        "characters.selectedCannonballName", "characters.selectedHarpoonName",
    ];

    /// <summary>Rewrites stored item names of legacy items to their current names, all or nothing.</summary>
    void MigrateRenamedItems()
    {
        var db = OpenConnection;
        db.BeginTransaction();
        try
        {
            var changed = 0;
            foreach (var column in ItemNameColumns)
            {
                var (table, name) = (column[..column.IndexOf('.')], column[(column.IndexOf('.') + 1)..]);
                foreach (var (legacy, current) in ItemRenames.Map)
                    changed += db.Execute("UPDATE " + table + " SET " + name + "=? WHERE " + name + "=?", current, legacy);
            }
            db.Commit();
            if (changed > 0) Log.Info($"[Database] Renamed item ids updated in {changed} rows.");
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            throw;
        }
    }

    /// <summary>
    /// Gives captains that predate player ids their id, one by one: each id is stored right after
    /// its reservation, so a failure part-way keeps the earlier ones and the next start goes on.
    /// </summary>
    void MigrateExistingCharactersToPlayerId()
    {
        var db = OpenConnection;
        // A column added to an older file holds NULL, which means "no id yet" just like 0.
        var rows = db.Query<characters>("SELECT * FROM characters WHERE IFNULL(playerId, 0) = 0 AND deleted=0");
        foreach (var row in rows)
        {
            var id = PlayerIdAllocator.Reserve(db);
            db.Execute("UPDATE characters SET playerId=? WHERE name=?", id, row.name);
            Log.Info($"[Database] Migrated character '{row.name}' to playerId: {id}");
        }
        Log.Info($"[Database] Migration completed. {rows.Count} characters migrated.");
    }

    const string NoOwnerName = "MOD";
    const int FirstGuildId = 1000;
    const int LastGuildId = 9999;

    /// <summary>Fleets gained numeric ids and islands record their owner by id; fills both in older files.</summary>
    void MigrateGuildIdAndIslandOwnerIdSchema()
    {
        var db = OpenConnection;
        TryAddColumnIgnoreDuplicate("ALTER TABLE guild_info ADD COLUMN guildId INTEGER NOT NULL DEFAULT 0");
        TryAddColumnIgnoreDuplicate("ALTER TABLE island_ownership ADD COLUMN ownerGuildId INTEGER NOT NULL DEFAULT 0");
        TryAddColumnIgnoreDuplicate("ALTER TABLE island_ownership ADD COLUMN towerHealthsCsv TEXT");
        TryAddColumnIgnoreDuplicate("ALTER TABLE island_ownership ADD COLUMN towerLevelsCsv TEXT");
        TryAddColumnIgnoreDuplicate("ALTER TABLE island_ownership ADD COLUMN takenDate TEXT");
        var fleets = db.Query<guild_info>("SELECT * FROM guild_info ORDER BY name");
        if (fleets.Any(f => f.guildId == 0)) AssignGuildIds(db, fleets);
        foreach (var island in db.Query<island_ownership>("SELECT * FROM island_ownership"))
        {
            if (island.ownerGuildId > 0) continue;
            var (ownerId, ownerName) = ResolveIslandOwner(db, island.ownerGuildName);
            db.Execute("UPDATE island_ownership SET ownerGuildId=?, ownerGuildName=? WHERE islandName=?", ownerId, ownerName, island.islandName);
        }
    }

    static void AssignGuildIds(SQLiteConnection db, List<guild_info> fleets)
    {
        var used = new HashSet<int>(fleets.Select(f => f.guildId).Where(id => id is >= FirstGuildId and <= LastGuildId));
        foreach (var island in db.Query<island_ownership>("SELECT * FROM island_ownership WHERE ownerGuildId >= 1000"))
            used.Add(island.ownerGuildId);
        var next = FirstGuildId;
        foreach (var fleet in fleets.Where(f => f.guildId == 0))
        {
            while (next <= LastGuildId && used.Contains(next)) next++;
            if (next > LastGuildId)
            {
                Log.Error("[Database] Lonca ID migrasyonu: boş ID kalmadı.");
                break;
            }
            used.Add(next);
            db.Execute("UPDATE guild_info SET guildId=? WHERE name=?", next, fleet.name);
        }
        Log.Info("[Database] guild_info.guildId migrasyonu tamamlandı.");
    }

    (int id, string name) ResolveIslandOwner(SQLiteConnection db, string? ownerName)
    {
        if (string.IsNullOrEmpty(ownerName) || ownerName == NoOwnerName) return (0, NoOwnerName);
        var fleet = db.Query<guild_info>("SELECT * FROM guild_info WHERE name=?", ownerName).FirstOrDefault();
        if (fleet == null || fleet.guildId <= 0) return (0, NoOwnerName);
        return (fleet.guildId, GetGuildNameById(fleet.guildId) ?? ownerName);
    }

    /// <summary>The name of the fleet with this id, or none.</summary>
    public string? GetGuildNameById(int guildId)
    {
        if (guildId <= 0) return null;
        return OpenConnection.Query<guild_info>("SELECT * FROM guild_info WHERE guildId=?", guildId).FirstOrDefault()?.name;
    }

    /// <summary>Runs one ALTER TABLE; a column that exists already is fine, other failures are logged.</summary>
    void TryAddColumnIgnoreDuplicate(string alterStatement)
    {
        try { OpenConnection.Execute(alterStatement); }
        catch (SQLiteException e) when (e.Message.Contains("duplicate column", StringComparison.OrdinalIgnoreCase)) { }
        catch (SQLiteException e) { Log.Warning("[Database] ALTER: " + e.Message); }
    }
}
