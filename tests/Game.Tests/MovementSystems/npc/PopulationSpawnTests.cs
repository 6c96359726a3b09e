/*
 * These tests drive a MobManager through PopulationRig: they configure entries, start the manager,
 * advance simulated time and then compare spawn counts, tracking records and log lines. Configure
 * comes before Start, because the manager spawns from the configured entries, and spawning goes on
 * during the frames that follow. Log texts are compared literally, so a changed message in the
 * manager breaks tests here. The rig is shared by the helpers of a test, while the clock test
 * builds a second one without a server clock.
 */
using System.Numerics;
using Zav.Engine.Logging;
using Zav.Game.MovementSystems;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// Spawning the configured NPCs: once the clock is ready, a few attempts per frame, on free and
/// navigable points inside the map, tracking the NPC ships; what is refused and logged.
/// </summary>
public sealed class PopulationSpawnTests : IDisposable
{
    readonly PopulationRig sea = new();

    public void Dispose() => sea.Dispose();

    NpcRig Rig => sea.Rig;

    /// <summary>
    /// Keeps the lines with the manager's prefix, so that log output from other systems can't
    /// disturb the exact comparisons.
    /// </summary>
    IEnumerable<string> ManagerLines(LogLevel? level = null) => Rig.Lines(level).Where(l => l.StartsWith("[MobManager]", StringComparison.Ordinal));

    [Fact]
    public void Ten_npcs_are_spawned_over_three_frames_and_each_map_and_the_end_are_logged()
    {
        sea.Configure(sea.Entry("NpcTest Biter", 3), sea.Entry("NpcTest Still", 3));
        sea.Configure(sea.Entry("NpcTest Skilless", 4));
        var perFrame = new List<int>();
        sea.Start();
        // The start itself already spawns the first four, so this entry is the first of the three
        // frames.
        perFrame.Add(sea.SpawnedCount);
        for (var i = 0; i < 3; i++)
        {
            Rig.Advance(NpcRig.FrameSeconds);
            // The sum covers the earlier entries because it is evaluated before Add runs. Totals
            // of 4, 8, 10 and 10 thus become 4, 4, 2 and 0.
            perFrame.Add(sea.SpawnedCount - perFrame.Sum());
        }
        Assert.Equal([4, 4, 2, 0], perFrame);
        // One line per configured map, 3 + 3 and 4, then the total of tracked ships. That total is
        // 3 because the three "NpcTest Still" are ships, while the other seven NPCs are not.
        Assert.Equal(
        [
            "[MobManager] Test Sea: 6 NPC oluşturuldu.",
            "[MobManager] Test Sea: 4 NPC oluşturuldu.",
            "[MobManager] Spawn tamamlandı; 3 hareketli NPC kayıtlı.",
        ], ManagerLines());

        // Only the NPC ships are tracked, each where it spawned and inside the map's margin.
        var spawned = sea.Spawned;
        Assert.All(spawned, npc => Assert.Equal(npc.type == Zav.Game.Model.EntityType.NPCShip, ReferenceEquals(npc.mobManager, sea.Manager)));
        foreach (var npc in spawned.Where(n => n.mobManager != null))
        {
            Assert.Equal(npc.CachedTransform.Position, npc.startPosition);
            Assert.InRange(npc.CachedTransform.Position.X, PopulationRig.MapMinX + 5, PopulationRig.MapMaxX - 5);
            Assert.InRange(npc.CachedTransform.Position.Z, PopulationRig.MapMinZ + 5, PopulationRig.MapMaxZ - 5);
        }
        var ships = spawned.Where(n => n.mobManager != null).Select(n => n.CachedTransform.Position).ToList();
        // Compares each pair once. The distance is squared, so 64 stands for 8 m in the XZ plane.
        for (var i = 0; i < ships.Count; i++)
            for (var j = i + 1; j < ships.Count; j++)
                Assert.True(MobManager.DistanceXZSquared(ships[i], ships[j]) >= 64, "two ships spawned within 8");
        // The same three ships are the ones that hold a server route.
        Assert.Equal(3, RegularNavMeshMovement.ActiveServerRoutesOf(Rig.Server));
    }

