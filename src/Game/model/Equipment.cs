using Zav.Engine.Networking;

namespace Zav.Game.Model;

/// <summary>
/// The equipped items of an entity; slot positions are the equipment places. Items that are not
/// worn out add their definition's bonuses to health, mana and combat. On the server the health
/// sum is cached until the next slot change, since every read of an entity's health reads it.
/// </summary>
public class Equipment : ItemContainer, IHealthBonusChanges, IManaBonus, ICombatBonus
{
    int cachedHealthBonus;
    bool healthBonusCacheValid;
    bool subscribedToSlots;

    IEnumerable<EquipmentItem> CountedItems()
    {
        foreach (var slot in slots)
            if (slot.amount > 0 && slot.item.CheckDurability() && slot.item.data is EquipmentItem definition)
                yield return definition;
    }

    /// <summary>True while the server hears the slots and whatever else a subclass's sum follows.</summary>
    public bool ReportsHealthBonusChanges => subscribedToSlots && ReportsOtherHealthInputs();

    public event Action? HealthBonusChanged;

    /// <summary>Whether the changes of what a subclass adds to the sum besides the slots (a player's elite ship) are reported.</summary>
    protected virtual bool ReportsOtherHealthInputs() => true;

    /// <summary>A subclass's input of the health sum changed.</summary>
    protected void HealthInputChanged() => HealthBonusChanged?.Invoke();

    /// <summary>The health of the best ship a player's ship points allow; only a player's equipment has one.</summary>
    protected virtual int EliteHealthBonus() => 0;

    /// <summary>Whether an equipped item's health counts here (a player's regular ship arrives through the elite part instead).</summary>
    protected virtual bool CountsForHealth(EquipmentItem item) => true;

    public virtual int GetHealthBonus(int baseHealth)
    {
        var elite = EliteHealthBonus();
        var cached = ServerOnly.IsActive(this) && Skills.ServerHealthBonusCacheEnabled;
        if (cached)
        {
            SubscribeToSlots();
            if (healthBonusCacheValid) return elite + cachedHealthBonus;
        }
        var sum = 0;
        foreach (var item in CountedItems()) if (CountsForHealth(item)) sum += item.healthBonus;
        if (cached)
        {
            cachedHealthBonus = sum;
            healthBonusCacheValid = true;
        }
        return elite + sum;
    }

    public virtual int GetHealthRecoveryBonus() => 0;

    public virtual int GetManaBonus(int baseMana)
    {
        var sum = 0;
        foreach (var item in CountedItems()) sum += item.manaBonus;
        return sum;
    }

    public virtual int GetManaRecoveryBonus() => 0;

    public virtual int GetDamageBonus()
    {
        var sum = 0;
        foreach (var item in CountedItems()) sum += item.damageBonus;
        return sum;
    }

    public virtual int GetDefenseBonus()
    {
        var sum = 0;
        foreach (var item in CountedItems()) sum += item.defenseBonus;
        return sum;
    }

    public virtual float GetCriticalChanceBonus()
    {
        var sum = 0f;
        foreach (var item in CountedItems()) sum += item.criticalChanceBonus;
        return sum;
    }

    public virtual float GetBlockChanceBonus()
    {
        var sum = 0f;
        foreach (var item in CountedItems()) sum += item.blockChanceBonus;
        return sum;
    }

    public virtual int GetSuccessRateBonus() => 0;

    public int GetEquippedWeaponIndex()
    {
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].amount > 0 && slots[i].item.data is WeaponItem) return i;
        return -1;
    }

    public string GetEquippedWeaponCategory()
    {
        var index = GetEquippedWeaponIndex();
        return index == -1 ? "" : ((WeaponItem)slots[index].item.data).category;
    }

    public override void OnStopServer()
    {
        if (subscribedToSlots)
        {
            slots.Changed -= OnSlotsChanged;
            subscribedToSlots = false;
        }
        healthBonusCacheValid = false;
        HealthBonusChanged?.Invoke();
    }

    void SubscribeToSlots()
    {
        if (subscribedToSlots) return;
        slots.Changed += OnSlotsChanged;
        subscribedToSlots = true;
    }

    void OnSlotsChanged(SyncListOperation operation, int index, ItemSlot oldSlot, ItemSlot newSlot)
    {
        healthBonusCacheValid = false;
        HealthBonusChanged?.Invoke();
    }
}
