using SQLite;

namespace Zav.Game.Database;

/// <summary>A captain's application to a fleet; at most one per captain.</summary>
public sealed class guild_applications
{
    [PrimaryKey] public string character { get; set; } = "";
    public string? guild { get; set; }
    public string? time { get; set; }
}
