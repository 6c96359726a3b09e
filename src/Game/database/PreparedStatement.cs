using SQLite;
using SQLitePCL;

namespace Zav.Game.Database;

/// <summary>
/// One statement prepared once for a bulk read or write: bind a row's values, then
/// <see cref="Run"/>; or step through a query's rows with <see cref="NextRow"/> and read their
/// columns by position. Dispose it before the connection closes.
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

    /// <summary>Steps to the query's next row; false (and the statement reset) after the last one.</summary>
    public bool NextRow()
    {
        var result = raw.sqlite3_step(statement);
        if (result == raw.SQLITE_ROW) return true;
        raw.sqlite3_reset(statement);
        Check(result, raw.SQLITE_DONE);
        return false;
    }

    /// <summary>The column's text of the current row; none for NULL.</summary>
    public string? Text(int column) =>
        raw.sqlite3_column_type(statement, column) == raw.SQLITE_NULL ? null : raw.sqlite3_column_text(statement, column).utf8_to_string();

    /// <summary>The column's integer of the current row (NULL reads as 0, as the mapped records do).</summary>
    public long Long(int column) => raw.sqlite3_column_int64(statement, column);

    public int Int(int column) => raw.sqlite3_column_int(statement, column);

    void Check(int result, int expected)
    {
        if (result != expected)
            throw SQLiteException.New((SQLite3.Result)result, raw.sqlite3_errmsg(connection.Handle).utf8_to_string());
    }

    public void Dispose() => raw.sqlite3_finalize(statement);
}
