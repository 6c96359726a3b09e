using SQLite;

namespace Zav.Game.Database;

/// <summary>A premium bonus that ends at an absolute time (Unix seconds, UTC), so it runs out offline.</summary>
public sealed class character_bonuses
{
    public string? character { get; set; }
    public string? bonusType { get; set; }
    public long endTimeUnix { get; set; }
}
