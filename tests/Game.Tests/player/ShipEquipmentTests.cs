/*
 * Checks the rules of PlayerEquipment: which ship is sailed, which items may be swapped, how slots
 * refill, how items wear and which ammunition is fired. EquipmentTestWorld supplies a player with
 * equipment, inventory and content; t.Enter runs code inside its world and t.Frame lets a frame
 * pass. Most tests put an item in the hold, call a command or swap, and read the slots or names
 * afterwards. The player's shipPoint and state decide what is allowed, so tests set them first.
 */
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Players;

/// <summary>The sailed and the elite ship, swapping items in and out of the equipment, default items and the ammunition choice.</summary>
[Collection(ContentCollection.Name)]
public sealed class ShipEquipmentTests : IDisposable
{
    readonly EquipmentTestWorld t = new();

    public void Dispose() => t.Dispose();

    PlayerEquipment E => t.Equipment;

    /// <summary>
    /// Uses the first empty slot and throws if the hold is full. Callers take the returned index
    /// plus one as an empty slot, which holds only while the hold is filled from the front without
    /// gaps.
    /// </summary>
    int PutInInventory(string itemName, int amount = 1)
    {
        var slots = t.Player.inventory!.slots;
        var index = Enumerable.Range(0, slots.Count).First(i => slots[i].amount == 0);
        t.Enter(() => slots[index] = new ItemSlot(new Item(t.Item(itemName)), amount));
        return index;
    }

    [Fact]
    public void A_refused_ship_change_is_logged_and_changes_nothing()
    {
        // None of the three may change the ship: Ship1 is already the sailed one, Ship12 is
        // refused at 0 ship points, and Kraken is not in the hold. Only the refusal of Ship12 is
        // looked up in the log.
        t.Enter(() =>
        {
            E.CmdChangeEquipedShip("Ship1");
            E.CmdChangeEquipedShip("Ship12");
            E.CmdChangeEquipedShip("Kraken");
        });
        Assert.Equal("Ship1", E.equipedShipName);
        Assert.Contains("[Security] Anne rejected ship equip 'Ship12' (shipPoint=0)", t.Store.Warnings);
    }

    [Fact]
    public void The_ship_points_choose_the_elite_ship_and_a_higher_class_wins_a_tie()
    {
        t.Enter(() =>
        {
            Assert.Equal((10, 2, 100), (E.GetCannonCapacity(), E.GetActualHarpoonMultiplier(), E.GetEliteHealthBonus()));
            var before = t.Player.health!.max;
            t.Player.shipPoint = 100;
            Assert.Equal("Ship12", E.GetHighestEligibleEliteShip()!.name);
            Assert.Equal((30, 12, 1200), (E.GetCannonCapacity(), E.GetActualHarpoonMultiplier(), E.GetEliteHealthBonus()));
            // The new elite ship's bonus replaces the old one instead of adding to it: 1200 - 100
            // = 1100.
            Assert.Equal(before + 1100, t.Player.health.max);
        });
    }

    [Fact]
    public void A_special_ship_adds_its_extra_cannons_and_harpoons_to_the_elite_ships()
    {
        PutInInventory("Kraken");
        t.Enter(() =>
        {
            // The player still has no ship points, so the elite ship gives 10 cannons and a
            // harpoon multiplier of 2. Kraken adds 5 and 3 to these.
            E.CmdChangeEquipedShip("Kraken");
            Assert.Equal("Kraken", E.equipedShipName);
            Assert.Equal((15, 5), (E.GetCannonCapacity(), E.GetActualHarpoonMultiplier()));
        });
    }

