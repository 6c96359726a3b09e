using Zav.Game.Players;

namespace Zav.Game.Worlds;

/// <summary>Reviving companions: its window beside the inventory, where the companion is picked.</summary>
public sealed class NpcRevive : NpcOffer
{
    public override bool HasOffer(Player player) => true;

    public override string GetOfferName() => "Revive";

    public override void OnSelect(Player player) => OpenInsteadOfDialogue(NpcWindow.Revive, NpcWindow.Inventory);
}
