/*
 * Covers two questions about what a player holds: which recipe a set of stacks matches, and how
 * many of an item the player owns. Recipe cases run against the definitions from Workshop(), which
 * replace the static registries until disposed, while the starter recipe and the ownership counts
 * use the content already loaded. Ownership adds up inventory and equipment, with separate rules
 * for the ship being sailed and for cannons.
 */
using Zav.Game.Model;

namespace Zav.Game.Tests.Content;

[Collection(ContentCollection.Name)]
public class RecipeAndOwnershipTests
{
    /// <summary>
    /// Each recipe holds one edge: "Twin" asks for the same item twice, "Fix" has an ingredient
    /// without an item, and "Nothing" asks for an amount of 0.
    /// </summary>
    static ContentFixtureFolder Workshop() => new ContentFixtureFolder()
        .Write("Items/Plank", """{ "$type": "ScriptableItem", "maxStack": 50, "maxDurability": 0 }""")
        .Write("Items/Rope", """{ "$type": "ScriptableItem", "maxStack": 50 }""")
        .Write("Items/Nail", """{ "$type": "ScriptableItem", "maxStack": 50 }""")
        .Write("Items/Hammer", """{ "$type": "ScriptableItem", "maxStack": 1, "maxDurability": 10 }""")
        .Write("Recipes/Raft", """{ "$type": "ScriptableRecipe", "result": "Nail", "ingredients": [ { "item": "Plank", "amount": 3 }, { "item": "Rope", "amount": 2 } ] }""")
        .Write("Recipes/Twin", """{ "$type": "ScriptableRecipe", "result": "Nail", "ingredients": [ { "item": "Nail", "amount": 1 }, { "item": "Nail", "amount": 1 } ] }""")
        .Write("Recipes/Fix", """{ "$type": "ScriptableRecipe", "result": "Nail", "ingredients": [ { "item": "Hammer", "amount": 1 }, { "item": null, "amount": 4 } ] }""")
        .Write("Recipes/Nothing", """{ "$type": "ScriptableRecipe", "result": "Nail", "ingredients": [ { "item": "Rope", "amount": 0 } ] }""")
        .Activate();

    /// <summary>
    /// Builds the item from its name hash alone, without a registry lookup, because the theory data
    /// is created outside the test body, where the Workshop definitions are not active.
    /// </summary>
    static ItemSlot S(string name, int amount, int durability = 0) => new(new Item { hash = StableHash.Of(name), durability = durability }, amount);

    /// <summary>
    /// Order is free and a stack may hold more than needed, but every ingredient takes one whole
    /// stack and no stack may be left over. Two stacks of 2 planks do not make up the 3 of "Raft",
    /// and one stack of 2 nails cannot stand for both ingredients of "Twin". A worn hammer still
    /// counts for "Fix".
    /// </summary>
    public static TheoryData<ItemSlot[], string?> Matches => new()
    {
        { [S("Plank", 5), S("Rope", 2)], "Raft" },
        { [S("Rope", 2), S("Plank", 5)], "Raft" },
        { [S("Plank", 5), S("Rope", 2), S("Nail", 1)], null },
        { [S("Plank", 2), S("Rope", 2)], null },
        { [S("Plank", 5)], null },
        { [S("Plank", 2), S("Plank", 2), S("Rope", 2)], null },
        { [S("Nail", 1), S("Nail", 1)], "Twin" },
        { [S("Nail", 2)], null },
        { [S("Hammer", 1, durability: 3)], "Fix" },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Recipes_match_one_stack_per_ingredient_and_nothing_more(ItemSlot[] stacks, string? recipe)
    {
        using var content = Workshop();
        Assert.Equal(recipe, ScriptableRecipe.Find(stacks)?.name);
        // With no real ingredient the recipe would otherwise match an empty table and give its
        // result for free.
        Assert.False(ScriptableRecipe.All["Nothing"].CanCraftWith([]));
    }

    [Fact]
    public void The_starter_recipes_turn_fragments_into_a_chest()
    {
        var chest = ScriptableRecipe.Find([TestPlayer.Stack("Map Fragment 2", 1), TestPlayer.Stack("Map Fragment 1", 3), TestPlayer.Stack("Map Fragment 3", 1)]);
        Assert.Equal("Treasure Chest", chest?.result?.name);
    }

    [Fact]
    public void Owned_counts_cover_inventory_equipment_the_sailed_ship_and_cannons()
    {
        var player = new TestPlayer { EquippedShipName = "Kraken Hunter" };
        var design = ScriptableItem.All[StableHash.Of("Kraken Hunter")];
        // No item is held yet: the ship being sailed counts as one owned design by itself, and
        // that is enough to block a bid.
        Assert.Equal(1, ItemOwnership.Count(player, design));
        Assert.True(ItemOwnership.IsShipDesign(design));
        Assert.True(ItemOwnership.BlocksDesignBid(player, design));
        player.InventorySlots![0] = TestPlayer.Stack("Kraken Hunter", 1);
        player.InventorySlots![4] = TestPlayer.Stack("Kraken Hunter", 1);
        // Two, not three: once the items are found, the sailed ship is not added on top of them.
        Assert.Equal(2, ItemOwnership.Count(player, design));

        player.InventorySlots![1] = TestPlayer.Stack("Health Potion", 7);
        // The slot still names the potion but holds 0 of it, so the total is 7 + 0 + 2 = 9.
        player.InventorySlots![2] = new ItemSlot(TestPlayer.Stack("Health Potion", 1).item, 0);
        player.EquipmentSlots![5] = TestPlayer.Stack("Health Potion", 2);
        Assert.Equal(9, ItemOwnership.Count(player, ScriptableItem.All[StableHash.Of("Health Potion")]));

        // Cannons are counted from the store under their calibre, and without player equipment
        // that count drops to 0.
        player.Cannons[55] = 12;
        var rare = ScriptableItem.All[StableHash.Of("Cannon55")];
        Assert.Equal(12, ItemOwnership.Count(player, rare));
        player.HasPlayerEquipment = false;
        Assert.Equal(0, ItemOwnership.Count(player, rare));
        Assert.Equal(0, ItemOwnership.Count(null, rare));
        Assert.False(ItemOwnership.IsShipDesign(ScriptableItem.All[StableHash.Of("Ship2")]));
    }
}
