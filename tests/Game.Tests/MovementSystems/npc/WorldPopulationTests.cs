/*
 * Starts the full server on a store-backed test world, lets it run for five seconds, then checks
 * the spawned monsters from three sides that must agree: the spawner's log lines, its tracked
 * records and the objects the network server holds. The spawner's singleton is read inside an
 * entered world, so the checks keep a world scope open while they run. The second test loads the
 * world scene in a client world and expects no spawner there.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.Tests.Database;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;
using SeaMap = Zav.Game.Worlds.Mapping.Map;

namespace Zav.Game.Tests.Npc;

/// <summary>The shipped population as a real server start spawns it over the 17 sea maps.</summary>
public sealed class WorldPopulationTests
{
    [Fact]
    public void A_server_start_fills_every_map_once_with_weak_npcs_round_the_start_and_its_ships_on_routes()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        // Set before StartServer, so that the server listens on the in-memory hub and not on a
        // real socket.
        using (t.World.Enter()) NetworkManagerMMO.singleton!.transportFactory = new MemoryTransportHub().CreateTransport;
        Assert.True(GameWorlds.StartServer(t.World, 0));
        t.RunSeconds(5);

        var maps = ScriptableSeaMap.All.Select(m => m.name).ToList();
        var mapLines = t.Lines.Where(l => l.StartsWith("[MobManager] ", StringComparison.Ordinal) && l.EndsWith(" NPC oluşturuldu.", StringComparison.Ordinal)).ToList();
        Assert.Equal(17, maps.Count);
        // Sorting both sides makes this a once-per-map check: a missing map, a repeated one or an
        // unknown name makes the lists differ. The name is cut from between the prefix and the
        // first colon, so "[MobManager] Map 1-1: 12 NPC oluşturuldu." gives "Map 1-1".
        Assert.Equal(maps.Order(), mapLines.Select(l => l["[MobManager] ".Length..l.IndexOf(':')]).Order());
        Assert.DoesNotContain(mapLines, l => l.EndsWith(": 0 NPC oluşturuldu.", StringComparison.Ordinal));
        Assert.DoesNotContain(t.Warnings, l => l.StartsWith("[MobManager]", StringComparison.Ordinal));

        using var scope = t.World.Enter();
        var manager = MobManager.singleton!;
        var npcs = NetworkServer.For(t.World).spawned.Values.Select(i => i.GetComponent<Monster>()).OfType<Monster>().ToList();
        var ships = npcs.Where(n => n.type == EntityType.NPCShip).ToList();
        Assert.Equal($"[MobManager] Spawn tamamlandı; {ships.Count} hareketli NPC kayıtlı.", t.Lines.Last(l => l.StartsWith("[MobManager]", StringComparison.Ordinal)));
        Assert.Equal(ships.Count, manager.Tracked.Count);
        Assert.Equal(ships.Count, RegularNavMeshMovement.ActiveServerRoutes);
        // Checks both directions: a ship must point at this manager, and a monster of another type
        // must not.
        Assert.All(npcs, n => Assert.Equal(n.type == EntityType.NPCShip, ReferenceEquals(n.mobManager, manager)));

        // Every NPC lies in its map; ships keep their spacing; the start map has only weak ones near its centre.
        foreach (var record in manager.Tracked)
            Assert.True(MobManager.InsideMap(record.map, record.monster.CachedTransform.Position, 0), record.monster.Name + " outside its map");
        // Compares each pair once. The distance is squared, so 64 means at least 8 units apart on
        // the XZ plane.
        for (var i = 0; i < ships.Count; i++)
            for (var j = i + 1; j < ships.Count; j++)
                Assert.True(MobManager.DistanceXZSquared(ships[i].CachedTransform.Position, ships[j].CachedTransform.Position) >= 64);
        var startMap = t.World.Scene.FindObjectsOfType<SeaMap>().Single(MapLevelRules.IsStartMap);
        // A config holding only the map is enough to ask for its bounds, here with a margin of 0.
        var startNpcs = npcs.Where(n => MobManager.InsideMap(new MapSpawnConfig { map = startMap }, n.CachedTransform.Position, 0)).ToList();
        Assert.Contains(startNpcs, n => n.type == EntityType.NPCShip);
        Assert.All(startNpcs, n => Assert.True(n.level!.current <= 2, n.Name + " is too strong for the start map"));
        Assert.All(startNpcs, n => Assert.True(MobManager.DistanceXZSquared(n.CachedTransform.Position, startMap.CentrePoint()) < 200 * 200, n.Name + " far from the start"));

        // A second start while running spawns nothing more.
        var count = npcs.Count;
        // The 60 frames of 1/30 s give two seconds in which a delayed second spawn would show up
        // in the count.
        manager.OnStartServer();
        t.World.RunFrames(60, 1.0 / 30);
        Assert.Equal(count, NetworkServer.For(t.World).spawned.Values.Count(i => i.GetComponent<Monster>() != null));
    }

    [Fact]
    public void Only_a_server_has_a_population()
    {
        var client = GameWorlds.CreateClient(new WorldOptions { Name = "population-client-" + Guid.NewGuid().ToString("N"), Preferences = Zav.Engine.Prefs.Preferences.InMemory() });
        try
        {
            client.LoadScene(GameWorlds.WorldSceneName);
            using (client.Enter()) Assert.Null(MobManager.singleton);
        }
        finally { client.Quit(); }
    }
}
