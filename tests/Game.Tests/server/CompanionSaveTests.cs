/*
 * Tests that a summoned pet's health, level and experience survive in the item slot it came from.
 * GiveParrot puts a pet item into a free slot on the server, and Summon uses it through the client
 * and waits for the pet. One test then lets the ship linger out and signs in again, the other
 * saves while the pet is still out. Both compare the stored inventory row with the live pet.
 */
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Server;

/// <summary>
/// A pet's state kept in its item slot across a logout: a real server and store, the captain's
/// client over loopback, the ship lingering out after a drop.
/// </summary>
public sealed class CompanionSaveTests : IDisposable
{
    const float LingerSeconds = 1;
    readonly SessionRig rig = new(m => m.uncleanDisconnectLingerSeconds = LingerSeconds);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Takes the first empty slot and throws if there is none. The captain's level is raised to the
    /// pet's when it is lower, and is never reduced.
    /// </summary>
    int GiveParrot(Player ship, int level, long experience) => rig.On(() =>
    {
        var slots = ship.inventory!.slots;
        var index = Enumerable.Range(0, slots.Count).First(i => slots[i].amount == 0);
        var item = new Item(ScriptableItem.TryGetByName("Parrot", out var parrot) ? parrot : throw new InvalidOperationException("no Parrot"))
        {
            summonedLevel = level,
            summonedExperience = experience,
        };
        slots[index] = new ItemSlot(item);
        ship.level!.current = Math.Max(ship.level.current, level);
        return index;
    });

    Pet Summon(SessionClient client, Player ship, int index)
    {
        client.On(() => client.OwnShip!.inventory!.RequestUseItem(index));
        Assert.True(rig.StepUntil(() => rig.On(() => ship.petControl!.activePet) != null), "no pet came out");
        return rig.On(() => ship.petControl!.activePet!);
    }

    [Fact]
    public void A_pet_hit_down_to_forty_percent_whose_owner_drops_and_lingers_out_is_stored_at_forty_percent_and_comes_back_so()
    {
        var anna = rig.NewCaptain("Anna");
        var ship = rig.EnterWorld(anna);
        var index = GiveParrot(ship, level: 2, experience: 17);
        var pet = Summon(anna, ship, index);
        // Returns the health actually set, since the cast drops the fraction: a maximum of 101
        // gives 40. Later checks compare with this number, not with a percentage.
        var fortyPercent = rig.On(() =>
        {
            Assert.Equal((2, 17L), (pet.level!.current, pet.experience!.current));
            pet.health!.current = (int)(pet.health.max * 0.4f);
            // Recovery would heal it while the ship lingers.
            pet.health.Enabled = false;
            return pet.health.current;
        });

        rig.Kill(anna);
        // The row is read only after the ship has left. It also makes the next sign-in load the
        // captain from the store, not resume a lingering ship.
        Assert.True(rig.StepUntil(() => rig.Ship("Anna") == null), "the lingering ship was not removed");
        Assert.Contains("saved:Anna", rig.Lines);
        Assert.False(EngineObjectAlive(pet));
        var row = rig.Db.Table<character_inventory>().Single(r => r.character == "Anna" && r.slot == index);
        Assert.Equal(("Parrot", fortyPercent, 2, 17L), (row.name, row.summonedHealth, row.summonedLevel, row.summonedExperience));

        var again = rig.SignIn("Anna");
        var back = rig.EnterWorld(again);
        var slot = rig.On(() => back.inventory!.slots[index]);
        Assert.Equal((fortyPercent, 2, 17L), (slot.item.summonedHealth, slot.item.summonedLevel, slot.item.summonedExperience));
        // The loaded slot holds the pet's numbers but no live pet; one appears only when the item
        // is used again.
        Assert.Null(slot.item.summoned);
        var summoned = Summon(again, back, index);
        Assert.Equal(fortyPercent, rig.On(() => summoned.health!.current));
    }

    [Fact]
    public void The_periodic_save_writes_the_active_pets_current_health_into_its_slot_first()
    {
        var anna = rig.NewCaptain("Anna");
        var ship = rig.EnterWorld(anna);
        var index = GiveParrot(ship, level: 1, experience: 0);
        var pet = Summon(anna, ship, index);
        var health = rig.On(() => pet.health!.current = pet.health.max / 2);

        // Saves directly with the pet still out, so the slot has to be brought up to date by the
        // save itself.
        rig.On(() => rig.Store.CharacterSaveMany([ship], online: true));

        Assert.Equal(health, rig.Db.Table<character_inventory>().Single(r => r.character == "Anna" && r.slot == index).summonedHealth);
        Assert.True(EngineObjectAlive(pet));
    }

    /// <summary>
    /// A destroyed engine object still has a non-null reference, so the engine is asked whether it
    /// lives.
    /// </summary>
    static bool EngineObjectAlive(Pet pet) => Zav.Engine.Core.EngineObject.IsAlive(pet);
}
