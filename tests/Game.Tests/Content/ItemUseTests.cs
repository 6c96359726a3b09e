/*
 * Checks what using an item does to a player: when it is allowed, which effect it has and whether
 * the stack shrinks. The constructor enters a server world and Dispose leaves it, because Use has
 * an effect only while a server world is current. Tests put stacks into the inventory of a
 * TestPlayer, ask CanUse, call Use with the slot index, and then read the player's values or the
 * Calls list, where the player records requests such as summoning or swapping. The definitions
 * come from the shared item registry, while the player is new for each test.
 */
using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.Tests.Content;

[Collection(ContentCollection.Name)]
public sealed class ItemUseTests : IDisposable
{
    readonly World server = new(new WorldOptions { Name = "item-use-server", Headless = true }) { IsServer = true };
    readonly World.Scope scope;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case enters its own server world,
    /// and Dispose below pairs with this call.
    /// </summary>
    public ItemUseTests() => scope = server.Enter();

    public void Dispose() => scope.Dispose();

    static UsableItem Definition(string name) => (UsableItem)ScriptableItem.All[StableHash.Of(name)];

    /// <summary>
    /// Sums over all stacks of the item, since a large amount may be spread over several slots.
    /// Empty slots are filtered out before their item is looked at.
    /// </summary>
    static int Amount(TestPlayer player, string name) =>
        player.InventorySlots!.Where(s => s.amount > 0 && s.item.hash == StableHash.Of(name)).Sum(s => s.amount);

    [Fact]
    public void A_potion_restores_starts_its_category_cooldown_and_is_spent()
    {
        // The pet is needed only by the second half, where the pet potion heals it.
        var player = new TestPlayer { HasActivePet = true };
        player.InventorySlots![2] = TestPlayer.Stack("Health Potion", 3);
        var potion = Definition("Health Potion");
        Assert.True(potion.CanUse(player, 2));
        potion.Use(player, 2);
        Assert.Equal((500, 0, 0L), (player.Health, player.Mana, player.Experience));
        Assert.Equal(2, player.InventorySlots[2].amount);
        // The cooldown is stored under the category, not the item name, so the Mana Potion below
        // is blocked by a Health Potion. The pet potion has a key of its own and can be used at
        // once.
        Assert.Equal(2f, player.Cooldowns["Potion"]);
        Assert.False(potion.CanUse(player, 2));
        Assert.False(Definition("Mana Potion").CanUse(player, 2));

        player.InventorySlots[3] = TestPlayer.Stack("Pet Health Potion", 1);
        Definition("Pet Health Potion").Use(player, 3);
        Assert.Equal(300, player.PetHealth);
        Assert.Equal(0, player.InventorySlots[3].amount);
        Assert.Equal(2f, player.Cooldowns["Pet Health Potion"]);
    }

    /// <summary>
    /// The default inventory has slots 0 to 5, so these are the nearest indexes outside either end.
    /// They must give a plain refusal, not an exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_slot_index_outside_the_inventory_cannot_be_used(int index) =>
        Assert.False(Definition("Health Potion").CanUse(new TestPlayer(), index));

    [Fact]
    public void A_bundle_opens_only_when_all_its_entries_fit()
    {
        var bundle = Definition("Starter Bundle");
        // Of the four slots one holds the bundle and one the driftwood, which leaves two free for
        // four different entries.
        var player = new TestPlayer { InventorySlots = Enumerable.Repeat(new ItemSlot(), 4).ToList() };
        player.InventorySlots[0] = TestPlayer.Stack("Starter Bundle", 1);
        player.InventorySlots[1] = TestPlayer.Stack("Driftwood", 5);
        Assert.False(bundle.CanUse(player, 0));
        // Use has to check for itself: called in spite of the refusal, it neither spends the
        // bundle nor hands over the part that would fit.
        bundle.Use(player, 0);
        Assert.Equal(1, player.InventorySlots[0].amount);
        Assert.Equal(0, Amount(player, "Health Potion"));

        player.InventorySlots[1] = new ItemSlot();
        // Clearing the driftwood and adding a slot gives four free slots, one for each entry. The
        // bundle's own slot is not needed for its contents.
        player.InventorySlots.Add(new ItemSlot());
        Assert.True(bundle.CanUse(player, 0));
        bundle.Use(player, 0);
        Assert.Equal(0, player.InventorySlots[0].amount);
        Assert.Equal((10, 200, 50, 5), (Amount(player, "Health Potion"), Amount(player, "harpoon_002"), Amount(player, "cannonball_pumpkin"), Amount(player, "Powder")));
    }

