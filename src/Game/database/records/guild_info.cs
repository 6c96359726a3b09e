using SQLite;

namespace Zav.Game.Database;

/// <summary>A fleet; every other fleet table refers to its name.</summary>
public sealed class guild_info
{
    [PrimaryKey] public string name { get; set; } = "";
    public string? abbreviation { get; set; }
    public string? notice { get; set; }
    public int guildId { get; set; }
}
