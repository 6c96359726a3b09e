/*
 * Checks how Inventory spreads items over its slots, takes them out, finds them and repairs them.
 * With builds a hold slot by slot, a test calls one operation, and Amounts shows the whole layout,
 * so a change to an unrelated slot is caught as well. The expected numbers rest on the fixture
 * content, where Rum stacks to 20.
 */
using Zav.Game.Model;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Entities;

[Collection(ContentCollection.Name)]
public sealed class InventoryTests : IDisposable
{
    readonly ContentFixtureFolder content = EntityContent.Activate();
    readonly EntityTestWorld t = new();

    public void Dispose()
    {
        t.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// A null name makes a truly empty slot. A name with amount 0 makes a slot that is used up but
    /// still carries its item, which is a different case for searches.
    /// </summary>
    Inventory With(params (string? name, int amount)[] slots)
    {
        var inventory = t.Add<Inventory>("Hold");
        foreach (var (name, amount) in slots)
            inventory.slots.Add(name == null ? new ItemSlot() : new ItemSlot(EntityContent.Item(name), amount));
        return inventory;
    }

    static int[] Amounts(Inventory inventory) => inventory.slots.Select(s => s.amount).ToArray();

    /// <summary>
    /// The Rum stack has room for 2 and the empty slot for 20, so 22 fits and 23 does not. The Rope
    /// slot adds nothing.
    /// </summary>
    [Theory]
    [InlineData(22, true)]
    [InlineData(23, false)]
    [InlineData(0, true)]
    public void Capacity_counts_room_on_equal_stacks_and_in_empty_slots(int amount, bool fits)
    {
        var inventory = With(("Rum", 18), (null, 0), ("Rope", 5));
        Assert.Equal(fits, inventory.CanAdd(EntityContent.Item("Rum"), amount));
    }

    /// <summary>
    /// Of the 22, 2 go to the stack in slot 2 although empty slot 1 comes before it; the other 20
    /// then fill slot 1.
    /// </summary>
    [Fact]
    public void Adding_tops_up_the_stack_first_then_fills_the_lowest_empty_slot()
    {
        var inventory = With(("Rope", 3), (null, 0), ("Rum", 18), (null, 0));
        Assert.True(inventory.Add(EntityContent.Item("Rum"), 22));
        Assert.Equal([3, 20, 20, 0], Amounts(inventory));
        Assert.Equal("Rum", inventory.slots[1].item.name);
        Assert.Equal(3, inventory.SlotsOccupied());
        Assert.Equal(1, inventory.SlotsFree());
    }

    /// <summary>
    /// Only 2 fit, and those are not stored either: an add is all or nothing.
    /// </summary>
    [Fact]
    public void An_add_that_does_not_fit_changes_nothing()
    {
        var inventory = With(("Rum", 18), ("Rope", 1));
        Assert.False(inventory.Add(EntityContent.Item("Rum"), 3));
        Assert.Equal([18, 1], Amounts(inventory));
    }

    /// <summary>
    /// Durability is part of what makes two items equal, so the worn sail opens a new slot and each
    /// count sees one.
    /// </summary>
    [Fact]
    public void Worn_items_neither_stack_with_nor_count_as_fresh_ones()
    {
        var inventory = With(("Sail", 1), (null, 0), (null, 0));
        var worn = EntityContent.Item("Sail", durability: 50);
        Assert.True(inventory.Add(worn, 1));
        Assert.Equal([1, 1, 0], Amounts(inventory));
        Assert.Equal(1, inventory.Count(worn));
        Assert.Equal(1, inventory.Count(EntityContent.Item("Sail")));
    }

    /// <summary>
    /// Three come from the first stack and two from the last. The emptied slot stays in the list,
    /// so the indexes of the others hold.
    /// </summary>
    [Fact]
    public void Removing_takes_from_the_stacks_in_order()
    {
        var inventory = With(("Rum", 3), ("Rope", 9), ("Rum", 4));
        Assert.True(inventory.Remove(EntityContent.Item("Rum"), 5));
        Assert.Equal([0, 9, 2], Amounts(inventory));
        Assert.Equal(2, inventory.Count(EntityContent.Item("Rum")));
    }

    /// <summary>
    /// Unlike an add, a remove is not all or nothing: the 7 present are gone although 10 were asked
    /// for. Callers that must not lose a partial amount have to count first.
    /// </summary>
    [Fact]
    public void A_remove_short_of_stock_empties_every_matching_stack_and_answers_false()
    {
        var inventory = With(("Rum", 3), ("Rope", 9), ("Rum", 4));
        Assert.False(inventory.Remove(EntityContent.Item("Rum"), 10));
        Assert.Equal([0, 9, 0], Amounts(inventory));
    }

    /// <summary>
    /// Amount 0 acts as a presence test and leaves the stacks alone.
    /// </summary>
    [Fact]
    public void Removing_nothing_answers_whether_the_item_is_there()
    {
        var inventory = With(("Rum", 3));
        Assert.True(inventory.Remove(EntityContent.Item("Rum"), 0));
        Assert.False(inventory.Remove(EntityContent.Item("Rope"), 0));
        Assert.Equal([3], Amounts(inventory));
    }

    /// <summary>
    /// Zero items fit into any hold that has a slot, but with no slots at all even that answers
    /// false.
    /// </summary>
    [Fact]
    public void An_inventory_without_slots_takes_nothing_not_even_zero_items()
    {
        var inventory = With();
        Assert.False(inventory.CanAdd(EntityContent.Item("Rum"), 0));
        Assert.False(inventory.Add(EntityContent.Item("Rum"), 1));
    }

    /// <summary>
    /// Slot 0 still names Rum with amount 0, so the answer is index 2. A missing item gives -1.
    /// </summary>
    [Fact]
    public void Finding_by_name_skips_empty_slots_that_still_carry_the_item()
    {
        var inventory = With(("Rum", 0), ("Rope", 2), ("Rum", 1));
        Assert.Equal(2, inventory.GetItemIndexByName("Rum"));
        Assert.Equal(-1, inventory.GetItemIndexByName("Sail"));
    }

    /// <summary>
    /// The sail lacks 100 - 30 = 70 and the Rum contributes nothing. With the server role off the
    /// repair only warns, and the unchanged 70 shows it did no work.
    /// </summary>
    [Fact]
    public void Repairs_restore_durability_of_worn_items_only_on_the_server()
    {
        var inventory = With(("Rum", 4), (null, 0));
        inventory.slots[1] = new ItemSlot(EntityContent.Item("Sail", durability: 30), 1);
        Assert.Equal(70, inventory.GetTotalMissingDurability());

        t.World.IsServer = false;
        using (t.World.Enter()) inventory.RepairAllItems();
        Assert.Equal(70, inventory.GetTotalMissingDurability());
        Assert.Contains(t.Warnings, w => w.StartsWith("[Inventory] RepairAllItems", StringComparison.Ordinal));

        t.World.IsServer = true;
        using (t.World.Enter()) inventory.RepairAllItems();
        Assert.Equal(0, inventory.GetTotalMissingDurability());
        Assert.Equal(100, inventory.slots[1].item.durability);
    }
}
