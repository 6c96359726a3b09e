using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// What a sunk monster leaves to loot: its gold and items, rolled when it dies, each item in a slot
/// of its own; the premium-coin range is read by the kill rewards.
/// </summary>
public class MonsterInventory : Inventory
{
    public Monster? monster;
    public int lootGoldMin;
    /// <summary>Exclusive: the gold is drawn from min up to but not including max (min itself when they are equal).</summary>
    public int lootGoldMax = 10;
    public int lootCoinMin;
    /// <summary>Inclusive; 0 means the monster drops no coins.</summary>
    public int lootCoinMax;
    public ItemDropChance[] dropChances = [];
    /// <summary>Client: the sparkle over a wreck that still holds loot (given with its model).</summary>
    public ParticleSystem? lootIndicator;

    /// <summary>Gold or an item is left to take.</summary>
    public bool HasLoot()
    {
        if (monster != null && monster.gold > 0) return true;
        foreach (var slot in slots) if (slot.amount > 0) return true;
        return false;
    }

    /// <summary>Server: rolls the gold (none when the economy or the damage share paid it) and each drop in order.</summary>
    public void OnDeath()
    {
        if (!ServerOnly.Check(this, nameof(OnDeath))) return;
        var owner = monster ?? GetComponent<Monster>();
        if (owner == null) return;
        var random = CombatRandom.Of(World!);
        owner.gold = owner.LeavesNoLootGold ? 0 : EconomyRules.Current.Reward((long)random.Range(lootGoldMin, lootGoldMax));
        foreach (var drop in dropChances)
        {
            if (drop?.item == null || drop.item is AmmoItem { IsUnlimited: true }) continue;
            if (random.Value() <= drop.probability) slots.Add(new ItemSlot(new Item(drop.item), 1));
        }
    }

    protected override void Update()
    {
        if (lootIndicator == null || World is not { IsClient: true }) return;
        var hasLoot = HasLoot();
        if (hasLoot == lootIndicator.IsEmitting) return;
        if (hasLoot) lootIndicator.Play();
        else lootIndicator.StopEmitting();
    }
}
