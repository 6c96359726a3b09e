using SQLite;

namespace Zav.Game.Database;

/// <summary>A fleet's emblem (PNG bytes) with its revision.</summary>
public sealed class GuildEmblemRecord
{
    [PrimaryKey] public string guildName { get; set; } = "";
    public long revision { get; set; }
    public byte[]? png { get; set; }
}
