/*
 * Maps one entry of a captain's quest list to a row; no key is declared, so the table itself
 * accepts the same character and quest twice.
 */
using SQLite;

namespace Zav.Game.Database;

/// <summary>A quest in a captain's quest list.</summary>
public sealed class character_quests
{
    public string? character { get; set; }
    public string? name { get; set; }
    public int progress { get; set; }
    public bool completed { get; set; }
    public double acceptTime { get; set; }
    public double cancelledUntil { get; set; }
    public int objectiveRevision { get; set; }
}
