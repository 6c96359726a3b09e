/*
 * Follows one sea-route daily from acceptance to its first waypoint and checks that server and
 * client derive the same route from the same record. The record's progress number carries the map,
 * the seed and one bit per waypoint reached, so no list of points has to be stored in it. Both
 * worlds live in one process and share DailyQuest's static route cache, which is why ForgetRoute
 * runs before each side's generation. A separate test uses quests made in code to check the map
 * hint on both sides.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Quests;

/// <summary>The sea-route daily on "Map Start" with the real map and navigation mesh, server and client.</summary>
public sealed class SeaRouteJournalTests : IDisposable
{
    const string RouteDaily = "NAV26-L01-RouteDaily";
    readonly QuestRig rig = new();

    public void Dispose() => rig.Dispose();

    World Client => rig.Clients[0];

    /// <summary>The process keeps generated routes; a test that compares both sides' generation forgets the one it compares.</summary>
    static void ForgetRoute(Quest quest)
    {
        // The private field is found by name through reflection, so renaming it or changing its
        // type breaks this at run time and not at compile time.
        var cache = (ConcurrentDictionary<int, Vector3[]>)typeof(DailyQuest).GetField("routeCache", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        // The key joins the map id with the ten bits above the 15 waypoint bits. Map id 1 with 77
        // in those bits gives 1 * 1024 + 77 = 1101, and waypoints reached do not change it.
        cache.TryRemove(DailyQuest.RouteMapId(quest) * 1024 + ((quest.progress >> 15) & 1023), out _);
    }

    List<Vector3> Route(World world, Quest quest) => rig.On(world, () =>
    {
        var map = world.Scene.FindObjectsOfType<Map>().Single(m => m.Name == MapLevelRules.StartMapName);
        return Enumerable.Range(0, DailyQuest.RouteSlots).Select(i => DailyQuest.RoutePoint(map, i, quest, out var p) ? p : throw new Xunit.Sdk.XunitException("no waypoint " + i)).ToList();
    });

    (int column, int row) Cell(Vector3 point) => rig.On(rig.Server, () =>
    {
        var map = rig.Server.Scene.FindObjectsOfType<Map>().Single(m => m.Name == MapLevelRules.StartMapName);
        Assert.True(map.TryGetCell(point, out var column, out var row));
        return (column, row);
    });

    /// <summary>
    /// Half a metre from the waypoint towards its cell's centre: the navigation mesh puts many
    /// waypoints on a cell's edge, where a fixed offset would cross into the next cell.
    /// </summary>
    Vector3 InsideCellOf(Vector3 waypoint) => rig.On(rig.Server, () =>
    {
        var map = rig.Server.Scene.FindObjectsOfType<Map>().Single(m => m.Name == MapLevelRules.StartMapName);
        Assert.True(map.TryGetBounds(out var bounds));
        Assert.True(map.TryGetCell(waypoint, out var column, out var row));
        var towardsCentre = MapGridCoordinates.CellCenter(bounds, column, row, waypoint.Y) - waypoint;
        // If the centre is 3 m away, the point moves 0.5 m towards it; within half a metre it
        // becomes the centre itself. That branch also keeps a zero vector out of Normalize, which
        // would give NaN.
        return towardsCentre.Length() <= 0.5f ? waypoint + towardsCentre : waypoint + Vector3.Normalize(towardsCentre) * 0.5f;
    });

    [Fact]
    public void The_route_accepted_on_the_server_is_the_clients_and_advances_one_waypoint_at_a_time()
    {
        var ship = rig.Captain(Client);
        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect(RouteDaily));
        var record = rig.Record(ship, RouteDaily);
        // The seed mixes the captain's name hash with the accept time, cut to a whole number and
        // then to 32 bits, so the test can work it out again from the record.
        var seed = StableHash.Of(ship.Name) ^ (int)(long)record.acceptTime;
        Assert.Equal(DailyQuest.EncodeRoute(DailyQuest.StartRouteMapId, seed), record.progress);
        Assert.True(rig.RunUntil(() => rig.Copy(ship, Client)!.quests!.quests is [var copy] && copy.Equals(record)), "the client did not get the record");

        ForgetRoute(record);
        var onClient = Route(Client, record);
        // Without this second removal the server would read the points the client has just cached,
        // and the comparison would hold trivially.
        ForgetRoute(record);
        var onServer = Route(rig.Server, record);
        Assert.Equal(onServer, onClient);
        // Every waypoint has a cell of its own, so standing in one cell cannot stand for two
        // waypoints.
        Assert.Equal(DailyQuest.RouteSlots, onServer.Select(Cell).Distinct().Count());

        // The fourth waypoint is tried first: progress must stay unchanged, because waypoints
        // count only in order.
        rig.On(rig.Server, () => ship.movement!.Warp(onServer[3]));
        rig.RunSeconds(0.6);
        Assert.Equal(record.progress, rig.Record(ship, RouteDaily).progress);

        var inFirstCell = InsideCellOf(onServer[0]);
        rig.On(rig.Server, () => ship.movement!.Warp(inFirstCell));
        // Reaching waypoint 0 sets bit 0 and leaves the map and seed bits as they were.
        Assert.True(rig.RunUntil(() => rig.Record(ship, RouteDaily).progress == (record.progress | 1)), "the first waypoint was not reached");

        var (column, row) = Cell(onServer[1]);
        var (columnLabel, rowLabel) = (MapGridCoordinates.ColumnLabel(column), MapGridCoordinates.RowLabel(row));
        Assert.True(rig.RunUntil(() => rig.Copy(ship, Client)!.quests!.quests[0].progress == (record.progress | 1)));
        var copyJournal = rig.Copy(ship, Client)!.quests!;
        // The expected texts below are written out in English, so that language is loaded in the
        // client's world before they are compared.
        rig.On(Client, () => LocalizationManager.LoadLanguage("EN"));
        Assert.Equal($"1\n{columnLabel} / {rowLabel}", rig.On(Client, () => copyJournal.RouteObjective(copyJournal.quests[0], accepted: true, compact: true)));
        Assert.Equal($"Route waypoints: 1/15\nNext waypoint: 1, {columnLabel} / {rowLabel}\nSail to the marked square on the map.",
            rig.On(Client, () => copyJournal.RouteObjective(copyJournal.quests[0], accepted: true, compact: false)));
    }

    [Fact]
    public void A_route_daily_is_taken_only_on_a_map_of_its_hint()
    {
        var ship = rig.Captain(Client);
        var elsewhere = Zav.Engine.Content.Asset.Create<DailyQuest>("NAV26-L01-WestRoute");
        elsewhere.routePoints = 15;
        elsewhere.requiredLevel = 1;
        // The captain stands on Map Start, which this hint leaves out and the next quest's hint
        // includes.
        elsewhere.mapHint = "Map 1-1/ Map 1-2";
        var here = Zav.Engine.Content.Asset.Create<DailyQuest>("NAV26-L01-HomeRoute");
        here.routePoints = 15;
        here.mapHint = "Map 1-1/ Map Start";

        var (reasonElsewhere, reasonHere, expected) = rig.On(Client, () =>
        {
            var journal = rig.Copy(ship, Client)!.quests!;
            // The message shows the hint's maps in display form: "Map 1-1/ Map 1-2" appears as
            // "1-1 / 2-1".
            return (journal.GetCannotAcceptReason(elsewhere), journal.GetCannotAcceptReason(here), LocalizationManager.Get(PlayerQuests.RouteMapRequiredKey, "1-1 / 2-1"));
        });
        Assert.Equal(expected, reasonElsewhere);
        Assert.Equal("", reasonHere);
        Assert.Equal((false, true), rig.On(rig.Server, () => (ship.quests!.CanAccept(elsewhere), ship.quests.CanAccept(here))));
    }
}
