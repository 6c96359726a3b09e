using SQLite;

namespace Zav.Game.Database;

/// <summary>A fleet news item, shown to members holding its permission.</summary>
public sealed class GuildNewsRecord
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    [Indexed] public string? fundId { get; set; }
    public long utc { get; set; }
    public string? category { get; set; }
    public string? message { get; set; }
    public int requiredPermission { get; set; }
}
