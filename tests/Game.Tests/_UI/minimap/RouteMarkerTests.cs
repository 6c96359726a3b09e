/*
 * Follows the two route markers, the ring in the world and the dot on the minimap, through a live
 * client and server. The constructor accepts the route daily, a test then changes the quest record
 * on the server through OnServerRecord, and Refresh lets the client's periodic marker check run.
 * The markers are read afresh on the client at each use, because the minimap may destroy and
 * rebuild them. Client time moves only as the tests step it, which is what lets them measure the
 * check's interval.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Minimap;

/// <summary>
/// The route markers of a captain who took the shipped sea-route daily on "Map Start", against the
/// game's server with its store: the ring on the water and the dot on the minimap, and when they go.
/// </summary>
public sealed class RouteMarkerTests : IDisposable
{
    const string RouteDaily = "NAV26-L01-RouteDaily";
    readonly HudSession session = new();
    readonly UIMinimapInteraction minimap;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with its own session
    /// and a freshly accepted route. The wait is needed because the accepted quest comes back from
    /// the server some frames later.
    /// </summary>
    public RouteMarkerTests()
    {
        minimap = session.OnClient(() => session.Client.Hud!.Minimap.panel!.GetComponentInChildren<UIMinimapInteraction>()!);
        session.OnClient(() => session.Ship.quests!.RequestAcceptQuestDirect(RouteDaily));
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.quests!.quests.Count == 1)), "the route daily was not taken");
    }

    public void Dispose() => session.Dispose();

    SceneObject? Ring => session.OnClient(() => session.Client.World.Scene.Find(UIMinimapInteraction.WorldMarkerName));
    /// <summary>
    /// A destroyed marker counts as none, even while the field still refers to it.
    /// </summary>
    Image? Dot => session.OnClient(() => minimap.routeMarker is { IsDestroyed: false } dot ? dot : null);
    /// <summary>
    /// Ring enters OnClient again from inside this call, so OnClient has to allow nesting.
    /// </summary>
    bool RingShown => session.OnClient(() => Ring is { ActiveInHierarchy: true });
    bool DotShown => session.OnClient(() => Dot is { } dot && dot.SceneObject.ActiveInHierarchy);

    Vector3 NextPoint() => session.OnClient(() =>
    {
        var quest = session.Ship.quests!.quests[0];
        Assert.True(DailyQuest.RoutePoint(session.Ship.mapManager!.currentMap, DailyQuest.ActiveRouteIndex(quest), quest, out var point));
        return point;
    });

    /// <summary>Changes the captain's record on the server and waits until his client has it.</summary>
    void OnServerRecord(Func<Quest, Quest> change)
    {
        // A `with` expression yields a new value and leaves the listed one as it was, so the
        // result is written back through the indexer.
        var changed = session.OnServer(() =>
        {
            var quests = session.ServerShip!.quests!.quests;
            return quests[0] = change(quests[0]);
        });
        // Frames of zero seconds let the record arrive without using up time, so the wait does not
        // bring the next marker check closer.
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.quests!.quests[0].Equals(changed)), frameSeconds: 0));
    }

    /// <summary>
    /// Ten frames of 0.05 s make half a second, longer than the quarter second between checks.
    /// </summary>
    void Refresh() => session.Client.Frame(10, 0.05);

    [Fact]
    public void A_running_route_shows_the_ring_above_its_next_point_and_the_gold_dot_on_the_minimap()
    {
        Refresh();
        var point = NextPoint();
        Assert.True(RingShown && DotShown);
        Assert.Equal(point + new Vector3(0, 0.4f, 0), session.OnClient(() => Ring!.Transform.Position));
        session.OnClient(() =>
        {
            var dot = Dot!;
            Assert.Equal(UIMinimapInteraction.RouteMarkerName, dot.SceneObject.Name);
            Assert.Same(minimap.minimapRawImage!.Transform, dot.Transform.Parent);
            Assert.Equal(new Color(1, 0.76f, 0.12f, 0.95f), dot.Color);
            Assert.Equal(new Vector2(8, 8), dot.RectTransform.SizeDelta);
            Assert.False(dot.RaycastTarget);
            // The dot is a child of the map picture, so its anchored position is compared with the
            // point in the picture's own centre-relative coordinates.
            var at = minimap.WorldToMinimapLocalCenterRelative(point);
            Assert.Equal(at.X, dot.RectTransform.AnchoredPosition.X, 0.01f);
            Assert.Equal(at.Y, dot.RectTransform.AnchoredPosition.Y, 0.01f);
        });
    }

    public static TheoryData<string> Endings => new() { "completed", "cancelled", "expired", "other map" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_route_that_is_done_cancelled_expired_or_on_another_map_shows_no_marker(string ending)
    {
        Refresh();
        Assert.True(RingShown && DotShown);
        // Each change touches one part of the record and leaves the rest of the route valid, so
        // that part alone must end the markers. The expired case moves the acceptance back by 7200
        // s.
        OnServerRecord(quest => ending switch
        {
            "completed" => quest with { completed = true },
            "cancelled" => quest with { cancelledUntil = quest.acceptTime + 3600 },
            "expired" => quest with { acceptTime = quest.acceptTime - 2 * 3600 },
            _ => quest with { progress = DailyQuest.EncodeRoute(DailyQuest.MapId("Map 1-1"), 5) },
        });
        Refresh();
        Assert.False(RingShown || DotShown, ending + " still shows its marker");
    }

    [Fact]
    public void The_route_is_checked_at_most_every_quarter_second()
    {
        Refresh();
        OnServerRecord(quest => quest with { completed = true });
        var (now, next) = session.OnClient(() => (GameTime.UnscaledTime, minimap.nextRouteRefresh));
        Assert.InRange(next - now, 0.001, UIMinimapInteraction.RouteRefreshSeconds);
        // The loop steps while the next 0.01 s frame still ends before the check is due. With 0.1
        // s to go it runs nine times and stops at 0.09; the two frames after it reach 0.11, past
        // the check.
        for (; now + 0.011 < next; now += 0.01)
        {
            Assert.True(RingShown, $"checked again {next - now:F2} s early");
            session.Client.Frame(1, 0.01);
        }
        session.Client.Frame(2, 0.01);
        Assert.False(RingShown);
    }

    [Fact]
    public void A_point_outside_the_shown_part_of_the_picture_hides_the_dot_but_keeps_the_ring()
    {
        Refresh();
        var point = NextPoint();
        session.OnClient(() =>
        {
            // A sliver of the picture far from the point: the camera fits it over the map, the point falls outside.
            var viewport = minimap.minimapCamera!.WorldToViewportPoint(point);
            // The strip is taken from the opposite side: a point at X 0.3 gets the part from 0.9
            // to 1.0.
            minimap.minimapRawImage!.UvRect = viewport.X < 0.5f ? new Rect(0.9f, 0, 0.1f, 1) : new Rect(0, 0, 0.1f, 1);
        });
        Refresh();
        Assert.True(RingShown);
        Assert.False(DotShown);
    }

    [Fact]
    public void Hiding_the_panel_destroys_both_markers_and_showing_it_again_checks_at_once()
    {
        Refresh();
        var (ring, dot) = session.OnClient(() => (Ring!, Dot!));
        session.OnClient(() => session.Client.Hud!.Minimap.panel!.SetActive(false));
        // The expression is null only when both fields are null, so one assertion covers both
        // markers.
        Assert.Null(session.OnClient(() => minimap.routeMarker ?? (object?)minimap.worldMarker));
        // The panel shows again in the next frame (a captain is at sea), which checks at once.
        session.Client.Frame(1, 0.001);
        Assert.True(session.OnClient(() => ring.IsDestroyed && dot.IsDestroyed));
        // The single frame lasted 0.001 s, far too short for the regular interval to have run out.
        Assert.True(RingShown && DotShown, "the markers waited for the next check");
        Assert.NotSame(ring, Ring);
    }
}
