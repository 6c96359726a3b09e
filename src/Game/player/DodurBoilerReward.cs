using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>One row of the cauldron's reward table: an item, the amounts it comes in and its share of a 0..100 roll.</summary>
public sealed class DodurBoilerReward
{
    public ScriptableItem? item;
    public int minAmount = 1;
    /// <summary>Inclusive.</summary>
    public int maxAmount = 1;
    /// <summary>Percent of the roll this row covers.</summary>
    public float chance;
    /// <summary>The window's text for the row ("LOC:" markup or plain).</summary>
    public string description = "";

    /// <summary>A copy whose amounts run upwards: a maximum below the minimum is read with the two swapped.</summary>
    public DodurBoilerReward Ordered() => new()
    {
        item = item,
        minAmount = Math.Min(minAmount, maxAmount),
        maxAmount = Math.Max(minAmount, maxAmount),
        chance = chance,
        description = description,
    };
}
