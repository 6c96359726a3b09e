using SQLite;

namespace Zav.Game.Database;

/// <summary>A fleet member; a captain belongs to at most one fleet.</summary>
public sealed class character_guild
{
    [PrimaryKey] public string character { get; set; } = "";
    [Indexed] public string? guild { get; set; }
    public int rank { get; set; }
}
