using SQLite;

namespace Zav.Game.Database;

/// <summary>One line of a captain's log.</summary>
public sealed class character_logs
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public string? character { get; set; }
    public string? message { get; set; }
    public long timestampUnix { get; set; }
}
