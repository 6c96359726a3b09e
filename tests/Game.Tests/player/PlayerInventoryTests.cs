/*
 * Drives the inventory commands directly on a server world, with no client or network involved.
 * Each test case gets its own content folder, world and player with six slots, so the valid
 * indices are 0 to 5. A test writes slots with Put, issues commands through Run, which makes the
 * server world current, and compares the outcome with Slots or the raw slot amounts. Refusals show
 * as unchanged slots and, for ship claims, as a warning in the world's log.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Players;

/// <summary>The owner's inventory commands on the server: swaps, splits, merges, the trash, item use and ship claims.</summary>
[Collection(ContentCollection.Name)]
public sealed class PlayerInventoryTests : IDisposable
{
    /// <summary>
    /// Activated in a field initializer, so the items exist before the constructor builds the
    /// template and before Put looks them up. Rum and Rope share a stack limit of 10, and only Rum
    /// has a cooldown.
    /// </summary>
    readonly ContentFixtureFolder content = new ContentFixtureFolder()
        .Write("Items/Rum", """{ "$type": "PotionItem", "maxStack": 10, "cooldown": 5 }""")
        .Write("Items/Rope", """{ "$type": "PotionItem", "maxStack": 10 }""")
        .Write("Quorvandell/Ships/Ship1", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "requiredShipPoint": 0 }""")
        .Write("Quorvandell/Ships/Ship2", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "requiredShipPoint": 50, "sellable": true, "tradable": true }""")
        .Write("Quorvandell/Ships/Kraken Hunter", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "isSpecialShip": true }""")
        .Activate();
    readonly EntityTestWorld world = new();
    readonly Player player;
    readonly PlayerInventory inventory;

    public PlayerInventoryTests()
    {
        var template = PlayerTemplate.Build<PlayerTestSkills, TestShipMovement>(new PlayerClass { inventorySize = 6 }, "PlayerTest Inventory");
        using var scope = world.World.Enter();
        player = template.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Player>()!;
        inventory = player.inventory!;
        // The class lists no default items, so this leaves six empty slots for Put to overwrite.
        inventory.FillWithDefaultItems();
    }

    /// <summary>
    /// The world goes first, because its objects still refer to items from the content folder.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Writes the slot directly, past the checks of the commands; the index must already exist in
    /// the list.
    /// </summary>
    void Put(int index, string name, int amount) => inventory.slots[index] = new ItemSlot(EntityContent.Item(name), amount);

    (string, int)[] Slots() => inventory.slots.Select(s => s.amount == 0 ? ("", 0) : (s.item.name, s.amount)).ToArray();

    void Run(Action action)
    {
        using (world.World.Enter()) action();
    }

    /// <summary>
    /// With six slots, 6 is the first index past the end. The extreme pair checks that the range
    /// test itself copes with the ends of int. Slot 0 tells the outcome: it holds the rope after a
    /// swap and the rum after a refusal.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 1, false)]
    [InlineData(0, 6, false)]
    [InlineData(int.MinValue, int.MaxValue, false)]
    public void Swapping_exchanges_two_valid_distinct_slots(int from, int to, bool swapped)
    {
        Put(0, "Rum", 3);
        Put(1, "Rope", 4);
        Run(() => inventory.CmdSwapInventoryInventory(from, to));
        Assert.Equal(swapped ? ("Rope", 4) : ("Rum", 3), Slots()[0]);
    }

    /// <summary>
    /// Half the stack, rounded down, moves to slot 2: of 5 items 2 move and 3 stay. Half of a
    /// single item rounds to 0, so nothing moves.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(4, 2, 2)]
    [InlineData(1, 1, 0)]
    public void Splitting_leaves_the_larger_half_and_refuses_a_single_item(int amount, int kept, int moved)
    {
        Put(0, "Rum", amount);
        Run(() => inventory.CmdInventorySplit(0, 2));
        Assert.Equal((kept, moved), (inventory.slots[0].amount, inventory.slots[2].amount));
    }

    /// <summary>
    /// Slot 1 holds the same item with plenty of room, yet a split does not merge into it. The
    /// other targets are below the range, above it, and the source itself.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    [InlineData(0, 99)]
    [InlineData(0, 0)]
    public void Splitting_onto_an_occupied_or_invalid_slot_is_refused(int from, int to)
    {
        Put(0, "Rum", 6);
        Put(1, "Rum", 1);
        Run(() => inventory.CmdInventorySplit(from, to));
        Assert.Equal(("Rum", 6), Slots()[0]);
        Assert.Equal(("Rum", 1), Slots()[1]);
    }

    /// <summary>
    /// The destination takes items up to the stack limit of 10 and the source keeps the rest: with
    /// 7 and 7, 3 move, leaving 4 and 10. A full destination takes none, and rum does not go onto
    /// rope however much room there is.
    /// </summary>
    [Theory]
    [InlineData("Rum", 7, "Rum", 7, 4, 10)]
    [InlineData("Rum", 2, "Rum", 10, 2, 10)]
    [InlineData("Rum", 3, "Rum", 5, 0, 8)]
    [InlineData("Rum", 3, "Rope", 5, 3, 5)]
    public void Merging_moves_what_fits_onto_an_equal_stack(string fromItem, int fromAmount, string toItem, int toAmount, int leftInSource, int inDestination)
    {
        Put(0, fromItem, fromAmount);
        Put(1, toItem, toAmount);
        Run(() => inventory.CmdInventoryMerge(0, 1));
        Assert.Equal((leftInSource, inDestination), (inventory.slots[0].amount, inventory.slots[1].amount));
    }

    [Fact]
    public void Items_of_different_wear_do_not_merge()
    {
        // Two and two would fit within the limit of 10, so the differing durability is the only
        // thing that can stop the merge.
        inventory.slots[0] = new ItemSlot(EntityContent.Item("Rum", durability: 1), 2);
        Put(1, "Rum", 2);
        Run(() => inventory.CmdInventoryMerge(0, 1));
        Assert.Equal((2, 2), (inventory.slots[0].amount, inventory.slots[1].amount));
    }

    [Theory]
    [InlineData("ATTACKING")]
    [InlineData("DEAD")]
    [InlineData("TRADING")]
    public void Slots_stay_put_outside_idle_sailing_and_casting(string state)
    {
        // Any one of the three commands, if accepted, would alter slot 0: the swap would empty it,
        // the split halve it and the use take one away. Checking the slots once at the end
        // therefore covers all three.
        Put(0, "Rum", 4);
        player.state = state;
        Run(() =>
        {
            inventory.CmdSwapInventoryInventory(0, 1);
            inventory.CmdInventorySplit(0, 1);
            inventory.CmdUseItem(0);
        });
        Assert.Equal(("Rum", 4), Slots()[0]);
        Assert.Equal(("", 0), Slots()[1]);
    }

    [Fact]
    public void The_trash_returns_only_into_an_empty_slot_and_keeps_its_item()
    {
        inventory.trash = new ItemSlot(EntityContent.Item("Rope"), 3);
        Put(0, "Rum", 1);
        Run(() =>
        {
            // Slot 0 is occupied, while -1 and 6 lie just outside the six slots; the three pieces
            // of rope must survive all of these attempts.
            inventory.CmdSwapTrashInventory(0);
            inventory.CmdSwapTrashInventory(-1);
            inventory.CmdSwapTrashInventory(6);
        });
        Assert.Equal(3, inventory.trash.amount);
        Run(() => inventory.CmdSwapTrashInventory(4));
        Assert.Equal(("Rope", 3), Slots()[4]);
        // Returning the stack sets only the amount to 0 and leaves the item in place, so an empty
        // trash has to be recognised by its amount.
        Assert.Equal((0, "Rope"), (inventory.trash.amount, inventory.trash.item.name));
        // With the trash empty, this must not create a stack of zero rope in slot 5.
        Run(() => inventory.CmdSwapTrashInventory(5));
        Assert.Equal(("", 0), Slots()[5]);

        Run(() => inventory.CmdSwapInventoryTrash(4));
        Assert.Equal(("Rope", 3), Slots()[4]);
    }

    /// <summary>
    /// Index 3 is in range but its slot is empty; the others are out of range. Besides leaving the
    /// rum alone, a refused use must not log an error.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(int.MaxValue)]
    [InlineData(3)]
    public void Using_a_hostile_or_empty_index_does_nothing(int index)
    {
        Put(0, "Rum", 2);
        Run(() => inventory.CmdUseItem(index));
        Assert.Equal(("Rum", 2), Slots()[0]);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Using_an_item_starts_its_cooldown()
    {
        Put(0, "Rum", 2);
        Run(() =>
        {
            // The clock does not advance inside this action, so the full 5 seconds remain and the
            // second use falls within the cooldown. Only one of the two bottles is spent.
            inventory.CmdUseItem(0);
            Assert.Equal(5, player.GetItemCooldown("Rum"), 2);
            inventory.CmdUseItem(0);
        });
        Assert.Equal(("Rum", 1), Slots()[0]);
    }

    [Fact]
    public void Claiming_a_reachable_ship_adds_one_and_a_second_claim_adds_none()
    {
        // Ship2 requires 50 points, so 60 is enough and only the ship already owned can stop the
        // second claim.
        player.shipPoint = 60;
        Run(() => inventory.CmdClaimEliteShip("Ship2"));
        Run(() => inventory.CmdClaimEliteShip("Ship2"));
        Assert.Single(Slots(), s => s.Item1 == "Ship2");
        // The fixture declares both flags as true, yet an item of this ship reads false for both.
        Assert.False(EntityContent.Item("Ship2").sellable);
        Assert.False(EntityContent.Item("Ship2").tradable);
    }

    /// <summary>
    /// In turn: too few points for the 50 required, a special ship that no number of points buys,
    /// an item that is not a ship, and a name that differs only in case.
    /// </summary>
    [Theory]
    [InlineData("Ship2", 10)]
    [InlineData("Kraken Hunter", 1000)]
    [InlineData("Rum", 1000)]
    [InlineData("ship2", 1000)]
    public void Refused_ship_claims_add_nothing_and_warn(string name, int shipPoints)
    {
        player.shipPoint = shipPoints;
        Run(() => inventory.CmdClaimEliteShip(name));
        Assert.All(Slots(), s => Assert.Equal(("", 0), s));
        Assert.Contains(world.Warnings, w => w.StartsWith("[Security] " + player.Name + " rejected ship claim '" + name + "'"));
    }

    [Fact]
    public void Repeated_refused_claims_log_at_most_once_per_interval()
    {
        Run(() =>
        {
            // All hundred claims fall at the same moment of the world's clock, so one interval
            // covers them and a single warning is expected.
            for (var i = 0; i < 100; i++) inventory.CmdClaimEliteShip("Kraken Hunter");
        });
        Assert.Single(world.Warnings, w => w.StartsWith("[Security]"));
    }

    [Fact]
    public void A_claim_without_room_fails()
    {
        player.shipPoint = 60;
        // Full stacks of another item occupy all six slots. The points would suffice, which leaves
        // the lack of room as the only reason to refuse.
        for (var i = 0; i < 6; i++) Put(i, "Rope", 10);
        Run(() => inventory.CmdClaimEliteShip("Ship2"));
        Assert.DoesNotContain(Slots(), s => s.Item1 == "Ship2");
    }
}
