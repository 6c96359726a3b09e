using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;

namespace Zav.Game.Model;

/// <summary>
/// The player as the definitions see it: what using, equipping, owning and claiming items and the
/// quest hooks read and change. The player entity implements it; slot and quest lists are its
/// synchronised lists, so writing an element back is what sends the change to the observers.
/// </summary>
public interface IGamePlayer
{
    /// <summary>The captain's level.</summary>
    int Level { get; }

    /// <summary>The state machine's state ("IDLE", "MOVING", ...).</summary>
    string State { get; }

    /// <summary>The player's ship points (<c>shipPoint</c>).</summary>
    int ShipPoint { get; }

    /// <summary>Network time before which a risky action (summoning) is refused (<c>nextRiskyActionTime</c>).</summary>
    double NextRiskyActionTime { get; set; }

    Vector3 Position { get; }

    /// <summary>The inventory's slots; null when the player has no inventory.</summary>
    IList<ItemSlot>? InventorySlots { get; }

    /// <summary>Adds items to the inventory with stacking (<c>Inventory.Add</c>); false when they do not fit.</summary>
    bool AddToInventory(Item item, int amount);

    /// <summary>The inventory's count of items equal to this one (<c>Inventory.Count</c>).</summary>
    int CountInInventory(Item item);

    /// <summary>Removes items from the inventory by full item equality (<c>Inventory.Remove</c>).</summary>
    bool RemoveFromInventory(Item item, int amount);

    /// <summary>The quest journal's records (<c>PlayerQuests.quests</c>); null without a journal.</summary>
    IList<Quest>? Quests { get; }

    /// <summary>The equipment's slots; null when the player has no equipment.</summary>
    IList<ItemSlot>? EquipmentSlots { get; }

    /// <summary>The required category of each equipment slot (<c>PlayerEquipment.slotInfo</c>); null without player equipment.</summary>
    IReadOnlyList<string>? EquipmentSlotCategories { get; }

    /// <summary>The name of the ship the player sails (<c>PlayerEquipment</c>'s equipped ship).</summary>
    string EquippedShipName { get; }

    /// <summary>False when the player has no player equipment component (cannons, ship, slots).</summary>
    bool HasPlayerEquipment { get; }

    /// <summary>Owned cannons of a calibre (<c>PlayerEquipment.CannonOwned</c>).</summary>
    int CannonOwned(int calibre);

    /// <summary>Seconds left on an item cooldown category (<c>Player.GetItemCooldown</c>).</summary>
    float GetItemCooldown(string category);

    /// <summary>Starts an item cooldown category (<c>Player.SetItemCooldown</c>).</summary>
    void SetItemCooldown(string category, float seconds);

    /// <summary>Adds to health, mana and experience through their clamping setters.</summary>
    void AddHealth(int amount);
    void AddMana(int amount);
    void AddExperience(long amount);

    /// <summary>True while a pet is out (<c>PlayerPetControl.activePet</c>).</summary>
    bool HasActivePet { get; }

    /// <summary>Adds to the active pet's health.</summary>
    void AddPetHealth(int amount);

    /// <summary>The active mount, or null (<c>PlayerMountControl.activeMount</c>).</summary>
    SceneObject? ActiveMount { get; }

    /// <summary>False when the player has no premium bonus component.</summary>
    bool HasPremiumBonuses { get; }

    /// <summary>Starts or extends a premium bonus (<c>PlayerPremiumBonuses.AddBonus</c>).</summary>
    void AddBonus(string bonusType, int days, int hours, int minutes);

    /// <summary>Moves an inventory stack onto an equal equipped stack (<c>PlayerEquipment.MergeInventoryEquip</c>).</summary>
    void MergeInventoryEquip(int inventoryIndex, int equipmentIndex);

    /// <summary>Swaps an inventory slot with an equipment slot (<c>PlayerEquipment.SwapInventoryEquip</c>).</summary>
    void SwapInventoryEquip(int inventoryIndex, int equipmentIndex);

    /// <summary>Brings out the pet of the slot's item and stores it in the slot item's summoned field.</summary>
    void SummonPet(PetItem pet, int inventoryIndex);

    /// <summary>Brings out the mount of the slot's item and stores it in the slot item's summoned field.</summary>
    void SummonMount(MountItem mount, int inventoryIndex);

    /// <summary>Destroys the active mount.</summary>
    void Dismount();

    /// <summary>Creates a monster of the template at a position on the server, with no owner.</summary>
    void SpawnMonster(ObjectTemplateReference monster, Vector3 position);
}
