using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Skills;

/// <summary>Items a captain pays with: held means a slot of that name with at least one; paying takes one from the first such slot.</summary>
public static class ItemPayment
{
    public static bool Holds(Entity? entity, string itemName) =>
        entity is Player { inventory: { } inventory } && inventory.GetItemIndexByName(itemName) != -1;

    /// <summary>Server: one item of the name less in the first slot holding it; false (nothing taken) when none holds it.</summary>
    public static bool TakeOne(Entity? entity, string itemName, out int remaining)
    {
        remaining = 0;
        if (entity is not Player { inventory: { } inventory }) return false;
        var index = inventory.GetItemIndexByName(itemName);
        if (index == -1) return false;
        var slot = inventory.slots[index];
        slot.DecreaseAmount(1);
        inventory.slots[index] = slot;
        remaining = slot.amount;
        return true;
    }
}