    [Theory]
    [InlineData("Ship7", "ATTACKING", true)]
    [InlineData("Helmet", "ATTACKING", false)]
    [InlineData("Helmet", "IDLE", true)]
    [InlineData("Ship7", "DEAD", false)]
    public void Ships_may_be_swapped_during_combat_other_items_only_while_items_may_move(string item, string state, bool swapped)
    {
        var slot = item == "Ship7" ? PlayerClass.ShipSlotIndex : 1;
        // With enough ship points for Ship7, only the state can cause a refusal.
        t.Enter(() => t.Player.shipPoint = 100);
        var index = PutInInventory(item);
        t.Enter(() =>
        {
            // Slot 1 is emptied because the default item there is also a Helmet. Otherwise a
            // refused swap would still find a Helmet in it and look like a success.
            E.slots[1] = default;
            t.Player.state = state;
            E.SwapInventoryEquip(index, slot);
        });
        Assert.Equal(swapped, E.slots[slot] is { amount: > 0 } equipped && equipped.item.name == item);
    }

    [Fact]
    public void A_ship_taken_off_is_replaced_by_the_default_ship_after_the_frame()
    {
        t.Enter(() => t.Player.shipPoint = 100);
        var index = PutInInventory("Ship7");
        t.Enter(() => E.SwapInventoryEquip(index, PlayerClass.ShipSlotIndex));
        // The first swap left the displaced Ship1 at index, so the ship has to be taken off into
        // the next slot, which is empty.
        var empty = index + 1;
        t.Enter(() => E.SwapInventoryEquip(empty, PlayerClass.ShipSlotIndex));
        Assert.Equal(0, E.slots[PlayerClass.ShipSlotIndex].amount);
        Assert.Equal("Ship7", t.Player.inventory!.slots[empty].item.name);
        // The refill waits for the frame. Until then the ship slot really is empty, as the check
        // before this shows.
        t.Frame();
        Assert.Equal(("Ship1", 1), (E.slots[PlayerClass.ShipSlotIndex].item.name, E.slots[PlayerClass.ShipSlotIndex].amount));
        // The default ship that the bought one displaced into the hold is the one that went back.
        Assert.Equal(-1, t.Player.inventory.GetItemIndexByName("Ship1"));
    }

    [Theory]
    [InlineData(PlayerClass.ShipSlotIndex)]
    [InlineData(1)]
    public void A_default_item_never_leaves_its_slot_for_an_empty_inventory_slot(int slot)
    {
        var empty = PutInInventory("Ship7") + 1;
        var before = t.Player.inventory!.slots.ToArray();
        var held = E.slots[slot];
        // Each round tries to pull the default item out and then lets a frame pass for a refill.
        // If the item could leave, copies would pile up in the hold, and the comparison with the
        // earlier snapshot would fail.
        for (var swap = 0; swap < 10; swap++)
        {
            t.Enter(() => E.SwapInventoryEquip(empty, slot));
            t.Frame();
        }
        Assert.Equal(before, t.Player.inventory.slots.ToArray());
        Assert.Equal(held, E.slots[slot]);
    }

    /// <summary>
    /// A default item comes back whenever its slot is emptied, so one that could be sold or traded
    /// would be an endless supply. The content reports a warning for such an item, and both flags
    /// read false.
    /// </summary>
    [Fact]
    public void Default_items_of_the_slots_can_be_neither_sold_nor_traded()
    {
        var helmet = t.Item("Helmet");
        Assert.False(helmet.sellable || helmet.tradable);
        Assert.Contains(t.ContentWarnings, w => w.Contains("Helmet refills an emptied equipment slot", StringComparison.Ordinal));
    }

    [Fact]
    public void Hits_wear_every_equipped_item_and_shots_the_weapon()
    {
        t.Enter(() =>
        {
            // The weapon in slot 0 wears three times, once for the hit and once for each shot,
            // which leaves 17. The item in slot 1 is touched only by the hit.
            E.slots[0] = new ItemSlot(new Item(t.Item("Cannon Deck")), 1);
            E.OnReceivedDamage(t.Player, 10);
            E.OnDamageDealtTo(t.Player);
            E.OnDamageDealtTo(t.Player);
        });
        Assert.Equal(17, E.slots[0].item.durability);
        Assert.Equal(0, E.slots[1].item.durability);
    }

