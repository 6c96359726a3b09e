/*
 * Checks which cannonball and harpoon a captain has selected after a load, and that filling the
 * harpoon slot moves a carried harpoon instead of making one. Each test saves a new captain, edits
 * the stored rows with SQL, loads the captain through the store and compares the live object, the
 * log and the rows. Two counters, one over the live slots and one over the tables, give the
 * harpoon totals that have to agree before and after.
 */
using Zav.Game.Database;
using Zav.Game.Model;

namespace Zav.Game.Tests.Database;

/// <summary>
/// The ammunition a loaded captain fires: the stored choice under its current name, or the basic
/// cannonball and the first harpoon carried; an empty harpoon slot is filled from the captain's own harpoons.
/// </summary>
public sealed class AmmunitionLoadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a rig of its own and
    /// may edit or delete rows freely.
    /// </summary>
    readonly CaptainStoreRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each row gives the stored cannonball and harpoon, whether harpoons are carried, the expected
    /// two selections, whether the Shoulders slot gets filled, and log lines that must appear. In
    /// the last row the stored harpoon_001 loads as harpoon_002 and one of them goes into the slot.
    /// In the row before it harpoon_003 stays selected although none is carried, so the slot stays
    /// empty.
    /// </summary>
    public static TheoryData<string, string, bool, string, string, bool, string[]> Choices => new()
    {
        {
            "", "", true, "cannonball_hollow", "harpoon_002", false,
            [
                "[DATABASE DEBUG] First-time player - Auto-selected cannonball from inventory: cannonball_hollow for player: Marlin",
                "[DATABASE DEBUG] FindFirstAmmoInInventory: Aranan AmmoType: Harpoon, Envanter slot sayısı: 60",
                "[DATABASE DEBUG] ✅ Bulundu! harpoon_002 -> Harpoon",
                "[DATABASE DEBUG] First-time player - Auto-selected harpoon from inventory: harpoon_002 for player: Marlin",
            ]
        },
        {
            "", "", false, "cannonball_hollow", "", false,
            [
                "[DATABASE DEBUG] ❌ Harpoon tipinde item bulunamadı!",
                "[DATABASE DEBUG] No selectedHarpoonName in database and no harpoon in inventory for player: Marlin",
            ]
        },
        {
            // The captain carries no harpoon_003: the slot stays empty rather than get one from nothing.
            "cannonball_001", "harpoon_003", true, "cannonball_hollow", "harpoon_003", false,
            [
                "[DATABASE DEBUG] Loaded selectedCannonballName: cannonball_001 for player: Marlin",
                "[DATABASE DEBUG] Loaded selectedHarpoonName: harpoon_003 for player: Marlin",
                "[DATABASE DEBUG] No harpoon_003 in the inventory for the Shoulders slot",
            ]
        },
        {
            "cannonball_fire", "harpoon_001", true, "cannonball_fire", "harpoon_002", true,
            ["[DATABASE DEBUG] Loaded harpoon equipped to Shoulders slot: harpoon_002"]
        },
    };

    /// <summary>
    /// The rows are edited between the save and the load, because the selection is made while
    /// loading.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void The_stored_choice_or_the_first_time_defaults_are_selected(
        string storedCannonball, string storedHarpoon, bool carriesHarpoons, string cannonball, string harpoon, bool shouldered, string[] lines)
    {
        rig.SaveNew("Marlin");
        rig.Db.Execute("UPDATE characters SET selectedCannonballName=?, selectedHarpoonName=? WHERE name='Marlin'", storedCannonball, storedHarpoon);
        if (!carriesHarpoons) rig.Db.Execute("DELETE FROM character_inventory WHERE character='Marlin' AND name LIKE 'harpoon%'");
        // Counted before the load, which may move one harpoon from the hold to the slot; the total
        // over both places must not change.
        var carried = HarpoonsStored("Marlin");

        var captain = rig.Load("Marlin")!;

        rig.On(() =>
        {
            var equipment = captain.playerEquipment!;
            Assert.Equal((cannonball, harpoon), (equipment.selectedCannonballName, equipment.selectedHarpoonName));
            // Index 5 is the Shoulders slot, the one that holds harpoons.
            var shoulders = equipment.slots[5];
            // A filled slot gets exactly one harpoon, not the whole stack.
            if (shouldered) Assert.Equal((harpoon, 1), (shoulders.item.name, shoulders.amount));
            else Assert.Equal(0, shoulders.amount);
            Assert.Equal(carried, Harpoons(captain));
        });
        // Only the presence of these lines is checked; other log lines and their order do not
        // matter.
        foreach (var line in lines) Assert.Contains(line, rig.Server.Lines);
    }

    /// <summary>
    /// The slot starts with 40 harpoons of the very kind that is selected. Equipping the choice
    /// again would show as another amount, such as the single harpoon an empty slot is given.
    /// </summary>
    [Fact]
    public void The_chosen_harpoon_never_replaces_what_the_harpoon_slot_holds()
    {
        rig.SaveNew("Marlin");
        rig.Db.Execute("UPDATE characters SET selectedHarpoonName='harpoon_002' WHERE name='Marlin'");
        rig.Db.Insert(new character_equipment { character = "Marlin", slot = 5, name = "harpoon_002", amount = 40 });

        var captain = rig.Load("Marlin")!;

        rig.On(() => Assert.Equal(("harpoon_002", 40), (captain.playerEquipment!.slots[5].item.name, captain.playerEquipment.slots[5].amount)));
        rig.Save(captain);
        // The row is read after a save too, so a load that was right but a save that lost the
        // stack would still fail.
        Assert.Equal(40, rig.Db.ExecuteScalar<int>("SELECT amount FROM character_equipment WHERE character='Marlin' AND slot=5"));
    }

    /// <summary>
    /// Each login fills the empty slot again. If that harpoon were made from nothing, putting it
    /// back on the stack would raise the total by one per login, by five at the end.
    /// </summary>
    [Fact]
    public void Emptying_the_harpoon_slot_and_signing_in_again_never_adds_a_harpoon()
    {
        rig.SaveNew("Marlin");
        rig.Db.Execute("UPDATE characters SET selectedHarpoonName='harpoon_002' WHERE name='Marlin'");
        var carried = HarpoonsStored("Marlin");
        // With more than one harpoon the stack survives giving one to the slot, so the captain
        // still has some to load from.
        Assert.True(carried > 1, "the starter captain carries harpoons");

        for (var login = 0; login < 5; login++)
        {
            var captain = rig.Load("Marlin")!;
            rig.On(() =>
            {
                Assert.Equal(carried, Harpoons(captain));
                // The captain drops the slot's harpoon back onto the stack.
                var shoulders = captain.playerEquipment!.slots[5];
                // The harpoon goes into the hold before the slot is cleared, so the total stays
                // the same; Add returning false would mean it had been lost.
                Assert.True(captain.inventory!.Add(shoulders.item, shoulders.amount));
                captain.playerEquipment.slots[5] = new ItemSlot();
            });
            // The ship is removed as well as saved, so the next round starts from the stored rows
            // alone.
            rig.SaveAndRemove(captain);
            Assert.Equal(carried, HarpoonsStored("Marlin"));
        }
    }

    /// <summary>
    /// Adds up hold and equipment together, so moving a harpoon between them leaves the sum alone.
    /// Empty slots are skipped before the item's name is read.
    /// </summary>
    static int Harpoons(Zav.Game.Players.Player captain) =>
        captain.inventory!.slots.Concat(captain.playerEquipment!.slots).Where(s => s.amount > 0 && s.item.name.StartsWith("harpoon", StringComparison.Ordinal)).Sum(s => s.amount);

    /// <summary>
    /// The stored counterpart of Harpoons. SUM over no rows is NULL in SQL, which COALESCE turns
    /// into 0.
    /// </summary>
    int HarpoonsStored(string captain) =>
        rig.Db.ExecuteScalar<int>("SELECT COALESCE(SUM(amount), 0) FROM character_inventory WHERE character=? AND name LIKE 'harpoon%'", captain)
        + rig.Db.ExecuteScalar<int>("SELECT COALESCE(SUM(amount), 0) FROM character_equipment WHERE character=? AND name LIKE 'harpoon%'", captain);

    /// <summary>
    /// A stored cannonball_002 loads as cannonball_flare with its slot and its amount of 15 kept.
    /// The row takes the new name at the next save, and nothing is set aside as a skipped row.
    /// </summary>
    [Fact]
    public void Items_of_old_names_load_as_their_current_ones()
    {
        rig.SaveNew("Marlin");
        rig.Db.Insert(new character_inventory { character = "Marlin", slot = 20, name = "cannonball_002", amount = 15 });

        var captain = rig.Load("Marlin")!;

        rig.On(() => Assert.Equal(("cannonball_flare", 15), (captain.inventory!.slots[20].item.name, captain.inventory.slots[20].amount)));
        rig.Save(captain);
        Assert.Equal("cannonball_flare", rig.Db.ExecuteScalar<string>("SELECT name FROM character_inventory WHERE character='Marlin' AND slot=20"));
        Assert.Empty(rig.Db.Query<character_skipped_rows>("SELECT * FROM character_skipped_rows"));
    }
}
