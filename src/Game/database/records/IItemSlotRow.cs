namespace Zav.Game.Database;

/// <summary>The columns the inventory and equipment tables share: one stored item slot of a captain.</summary>
public interface IItemSlotRow
{
    string? character { get; set; }
    int slot { get; set; }
    string? name { get; set; }
    int amount { get; set; }
    int durability { get; set; }
    int summonedHealth { get; set; }
    int summonedLevel { get; set; }
    long summonedExperience { get; set; }
}
