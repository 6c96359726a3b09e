using SQLite;

namespace Zav.Game.Database;

/// <summary>A player id that was handed out once; rows are only ever added.</summary>
public sealed class player_id_issued
{
    [PrimaryKey] public int id { get; set; }
    public DateTime issuedUtc { get; set; }
}
