using SQLite;
using SQLitePCL;

namespace Zav.Game.Database;

/// <summary>
/// One statement prepared once and run for many rows of a bulk write: bind the row's values,
/// then <see cref="Run"/>. Dispose it before the connection closes.
/// </summary>
internal sealed class PreparedStatement : IDisposable
{
    readonly SQLiteConnection connection;
    readonly sqlite3_stmt statement;

    public PreparedStatement(SQLiteConnection connection, string sql)
    {
        this.connection = connection;
        Check(raw.sqlite3_prepare_v2(connection.Handle, sql, out statement), raw.SQLITE_OK);
    }

    public PreparedStatement Bind(int index, string? text)
    {
        Check(text == null ? raw.sqlite3_bind_null(statement, index) : raw.sqlite3_bind_text(statement, index, text), raw.SQLITE_OK);
        return this;
    }

    public PreparedStatement Bind(int index, long number)
    {
        Check(raw.sqlite3_bind_int64(statement, index, number), raw.SQLITE_OK);
        return this;
    }

    public PreparedStatement Bind(int index, double number)
    {
        Check(raw.sqlite3_bind_double(statement, index, number), raw.SQLITE_OK);
        return this;
    }

    /// <summary>Runs the statement with the bound values and clears them; returns the rows it changed.</summary>
    public int Run()
    {
        try
        {
            Check(raw.sqlite3_step(statement), raw.SQLITE_DONE);
            return raw.sqlite3_changes(connection.Handle);
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    void Check(int result, int expected)
    {
        if (result != expected)
            throw SQLiteException.New((SQLite3.Result)result, raw.sqlite3_errmsg(connection.Handle).utf8_to_string());
    }

    public void Dispose() => raw.sqlite3_finalize(statement);
}
