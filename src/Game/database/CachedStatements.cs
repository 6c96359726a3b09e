using SQLite;
using SQLitePCL;

namespace Zav.Game.Database;

/// <summary>
/// Statements the store runs many times a save (the per-table deletes of every captain), prepared
/// once for the connection instead of at every run. They must be released before the
/// connection closes, or the file stays open behind it.
/// </summary>
sealed class CachedStatements : IDisposable
{
    readonly SQLiteConnection connection;
    readonly Dictionary<string, sqlite3_stmt> statements = new();

    public CachedStatements(SQLiteConnection connection) => this.connection = connection;

    /// <summary>Runs the statement with its one text parameter bound; returns the rows it changed.</summary>
    public int Execute(string sql, string parameter)
    {
        var statement = Prepared(sql);
        try
        {
            raw.sqlite3_bind_text(statement, 1, parameter);
            var result = raw.sqlite3_step(statement);
            if (result != raw.SQLITE_DONE)
                throw SQLiteException.New((SQLite3.Result)result, raw.sqlite3_errmsg(connection.Handle).utf8_to_string());
            return raw.sqlite3_changes(connection.Handle);
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    sqlite3_stmt Prepared(string sql)
    {
        if (statements.TryGetValue(sql, out var statement)) return statement;
        var result = raw.sqlite3_prepare_v2(connection.Handle, sql, out statement);
        if (result != raw.SQLITE_OK)
            throw SQLiteException.New((SQLite3.Result)result, raw.sqlite3_errmsg(connection.Handle).utf8_to_string());
        statements[sql] = statement;
        return statement;
    }

    public void Dispose()
    {
        foreach (var statement in statements.Values) raw.sqlite3_finalize(statement);
        statements.Clear();
    }
}
