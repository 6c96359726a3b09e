/*
 * Tests sea routes from generation to the last text the player reads. A route of 15 waypoints
 * follows from the map and the seed packed in the quest's progress; RoutePoint generates or
 * recalls it, TryAdvanceRoute marks the active point as visited, and RouteObjective puts the state
 * into words. OpenSea stands in for a real map and counts its snap calls, which reveals whether a
 * route was generated or came from the cache. That cache outlives a single map object, so tests
 * that measure generation need a map and seed no other test uses.
 */
using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Tests.Content;

[Collection(ContentCollection.Name)]
public class SeaRouteTests
{
    /// <summary>An open sea of 1000 × 1000 with a 50 × 50 grid; with a small navigable disc when asked.</summary>
    sealed class OpenSea(string name, float navigableRadius = float.MaxValue) : ISeaRouteMap
    {
        public string Name => name;
        public string DisplayName => "Sea of " + name;
        /// <summary>
        /// Counted on failure too, so it equals the number of points tried.
        /// </summary>
        public int Snaps { get; private set; }

        public bool TryGetBounds(out Bounds bounds)
        {
            bounds = Bounds.FromMinMax(new Vector3(0, -5, 0), new Vector3(1000, 5, 1000));
            return true;
        }

        public bool TryGetCell(Vector3 position, out int column, out int row)
        {
            // A square is 20 units wide, which divides the 1000 units into 50.
            column = (int)(position.X / 20);
            row = (int)(position.Z / 20);
            return position.X is >= 0 and <= 1000 && position.Z is >= 0 and <= 1000;
        }

        public string ColumnLabel(int column) => ((char)('A' + column % 26)).ToString();
        public string RowLabel(int row) => (row + 1).ToString();

        public bool TrySnapToNavMesh(Vector3 point, float maxDistance, out Vector3 snapped)
        {
            Snaps++;
            snapped = point with { Y = 0 };
            // Only points within the radius of the centre at (500, 500) are navigable; the default
            // radius takes in the whole sea.
            return Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(500, 500)) <= navigableRadius;
        }
    }

    [Fact]
    public void Routes_are_the_same_for_the_same_seed_well_spaced_and_generated_once()
    {
        var sea = new OpenSea("Map 2-3");
        // The map name and seed 411 are stored in the progress, so the record alone is enough to
        // rebuild the route.
        var quest = new Quest { progress = DailyQuest.NewRouteProgress(new OpenSea("Map 2-3"), 411) };
        var points = Enumerable.Range(0, 15).Select(i => DailyQuest.RoutePoint(sea, i, quest, out var p) ? p : throw new Xunit.Sdk.XunitException("no point")).ToList();
        var snaps = sea.Snaps;
        var again = new OpenSea("Map 2-3");
        Assert.Equal(points, Enumerable.Range(0, 15).Select(i => { DailyQuest.RoutePoint(again, i, quest, out var p); return p; }));
        // Another object with the same map name gets the same points without one snap, so the
        // cache does not depend on the map instance.
        Assert.Equal(0, again.Snaps);
        Assert.True(snaps >= 15);
        for (var i = 0; i < points.Count; i++)
            for (var j = i + 1; j < points.Count; j++)
                Assert.True(Vector2.DistanceSquared(new(points[i].X, points[i].Z), new(points[j].X, points[j].Z)) >= 400);
        // Waypoints keep 12 percent of the width, 120 of 1000 units, clear of either edge.
        Assert.All(points, p => Assert.InRange(p.X, 120, 880));
        // The record belongs to "Map 2-3", so another sea yields no point; nor does index 15,
        // since the last is 14.
        Assert.False(DailyQuest.RoutePoint(new OpenSea("Map 4-4"), 0, quest, out _));
        Assert.False(DailyQuest.RoutePoint(sea, 15, quest, out _));
    }

    [Fact]
    public void A_sea_too_small_for_fifteen_waypoints_has_no_route_and_caches_nothing()
    {
        // A disc of radius 30 has no room for fifteen points that are 20 units apart, so
        // generation must give up.
        var pond = new OpenSea("Map 1-1", navigableRadius: 30);
        var quest = new Quest { progress = DailyQuest.NewRouteProgress(new OpenSea("Map 1-1"), 7) };
        Assert.False(DailyQuest.RoutePoint(pond, 0, quest, out _));
        var attempts = pond.Snaps;
        // Generation stops after 800 tries. The second call costs another 800, which shows that a
        // failure is not remembered.
        Assert.Equal(800, attempts);
        Assert.False(DailyQuest.RoutePoint(pond, 0, quest, out _));
        Assert.Equal(1600, pond.Snaps);
        // The language is shared static state, so it is set for the exact texts below and put back
        // to TR for the tests that follow.
        LocalizationManager.LoadLanguage("EN");
        Assert.Equal("Route waypoints: 0/15", DailyQuest.RouteObjective(pond, quest, accepted: true, compact: false));
        LocalizationManager.LoadLanguage("TR");
    }

    [Fact]
    public void Only_the_active_waypoint_can_be_reached()
    {
        var sea = new OpenSea("Map Start");
        var quest = new Quest { progress = DailyQuest.NewRouteProgress(new OpenSea("Map Start"), 99) };
        // Index 3 is the fourth waypoint, while index 0 is still the active one, so sailing there
        // changes nothing.
        DailyQuest.RoutePoint(sea, 3, quest, out var third);
        Assert.False(DailyQuest.TryAdvanceRoute(sea, third, ref quest));
        DailyQuest.RoutePoint(sea, 0, quest, out var first);
        Assert.False(DailyQuest.TryAdvanceRoute(new OpenSea("Map 1-2"), first, ref quest));
        // The position need not match exactly: half a unit off on both axes still reaches the
        // waypoint.
        Assert.True(DailyQuest.TryAdvanceRoute(sea, first + new Vector3(0.5f, 0, 0.5f), ref quest));
        Assert.Equal(1, DailyQuest.RouteVisited(quest));

        LocalizationManager.LoadLanguage("EN");
        DailyQuest.RoutePoint(sea, 1, quest, out var second);
        sea.TryGetCell(second, out var column, out var row);
        // One waypoint is visited, so the text must name the square of index 1; the labels come
        // from the map itself rather than being fixed here.
        Assert.Equal($"Sea of Map Start\n{sea.ColumnLabel(column)} / {sea.RowLabel(row)}", DailyQuest.RouteObjective(sea, quest, accepted: true, compact: true));
        Assert.Equal($"Route waypoints: 1/15\nNext waypoint: Sea of Map Start, {sea.ColumnLabel(column)} / {sea.RowLabel(row)}\nSail to the marked square on the map.",
            DailyQuest.RouteObjective(sea, quest, accepted: true, compact: false));
        // For a quest not yet accepted the text starts from 0, whatever the record holds.
        Assert.Equal("Route waypoints: 0/15", DailyQuest.RouteObjective(sea, quest, accepted: false, compact: false));
        LocalizationManager.LoadLanguage("TR");
    }

    [Fact]
    public void An_older_record_is_converted_when_the_route_advances()
    {
        var sea = new OpenSea("Map 2-3");
        var old = new Quest { progress = 0x02B00403 };
        // The position lies outside the sea, so no waypoint is reached, yet the record is still
        // rewritten in the current layout with map 11, seed 1 and both visited waypoints kept.
        Assert.False(DailyQuest.TryAdvanceRoute(sea, new Vector3(-50, 0, -50), ref old));
        Assert.Equal(0x56008003, old.progress);
    }
}