    [Fact]
    public void An_unregistered_template_is_logged_and_the_rest_spawns()
    {
        // Reading Value runs the lazy creation, so the template exists while the manager still
        // can't find it as a registered one.
        Assert.NotNull(TestMonsters.StrayAdmiral.Value);
        // Of these four entries only the last can yield ships: the first has no registered
        // template, and counts of 0 and -3 ask for nothing. Hence the expected total of 2.
        sea.Configure(sea.Entry("NpcTest Stray Admiral", 2), sea.Entry("NpcTest Biter", 0), sea.Entry("NpcTest Biter", -3), sea.Entry("NpcTest Still", 2));
        sea.Start();
        Rig.Advance(0.1);
        Assert.Equal(2, sea.SpawnedCount);
        Assert.Contains(ManagerLines(LogLevel.Error), l => l.EndsWith(": NpcTest Stray Admiral", StringComparison.Ordinal));
        Assert.Contains("[MobManager] Test Sea: 2 NPC oluşturuldu.", ManagerLines());
    }

    /// <summary>
    /// How the existing ship stands in the way: visible at 7.9 m, far off but with a destination
    /// reserved 5 m from the point, hidden at 7.9 m, or visible at 8.1 m.
    /// </summary>
    public enum Blocker { LiveShip, ReservedDestination, HiddenShip, FarShip }

    [Theory]
    [InlineData(Blocker.LiveShip, false)]
    [InlineData(Blocker.ReservedDestination, false)]
    [InlineData(Blocker.HiddenShip, true)]
    [InlineData(Blocker.FarShip, true)]
    public void A_candidate_within_eight_of_a_live_ship_or_a_reserved_destination_is_refused_over_every_attempt(Blocker blocker, bool spawns)
    {
        var point = new Vector3(150, 0, 0);
        var config = sea.Configure();
        // Squared, 7.9 gives 62.41 and 8.1 gives 65.61, just either side of the limit of 64. For
        // the reserved case the ship itself is 100 m away, so only its destination can block the
        // point.
        var existing = Rig.SpawnShip(blocker == Blocker.ReservedDestination ? new Vector3(150, 0, 100) : point + new Vector3(blocker == Blocker.FarShip ? 8.1f : 7.9f, 0, 0));
        Rig.OnServer(() =>
        {
            var record = sea.Manager.Track(existing, PopulationRig.Still.Value, config);
            if (blocker == Blocker.ReservedDestination)
            {
                record.destination = point + new Vector3(0, 0, 5);
                record.reserved = true;
                // Has to follow the two assignments, so that the manager takes the new destination
                // into account when it checks candidates.
                sea.Manager.UpdateSpatial(record);
            }
            if (blocker == Blocker.HiddenShip) existing.Hide();
            // The entry has a fixed point, so repeated attempts can't escape to a free place
            // elsewhere.
            config.npcSpawns.Add(sea.Entry("NpcTest Still", 1, point));
        });
        sea.Start();
        Rig.Advance(0.2);
        // The existing ship is counted too: 2 means the new one spawned, 1 means it was refused.
        Assert.Equal(spawns ? 2 : 1, sea.SpawnedCount);
        Assert.Equal(spawns ? 0 : 1, ManagerLines(LogLevel.Warning).Count(l => l == "[MobManager] Güvenli/boş spawn konumu bulunamadı: NpcTest Still, Map 2-1"));
    }

