using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Economy;

// The second accept: both offers checked again against what was locked, the exchange planned on
// copies of both inventories, applied only when every stack has a slot, and stored for both
// captains through the store's door for changes of captains.
public partial class PlayerTrading
{
    void CompleteTrade(PlayerTrading partner)
    {
        try { Swap(partner); }
        finally
        {
            // Whatever the outcome, the trade is over on both sides.
            requestFrom = "";
            partner.requestFrom = "";
        }
    }

    void Swap(PlayerTrading partner)
    {
        if (!IsPartnerOf(partner)) return;
        if (!IsOfferStillValid() || !partner.IsOfferStillValid() || !MatchesLockedOffer() || !partner.MatchesLockedOffer())
        {
            Info("invalid", "trade canceled (invalid offer)");
            return;
        }
        if (inventory!.SlotsFree() < InventorySlotsNeededForTrade() || partner.inventory!.SlotsFree() < partner.InventorySlotsNeededForTrade()) return;

        var ownPlan = inventory.slots.ToList();
        var partnerPlan = partner.inventory.slots.ToList();
        var ownStacks = TakeOffered(ownPlan, offerItems);
        var partnerStacks = TakeOffered(partnerPlan, partner.offerItems);
        Place(ownPlan, partnerStacks);
        Place(partnerPlan, ownStacks);
        if (ownStacks.Count > 0 || partnerStacks.Count > 0)
        {
            Warn("problem", "item trade problem");
            return;
        }
        if (!TryNewGold(partner, out var ownGold, out var partnerGold))
        {
            Warn("gold", "trade canceled (the gold would overflow)");
            return;
        }
        Apply(partner, ownPlan, partnerPlan, ownGold, partnerGold);
    }

    // The captain this one trades with names him back and is trading too: a target switched
    // during the trade does not make a stranger the partner.
    bool IsPartnerOf(PlayerTrading partner) =>
        partner.player != null && partner.inventory != null && FindPlayerFromInvitation() == partner.player
        && partner.requestFrom == player!.Name && partner.player.state == Player.StateTrading;

    // The named stacks in offer order; their slots in the plan become empty.
    static Queue<ItemSlot> TakeOffered(List<ItemSlot> plan, IEnumerable<int> offer)
    {
        var stacks = new Queue<ItemSlot>();
        foreach (var index in offer)
        {
            if (index == -1) continue;
            stacks.Enqueue(plan[index]);
            plan[index] = plan[index] with { amount = 0 };
        }
        return stacks;
    }

    // Whole stacks into empty slots in slot order, never onto a stack of the same item.
    static void Place(List<ItemSlot> plan, Queue<ItemSlot> incoming)
    {
        for (var i = 0; i < plan.Count && incoming.Count > 0; i++)
            if (plan[i].amount == 0) plan[i] = incoming.Dequeue();
    }

    bool TryNewGold(PlayerTrading partner, out long ownGold, out long partnerGold)
    {
        try
        {
            ownGold = checked(player!.gold - offerGold + partner.offerGold);
            partnerGold = checked(partner.player!.gold - partner.offerGold + offerGold);
            return true;
        }
        catch (OverflowException)
        {
            ownGold = partnerGold = 0;
            return false;
        }
    }

    void Apply(PlayerTrading partner, List<ItemSlot> ownPlan, List<ItemSlot> partnerPlan, long ownGold, long partnerGold)
    {
        var ownShip = player!;
        var partnerShip = partner.player!;
        try
        {
            var store = Database.Database.singleton ?? throw new InvalidOperationException("the store is not open");
            store.ChangeCaptains([ownShip, partnerShip], () =>
            {
                inventory!.WriteSlots(ownPlan);
                partner.inventory!.WriteSlots(partnerPlan);
                ownShip.gold = ownGold;
                partnerShip.gold = partnerGold;
            });
        }
        catch (Exception e)
        {
            Log.Error($"[PlayerTrading] The trade of {ownShip.Name} and {partnerShip.Name} could not be stored; nothing moved: {e.Message}");
            return;
        }
        Info("done", $"{ownShip.Name} and {partnerShip.Name} traded");
    }
}
