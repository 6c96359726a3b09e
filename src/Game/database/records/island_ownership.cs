using SQLite;

namespace Zav.Game.Database;

/// <summary>An island that has ever been owned or saved; owner id 0 and owner name "MOD" mean no owner.</summary>
public sealed class island_ownership
{
    [PrimaryKey] public string islandName { get; set; } = "";
    public int ownerGuildId { get; set; }
    public string? ownerGuildName { get; set; }
    public int towerLevel { get; set; }
    public string? towerHealthsCsv { get; set; }
    public string? towerLevelsCsv { get; set; }
    public string? takenDate { get; set; }
}
