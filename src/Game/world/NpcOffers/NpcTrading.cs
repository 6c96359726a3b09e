using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Worlds;

/// <summary>
/// The merchant: what it sells and whether it repairs, at what price per durability point. The
/// trading and repair commands read these on the server; with nothing to sell the dialogue shows
/// no button, repair or not.
/// </summary>
public sealed class NpcTrading : NpcOffer
{
    public ScriptableItem[] saleItems = [];
    public bool offersRepair = true;
    public int repairCostPerDurabilityPoint = 1;

    public override bool HasOffer(Player player) => saleItems.Length > 0;

    public override string GetOfferName() => "Buy/Sell Items";

    public override void OnSelect(Player player) => OpenInsteadOfDialogue(NpcWindow.Trading, NpcWindow.Inventory);
}
