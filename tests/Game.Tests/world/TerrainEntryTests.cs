/*
 * Sails and warps ships across map borders on a SeaWorldRig and watches how the server's map
 * manager answers. Orders are given on the owner's side as a player would give them, while the
 * outcome is read from the server's ship and, where it matters, from the owner's copy. Code that
 * touches a world runs through rig.On, and time passes only in RunUntil and RunSeconds, so a test
 * has to run the rig before it can see an effect. The last two tests use the same rig for respawn
 * points and for the ban on attacks in the start map.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// Ships sailing onto the terrain of another map on a real server with a loopback client: a map
/// above the captain's level puts it back, "Map 4-4" is reached only through portals.
/// </summary>
public sealed class TerrainEntryTests : IDisposable
{
    readonly SeaWorldRig rig = new();
    readonly World owner;

    public TerrainEntryTests() => owner = rig.Clients[0];

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Steers the owner's copy and not the server's ship, so the order travels the same way as a
    /// captain's click.
    /// </summary>
    void SailTo(Player ship, Vector3 destination) => rig.On(owner, () => rig.Copy(ship, owner)!.movement!.Navigate(destination, 0));

    [Fact]
    public void A_level_one_ship_sailing_onto_map_1_1_is_put_back_inside_the_start_map_and_told_the_level()
    {
        var ship = rig.GiveShip(owner, new Vector3(-200, 0, 20), level: 1);
        Assert.Equal("Map Start", ship.mapManager!.currentMap!.Name);
        // The start map ends at x = -250, so this target lies 12 beyond the border, on a map that
        // asks for level 3.
        SailTo(ship, new Vector3(-262, 0, 20));
        Assert.True(rig.RunUntil(() => rig.Notices[owner].Shown.Count > 0), "the ship was not put back");
        // Half a second more gives a second notice time to appear, which Single below would catch.
        rig.RunSeconds(0.5);
        Assert.Equal(("LOC:ui_map_level_required|3", 4f), rig.Notices[owner].Shown.Single());
        Assert.Equal("Map Start", ship.mapManager.currentMap!.Name);
        // Clamped 5 inside the start map (a tenth of its side, at most 5), where it crossed.
        Assert.Equal(-245, ship.Transform.Position.X, 3);
        // The ship keeps the z at which it crossed; one decimal allows for a small drift on the
        // way.
        Assert.Equal(20, ship.Transform.Position.Z, 1);
        // The old path has to go, or the ship would sail straight back over the border and be
        // rejected again.
        Assert.False(ship.GetComponent<NavMeshAgent>()!.HasPath);
        var copy = rig.Copy(ship, owner)!;
        Assert.True(rig.RunUntil(() => Vector3.Distance(copy.Transform.Position, ship.Transform.Position) < 0.01f), "the owner's ship was not put back");
        Assert.Equal("Map Start", copy.mapManager!.currentMap!.Name);
        Assert.Contains("[MapManager] TargetOnMapChanged çağrıldı - Yeni map: Map Start", rig.Lines(owner));
    }

    [Fact]
    public void A_ship_sailing_onto_map_4_4_goes_to_the_centre_of_its_own_map()
    {
        var ship = rig.GiveShip(owner, new Vector3(0, 0, -1720), level: 9);
        Assert.Equal("Map 4-3", ship.mapManager!.currentMap!.Name);
        // "Map 4-3" reaches from z = -1250 to -1750, so the target is 15 beyond it. The expected
        // return point, -1500, is the middle of that stretch.
        SailTo(ship, new Vector3(0, 0, -1765));
        Assert.True(rig.RunUntil(() => Vector3.Distance(ship.Transform.Position, new Vector3(0, 0, -1500)) < 0.01f), "the ship was not sent back");
        rig.RunSeconds(0.5);
        Assert.Equal("Map 4-3", ship.mapManager.currentMap!.Name);
        // No notice is shown: this refusal is about the way in and not about the captain's level.
        Assert.Empty(rig.Notices[owner].Shown);
    }

    [Fact]
    public void A_ship_that_came_through_the_gate_stays_in_map_4_4()
    {
        var ship = rig.GiveShip(owner, new Vector3(60, 0, 60), level: 9);
        // The gate needs combat clearance: the combat delay counts from the server's start too.
        Assert.True(rig.RunUntil(() => rig.On(rig.Server, () => ship.remainingLogoutTime) == 0));
        rig.On(rig.Server, () => ship.movement!.Warp(new Vector3(-150, 0, -150)));
        // The owner's client has to notice the nearby portal by itself before there is an id to
        // request.
        Assert.True(rig.RunUntil(() => rig.On(owner, () => MapPortal.LocalPortal) != null));
        rig.On(owner, () => Player.localPlayer!.mapManager!.RequestUseMapPortal(MapPortal.LocalPortal!.portalId));
        Assert.True(rig.RunUntil(() => ship.mapManager!.currentMap!.Name == "Map 4-4"));
        var arrival = ship.Transform.Position;
        // Its hull entered the terrain of "Map 4-4" on arriving, with "Map 4-4" already its map.
        Assert.True(rig.RunUntil(() => rig.Copy(ship, owner)!.mapManager!.currentMap?.Name == "Map 4-4"
            && Vector3.Distance(rig.Copy(ship, owner)!.Transform.Position, arrival) < 0.01f), "the owner did not follow");
        // Leaves a full second for a late rejection. The exact comparison of positions below would
        // show even a small push.
        rig.RunSeconds(1);
        Assert.Equal("Map 4-4", ship.mapManager!.currentMap!.Name);
        Assert.Equal(arrival, ship.Transform.Position);
    }

    [Fact]
    public void Without_a_navigable_fallback_the_ship_stays_and_the_server_warns()
    {
        var ship = rig.GiveShip(owner, new Vector3(-200, 0, 20), level: 1);
        var at = ship.Transform.Position;
        rig.On(rig.Server, () =>
        {
            // Without the mesh there is no point to put the ship back on. The rejection is then
            // called directly, since a ship cannot sail there without a mesh either.
            NavMesh.RemoveNavMeshData(0);
            ship.mapManager!.RejectLockedTerrainEntry(rig.MapOf(rig.Server, "Map 1-1"));
        });
        Assert.Contains("[MapManager] No navigable fallback for locked map entry: Map 1-1", rig.Lines(rig.Server, LogLevel.Warning));
        Assert.Equal(at, ship.Transform.Position);
        Assert.Equal("Map Start", ship.mapManager!.currentMap!.Name);
        rig.RunSeconds(0.2);
        // The captain is told nothing, because nothing happened to the ship; only the server's log
        // records it.
        Assert.Empty(rig.Notices[owner].Shown);
    }

    [Fact]
    public void A_sunk_captain_comes_back_inside_its_current_map()
    {
        var ship = rig.GiveShip(owner, new Vector3(500, 0, 30), level: 3);
        Assert.Equal("Map 2-1", ship.mapManager!.currentMap!.Name);
        // Asks fifty times, so that a point which varies between calls is tested over its spread
        // and not on one lucky draw.
        for (var i = 0; i < 50; i++)
        {
            var point = rig.On(rig.Server, ship.RespawnPoint);
            Assert.InRange(point.X, 250, 750);
            Assert.InRange(point.Z, -250, 250);
            Assert.True(rig.On(rig.Server, () => NavMesh.SamplePosition(point, out _, 0.01f, NavMesh.AllAreas)), $"{point} is off the sea");
        }
    }

    [Fact]
    public void On_the_start_map_captains_cannot_fire_at_one_another_but_elsewhere_they_can()
    {
        var second = rig.AddClient();
        var anne = rig.GiveShip(owner, new Vector3(20, 0, 0), level: 3);
        // The ships lie 6 apart here and again after the warp, so the map is what differs between
        // the two answers.
        var bonny = rig.GiveShip(second, new Vector3(26, 0, 0), level: 3);
        Assert.False(rig.On(rig.Server, () => anne.CanAttack(bonny)));
        Assert.False(rig.On(rig.Server, () => bonny.CanAttack(anne)));

        rig.On(rig.Server, () =>
        {
            anne.movement!.Warp(new Vector3(400, 0, 20));
            bonny.movement!.Warp(new Vector3(406, 0, 20));
        });
        // The warp moves the ships, but the current map follows only while the rig runs, and the
        // attack rule depends on it.
        Assert.True(rig.RunUntil(() => anne.mapManager!.currentMap!.Name == "Map 2-1" && bonny.mapManager!.currentMap!.Name == "Map 2-1"));
        Assert.True(rig.On(rig.Server, () => anne.CanAttack(bonny)));
    }
}
