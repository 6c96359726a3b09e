using Zav.Game.Model;

namespace Zav.Game.Worlds;

/// <summary>A service NPC's merchant offer as content: what it sells and its repair.</summary>
public sealed class NpcTradingTerms
{
    public ScriptableItem[] saleItems = [];
    public bool offersRepair = true;
    public int repairCostPerDurabilityPoint = 1;
}
