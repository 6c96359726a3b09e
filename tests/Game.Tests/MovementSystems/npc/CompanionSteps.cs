using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Npc;

/// <summary>Summoning the shipped "Parrot" and "Sea Turtle" through the captain's client, as the inventory's use does.</summary>
static class CompanionSteps
{
    public const string Parrot = "Parrot";
    public const string SeaTurtle = "Sea Turtle";

    /// <summary>An rig whose server and clients know the shipped companions.</summary>
    public static NpcRig Rig(int clients = 1) => new(clients, 1, ScriptableCompanion.Templates.ToArray());

    /// <summary>Server: puts a companion item with the given stored state into a free slot (the captain reaching its level); its index.</summary>
    public static int Give(NpcRig rig, Player ship, string itemName, int amount = 1, int? level = null, long experience = 0, int? health = null) => rig.OnServer(() =>
    {
        var slots = ship.inventory!.slots;
        var index = Enumerable.Range(0, slots.Count).First(i => slots[i].amount == 0);
        var item = new Item(ScriptableItem.TryGetByName(itemName, out var found) ? found : throw new InvalidOperationException(itemName));
        if (level is { } l) item.summonedLevel = l;
        if (health is { } h) item.summonedHealth = h;
        item.summonedExperience = experience;
        slots[index] = new ItemSlot(item, amount);
        ship.nextRiskyActionTime = 0;
        // "Sea Turtle" asks for level 3.
        if (item.data is UsableItem usable && ship.level!.current < usable.minLevel) ship.level.current = usable.minLevel;
        return index;
    });

    /// <summary>The captain's client uses the slot; waits until the server's pet is out.</summary>
    public static Pet SummonPet(NpcRig rig, Player ship, int index, World? client = null)
    {
        Use(rig, ship, index, client);
        Assert.True(rig.RunUntil(() => rig.OnServer(() => ship.petControl!.activePet) != null), "no pet came out");
        return rig.OnServer(() => ship.petControl!.activePet!);
    }

    public static Mount SummonMount(NpcRig rig, Player ship, int index, World? client = null)
    {
        Use(rig, ship, index, client);
        Assert.True(rig.RunUntil(() => rig.OnServer(() => ship.mountControl!.activeMount) != null), "no mount came out");
        return rig.OnServer(() => ship.mountControl!.activeMount!);
    }

    public static void Use(NpcRig rig, Player ship, int index, World? client = null)
    {
        var world = client ?? rig.Clients[0];
        using (world.Enter()) rig.Copy<PlayerInventory>(ship, world)!.RequestUseItem(index);
    }

    public static ItemSlot Slot(NpcRig rig, Player ship, int index) => rig.OnServer(() => ship.inventory!.slots[index]);

    public static bool Gone(Component component) => !EngineObject.IsAlive(component);
}
