using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Players;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;
using static Zav.Game.Worlds.Mapping.MapManager;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// Crossing from "Map Start" (x from −250 to 250) to its right neighbour "Map 2-1" (x from 250
/// to 750, entry level 3) on a real server with a loopback client: the owner's edge report, the
/// level rule, the arrival, the cooldown and the server's own test of the position.
/// </summary>
public sealed class MapEdgeTransferTests : IDisposable
{
    /// <summary>Inside the right edge zone of "Map Start" (x from 235 to 250), clear of its islands.</summary>
    static readonly Vector3 InRightZone = new(240, 0, 12);

    readonly SeaWorldRig rig = new();
    readonly World owner;

    public MapEdgeTransferTests() => owner = rig.Clients[0];

    public void Dispose() => rig.Dispose();

    /// <summary>A ship on "Map Start" that sailed into the right edge zone, which the server heard of.</summary>
    (Player ship, Player copy) ShipInRightZone(int level, int family = 1)
    {
        var ship = rig.GiveShip(owner, new Vector3(200, 0, 12), level, family);
        var copy = rig.Copy(ship, owner)!;
        rig.On(owner, () => copy.movement!.Navigate(InRightZone, 0));
        Assert.True(rig.RunUntil(() => ship.mapManager!.onEnterCollider), "the owner did not report the edge");
        Assert.True(rig.RunUntil(() => Vector3.Distance(ship.Transform.Position, InRightZone) < 0.1f), "the ship did not arrive in the zone");
        return (ship, copy);
    }

    void Transfer(Player copy) => rig.On(owner, () => copy.mapManager!.RequestTransferMap());