    [Fact]
    public void Entries_of_a_bundle_compete_for_the_same_space()
    {
        // In the first layout 95 + 10 potions make 105, so 6 spill into the only free slot; the
        // harpoons join their stack, and nothing is left for the pumpkin balls or the powder.
        var player = new TestPlayer { InventorySlots = Enumerable.Repeat(new ItemSlot(), 4).ToList() };
        player.InventorySlots[0] = TestPlayer.Stack("Starter Bundle", 1);
        player.InventorySlots[1] = TestPlayer.Stack("Health Potion", 95);
        player.InventorySlots[2] = TestPlayer.Stack("harpoon_002", 7);
        // the potions overflow their stack of 99 into the last free slot, so the pumpkin balls find none
        Assert.False(Definition("Starter Bundle").CanUse(player, 0));
        // Now 80 + 10 potions stay within 99, and the pumpkin balls and powder join their stacks,
        // but the 200 harpoons have neither a stack nor a free slot. The one slot added below is
        // enough for them.
        player.InventorySlots[1] = TestPlayer.Stack("Health Potion", 80);
        player.InventorySlots[2] = TestPlayer.Stack("cannonball_pumpkin", 7);
        player.InventorySlots[3] = TestPlayer.Stack("Powder", 1);
        Assert.False(Definition("Starter Bundle").CanUse(player, 0));
        player.InventorySlots.Add(new ItemSlot());
        Assert.True(Definition("Starter Bundle").CanUse(player, 0));
    }

    [Fact]
    public void A_bonus_item_starts_its_premium_bonus()
    {
        var player = new TestPlayer();
        player.InventorySlots![0] = TestPlayer.Stack("VIP 30 Days", 2);
        var vip = (ScriptableBonusItem)Definition("VIP 30 Days");
        Assert.Equal("VIP", vip.bonusType);
        vip.Use(player, 0);
        // The recorded call carries the bonus type and the 30 days; the duration and the type come
        // from the definition, not from the stack.
        Assert.Equal(["AddBonus VIP 30 0 0"], player.Calls);
        Assert.Equal(1, player.InventorySlots[0].amount);
        // With premium bonuses switched off on the player, no second call is recorded, yet the
        // item is still spent, from 1 to 0.
        player.HasPremiumBonuses = false;
        vip.Use(player, 0);
        Assert.Single(player.Calls);
        Assert.Equal(0, player.InventorySlots[0].amount);
    }

    [Fact]
    public void Use_is_refused_off_the_server()
    {
        var player = new TestPlayer();
        player.InventorySlots![0] = TestPlayer.Stack("Health Potion", 1);
        var client = new World(new WorldOptions { Name = "item-use-client" }) { IsClient = true };
        // The client world is entered inside the server scope of the constructor and becomes the
        // current one for this statement only. Health stays at 0 and the potion stays in its slot.
        using (client.Enter()) Definition("Health Potion").Use(player, 0);
        Assert.Equal((0, 1), (player.Health, player.InventorySlots[0].amount));
    }

