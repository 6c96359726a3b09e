using SQLite;

namespace Zav.Game.Database;

/// <summary>
/// One game-master action: written "accepted" before anything changes, then finished "completed"
/// or "failed" with the target's state after it (or a short note). Snapshots are JSON objects.
/// </summary>
public sealed class game_master_audit
{
    [PrimaryKey, AutoIncrement] public long id { get; set; }
    /// <summary>When the action began, UTC in the round-trip form ("O").</summary>
    public string utc { get; set; } = "";
    public int actorId { get; set; }
    public string actorName { get; set; } = "";
    public int targetId { get; set; }
    /// <summary>The action's name.</summary>
    public string action { get; set; } = "";
    public string reason { get; set; } = "";
    public long requestedValue { get; set; }
    public string message { get; set; } = "";
    public string beforeState { get; set; } = "";
    /// <summary>"accepted", then "completed" or "failed".</summary>
    public string result { get; set; } = "";
    public string afterState { get; set; } = "";
}
