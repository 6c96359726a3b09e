using SQLite;

namespace Zav.Game.Database;

/// <summary>An account's chat mute and chat ban while one of them still runs; ends in UTC Unix seconds, 0 for none.</summary>
public sealed class account_chat_sanctions
{
    [PrimaryKey] public string account { get; set; } = "";
    public long muteUntil { get; set; }
    public long banUntil { get; set; }
    /// <summary>The game master who set it, or "".</summary>
    public string gameMaster { get; set; } = "";
    public string reason { get; set; } = "";
    /// <summary>When the row was written, UTC Unix seconds.</summary>
    public long updatedAt { get; set; }
}
