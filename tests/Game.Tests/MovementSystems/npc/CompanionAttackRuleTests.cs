/*
 * Builds one scene with two captains, their pets and mounts, a monster and an NPC ship, and asks
 * who may attack whom. The scene is a class fixture: it is built once and shared by the tests of
 * the class, which look its entities up by name. A test that changes an entity therefore has to
 * put it back.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using static Zav.Game.Tests.Npc.CompanionSteps;

namespace Zav.Game.Tests.Npc;

/// <summary>Two captains out with their pets and mounts, a monster and an NPC ship, on one server.</summary>
public sealed class CompanionScene : IDisposable
{
    /// <summary>
    /// Two clients, because each captain's companions are summoned through that captain's own
    /// client.
    /// </summary>
    internal NpcRig Rig { get; } = CompanionSteps.Rig(clients: 2);
    /// <summary>
    /// The keys are the very strings in the test rows; a misspelt one throws instead of giving
    /// null.
    /// </summary>
    public Dictionary<string, Entity> Named { get; } = new();

    public CompanionScene()
    {
        var anne = Rig.Ship;
        var bonny = Rig.GiveCaptain(Rig.Clients[1], "Bonny", new Vector3(-8, 0, 0));
        Named["Anne"] = anne;
        Named["Bonny"] = bonny;
        // Each companion takes two steps: Give puts the item into a free slot and returns its
        // index, then the client uses that slot and the call waits until the server has the
        // companion out.
        Named["Anne's pet"] = SummonPet(Rig, anne, Give(Rig, anne, Parrot));
        Named["Anne's mount"] = SummonMount(Rig, anne, Give(Rig, anne, "Dolphin"));
        // Bonny's client has to be named, since the summoning steps use the first client by
        // default, and that one is Anne's.
        Named["Bonny's pet"] = SummonPet(Rig, bonny, Give(Rig, bonny, Parrot), Rig.Clients[1]);
        Named["Bonny's mount"] = SummonMount(Rig, bonny, Give(Rig, bonny, "Dolphin"), Rig.Clients[1]);
        Named["Anne's other pet"] = Rig.OnServer(() => SecondPetOf(anne));
        Named["monster"] = Rig.Spawn<Monster>(TestMonsters.Skilless.Value.Name, new Vector3(0, 0, 8));
        Named["NPC ship"] = Rig.Spawn<NPCShip>("Ghost Ship", new Vector3(-4, 0, 10));
    }

    // A pet that is not the active one: the rule must refuse every pet of the same captain.
    static Pet SecondPetOf(Player owner)
    {
        // Created straight from the template and not through the inventory, so no item is used and
        // the captain's pet control is not asked.
        var pet = ObjectTemplates.Find(Parrot)!.Instantiate(owner.Transform.Position + new Vector3(0, 0, -3), Quaternion.Identity).GetComponent<Pet>()!;
        // The owner is set before the spawn, so the pet belongs to its captain from its first
        // moment on the network.
        pet.owner = owner;
        Assert.True(NetworkServer.For(owner.World!).Spawn(pet.SceneObject, owner.netIdentity!.connectionToClient));
        return pet;
    }

    public void Dispose() => Rig.Dispose();
}

/// <summary>Who a pet, a captain and a mount may attack when companions are about.</summary>
public sealed class CompanionAttackRuleTests(CompanionScene scene) : IClassFixture<CompanionScene>
{
    /// <summary>
    /// The pairs run both ways between captain and pet, since each side has its own check. The
    /// mount is refused even the monster and the other captain, which the pet may attack.
    /// </summary>
    [Theory]
    [InlineData("Anne's pet", "Anne", false)]
    [InlineData("Anne's pet", "Anne's mount", false)]
    [InlineData("Anne's pet", "Anne's other pet", false)]
    [InlineData("Anne's pet", "Bonny", true)]
    [InlineData("Anne's pet", "Bonny's pet", true)]
    [InlineData("Anne's pet", "Bonny's mount", true)]
    [InlineData("Anne's pet", "monster", true)]
    [InlineData("Anne's pet", "NPC ship", true)]
    [InlineData("Anne", "Anne's pet", false)]
    [InlineData("Anne", "Anne's mount", false)]
    [InlineData("Anne", "Bonny's pet", true)]
    [InlineData("Anne", "Bonny's mount", true)]
    [InlineData("Anne's mount", "monster", false)]
    [InlineData("Anne's mount", "Bonny", false)]
    public void Own_captain_and_companions_are_refused_and_everyone_elses_accepted(string attacker, string target, bool allowed) =>
        Assert.Equal(allowed, scene.Rig.OnServer(() => scene.Named[attacker].CanAttack(scene.Named[target])));

    [Fact]
    public void The_population_watchdog_counts_a_pet_or_mount_aiming_at_an_npc_ship_as_a_captains_interest() => scene.Rig.OnServer(() =>
    {
        var ship = (NPCShip)scene.Named["NPC ship"];
        var pet = (Pet)scene.Named["Anne's pet"];
        var mount = (Mount)scene.Named["Bonny's mount"];
        // The ship starts with no one interested in it; otherwise the checks below would pass
        // without the pet or the mount.
        Assert.False(Zav.Game.Worlds.MobManager.HasInterestedAttacker(ship));
        pet.target = ship;
        Assert.True(Zav.Game.Worlds.MobManager.HasInterestedAttacker(ship));
        // Cleared before the mount takes aim, so the next result rests on the mount alone.
        pet.target = null;
        mount.target = ship;
        Assert.True(Zav.Game.Worlds.MobManager.HasInterestedAttacker(ship));
        // Leaves the shared scene as it was found, with no companion aiming at the ship.
        mount.target = null;
    });
}
