using SQLite;

namespace Zav.Game.Database;

// The table takes the class name, and stored files use this lower-case name.
#pragma warning disable CS8981

/// <summary>One ranked captain of the ranking snapshot.</summary>
public sealed class ranked
{
    [PrimaryKey] public string playerName { get; set; } = "";
    public double score { get; set; }
    public int rankNumber { get; set; }
    public string? rankName { get; set; }
    public string? iconName { get; set; }
    public int familyNumber { get; set; }
    public string? familyName { get; set; }
    public string? familyDescription { get; set; }
}
