using SQLite;

namespace Zav.Game.Database;

/// <summary>A relation a fleet holds with another fleet.</summary>
public sealed class guild_diplomacy
{
    public string? guild { get; set; }
    public string? targetGuild { get; set; }
    public int type { get; set; }
    public string? time { get; set; }
}
