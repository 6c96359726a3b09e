using System.Globalization;
using System.Text;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Worlds;

// The prize of a cleared run: rolled once, stored before anything is handed out, then delivered
// whole in one transaction, tried again every second (across disconnects and restarts) until it fits.
public sealed partial class PlayerSpecialMaps
{
    /// <summary>Server: rolls the prize, stores it and ends the run; delivery is tried on the next frame.</summary>
    public void QueuePrize(bool notify)
    {
        if (!ServerOnly.Check(this, nameof(QueuePrize)) || prize != null || map == null) return;
        var rules = EconomyRules.Current;
        prize = new Prize
        {
            gold = rules.Reward(Math.Max(0, map.guaranteedGold)),
            pearls = rules.Reward(Math.Max(0, map.guaranteedPearls)),
            returnMap = returnMapName,
            returnPosition = returnPosition,
        };
        RollPrizeItems(prize);
        pendingReward = true;
        PersistPrize();
        EndRun(SpecialMapTexts.PrizeQueued, notify);
        nextPrizeAttempt = 0;
    }

    /// <summary>Each reward row rolls on its own; a ship design the captain owns already is never won.</summary>
    void RollPrizeItems(Prize won)
    {
        var random = CombatRandom.Of(World!);
        foreach (var row in map!.rewards)
        {
            if (row?.item is not { } item) continue;
            if (ItemOwnership.IsShipDesign(item) && ItemOwnership.Count(player, item) > 0) continue;
            if (row.chance < 100 && !(random.Value() * 100 < row.chance)) continue;
            var lowest = Math.Max(1, row.minAmount);
            var highest = Math.Max(lowest, Math.Max(row.minAmount, row.maxAmount));
            won.items.Add(new PrizeItem { name = item.name, amount = random.Range(lowest, highest + 1) });
        }
    }

    /// <summary>Server: makes sure the held prize is in the store (which also drops the run it ends).</summary>
    public bool PersistPrize()
    {
        if (!ServerOnly.Check(this, nameof(PersistPrize)) || prize == null) return false;
        if (prizeQueued) return true;
        try
        {
            var store = Database.Database.singleton ?? throw new InvalidOperationException("there is no store");
            store.QueueSpecialMapReward(Name, prize.ToJson());
        }
        catch (Exception e)
        {
            Log.Error($"[SpecialMap] The prize of {LogText.SingleLine(Name)} could not be stored; it is stored again before the next delivery: {e.Message}");
            return false;
        }
        prizeQueued = true;
        deaths = 0;
        resumeWave = 0;
        return true;
    }

    /// <summary>
    /// Server: one delivery attempt. The whole prize is planned on a copy of the inventory first;
    /// a missing item or too little room keeps it stored, untouched, for the next attempt.
    /// </summary>
    public void TryAwardPrize()
    {
        if (!ServerOnly.Check(this, nameof(TryAwardPrize)) || prize == null || player == null) return;
        if (player.PromoPersistenceRecovery || !PersistPrize()) return;
        if (PlanDelivery(prize) is not { } plan) return;
        if (!TryDeliver(prize, plan)) return;
        var text = PrizeText(prize, plan);
        prize = null;
        prizeQueued = false;
        pendingReward = false;
        status = SpecialMapTexts.PrizeDelivered;
        Tell(SpecialMapTexts.PrizeNoticePrefix + text);
        Log.Info($"[SpecialMap] Prize delivered to {LogText.SingleLine(Name)}: {text}");
    }

    /// <summary>What a delivery hands out: the inventory as it will be, the cannons per calibre, the listed items.</summary>
    sealed class DeliveryPlan
    {
        public List<ItemSlot> slots = new();
        public readonly Dictionary<int, int> cannons = new();
        public readonly List<(ScriptableItem item, int amount)> granted = new();
        public bool cannonStockFull;
    }