    [Fact]
    public void Companions_need_a_living_companion_of_a_level_the_player_has()
    {
        var pet = (PetItem)Definition("Parrot");
        // Player and parrot are both level 4, so the test sits on the boundary: an equal level is
        // allowed, and level 5 further down is refused.
        var player = new TestPlayer { Level = 4 };
        var slot = TestPlayer.Stack("Parrot", 1);
        slot.item.summonedHealth = 100;
        slot.item.summonedLevel = 4;
        player.InventorySlots![1] = slot;
        Assert.True(pet.CanUse(player, 1));
        pet.Use(player, 1);
        Assert.Equal(["SummonPet Parrot 1"], player.Calls);
        // Summoning does not spend the item, since the slot goes on holding the companion's health
        // and level.
        Assert.Equal(1, player.InventorySlots[1].amount);
        // Refused now because the use has just started the delay for risky actions. The next block
        // sets that time back to 0, as otherwise the delay would hide the reason each later check
        // is meant to show.
        Assert.False(pet.CanUse(player, 1));

        player.NextRiskyActionTime = 0;
        slot.item.summonedHealth = 0;
        player.InventorySlots[1] = slot;
        Assert.False(pet.CanUse(player, 1));
        slot.item.summonedHealth = 5;
        slot.item.summonedLevel = 5;
        player.InventorySlots[1] = slot;
        Assert.False(pet.CanUse(player, 1));
        // A positive check in between: with health 5 and level 1 the item is usable again, so the
        // two refusals after it come from the active pet and from the CASTING state alone.
        slot.item.summonedLevel = 1;
        player.InventorySlots[1] = slot;
        Assert.True(pet.CanUse(player, 1));
        player.HasActivePet = true;
        Assert.False(pet.CanUse(player, 1));
        player.HasActivePet = false;
        player.State = "CASTING";
        Assert.False(pet.CanUse(player, 1));
    }

    [Fact]
    public void A_mount_item_dismisses_its_own_mount_and_refuses_while_another_is_out()
    {
        var mount = (MountItem)Definition("Sea Turtle");
        var player = new TestPlayer { Level = 5 };
        var slot = TestPlayer.Stack("Sea Turtle", 1);
        slot.item.summonedHealth = 50;
        player.InventorySlots![0] = slot;
        mount.Use(player, 0);
        Assert.Equal("SummonMount Sea Turtle 0", player.Calls[^1]);

        // Riding a mount that this slot did not summon blocks the item. The delay is cleared
        // first, so the refusal can only be due to the foreign mount.
        var ridden = SceneObject.CreateDetached("Sea Turtle");
        player.ActiveMount = ridden;
        player.NextRiskyActionTime = 0;
        Assert.False(mount.CanUse(player, 0));
        // Once the slot refers to the very object being ridden, the same item is allowed again and
        // Use dismounts instead of summoning.
        slot.item.summoned = ridden;
        player.InventorySlots[0] = slot;
        Assert.True(mount.CanUse(player, 0));
        mount.Use(player, 0);
        Assert.Equal("Dismount", player.Calls[^1]);
    }

    [Fact]
    public void Equipment_goes_into_the_first_slot_of_its_category()
    {
        // The 5000 ship points lie above the 3,000 that Ship3 requires, so the requirement cannot
        // be the reason for a failure here.
        var player = new TestPlayer { ShipPoint = 5000 };
        player.InventorySlots![4] = TestPlayer.Stack("Ship3", 1);
        var ship = (EquipmentItem)Definition("Ship3");
        Assert.Equal(2, ship.FindEquipableSlotFor(player, 4));
        ship.Use(player, 4);
        // The request names the inventory slot first and the equipment slot second.
        Assert.Equal(["Swap 4 2"], player.Calls);

        player.InventorySlots[5] = TestPlayer.Stack("cannonball_fire", 10);
        Assert.False(Definition("cannonball_fire").CanUse(player, 5));
        // A player without any slot categories yields -1, the same sign for no slot, instead of an
        // exception.
        player.EquipmentSlotCategories = null;
        Assert.Equal(-1, ship.FindEquipableSlotFor(player, 4));
    }

    [Fact]
    public void A_monster_scroll_spawns_its_monsters_around_the_player()
    {
        // The second spawn entry names no monster and must be skipped, so the player records three
        // sharks and not five calls. The scroll is still spent once for the whole list. Activate
        // comes before the lookup, as the shipped content has no part in this test.
        using var content = new ContentFixtureFolder()
            .Write("Scroll", """{ "$type": "MonsterScrollItem", "maxStack": 5, "spawns": [ { "monster": "Shark", "amount": 3, "distanceMultiplier": 4 }, { "amount": 2 } ] }""")
            .Activate();
        var player = new TestPlayer();
        player.InventorySlots![0] = TestPlayer.Stack("Scroll", 2);
        Definition("Scroll").Use(player, 0);
        Assert.Equal(["Spawn Shark", "Spawn Shark", "Spawn Shark"], player.Calls);
        Assert.Equal(1, player.InventorySlots[0].amount);
    }
}