    [Fact]
    public void The_owner_reports_the_right_edge_and_the_level_decides_the_crossing()
    {
        var (ship, copy) = ShipInRightZone(level: 1);
        Assert.Equal(Direction.ToRight, ship.mapManager!.direction);
        Assert.Contains("[Map] OnColliderEnter: Setting collider state to true, direction: ToRight, Map: Map Start", rig.Lines(owner));

        Transfer(copy);
        Assert.True(rig.RunUntil(() => rig.Notices[owner].Shown.Count > 0), "no level notice");
        Assert.Equal(("LOC:ui_map_level_required|3", 4f), rig.Notices[owner].Shown.Single());
        Assert.Equal("Bu denize girmek için 3. seviye olmalısın.", rig.On(owner, () => Zav.Game.Model.Localization.LocalizationManager.ParseAndTranslate(rig.Notices[owner].Shown[0].message)));
        rig.RunSeconds(0.2);
        Assert.Equal("Map Start", ship.mapManager.currentMap!.Name);
        Assert.Equal(InRightZone, ship.Transform.Position);

        rig.SetLevel(ship, 3);
        Assert.True(rig.RunUntil(() => copy.level!.current == 3));
        Transfer(copy);
        Assert.True(rig.RunUntil(() => ship.mapManager.currentMap!.Name == "Map 2-1"), "the ship did not cross");
        var neighbour = rig.MapOf(rig.Server, "Map 2-1");
        Assert.Equal(new Vector3(neighbour.minX + EdgeArrivalInset, 0, InRightZone.Z), ship.Transform.Position);
        Assert.Equal(252.5f, ship.Transform.Position.X);
        Assert.False(ship.mapManager.onEnterCollider && ship.mapManager.direction == Direction.ToRight);
        rig.RunSeconds(0.1);
        Assert.Equal((250f, 750f, -250f, 250f), (ship.mapManager.minX, ship.mapManager.maxX, ship.mapManager.maxY, ship.mapManager.minY));
        Assert.True(rig.RunUntil(() => copy.mapManager!.currentMap?.Name == "Map 2-1"), "the owner was not told the new map");
        Assert.Contains("[MapManager] TargetOnMapChanged çağrıldı - Yeni map: Map 2-1", rig.Lines(owner));
        Assert.True(rig.RunUntil(() => Vector3.Distance(copy.Transform.Position, ship.Transform.Position) < 0.01f), "the owner's ship did not jump");
        Assert.Single(rig.Notices[owner].Shown);
        // This client registered no map-change notice.
        Assert.Contains("[MapManager] UIMapChangeNotification not found to show: 1-2", rig.Lines(owner, LogLevel.Warning));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_captain_running_or_preparing_a_special_map_crosses_no_edge_and_uses_no_portal(bool inRun, bool preparing)
    {
        var (ship, copy) = ShipInRightZone(level: 9, family: 3);
        rig.On(rig.Server, () =>
        {
            var run = ship.GetComponent<PlayerSpecialMaps>()!;
            // The run's own frame is held (it would end a run without a copy), so only the flags speak.
            run.Enabled = false;
            (run.inRun, run.preparing) = (inRun, preparing);
        });
        Transfer(copy);
        rig.RunSeconds(0.3);
        Assert.Equal("Map Start", ship.mapManager!.currentMap!.Name);
        // A Venom captain of level 9 would pass the venom passage.
        rig.On(rig.Server, () => ship.movement!.Warp(new Vector3(140, 0, 150)));
        rig.RunSeconds(1);
        rig.On(owner, () => copy.mapManager!.RequestUseMapPortal("venom-passage"));
        rig.RunSeconds(0.3);
        Assert.Equal("Map Start", ship.mapManager.currentMap!.Name);
        Assert.Equal(new Vector3(140, 0, 150), ship.Transform.Position);
        Assert.Empty(rig.Notices[owner].Shown);
    }

    [Fact]
    public void A_crossing_half_a_second_after_the_last_is_ignored_and_one_a_second_after_is_taken()
    {
        var (ship, copy) = ShipInRightZone(level: 3);
        Transfer(copy);
        Assert.True(rig.RunUntil(() => ship.mapManager!.currentMap!.Name == "Map 2-1"));
        var crossedAt = ship.mapManager!.nextMapTransferTime - MapTransferCooldownSeconds;
        // Arrived 2.5 inside "Map 2-1", the ship is in its left edge zone, and the owner says so.
        Assert.True(rig.RunUntil(() => ship.mapManager.onEnterCollider && ship.mapManager.direction == Direction.ToLeft), "the owner did not report the left edge");
        Assert.True(rig.On(owner, () => copy.mapManager!.MapTransferCooldownRemaining) > 0);

        Assert.True(rig.RunUntil(() => rig.ServerTime >= crossedAt + 0.5));
        Transfer(copy);
        rig.RunSeconds(0.2);
        Assert.Equal("Map 2-1", ship.mapManager.currentMap!.Name);
        Assert.Equal(252.5f, ship.Transform.Position.X);

        Assert.True(rig.RunUntil(() => rig.ServerTime >= crossedAt + 1.0));
        Transfer(copy);
        Assert.True(rig.RunUntil(() => ship.mapManager.currentMap!.Name == "Map Start"), "the second crossing was refused");
        Assert.Equal(rig.MapOf(rig.Server, "Map Start").maxX - EdgeArrivalInset, ship.Transform.Position.X);
        Assert.Equal(247.5f, ship.Transform.Position.X);
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    public void The_server_tests_the_edge_zone_grown_by_two(float outside, bool crosses)
    {
        var (ship, copy) = ShipInRightZone(level: 3);
        // Only the server's ship moves (less than the owner's jump distance), so the owner still
        // reports the zone while the server sees the ship outside its box.
        var zoneMinX = rig.On(rig.Server, () => rig.MapOf(rig.Server, "Map Start").rightCollider!.Bounds.Min.X);
        Assert.Equal(235, zoneMinX);
        var atServer = InRightZone with { X = zoneMinX - outside };
        rig.On(rig.Server, () => ship.GetComponent<Engine.Navigation.NavMeshAgent>()!.Warp(atServer));
        Transfer(copy);
        rig.RunSeconds(0.3);
        Assert.Equal(crosses ? "Map 2-1" : "Map Start", ship.mapManager!.currentMap!.Name);
        Assert.Equal(crosses ? 252.5f : atServer.X, ship.Transform.Position.X, 3);
        if (!crosses) Assert.True(ship.mapManager!.onEnterCollider, "the refusal came from the position, not from a lost report");
    }
}
