using SQLite;

namespace Zav.Game.Database;

/// <summary>A pending diplomacy proposal a fleet has received.</summary>
public sealed class guild_diplomacy_requests
{
    public string? guild { get; set; }
    public string? fromGuild { get; set; }
    public int type { get; set; }
    public string? time { get; set; }
}
