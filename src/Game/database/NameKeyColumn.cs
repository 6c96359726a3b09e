using SQLite;
using SQLitePCL;
using Zav.Game.Model;

namespace Zav.Game.Database;

/// <summary>
/// Keeps the nameKey column of accounts and characters equal to <see cref="CaptainName.Key"/> of
/// the name for every write through a connection, whichever statement makes it: the record
/// classes set it themselves, but imports, seeding and operator statements write their own SQL.
/// The key is computed by a function registered on the connection and set by temporary triggers,
/// which live only in that connection, so the file's schema stays as it is and other tools can
/// still write to it.
/// </summary>
public static class NameKeyColumn
{
    public const string FunctionName = "zav_name_key";
    public static readonly string[] Tables = ["accounts", "characters"];

    /// <summary>Registers the key function and, for each keyed table present, its triggers.</summary>
    public static void Install(SQLiteConnection db)
    {
        var result = raw.sqlite3_create_function(db.Handle, FunctionName, 1, raw.SQLITE_UTF8 | raw.SQLITE_DETERMINISTIC, null, KeyOfArgument);
        if (result != raw.SQLITE_OK) throw SQLiteException.New((SQLite3.Result)result, "[Database] the name-key function could not be registered");
        foreach (var table in Tables)
            if (db.GetTableInfo(table).Any(c => c.Name == "nameKey")) InstallTriggers(db, table);
    }

    static void KeyOfArgument(sqlite3_context context, object userData, sqlite3_value[] args)
    {
        var name = raw.sqlite3_value_type(args[0]) == raw.SQLITE_NULL ? null : raw.sqlite3_value_text(args[0]).utf8_to_string();
        raw.sqlite3_result_text(context, CaptainName.Key(name));
    }

    // Recursive triggers are off, and the condition is false once the key is right, so the
    // trigger's own update does not run it again.
    static void InstallTriggers(SQLiteConnection db, string table)
    {
        var stale = $"NEW.nameKey IS NOT {FunctionName}(NEW.name)";
        var fix = $"UPDATE {table} SET nameKey = {FunctionName}(NEW.name) WHERE rowid = NEW.rowid;";
        db.Execute($"CREATE TEMP TRIGGER IF NOT EXISTS {table}_name_key_insert AFTER INSERT ON main.{table} WHEN {stale} BEGIN {fix} END");
        db.Execute($"CREATE TEMP TRIGGER IF NOT EXISTS {table}_name_key_update AFTER UPDATE OF name, nameKey ON main.{table} WHEN {stale} BEGIN {fix} END");
    }

    /// <summary>Sets the key of every row whose stored key is missing or differs (rows written while this server did not run).</summary>
    public static int Backfill(SQLiteConnection db)
    {
        var filled = 0;
        db.RunInTransaction(() =>
        {
            foreach (var table in Tables)
                if (db.GetTableInfo(table).Any(c => c.Name == "nameKey"))
                    filled += db.Execute($"UPDATE {table} SET nameKey = {FunctionName}(name) WHERE nameKey IS NOT {FunctionName}(name)");
        });
        return filled;
    }
}
