using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Benchmarks;

/// <summary>
/// Broadside hits resolved per second on a server: a starter captain's 30 cannons with a limited
/// cannonball spent per shot, ship points and the kill checks, against the same number of hits
/// written as a plain health change: a floor, not the same work, so the cost of a hit is printed and no ratio.
/// </summary>
public static class BroadsideBenchmark
{
    const int Hits = 200_000;
    const int VictimHealth = 1_000_000_000;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var world = new World(new WorldOptions { Name = "bench-broadside", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() }) { IsServer = true };
        double resolved, plain;
        long checksum;
        using (world.Enter())
        {
            // Spawned on a listening server, so each report is a real call to the (absent) observers.
            var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
            manager.port = 0;
            manager.listenAddress = "127.0.0.1";
            if (!manager.StartServer()) throw new InvalidOperationException("the benchmark server did not start");
            var (captain, victim) = Fighters();
            NetworkServer.For(world).Spawn(captain.SceneObject);
            NetworkServer.For(world).Spawn(victim.SceneObject);
            var combat = captain.GetComponent<Combat>()!;
            for (var i = 0; i < 1000; i++) combat.DealDamageAt(victim, 1, 0, 0, false, 15);

            victim.health!.current = VictimHealth;
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Hits; i++) combat.DealDamageAt(victim, 1, 0, 0, false, 15);
            resolved = Hits / watch.Elapsed.TotalSeconds;
            var dealt = VictimHealth - victim.health.current;

            // The baseline writes the average broadside into the same health component.
            var average = Math.Max(1, (int)(dealt / Hits));
            victim.health.current = VictimHealth;
            watch.Restart();
            for (var i = 0; i < Hits; i++) victim.health.current -= average;
            plain = Hits / watch.Elapsed.TotalSeconds;
            checksum = dealt + captain.shipPoint + victim.health.current;
        }
        world.Quit();
        Log.WriteToConsole = true;
        // The health change alone is a floor, not the same work: the cost of a hit is printed, not a ratio.
        Console.WriteLine($"broadside: {resolved / 1e3:F0} thousand hits per second resolved (cannons, ammunition, ship points): {1e9 / resolved:F0} ns a hit; "
            + $"the health change alone {1e9 / plain:F1} ns a hit (checksum {checksum})");
    }

    static (Player captain, NPCShip victim) Fighters()
    {
        var data = PlayerTemplate.StarterClass ?? throw new InvalidOperationException("no Player class in the content");
        var captainObject = PlayerTemplate.Build<PlayerSkills, BenchShipMovement>(data, "Bench Captain").Instantiate(Vector3.Zero, Quaternion.Identity);
        var captain = captainObject.GetComponent<Player>()!;
        PlayerTemplate.FillNewCharacter(captain, data);
        captain.playerEquipment!.InitializeCannons(legacy: false);
        var slots = captain.inventory!.slots;
        var free = Enumerable.Range(0, slots.Count).First(i => slots[i].amount == 0);
        slots[free] = new ItemSlot(new Item(ScriptableItem.All[StableHash.Of("cannonball_fire")]), 999_999);
        captain.playerEquipment.ServerSelectAmmo("cannonball_fire", AmmoType.Cannonball);

        var victimObject = ObjectTemplate.Build("Bench NPC", root =>
        {
            root.AddComponent<Zav.Engine.Networking.NetworkIdentity>();
            var level = root.AddComponent<Level>();
            var health = root.AddComponent<Health>();
            root.AddComponent<Combat>();
            var npc = root.AddComponent<NPCShip>();
            health.level = level;
            health.baseHealth = new LinearInt(VictimHealth, 0);
            npc.type = EntityType.NPCShip;
            npc.level = level;
            npc.health = health;
        }).Instantiate(new Vector3(20, 0, 0), Quaternion.Identity);
        var victim = victimObject.GetComponent<NPCShip>()!;
        victim.health!.current = VictimHealth;
        return (captain, victim);
    }
}
