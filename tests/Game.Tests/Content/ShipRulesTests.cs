/*
 * Pins who may sail which ship. TryGetShip turns a name into a definition, and the other rules
 * then judge that ship for a player: regular ships are earned with ship points, special ones need
 * their item in hand. One test activates its own oddly named ships to probe the lookup and the
 * class number, while the others rely on the starter ships already loaded.
 */
using Zav.Game.Model;

namespace Zav.Game.Tests.Content;

[Collection(ContentCollection.Name)]
public class ShipRulesTests
{
    /// <summary>
    /// Names are case-sensitive, so "ship3" fails, and an item that exists but is no ship, such as
    /// "Cannon Deck", is refused as well.
    /// </summary>
    [Theory]
    [InlineData("Ship3", true)]
    [InlineData("Kraken Hunter", true)]
    [InlineData("", false)]
    [InlineData("Health Potion", false)]
    [InlineData("Cannon Deck", false)]
    [InlineData("ship3", false)]
    public void Ships_are_found_by_exact_name_among_equipment_of_category_Ship(string name, bool found) =>
        Assert.Equal(found, ShipRules.TryGetShip(name, out _));

    [Fact]
    public void A_name_longer_than_64_is_refused_and_categories_match_exactly()
    {
        Assert.False(ShipRules.TryGetShip(new string('S', 65), out _));
        using var content = new ContentFixtureFolder()
            .Write("Ships/Lower", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "ship" }""")
            .Write("Ships/Longer", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "ShipHull" }""")
            .Write("Ships/Ship12", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship" }""")
            .Write("Ships/Ship", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship" }""")
            .Write("Ships/ShipAB", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship" }""")
            .Write("Ships/Ship30", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "isSpecialShip": true }""")
            .Write("Ships/Ship-4", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship" }""")
            .Activate();
        Assert.False(ShipRules.TryGetShip("Lower", out _));
        Assert.False(ShipRules.TryGetShip("Longer", out _));
        // The class is the number after "Ship", so "Ship12" gives 12. A missing, non-numeric or
        // signed ending gives 0, and so does a special ship despite its 30. The -1 marks a failed
        // lookup, which means each 0 also proves that the ship was found.
        Assert.Equal([12, 0, 0, 0, 0], new[] { "Ship12", "Ship", "ShipAB", "Ship30", "Ship-4" }.Select(n => ShipRules.TryGetShip(n, out var s) ? ShipRules.EliteClass(s) : -1));
    }

    /// <summary>
    /// "Ship2" asks for 1000 points and exactly 1000 is enough. For a regular ship the right to
    /// claim it is also the right to equip it, with no item needed.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void Regular_ships_are_claimed_with_ship_points(int shipPoints, bool canClaim)
    {
        ShipRules.TryGetShip("Ship2", out var ship);
        var player = new TestPlayer { ShipPoint = shipPoints };
        Assert.Equal(canClaim, ShipRules.CanClaimElite(player, ship));
        Assert.Equal(canClaim, ShipRules.CanEquip(player, ship));
    }

    [Fact]
    public void A_special_ship_needs_its_item_in_the_inventory_or_equipment()
    {
        ShipRules.TryGetShip("Kraken Hunter", out var ship);
        // A million points, to show that no amount of them replaces the item of a special ship.
        var player = new TestPlayer { ShipPoint = 1_000_000 };
        Assert.False(ShipRules.CanEquip(player, ship));
        player.InventorySlots![3] = TestPlayer.Stack("Kraken Hunter", 1);
        Assert.True(ShipRules.CanEquip(player, ship));
        // The slot still names the ship but its amount is 0, and that no longer counts as having
        // it.
        player.InventorySlots![3] = new ItemSlot(player.InventorySlots[3].item, 0);
        Assert.False(ShipRules.HasShipItem(player, ship));
        player.EquipmentSlots![2] = TestPlayer.Stack("Kraken Hunter", 1);
        Assert.True(ShipRules.HasShipItem(player, ship));
        // Holding the item allows sailing, but a special ship can never be claimed through points.
        Assert.False(ShipRules.CanClaimElite(player, ship));
    }
}
