using SQLite;

namespace Zav.Game.Database;

/// <summary>One equipment slot of a captain with an amount above 0.</summary>
public sealed class character_equipment : IItemSlotRow
{
    public string? character { get; set; }
    public int slot { get; set; }
    public string? name { get; set; }
    public int amount { get; set; }
    public int durability { get; set; }
    public int summonedHealth { get; set; }
    public int summonedLevel { get; set; }
    public long summonedExperience { get; set; }
}
