/*
 * Holds one table in memory and writes a captain's rows back with plain prepared statements. Read
 * loads the table, groups its rows by captain and passes them to the private constructor, which
 * prepares the delete and the insert. Write can then be called for any captain, as often as
 * needed, until Dispose releases the statements. The connection belongs to the caller and stays
 * open.
 */
using SQLitePCL;

namespace Zav.Benchmarks;

/// <summary>
/// One per-character table for the raw baseline: its rows read once, grouped by captain, and the
/// two prepared statements that rewrite a captain's rows (delete them, insert each again).
/// </summary>
sealed class RawTable : IDisposable
{
    readonly sqlite3 db;
    readonly sqlite3_stmt delete;
    readonly sqlite3_stmt insert;

    /// <summary>
    /// The insert lists the columns in the order in which they were read, so value i of a stored
    /// row belongs to parameter i + 1. Table and column names are put into the text because SQLite
    /// can bind values only.
    /// </summary>
    RawTable(sqlite3 db, string table, string keyColumn, IReadOnlyList<string> columns, Dictionary<string, List<object?[]>> rows)
    {
        this.db = db;
        RowsByCaptain = rows;
        CharacterSaveBenchmark.Check(raw.sqlite3_prepare_v2(db, $"DELETE FROM {table} WHERE {keyColumn}=?", out delete), db);
        var names = string.Join(", ", columns.Select(c => "\"" + c + "\""));
        var marks = string.Join(", ", columns.Select(_ => "?"));
        CharacterSaveBenchmark.Check(raw.sqlite3_prepare_v2(db, $"INSERT INTO {table} ({names}) VALUES ({marks})", out insert), db);
    }

    public Dictionary<string, List<object?[]>> RowsByCaptain { get; }

    /// <summary>Reads every row of the table; the captain's name is the column "name" of characters and "character" elsewhere.</summary>
    public static RawTable Read(sqlite3 db, string table)
    {
        var keyColumn = table == "characters" ? "name" : "character";
        CharacterSaveBenchmark.Check(raw.sqlite3_prepare_v2(db, $"SELECT * FROM {table}", out var select), db);
        var columns = Enumerable.Range(0, raw.sqlite3_column_count(select)).Select(i => raw.sqlite3_column_name(select, i).utf8_to_string()).ToList();
        var key = columns.IndexOf(keyColumn);
        var rows = new Dictionary<string, List<object?[]>>();
        while (raw.sqlite3_step(select) == raw.SQLITE_ROW)
        {
            var row = Enumerable.Range(0, columns.Count).Select(i => Value(select, i)).ToArray();
            // The key column must hold text in each row; a null or a number there makes the cast
            // or the lookup throw.
            var captain = (string)row[key]!;
            if (!rows.TryGetValue(captain, out var list)) rows[captain] = list = new List<object?[]>();
            list.Add(row);
        }
        raw.sqlite3_finalize(select);
        return new RawTable(db, table, keyColumn, columns, rows);
    }

    /// <summary>
    /// Reads the value by its stored type, not the column's declared one. NULL and blobs both come
    /// back as null.
    /// </summary>
    static object? Value(sqlite3_stmt statement, int column) => raw.sqlite3_column_type(statement, column) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(statement, column),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(statement, column),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(statement, column).utf8_to_string(),
        _ => null,
    };

    /// <summary>
    /// Deletes before inserting so that the old rows do not stay beside the new ones. A captain
    /// without stored rows only gets the delete. No transaction is opened here, so grouping several
    /// writes is up to the caller.
    /// </summary>
    public void Write(string captain)
    {
        raw.sqlite3_bind_text(delete, 1, captain);
        Step(delete);
        if (!RowsByCaptain.TryGetValue(captain, out var rows)) return;
        foreach (var row in rows)
        {
            for (var i = 0; i < row.Length; i++) Bind(i + 1, row[i]);
            Step(insert);
        }
    }

    /// <summary>
    /// Null has to be bound explicitly: resetting a statement keeps its bindings, so a skipped
    /// parameter would carry over the previous row's value.
    /// </summary>
    void Bind(int index, object? value)
    {
        switch (value)
        {
            case long number: raw.sqlite3_bind_int64(insert, index, number); break;
            case double real: raw.sqlite3_bind_double(insert, index, real); break;
            case string text: raw.sqlite3_bind_text(insert, index, text); break;
            default: raw.sqlite3_bind_null(insert, index); break;
        }
    }

    void Step(sqlite3_stmt statement)
    {
        CharacterSaveBenchmark.Check(raw.sqlite3_step(statement), db);
        raw.sqlite3_reset(statement);
    }

    public void Dispose()
    {
        raw.sqlite3_finalize(delete);
        raw.sqlite3_finalize(insert);
    }
}
