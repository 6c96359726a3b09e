/*
 * Runs CaptureManager on the server of a shared CaptureRig and checks where, how many and how fast
 * buoys are placed. Apart from the shipped manager, each test configures its own; most hand it to
 * PlaceByFrame, which starts it and returns the new buoys grouped by frame. Scene, log and clock
 * are common to the class, so buoys of earlier tests stay in the world. Tests therefore look at
 * what was added, clear the log lines before reading their own, and must restore the clock if they
 * change it.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// Capture placement on a real server: the shipped buoys and the start-up lines, the caps and
/// pacing, placement without limits, spawn points with offsets and turns, refused snaps, an
/// unregistered template and a clock that never gets ready.
/// </summary>
public sealed class CaptureManagerTests(CaptureRig captures) : IClassFixture<CaptureRig>
{
    [Fact]
    public void The_server_places_the_shipped_buoys_once_after_its_clock_and_every_client_sees_them()
    {
        // The name is needed because other tests leave managers of their own in the same scene,
        // and Single would throw on more than one.
        var shipped = captures.rig.On(captures.Server, () => captures.Server.Scene.FindObjectsOfType<CaptureManager>().Single(m => m.Name == "CaptureManager"));
        Assert.True(captures.rig.On(captures.Server, () => shipped.hasSpawned));
        // Reads the whole server log, since the rig's constructor has already cleared the start-up
        // lines from what Lines returns.
        var lines = captures.rig.ServerLines().Where(l => l.StartsWith("[CaptureManager] ")).ToList();
        Assert.Equal("[CaptureManager] Başlatılıyor; 1 harita yapılandırması yüklendi, ServerTimeSync bekleniyor.", lines[0]);
        Assert.StartsWith("[CaptureManager] ✅ ServerTimeSync ready! Server time: ", lines[1]);
        Assert.Equal(["[CaptureManager] Capture spawn işlemi başlıyor.", "[CaptureManager] Başlangıç için 6 obje aktif edildi.",
            "[CaptureManager] Aktif edildi; tüm harita capture spawn işlemleri tamamlandı."], lines.Skip(2).Take(3));
        // Other tests may have added buoys of the same name, hence at least six. The Take(6) calls
        // below rely on the shipped ones coming first.
        var buoys = captures.Buoys().Where(b => b.Name == "Capture Buoy").ToList();
        Assert.True(buoys.Count >= 6);
        // A captain beside one of the harbour-mouth buoys sees it. The mouth's two lie within their
        // offset box round (70, 20) or (-70, 20); the other four lie anywhere on the sea, a coast too,
        // where 8 m further on is the island.
        var client = captures.rig.Clients[0];
        // The absolute X covers both sides of the mouth: (-68, 21.5) is 2 from 70 and 1.5 from 20,
        // so it counts. The extra 0.001 absorbs float rounding.
        var mouth = buoys.Take(6).Select(captures.PositionOf).First(p => Math.Abs(Math.Abs(p.X) - 70) <= 3.001f && Math.Abs(p.Z - 20) <= 2.001f);
        captures.rig.Captain(client, at: mouth + new Vector3(0, 0, 8));
        var seen = buoys.Take(6).First(b => captures.PositionOf(b) == mouth);
        var id = captures.rig.On(captures.Server, () => seen.GetComponent<NetworkIdentity>()!.netId);
        Assert.True(captures.rig.RunUntil(() => NetworkClient.For(client).FindSpawned(id)?.GetComponent<CaptureObjectInteractable>() != null), "the client does not see the buoy");

        captures.ClearLines();
        // A second start must do nothing once hasSpawned is set; a single new log line would show
        // that it began again.
        captures.rig.On(captures.Server, shipped.OnServerStarted);
        Assert.Empty(captures.Lines());
    }

    /// <summary>
    /// Amounts above 60 are cut to 60 and those below 1 are raised to 1. With ten a frame, 200
    /// takes six full frames and 25 comes as 10, 10 and 5.
    /// </summary>
    [Theory]
    [InlineData(200, 60)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(25, 25)]
    public void An_entry_places_its_amount_up_to_the_cap_at_most_ten_a_frame(int amount, int placed)
    {
        var manager = captures.Manager(new MapSpawnConfig { map = captures.StartMap, captureSpawns = [captures.Entry(amount)] });
        var frames = captures.PlaceByFrame(manager);
        Assert.Equal(placed, frames.Sum(f => f.Count));
        // The last frame is left out because it may hold only the remainder, such as the 5 of 25.
        Assert.All(frames.SkipLast(1), f => Assert.Equal(10, f.Count));
        Assert.All(frames.SelectMany(f => f), b => Assert.True(CaptureManager.InsideMap(captures.StartMap, captures.PositionOf(b))));
        if (amount == 25) Assert.Equal([10, 10, 5], frames.Select(f => f.Count));
    }

    [Fact]
    public void Without_limits_objects_go_around_the_map_point_snapped_within_six_or_left_where_no_sea_is_near()
    {
        // Neither map gets limits. The first names its centre through mapPoint, the second only
        // through its transform, and both must serve as the place to put objects.
        var (sea, island) = captures.rig.On(captures.Server, () =>
        {
            var onSea = new SceneObject("Limitless Sea").AddComponent<Map>();
            onSea.mapPoint = new Vector3(30, 0, -80);
            var overLand = new SceneObject("Limitless Rock").AddComponent<Map>();
            overLand.Transform.Position = new Vector3(-152, 0, 76);
            return (onSea, overLand);
        });
        captures.Server.RunFrames(1, 1.0 / 60);
        captures.ClearLines();
        var seaBuoys = captures.PlaceByFrame(captures.Manager(new MapSpawnConfig { map = sea, captureSpawns = [captures.Entry(3)] })).SelectMany(f => f).ToList();
        Assert.Equal(3, seaBuoys.Count);
        // Six is the snap radius, so a buoy moved to the nearest sea may lie that far from the map
        // point but no farther.
        Assert.All(seaBuoys, b => Assert.InRange(Vector3.Distance(captures.PositionOf(b), new Vector3(30, 0, -80)), 0, 6));
        Assert.Contains(captures.Lines(), l => l.StartsWith("[CaptureManager] Map Limitless Sea için sınırlar (minX, maxX, minY, maxY) henüz hesaplanmadı"));

        var rockBuoy = captures.PlaceByFrame(captures.Manager(new MapSpawnConfig { map = island, captureSpawns = [captures.Entry(1)] })).Single().Single();
        // Confirms the premise that no sea lies within the snap radius here. The buoy must then
        // stand exactly on the map's position.
        Assert.False(captures.rig.On(captures.Server, () => NavMesh.SamplePosition(new Vector3(-152, 0, 76), out _, 6, NavMesh.AllAreas)), "the rock's middle lies near the sea");
        Assert.Equal(new Vector3(-152, 0, 76), captures.PositionOf(rockBuoy));
    }

    [Fact]
    public void Two_spawn_points_with_an_offset_box_place_each_object_near_one_turned_like_point_i_mod_two()
    {
        var points = new[] { captures.Point(new Vector3(50, 0, -50), 0), captures.Point(new Vector3(-50, 0, -50), 90) };
        var entry = captures.Entry(20, points: points);
        // The box is a full width: 10 by 4 means up to 5 either way in X and 2 in Z, the bounds
        // checked below. The points are 100 apart, so a position can match only one of them.
        entry.randomOffsetRange = new Vector3(10, 0, 4);
        var placed = captures.PlaceByFrame(captures.Manager(new MapSpawnConfig { map = captures.StartMap, captureSpawns = [entry] })).SelectMany(f => f).ToList();
        Assert.Equal(20, placed.Count);
        var near = new HashSet<int>();
        // The index counts objects in the order PlaceByFrame returns them, which has to be the
        // order of placing for the rotation check to hold.
        for (var i = 0; i < placed.Count; i++)
        {
            var at = captures.PositionOf(placed[i]);
            var point = Array.FindIndex(points, p => Math.Abs(at.X - p.Position.X) <= 5.001f && Math.Abs(at.Z - p.Position.Z) <= 2.001f);
            Assert.True(point >= 0, $"object {i} at {at} is near no spawn point");
            near.Add(point);
            // The turn alternates: object 0 has yaw 0, object 1 yaw 90, object 2 yaw 0 again. The
            // position is held only to being near one of the points, not to being near point i mod
            // 2.
            Assert.Equal(points[i % 2].Rotation, captures.rig.On(captures.Server, () => placed[i].Transform.Rotation));
        }
        Assert.Equal(2, near.Count);
    }

    [Fact]
    public void A_snapped_point_outside_the_limits_is_refused_and_the_candidate_itself_is_placed()
    {
        // Just inside Red Rock's coast, where the sea lies within the snap radius.
        var (candidate, snapped) = captures.rig.On(captures.Server, () =>
        {
            // Walks in half-unit steps to the first point whose snap moves it by more than 1. The
            // limits set below reach 0.5 to each side, at most about 0.71 to a corner, so such a
            // snap lands outside them.
            for (var x = -152f; x < -120; x += 0.5f)
                if (NavMesh.SamplePosition(new Vector3(x, 0, 76), out var hit, 6, NavMesh.AllAreas) && Vector3.Distance(hit.Position, new Vector3(x, 0, 76)) > 1)
                    return (new Vector3(x, 0, 76), hit.Position);
            throw new InvalidOperationException("no coast near Red Rock's middle");
        });
        var map = captures.rig.On(captures.Server, () => new SceneObject("Rock Limits").AddComponent<Map>());
        captures.Server.RunFrames(1, 1.0 / 60);
        // The limits are written after the map's first frame, so nothing the component does in
        // that frame can replace them. The Y limits hold world Z, with the larger value in minY.
        captures.rig.On(captures.Server, () => (map.minX, map.maxX, map.minY, map.maxY) = (candidate.X - 0.5f, candidate.X + 0.5f, candidate.Z + 0.5f, candidate.Z - 0.5f));
        Assert.False(CaptureManager.InsideMap(map, snapped));
        var buoy = captures.PlaceByFrame(captures.Manager(new MapSpawnConfig { map = map, captureSpawns = [captures.Entry(1, points: captures.Point(candidate))] })).Single().Single();
        Assert.Equal(candidate, captures.PositionOf(buoy));
    }

    [Fact]
    public void An_unregistered_template_is_skipped_with_its_error_and_the_next_entry_still_places()
    {
        // Built here and never registered, which is what makes the manager refuse it. The null
        // entry after it must be passed over as well.
        var loose = ObjectTemplate.Build("Loose Buoy", root => root.AddComponent<NetworkIdentity>());
        captures.ClearLines();
        var placed = captures.PlaceByFrame(captures.Manager(new MapSpawnConfig
        {
            map = captures.StartMap,
            displayName = "Deneme",
            captureSpawns = [captures.Entry(2, loose), null, captures.Entry(2)],
        })).SelectMany(f => f).ToList();
        Assert.Equal(2, placed.Count);
        var lines = captures.Lines();
        Assert.Contains(lines, l => l.StartsWith("[CaptureManager] ") && l.EndsWith(": Loose Buoy"));
        // The total counts only what was placed, 2 of the 4 asked for, and the line uses
        // displayName in place of the map's own name.
        Assert.Contains("[CaptureManager] Deneme için 2 obje aktif edildi.", lines);
    }

    [Fact]
    public void A_clock_not_ready_within_thirty_seconds_places_nothing_and_says_so()
    {
        // This clock belongs to the server all tests of the class share. The finally block sets it
        // ready again even when an assertion fails, or the managers of later tests would wait in
        // vain.
        var clock = captures.rig.On(captures.Server, () => ServerTimeSync.singleton!);
        captures.rig.On(captures.Server, () => clock.isTimeInitialized = false);
        try
        {
            captures.ClearLines();
            var manager = captures.Manager(new MapSpawnConfig { map = captures.StartMap, captureSpawns = [captures.Entry(3)] });
            var before = captures.Buoys().Count;
            captures.rig.On(captures.Server, manager.OnServerStarted);
            // 31 * 60 frames of 1/60 second make 31 seconds, one more than the manager is willing
            // to wait.
            captures.Server.RunFrames(31 * 60, 1.0 / 60);
            Assert.Equal(before, captures.Buoys().Count);
            Assert.False(captures.rig.On(captures.Server, () => manager.hasSpawned));
            var lines = captures.Lines();
            // The first line is the start message. Then comes one line every two seconds, from 2s
            // to 28s, which makes 14; at 30 seconds the final message stands instead of a
            // fifteenth.
            Assert.Equal(Enumerable.Range(1, 14).Select(i => $"[CaptureManager] ⏳ Waiting for ServerTimeSync... ({i * 2}s)"), lines.Skip(1).Take(14));
            Assert.Equal("[CaptureManager] ServerTimeSync 30 saniyede hazır olmadı; capture spawn başlatılmadı.", lines[^1]);
        }
        finally
        {
            captures.rig.On(captures.Server, () => clock.isTimeInitialized = true);
        }
    }
}