    DeliveryPlan? PlanDelivery(Prize held)
    {
        var plan = new DeliveryPlan { slots = player!.inventory!.slots.ToList() };
        foreach (var won in held.items)
        {
            if (!ScriptableItem.TryGetByName(won.name, out var item))
            {
                status = SpecialMapTexts.PrizeItemMissing;
                return null;
            }
            if (ItemOwnership.IsShipDesign(item) && ItemOwnership.Count(player, item) > 0) continue;
            if (item is CannonItem cannon) PlanCannons(plan, cannon, won.amount);
            else if (AddToSlots(plan.slots, new Item(item), won.amount)) plan.granted.Add((item, won.amount));
            else
            {
                status = SpecialMapTexts.PrizeNoRoom;
                return null;
            }
        }
        return plan;
    }

    /// <summary>Cannons go to the stock: the rows of a calibre share what is left of its 999.</summary>
    void PlanCannons(DeliveryPlan plan, CannonItem cannon, int amount)
    {
        var planned = plan.cannons.GetValueOrDefault(cannon.calibre);
        var room = Math.Max(0, PlayerEquipment.CannonStorageLimit - player!.CannonOwned(cannon.calibre) - planned);
        var granted = Math.Clamp(amount, 0, room);
        if (granted < amount) plan.cannonStockFull = true;
        if (granted < 1) return;
        plan.cannons[cannon.calibre] = planned + granted;
        plan.granted.Add((cannon, granted));
    }

    /// <summary>As an inventory addition, on the copied slots: equal stacks first, then empty slots, each up to a full stack; false when some is left over.</summary>
    static bool AddToSlots(List<ItemSlot> slots, Item item, int amount)
    {
        var remaining = amount;
        for (var i = 0; i < slots.Count && remaining > 0; i++)
        {
            if (slots[i].amount == 0 || !slots[i].item.Equals(item)) continue;
            var slot = slots[i];
            remaining -= slot.IncreaseAmount(remaining);
            slots[i] = slot;
        }
        for (var i = 0; i < slots.Count && remaining > 0; i++)
        {
            if (slots[i].amount != 0) continue;
            var placed = Math.Min(remaining, item.maxStack);
            slots[i] = new ItemSlot(item, placed);
            remaining -= placed;
        }
        return remaining <= 0;
    }

    /// <summary>
    /// One change of captains: the cannons, the planned inventory, the gold and pearls, the whole
    /// captain and the prize row's removal. On failure everything the captain holds is as it was.
    /// </summary>
    bool TryDeliver(Prize held, DeliveryPlan plan)
    {
        var ship = player!;
        var equipment = ship.playerEquipment;
        try
        {
            var store = Database.Database.singleton ?? throw new InvalidOperationException("there is no store");
            store.ChangeCaptain(ship, () =>
            {
                foreach (var (calibre, count) in plan.cannons)
                    if (equipment == null || !equipment.AddOwnedCannons(calibre, count)) throw new InvalidOperationException("Special map cannon reward could not be applied.");
                ship.inventory!.WriteSlots(plan.slots);
                ship.gold = checked(ship.gold + held.gold);
                if (held.pearls > 0 && ship.itemMall != null) ship.itemMall.coins = checked(ship.itemMall.coins + held.pearls);
                store.DeleteSpecialMapReward(Name);
            });
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[SpecialMap] The prize of {LogText.SingleLine(Name)} could not be delivered; it stays stored: {e.Message}");
            return false;
        }
    }

    /// <summary>"25000 altın, 3 inci, 7 Barut" and, when the stock was full, the note that some cannons were left out.</summary>
    static string PrizeText(Prize held, DeliveryPlan plan)
    {
        var text = new StringBuilder(held.gold.ToString(CultureInfo.InvariantCulture)).Append(" altın");
        if (held.pearls > 0) text.Append(", ").Append(held.pearls.ToString(CultureInfo.InvariantCulture)).Append(" inci");
        foreach (var (item, amount) in plan.granted)
            text.Append(", ").Append(amount.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(item.DisplayName);
        if (plan.cannonStockFull) text.Append(SpecialMapTexts.CannonStockNote);
        return text.ToString();
    }
}
