using SQLite;

namespace Zav.Game.Database;

/// <summary>
/// One per-character table of the save, with its two statements prepared once for the
/// connection: the delete of a captain's rows and the insert of one row, whose values are bound
/// in the order of <see cref="Columns"/>.
/// </summary>
sealed class CharacterRowsTable : IDisposable
{
    readonly PreparedStatement delete;

    public CharacterRowsTable(SQLiteConnection connection, string table, params string[] columns)
    {
        Columns = columns;
        delete = new PreparedStatement(connection, $"DELETE FROM {table} WHERE character=?");
        try { Insert = new PreparedStatement(connection, InsertSql(table, columns)); }
        catch
        {
            delete.Dispose();
            throw;
        }
    }

    public IReadOnlyList<string> Columns { get; }

    /// <summary>The insert of one row; bind each of <see cref="Columns"/> by its position (from 1), then run it.</summary>
    public PreparedStatement Insert { get; }

    public void DeleteRowsOf(string character) => delete.Bind(1, character).Run();

    /// <summary>
    /// The insert as sqlite-net writes a record: a row that collides with a unique key of the
    /// file's schema replaces the stored one rather than failing the save.
    /// </summary>
    public static string InsertSql(string table, IReadOnlyList<string> columns) =>
        $"INSERT OR REPLACE INTO {table} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select(_ => "?"))})";

    public void Dispose()
    {
        delete.Dispose();
        Insert.Dispose();
    }
}
