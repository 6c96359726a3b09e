/*
 * Exercises the map lookups, current-map switch, random-point search and margin test of
 * PlayerSpecialMaps against a loaded server world. The constructor loads that world, creates a
 * personal copy of Storm Pass at Spot, then instantiates a starter ship and keeps its component as
 * run. xUnit builds the class anew for each test case, so no case sees another's changes. Reads
 * that need the world go through On, and the assertions mostly run on what it returns.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The geometry a run uses, in the server's world scene with a personal copy of "Storm Pass" at
/// sea: world maps never include a copy's map, the ship's current map, random navigable points.
/// </summary>
public sealed class SpecialMapGeometryTests : IDisposable
{
    static readonly Vector3 Spot = new(5000, 0, 1400);

    readonly LoadedWorlds worlds = new();
    readonly World world;
    readonly Instance copy;
    readonly PlayerSpecialMaps run;

    public SpecialMapGeometryTests()
    {
        world = worlds.Load(server: true);
        using (world.Enter())
        {
            copy = Instance.CreatePersonalInstance(Instance.TemplateOf(ScriptableInstance.All.Single(a => a.name == "Storm Pass")), 1, Spot)!;
            var ship = PlayerClassTemplates.Starter!.Instantiate(new Vector3(10, 0, 10), Quaternion.Identity);
            run = ship.GetComponent<PlayerSpecialMaps>()!;
        }
    }

    public void Dispose() => worlds.Dispose();

    /// <summary>
    /// Enters the world only for the length of the call: the value is computed before the scope is
    /// disposed, so callers may assert on it outside.
    /// </summary>
    T On<T>(Func<T> read)
    {
        using (world.Enter()) return read();
    }

    [Fact]
    public void World_maps_are_found_by_name_and_by_position_but_never_inside_an_instance()
    {
        Assert.Equal("Map Start", On(() => run.FindWorldMap("Map Start"))!.Name);
        Assert.Null(On(() => run.FindWorldMap("Fırtına Geçidi")));
        // Shows that the copy does hold a Map, so the null lookup at Spot below means it was
        // passed over and not that it was absent.
        Assert.NotNull(copy.SceneObject.GetComponentInChildren<Map>());
        Assert.Equal("Map 3-2", On(() => run.FindWorldMapAt(new Vector3(0, 40, 1000)))!.Name);
        // The far corner of "Map 2-4" still counts (edges included).
        Assert.Equal("Map 2-4", On(() => run.FindWorldMapAt(new Vector3(2250, 0, -250)))!.Name);
        // One hundredth past the x edge at 2250 is already outside, so the inclusive edge has no
        // tolerance added to it.
        Assert.Null(On(() => run.FindWorldMapAt(new Vector3(2250.01f, 0, -250))));
        Assert.Null(On(() => run.FindWorldMapAt(Spot)));
    }

    [Fact]
    public void Setting_the_current_map_points_it_at_its_centre_and_clears_the_edge_report()
    {
        var manager = run.GetComponent<MapManager>()!;
        var copyMap = copy.SceneObject.GetComponentInChildren<Map>()!;
        On(() =>
        {
            // Raised first, so that finding it false afterwards proves SetCurrentMap lowered it.
            manager.onEnterCollider = true;
            run.SetCurrentMap(copyMap);
            return 0;
        });
        Assert.Same(copyMap, manager.currentMap);
        Assert.False(manager.onEnterCollider);
        Assert.Equal(Spot, copyMap.mapPoint);
        On(() => { run.SetCurrentMap(null); return 0; });
        Assert.Null(manager.currentMap);
    }

    [Fact]
    public void A_random_point_lies_on_the_copy_s_water_inside_the_margin_or_the_fallback_is_given()
    {
        // A fixed seed, set before the first draw, keeps the twenty points repeatable from one
        // test run to the next.
        On(() => { CombatRandom.Seed(world, 7); return 0; });
        for (var i = 0; i < 20; i++)
        {
            var (found, point) = On(() => (run.TryRandomPoint(copy.bounds, 15, copy.entry!.Position, 30, out var p), p));
            Assert.True(found);
            Assert.True(PlayerSpecialMaps.ContainsXZ(copy.bounds, 15, point), $"{point} lies outside the margin");
            // The call asks for a distance of 30 from the entry; the check accepts 29, which
            // leaves one unit of slack.
            Assert.True(Vector3.Distance(point, copy.entry!.Position) >= 29, $"{point} lies too near the fallback");
            // Sampling within 0.01 must return the very same point, which shows it already lies on
            // the navigation mesh.
            Assert.True(On(() => NavMeshWorld.For(world).SamplePosition(point, out var hit, 0.01f, new NavMeshQueryFilter()) && hit.Position == point));
        }
        var fallback = new Vector3(1, 2, 3);
        // The minimum distance is 0 here, so the margin of 101 alone makes the search fail, and
        // the out value must then be the fallback unchanged.
        Assert.Equal((false, fallback), On(() => (run.TryRandomPoint(copy.bounds, 101, fallback, 0, out var p), p)));
        // Every point of the copy lies nearer the entry than that.
        var entry = copy.entry!.Position;
        Assert.Equal((false, entry), On(() => (run.TryRandomPoint(copy.bounds, 0, entry, 1000, out var p), p)));
    }

    [Theory]
    [InlineData(0f, 10f, -10f, true)]
    [InlineData(0f, 10.01f, 0f, false)]
    [InlineData(0f, 0f, -10.01f, false)]
    [InlineData(4f, 6f, 6f, true)]
    [InlineData(4f, 6.01f, 0f, false)]
    [InlineData(4f, 0f, -6.01f, false)]
    [InlineData(12f, 0f, 0f, false)]
    public void Containment_on_the_sea_plane_takes_the_margin_off_each_side_and_ignores_height(float margin, float x, float z, bool inside)
    {
        // Size 20 gives half-extents of 10. A margin of 4 leaves 6, so 6 passes and 6.01 fails; a
        // margin of 12 leaves less than nothing, so even the centre fails. The height of 500 is
        // far off the flat box and must not matter.
        var box = new Bounds(Vector3.Zero, new Vector3(20, 0, 20));
        Assert.Equal(inside, PlayerSpecialMaps.ContainsXZ(box, margin, new Vector3(x, 500, z)));
    }
}