    [Fact]
    public void Without_the_server_clock_within_thirty_seconds_nothing_spawns()
    {
        using var clockless = new PopulationRig(clock: false);
        clockless.Configure(clockless.Entry("NpcTest Still", 2));
        clockless.Start();
        // Stops a second short of the limit, where no error may have been logged yet; the next 1.5
        // s bring the time to 30.5 s and past it.
        clockless.Rig.Advance(29, 0.25);
        Assert.DoesNotContain(clockless.Rig.Lines(LogLevel.Error), l => l.StartsWith("[MobManager]", StringComparison.Ordinal));
        clockless.Rig.Advance(1.5, 0.25);
        Assert.Equal(["[MobManager] ServerTimeSync 30 saniyede hazır olmadı; NPC spawn başlatılmadı."],
            clockless.Rig.Lines(LogLevel.Error).Where(l => l.StartsWith("[MobManager]", StringComparison.Ordinal)));
        Assert.Equal(0, clockless.SpawnedCount);
        Assert.False(clockless.Manager.HasSpawned);
    }

    [Fact]
    public void A_second_start_spawns_nothing_more_until_the_server_stopped_and_the_ships_are_let_go()
    {
        sea.Configure(sea.Entry("NpcTest Still", 2));
        sea.Start();
        Rig.Advance(0.1);
        // The manager remembers that it has spawned, so this start must leave the count at 2.
        sea.Start();
        Rig.Advance(0.1);
        Assert.Equal(2, sea.SpawnedCount);
        var ships = sea.Spawned;

        // Stopping releases the ships but does not destroy them. The next start therefore adds two
        // to the two still at sea, which makes 4.
        Rig.OnServer(() => sea.Manager.OnStopServer());
        Assert.All(ships, s => Assert.Null(s.mobManager));
        Assert.Empty(sea.Manager.Tracked);
        sea.Start();
        Rig.Advance(0.1);
        Assert.Equal(4, sea.SpawnedCount);
    }

    [Fact]
    public void The_manager_answers_for_its_ships_maps_and_admirals()
    {
        // The entry with count 0 is here to show that its name is left out of the lists below.
        var config = sea.Configure(sea.Entry("NpcTest Still", 1), sea.Entry("NpcTest Biter", 2), sea.Entry("NpcTest Merchant", 0), sea.Entry("NpcTest Admiral", 1));
        sea.Start();
        Rig.Advance(0.1);
        var ship = sea.Spawned.First(n => n.mobManager != null);
        var elsewhere = Rig.Spawn<NPCShip>("NpcTest Sloop", new Vector3(100, 0, 100));
        var boss = Rig.Spawn<NPCShip>("NpcTest Sloop", new Vector3(100, 0, 150));
        var untracked = Rig.Spawn<NPCShip>("NpcTest Sloop", new Vector3(100, 0, 200));
        Rig.OnServer(() =>
        {
            Assert.True(sea.Manager.TryGetNpcMap(ship, out var map));
            Assert.Same(sea.Map, map);
            Assert.False(sea.Manager.TryGetNpcMap(untracked, out var none));
            Assert.Null(none);

            var monsters = new List<string>();
            sea.Manager.AppendNpcNamesForMap(sea.Map, monsters, monsters: true);
            // The list already holds a name that the map would also supply. It must appear once in
            // the result, so appending has to skip names that are present.
            var ships = new List<string> { "NpcTest Still" };
            sea.Manager.AppendNpcNamesForMap(sea.Map, ships, monsters: false);
            Assert.Equal(["NpcTest Biter"], monsters);
            Assert.Equal(["NpcTest Still", "NpcTest Admiral"], ships);

            // An admiral is tracked under the configuration of its map; one for a map without a configuration stays untracked.
            var tracked = sea.Manager.Tracked.Count;
            // Map11 has no configuration in this rig, so the count taken before must not change.
            sea.Manager.RegisterAdmiral(elsewhere, PopulationRig.Still.Value, Rig.Map11);
            Assert.Equal(tracked, sea.Manager.Tracked.Count);
            sea.Manager.RegisterAdmiral(boss, PopulationRig.Still.Value, sea.Map);
            Assert.True(sea.Manager.TryGetNpcMap(boss, out var bossMap) && ReferenceEquals(bossMap, sea.Map));
            Assert.Equal(boss.CachedTransform.Position, boss.startPosition);
        });
        Assert.Same(config, sea.Record(ship).map);
    }
}
