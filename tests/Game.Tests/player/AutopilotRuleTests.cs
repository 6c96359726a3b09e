/*
 * Checks two pure calculations of BotManager: how far inside its attack distance the autopilot
 * stops, and how a sector number maps to a point on the map and back. Only the sector test needs a
 * world, because its map is a component, and it quits that world itself.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Players;

/// <summary>The autopilot's distance and sector rules, without a server.</summary>
public sealed class AutopilotRuleTests
{
    /// <summary>
    /// At 10 a fifth is 2, giving 8; at 20 a fifth would be 4, but the cut is capped at 2, giving
    /// 18. A range of 0.1 stays 0.1 instead of shrinking to 0.08.
    /// </summary>
    [Theory]
    [InlineData(10f, 8f)]
    [InlineData(1f, 0.8f)]
    [InlineData(20f, 18f)]
    [InlineData(0.1f, 0.1f)]
    public void Closing_stops_a_fifth_or_at_most_two_inside_the_attack_distance(float range, float stop) =>
        Assert.Equal(stop, BotManager.ClosingStopDistance(range), 4);

    /// <summary>Rows from the map's first z limit, odd rows from the right: 0 1 2 3 4, then 9 8 7 6 5.</summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 4, 0)]
    [InlineData(5, 4, 1)]
    [InlineData(9, 0, 1)]
    [InlineData(10, 0, 2)]
    [InlineData(24, 4, 4)]
    public void Sectors_run_in_serpentine_order(int sector, int column, int row)
    {
        var world = new World(new WorldOptions { Name = "sectors", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        using (world.Enter())
        {
            // The limits span 500 each way, so a sector is 100 wide, and minY is the larger z, so
            // rows run towards smaller z. Sector 5 is column 4 of row 1, with its centre at x 200,
            // z 100.
            var map = new SceneObject("Map").AddComponent<Map>();
            (map.minX, map.maxX, map.minY, map.maxY) = (-250, 250, 250, -250);
            var point = BotManager.SectorPoint(map, sector, 3);
            Assert.Equal(new Vector3(-250 + (column + 0.5f) * 100, 3, 250 - (row + 0.5f) * 100), point);
            // The centre must lead back to the same sector number, so both directions have to
            // agree on the serpentine order.
            Assert.Equal(sector, BotManager.NearestSector(map, point));
        }
        world.Quit();
    }

}
