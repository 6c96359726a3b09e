using SQLite;

namespace Zav.Game.Database;

/// <summary>A quest marked active, in the order of the captain's active list.</summary>
public sealed class character_activequests
{
    public string? character { get; set; }
    public string? name { get; set; }
}
