using SQLite;
using SQLitePCL;

namespace Zav.Game.Database;

/// <summary>
/// Statements the store runs many times over (each fleet member's tax, the check of every saved
/// captain's row), prepared once for the connection instead of at every run.
/// They must be released before the connection closes, or the file stays open behind it.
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

    /// <summary>Runs the statement with its parameters bound (text, 32- or 64-bit integers, null); returns the rows it changed.</summary>
    public int Execute(string sql, params object?[] parameters)
    {
        var statement = Bound(sql, parameters);
        try
        {
            Expect(raw.sqlite3_step(statement), raw.SQLITE_DONE);
            return raw.sqlite3_changes(connection.Handle);
        }
        finally { Release(statement); }
    }

    /// <summary>The first column of the first row as a 64-bit integer; none when no row comes back.</summary>
    public long? ScalarInt64(string sql, params object?[] parameters)
    {
        var statement = Bound(sql, parameters);
        try
        {
            var result = raw.sqlite3_step(statement);
            if (result == raw.SQLITE_DONE) return null;
            Expect(result, raw.SQLITE_ROW);
            return raw.sqlite3_column_int64(statement, 0);
        }
        finally { Release(statement); }
    }

    sqlite3_stmt Bound(string sql, object?[] parameters)
    {
        var statement = Prepared(sql);
        for (var i = 0; i < parameters.Length; i++)
        {
            var result = parameters[i] switch
            {
                null => raw.sqlite3_bind_null(statement, i + 1),
                string text => raw.sqlite3_bind_text(statement, i + 1, text),
                int number => raw.sqlite3_bind_int(statement, i + 1, number),
                long number => raw.sqlite3_bind_int64(statement, i + 1, number),
                var other => throw new ArgumentException("no binding for " + other.GetType().Name, nameof(parameters)),
            };
            if (result != raw.SQLITE_OK)
            {
                Release(statement);
                Expect(result, raw.SQLITE_OK);
            }
        }
        return statement;
    }

    void Expect(int result, int expected)
    {
        if (result != expected)
            throw SQLiteException.New((SQLite3.Result)result, raw.sqlite3_errmsg(connection.Handle).utf8_to_string());
    }

    static void Release(sqlite3_stmt statement)
    {
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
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
