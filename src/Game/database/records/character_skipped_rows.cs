using SQLite;

namespace Zav.Game.Database;

/// <summary>
/// A copy of a stored row the character load left out (its item, buff or quest no longer exists,
/// or its slot is beyond the captain's slots), kept before the next save deletes it. One copy per
/// captain, table and slot or name; <see cref="rowJson"/> holds the row's columns.
/// </summary>
public sealed class character_skipped_rows
{
    const string KeyIndex = "idx_character_skipped_rows_key";

    [Indexed(Name = KeyIndex, Order = 1, Unique = true)] public string character { get; set; } = "";
    /// <summary>The table the row came from, such as "character_inventory".</summary>
    [Indexed(Name = KeyIndex, Order = 2, Unique = true)] public string tableName { get; set; } = "";
    /// <summary>The slot number or the name that identifies the row within the captain's rows of its table.</summary>
    [Indexed(Name = KeyIndex, Order = 3, Unique = true)] public string rowKey { get; set; } = "";
    public string reason { get; set; } = "";
    /// <summary>The row's columns as one JSON object (column name to value).</summary>
    public string rowJson { get; set; } = "";
    public DateTime skippedUtc { get; set; }
}
