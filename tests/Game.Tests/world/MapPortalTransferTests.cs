/*
 * Checks portal transfers end to end, from the client's request to the server's decision. Each
 * test warps a ship into a portal on the server, waits until the owning client reports that portal
 * as its local one, and sends the request from that client. The outcome is read from the server's
 * ship (map and exact position) and from the notices shown to the owner. ShipAt has to come before
 * UsePortal, because the request takes its portal id from the local portal that ShipAt waited for.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The portals of "Map Start" on a real server with a loopback client: "venom-passage" to
/// "Map 3-2" (entry level 5, Venom only), whose way back has another id, and "Quellmar Gate" to
/// "Map 4-4" (entry level 9), which combat closes. The owner uses the portal its ship is in.
/// </summary>
public sealed class MapPortalTransferTests : IDisposable
{
    static readonly Vector3 VenomPassage = new(140, 0, 150);
    static readonly Vector3 VenomPassageHome = new(-110, 0, 880);
    static readonly Vector3 QuellmarGate = new(-150, 0, -150);
    static readonly Vector3 QuellmarReturn = new(130, 0, -1880);

    readonly SeaWorldRig rig = new();
    readonly World owner;

    /// <summary>
    /// Field initialisers run before the constructor body, so the rig and its clients already exist
    /// here.
    /// </summary>
    public MapPortalTransferTests() => owner = rig.Clients[0];

    public void Dispose() => rig.Dispose();

    /// <summary>A captain on "Map Start" whom the server put into the portal; the owner sees the portal hold its ship.</summary>
    (Player ship, Player copy) ShipAt(Vector3 portal, int level, int family)
    {
        // The ship starts away from the portal and is warped in afterwards. The warp happens on
        // the server, so the client learns of it only after some frames, hence the wait.
        var ship = rig.GiveShip(owner, new Vector3(60, 0, 60), level, family);
        var copy = rig.Copy(ship, owner)!;
        rig.On(rig.Server, () => ship.movement!.Warp(portal));
        Assert.True(rig.RunUntil(() => rig.On(owner, () => MapPortal.LocalPortal) != null), "the owner's ship is in no portal");
        return (ship, copy);
    }

    /// <summary>
    /// Sends the request and returns at once; the caller must run frames before it looks at a
    /// result.
    /// </summary>
    void UsePortal() => rig.On(owner, () =>
    {
        var portal = MapPortal.LocalPortal!;
        Player.localPlayer!.mapManager!.RequestUseMapPortal(portal.portalId);
    });

    /// <summary>
    /// Level, family and the expected notice, where null means the ship passes. The last row fails
    /// both conditions and still expects the level notice, which pins level as the first check.
    /// </summary>
    public static TheoryData<int, int, string?> VenomCaptains => new()
    {
        { 5, 3, null },
        { 5, 2, "LOC:ui_map_family_only|Venom" },
        { 3, 3, "LOC:ui_map_level_required|5" },
        { 3, 2, "LOC:ui_map_level_required|5" },
    };

    [Theory]
    [MemberData(nameof(VenomCaptains))]
    public void The_venom_passage_asks_level_then_family_and_leads_to_its_one_way_back(int level, int family, string? notice)
    {
        var (ship, copy) = ShipAt(VenomPassage, level, family);
        Assert.Equal("venom-passage", rig.On(owner, () => MapPortal.LocalPortal!.portalId));
        UsePortal();
        if (notice != null)
        {
            Assert.True(rig.RunUntil(() => rig.Notices[owner].Shown.Count > 0), "no notice");
            Assert.Equal((notice, 4f), rig.Notices[owner].Shown.Single());
            Assert.Equal("Map Start", ship.mapManager!.currentMap!.Name);
            Assert.Equal(VenomPassage, ship.Transform.Position);
            return;
        }
        Assert.True(rig.RunUntil(() => ship.mapManager!.currentMap!.Name == "Map 3-2"), "the captain did not pass");
        Assert.Equal(VenomPassageHome, ship.Transform.Position);
        // The server's map changes first and the client's copy follows, so both the copy's map and
        // the local portal are awaited.
        Assert.True(rig.RunUntil(() => copy.mapManager!.currentMap?.Name == "Map 3-2" && rig.On(owner, () => MapPortal.LocalPortal?.portalId) == "venom-passage-home"));
        Assert.Empty(rig.Notices[owner].Shown);
    }

    [Fact]
    public void A_second_way_back_makes_the_portal_unusable()
    {
        var (ship, _) = ShipAt(VenomPassage, 5, 3);
        // A second trigger portal from "Map 3-2" to "Map Start" gives the passage two possible
        // ways back. It is added in the server's world alone, which is enough to stop the
        // transfer.
        rig.On(rig.Server, () =>
        {
            var reach = rig.MapOf(rig.Server, "Map 3-2");
            var second = new SceneObject("Portal second way back");
            second.Transform.SetParent(reach.Transform, worldPositionStays: false);
            second.Transform.LocalPosition = new Vector3(100, 0, 100);
            second.AddComponent<BoxCollider>().IsTrigger = true;
            var portal = second.AddComponent<MapPortal>();
            (portal.portalId, portal.sourceMap, portal.destinationMap) = ("second", reach, rig.MapOf(rig.Server, "Map Start"));
        });
        UsePortal();
        // Nothing is expected to happen, so there is no condition to wait for and a fixed time is
        // run instead.
        rig.RunSeconds(0.5);
        Assert.Equal("Map Start", ship.mapManager!.currentMap!.Name);
        Assert.Equal(VenomPassage, ship.Transform.Position);
        Assert.Empty(rig.Notices[owner].Shown);

        // Without its box the second one no longer counts.
        rig.On(rig.Server, () => rig.Server.Scene.Find("Portal second way back", true)!.GetComponent<BoxCollider>()!.Enabled = false);
        UsePortal();
        Assert.True(rig.RunUntil(() => ship.mapManager.currentMap!.Name == "Map 3-2"), "the captain did not pass");
    }

    [Fact]
    public void Within_the_combat_delay_the_gate_to_map_4_4_does_nothing_and_opens_after_it()
    {
        // Level 9 is exactly the entry level, so combat is the one thing left that can hold the
        // ship back.
        var (ship, _) = ShipAt(QuellmarGate, 9, 1);
        rig.On(rig.Server, () => ship.lastCombatTime = Zav.Engine.Networking.NetworkTime.time);
        UsePortal();
        rig.RunSeconds(0.5);
        Assert.Equal("Map Start", ship.mapManager!.currentMap!.Name);
        Assert.Equal(QuellmarGate, ship.Transform.Position);
        Assert.Empty(rig.Notices[owner].Shown);

        // The gate opens once the remaining logout time is 0. The refused request is not kept, so
        // a new one is sent.
        Assert.True(rig.RunUntil(() => rig.On(rig.Server, () => ship.remainingLogoutTime) == 0));
        UsePortal();
        Assert.True(rig.RunUntil(() => ship.mapManager.currentMap!.Name == "Map 4-4"), "the gate stayed shut");
        Assert.Equal(QuellmarReturn, ship.Transform.Position);
    }

    [Fact]
    public void Combat_leaves_the_other_portals_open()
    {
        var (ship, _) = ShipAt(VenomPassage, 9, 3);
        rig.On(rig.Server, () => ship.lastCombatTime = Zav.Engine.Networking.NetworkTime.time);
        UsePortal();
        Assert.True(rig.RunUntil(() => ship.mapManager!.currentMap!.Name == "Map 3-2"), "the captain did not pass");
        // Proves that the delay was still running when the ship passed, so the transfer did not
        // merely wait it out.
        Assert.True(rig.On(rig.Server, () => ship.remainingLogoutTime) > 0);
    }
}
