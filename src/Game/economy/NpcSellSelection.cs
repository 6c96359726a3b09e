using Zav.Engine.Core;

namespace Zav.Game.Economy;

/// <summary>
/// Client: the stack the captain dropped onto the NPC shop's sell slot and the amount to sell,
/// which the shop window reads and edits; -1 when none is chosen.
/// </summary>
public sealed class NpcSellSelection
{
    static readonly WorldLocal<NpcSellSelection> current = new(() => new NpcSellSelection());

    public int sellIndex = -1;
    /// <summary>The text of the sell-amount field.</summary>
    public string sellAmountInput = "";

    /// <summary>The selection of the current world's client.</summary>
    public static NpcSellSelection Current => current.Value;

    public void Clear()
    {
        sellIndex = -1;
        sellAmountInput = "";
    }
}