    /// <summary>
    /// The hollow ball can be chosen without being carried, the healing ball cannot. A request for
    /// harpoon_001 with only harpoon_002 in the hold ends with harpoon_002 stored, and a harpoon
    /// name sent as a cannonball stores nothing.
    /// </summary>
    [Theory]
    [InlineData(AmmoType.Harpoon, "harpoon_004", false, "")]
    [InlineData(AmmoType.Harpoon, "harpoon_002", true, "harpoon_002")]
    [InlineData(AmmoType.Harpoon, "harpoon_001", true, "harpoon_002")]
    [InlineData(AmmoType.Cannonball, "harpoon_002", true, "")]
    [InlineData(AmmoType.Cannonball, "cannonball_hollow", false, "cannonball_hollow")]
    [InlineData(AmmoType.Cannonball, "cannonball_healing", false, "")]
    [InlineData(AmmoType.Others, "harpoon_002", true, "")]
    public void Ammunition_is_chosen_only_when_carried_and_of_the_commanded_kind(AmmoType type, string name, bool carryHarpoons, string stored)
    {
        if (carryHarpoons) PutInInventory("harpoon_002", 50);
        t.Enter(() =>
        {
            switch (type)
            {
                case AmmoType.Harpoon: E.CmdChangeSelectedHarpoon(name); break;
                case AmmoType.Cannonball: E.CmdChangeSelectedCannonball(name); break;
                // No command exists here for this kind, so the server method is called directly.
                // The check below then reads the cannonball name, which must still be empty.
                default: Assert.False(E.ServerSelectAmmo(name, type)); break;
            }
        });
        Assert.Equal(stored, type == AmmoType.Harpoon ? E.selectedHarpoonName : E.selectedCannonballName);
    }

    [Fact]
    public void A_healing_ball_that_runs_out_stays_chosen_but_the_basic_ball_is_fired()
    {
        var index = PutInInventory("cannonball_healing", 1);
        t.Enter(() => E.CmdChangeSelectedCannonball("cannonball_healing"));
        Assert.True(E.HasHealingCannonballSelected);
        // Only the hold is emptied; the stored name is left alone. selectedCannonball and
        // HasHealingCannonballSelected take the hold into account, so both change at once while
        // the player's choice is kept.
        t.Enter(() => t.Player.inventory!.slots[index] = default);
        Assert.Equal("cannonball_healing", E.selectedCannonballName);
        Assert.Equal(AmmoItem.BasicCannonballName, E.selectedCannonball!.name);
        Assert.False(E.HasHealingCannonballSelected);
    }

    [Fact]
    public void The_ten_synchronised_variables_raise_their_bits_in_order_and_only_on_a_change()
    {
        PutInInventory("harpoon_002");
        // The position in the array is the expected bit: cannonOwned40 is 1 << 0 and
        // equipedShipName is 1 << 9 = 0x200. Reordering the entries breaks the test.
        Action[] changes =
        [
            () => E.cannonOwned40 = 1, () => E.cannonOwned50 = 1, () => E.cannonOwned55 = 1,
            () => E.cannonEquipped40 = 1, () => E.cannonEquipped50 = 1, () => E.cannonEquipped55 = 1,
            () => E.cannonsInitialized = true, () => E.selectedCannonballName = "cannonball_hollow",
            () => E.selectedHarpoonName = "harpoon_002", () => E.equipedShipName = "Ship7",
        ];
        t.Enter(() =>
        {
            for (var i = 0; i < changes.Length; i++)
            {
                E.ClearAllDirtyBits();
                changes[i]();
                Assert.Equal(1UL << i, E.syncVarDirtyBits);
                E.ClearAllDirtyBits();
                changes[i]();
                Assert.Equal(0UL, E.syncVarDirtyBits);
            }
        });
    }
}
