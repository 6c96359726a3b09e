using System.Text.Json;

namespace Zav.Game.Database;

/// <summary>
/// Rows the character load leaves out are deleted for good by the captain's next save; one content
/// slip would wipe inventories. So each is copied into character_skipped_rows first, once per
/// captain, table and slot or name, from where an operator can put it back (see docs/game/server.md).
/// </summary>
public sealed partial class Database
{
    /// <summary>Keeps a copy of a skipped row; an earlier copy of the same row stays as it was.</summary>
    void KeepSkippedRow<TRow>(string character, string table, string rowKey, string reason, TRow row)
    {
        OpenConnection.Insert(new character_skipped_rows
        {
            character = character,
            tableName = table,
            rowKey = rowKey,
            reason = reason,
            rowJson = JsonSerializer.Serialize(row),
            skippedUtc = StoreClock.UtcNow,
        }, "OR IGNORE");
    }
}
