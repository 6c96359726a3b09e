/*
 * Stands in for a player in item rule tests by keeping all state in memory. Inventory changes work
 * on the slot list itself, where an amount of 0 marks an empty slot, and gains of health, mana,
 * experience or pet health are added to plain counters. Actions that would reach into the wider
 * game, such as summoning or spawning, only append a line of text to Calls, which a test can then
 * compare. The inventory methods need InventorySlots to be set, although the property accepts
 * null.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.Tests.Content;

/// <summary>A player as the item rules see it, with plain lists and counters that the tests inspect.</summary>
public sealed class TestPlayer : IGamePlayer
{
    public int Level { get; set; } = 1;
    public string State { get; set; } = "IDLE";
    public int ShipPoint { get; set; }
    public double NextRiskyActionTime { get; set; }
    public Vector3 Position { get; set; }
    public IList<ItemSlot>? InventorySlots { get; set; } = Enumerable.Repeat(new ItemSlot(), 6).ToList();
    public IList<ItemSlot>? EquipmentSlots { get; set; } = Enumerable.Repeat(new ItemSlot(), 8).ToList();
    public IReadOnlyList<string>? EquipmentSlotCategories { get; set; } = ["Weapon", "Head", "Ship", "Legs", "Shield", "Shoulders", "Hands", "Feet"];
    public bool HasPlayerEquipment { get; set; } = true;
    public string EquippedShipName { get; set; } = "";
    public Dictionary<int, int> Cannons { get; } = new() { [40] = 0, [50] = 0, [55] = 0 };
    public Dictionary<string, float> Cooldowns { get; } = new();
    public int Health { get; set; }
    public int Mana { get; set; }
    public long Experience { get; set; }
    public bool HasActivePet { get; set; }
    public int PetHealth { get; set; }
    public SceneObject? ActiveMount { get; set; }
    public bool HasPremiumBonuses { get; set; } = true;
    public List<string> Calls { get; } = [];

    /// <summary>Tops up equal stacks, then fills empty slots; nothing changes when it does not all fit.</summary>
    public bool AddToInventory(Item item, int amount)
    {
        // This check runs before anything is written, because the loops below change slots as they
        // go and the method returns true without looking at what is left over.
        if (!RewardFit.FitsAll(InventorySlots!, [(item, amount)])) return false;
        var maxStack = item.data.maxStack;
        for (var i = 0; i < InventorySlots!.Count && amount > 0; i++)
        {
            var slot = InventorySlots[i];
            if (slot.amount == 0 || !slot.item.Equals(item)) continue;
            // With a maxStack of 99, a stack of 95 and 10 to add, 4 go here and 6 remain for later
            // slots. A full stack gets 0 and is left as it was.
            var added = Math.Min(amount, maxStack - slot.amount);
            InventorySlots[i] = new ItemSlot(item, slot.amount + added);
            amount -= added;
        }
        // Only the remainder of the first pass reaches empty slots, so existing stacks are filled
        // before a new one is opened. A remainder larger than maxStack is split over several
        // slots.
        for (var i = 0; i < InventorySlots.Count && amount > 0; i++)
        {
            if (InventorySlots[i].amount != 0) continue;
            var placed = Math.Min(amount, maxStack);
            InventorySlots[i] = new ItemSlot(item, placed);
            amount -= placed;
        }
        return true;
    }

    public IList<Quest>? Quests { get; set; } = new List<Quest>();

    public int CountInInventory(Item item) => InventorySlots!.Where(s => s.amount > 0 && s.item.Equals(item)).Sum(s => s.amount);

    /// <summary>
    /// Takes from matching stacks in slot order, with no check up front: holding 3 and asked for 5,
    /// it takes the 3 and returns false.
    /// </summary>
    public bool RemoveFromInventory(Item item, int amount)
    {
        for (var i = 0; i < InventorySlots!.Count && amount > 0; i++)
        {
            var slot = InventorySlots[i];
            if (slot.amount == 0 || !slot.item.Equals(item)) continue;
            amount -= slot.DecreaseAmount(amount);
            InventorySlots[i] = slot;
        }
        return amount == 0;
    }

    /// <summary>
    /// A calibre without an entry reads as 0, just as an unknown cooldown category does below.
    /// </summary>
    public int CannonOwned(int calibre) => Cannons.GetValueOrDefault(calibre);
    public float GetItemCooldown(string category) => Cooldowns.GetValueOrDefault(category);
    public void SetItemCooldown(string category, float seconds) => Cooldowns[category] = seconds;
    public void AddHealth(int amount) => Health += amount;
    public void AddMana(int amount) => Mana += amount;
    public void AddExperience(long amount) => Experience += amount;
    public void AddPetHealth(int amount) => PetHealth += amount;
    /// <summary>
    /// The recorded text is the action's word followed by the arguments in parameter order,
    /// separated by spaces, so changing a format here breaks tests that compare it.
    /// </summary>
    public void AddBonus(string bonusType, int days, int hours, int minutes) => Calls.Add($"AddBonus {bonusType} {days} {hours} {minutes}");
    public void MergeInventoryEquip(int inventoryIndex, int equipmentIndex) => Calls.Add($"Merge {inventoryIndex} {equipmentIndex}");
    public void SwapInventoryEquip(int inventoryIndex, int equipmentIndex) => Calls.Add($"Swap {inventoryIndex} {equipmentIndex}");
    public void SummonPet(PetItem pet, int inventoryIndex) => Calls.Add($"SummonPet {pet.name} {inventoryIndex}");
    public void SummonMount(MountItem mount, int inventoryIndex) => Calls.Add($"SummonMount {mount.name} {inventoryIndex}");
    public void Dismount() => Calls.Add("Dismount");
    public void SpawnMonster(ObjectTemplateReference monster, Vector3 position) => Calls.Add($"Spawn {monster.Name}");

    /// <summary>A stack of a definition of the shipped content, as a fresh item.</summary>
    public static ItemSlot Stack(string itemName, int amount)
    {
        // Items are keyed by the stable hash of their name, so a name missing from the content
        // fails at this lookup.
        return new ItemSlot(new Item(ScriptableItem.All[StableHash.Of(itemName)]), amount);
    }
}
