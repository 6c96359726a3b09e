using SQLite;

namespace Zav.Game.Database;

/// <summary>A tower whose next upgrade must wait until a time (Unix seconds).</summary>
public sealed class GuildTowerCooldownRecord
{
    [PrimaryKey] public string key { get; set; } = "";
    [Indexed] public string? islandName { get; set; }
    public int towerIndex { get; set; }
    public long readyAtUtc { get; set; }
}
