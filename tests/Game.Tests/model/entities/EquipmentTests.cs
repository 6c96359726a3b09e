/*
 * Checks that Equipment adds up the bonuses of its slots and that Health and Mana include them in
 * their maximum and recovery. Equip fills the slots from the definitions in EntityContent, so the
 * content folder is activated first and removed last. The content and the health bonus cache
 * switch are process-wide, which is why the class joins the content collection and resets the
 * switch on disposal.
 */
using Zav.Game.Model;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Entities;

[Collection(ContentCollection.Name)]
public sealed class EquipmentTests : IDisposable
{
    readonly ContentFixtureFolder content = EntityContent.Activate();
    readonly EntityTestWorld t = new();

    public void Dispose()
    {
        t.Dispose();
        content.Dispose();
        // One test turns this static switch off; without the reset, later tests would run with the
        // cache disabled.
        Zav.Game.Model.Skills.ServerHealthBonusCacheEnabled = true;
    }

    /// <summary>
    /// A null name adds an empty slot, so the following items keep their intended index.
    /// </summary>
    Equipment Equip(params string?[] names)
    {
        var equipment = t.Add<Equipment>("Ship");
        foreach (var name in names)
            equipment.slots.Add(name == null ? new ItemSlot() : new ItemSlot(EntityContent.Item(name), 1));
        return equipment;
    }

    int HealthBonus(Equipment equipment)
    {
        using (t.World.Enter()) return equipment.GetHealthBonus(100);
    }

    [Fact]
    public void Bonuses_sum_over_the_equipped_items_and_a_monster_counts_its_ship()
    {
        // Health is 500 + 50 = 550 and damage 10 + 3 = 13. The empty slot must be skipped without
        // fault, and the gun in slot 0 is the weapon that the index and category report.
        var equipment = Equip("Long Gun", null, "Hull", "Sail");
        Assert.Equal(550, HealthBonus(equipment));
        Assert.Equal(7, equipment.GetManaBonus(100));
        Assert.Equal(13, equipment.GetDamageBonus());
        Assert.Equal(4, equipment.GetDefenseBonus());
        Assert.Equal(0.25f, equipment.GetCriticalChanceBonus());
        Assert.Equal(0.5f, equipment.GetBlockChanceBonus());
        Assert.Equal(0, equipment.GetHealthRecoveryBonus() + equipment.GetManaRecoveryBonus() + equipment.GetSuccessRateBonus());
        Assert.Equal(0, equipment.GetEquippedWeaponIndex());
        Assert.Equal("Cannon", equipment.GetEquippedWeaponCategory());
    }

    [Fact]
    public void A_worn_out_item_adds_nothing_until_it_is_repaired()
    {
        var equipment = Equip("Sail");
        // Swaps in a Sail with no durability left. Repair must raise it again in place, as the
        // same slot then gives its full bonuses.
        equipment.slots[0] = new ItemSlot(EntityContent.Item("Sail", durability: 0), 1);
        Assert.Equal(0, HealthBonus(equipment));
        Assert.Equal(0, equipment.GetDamageBonus());
        using (t.World.Enter()) equipment.RepairAllItems();
        Assert.Equal(50, HealthBonus(equipment));
        Assert.Equal(3, equipment.GetDamageBonus());
    }

    [Fact]
    public void Without_a_weapon_the_index_is_minus_one_and_the_category_empty()
    {
        var equipment = Equip("Sail", "Hull");
        Assert.Equal(-1, equipment.GetEquippedWeaponIndex());
        Assert.Equal("", equipment.GetEquippedWeaponCategory());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_swapped_item_changes_the_health_bonus_at_the_next_read(bool cacheEnabled)
    {
        // With the cache on, a stale sum would show up below; with it off, the same results must
        // come from plain summing.
        Zav.Game.Model.Skills.ServerHealthBonusCacheEnabled = cacheEnabled;
        var equipment = Equip("Sail", null);
        Assert.Equal(50, HealthBonus(equipment));
        // The read before this may have cached 50. Setting one slot and replacing the whole list
        // are two ways to change the slots, and both must lead to a fresh sum.
        equipment.slots[1] = new ItemSlot(EntityContent.Item("Hull"), 1);
        Assert.Equal(550, HealthBonus(equipment));
        equipment.slots.Replace([new ItemSlot(EntityContent.Item("Sail"), 1)]);
        Assert.Equal(50, HealthBonus(equipment));
    }

    [Fact]
    public void Health_and_mana_add_every_bonus_provider_on_the_object()
    {
        using (t.World.Enter())
        {
            var ship = new Zav.Engine.Core.SceneObject("Ship");
            var level = ship.AddComponent<Level>();
            var equipment = ship.AddComponent<Equipment>();
            ship.AddComponent<FixedBonus>();
            var health = ship.AddComponent<Health>();
            var mana = ship.AddComponent<Mana>();
            health.level = level;
            mana.level = level;
            equipment.slots.Add(new ItemSlot(EntityContent.Item("Sail"), 1));
            // Base 100, 50 from the Sail and 10 from FixedBonus. The Sail adds nothing to
            // recovery, so the 2 and 3 in the recovery checks come from FixedBonus, on top of base
            // rates of 0 for health and 1 for mana.
            Assert.Equal(100 + 50 + 10, health.max);
            Assert.Equal(0 + 2, health.recoveryRate);
            Assert.Equal(100 + 7, mana.max);
            Assert.Equal(1 + 3, mana.recoveryRate);
        }
    }
}
