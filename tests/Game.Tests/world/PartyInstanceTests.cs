/*
 * Follows parties through the life of an instance: forming the party, sailing into the entrance,
 * joining, being turned away, leaving and the removal of the copy. Ships are moved by their owning
 * client or warped by the server, and the tests then run frames until the server's ship or a
 * side's set of copies shows the result. Server and clients each keep their own template with its
 * copies by party id, so every lookup names the world it means. Log lines confirm which branch was
 * taken. A last test covers an open-world portal with a level limit.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The shipped party instance "Shark Cove" (300 wide, 400 deep, entry level 2, five copies at
/// most) behind its entrance on "Map Start", on a real server with loopback clients and an interest
/// range of 500: each side makes the party's copy, the server alone spawns its NPCs and watches who
/// is inside, and the copy goes with its last member.
/// </summary>
public sealed class PartyInstanceTests : IDisposable
{
    const string Area = "Shark Cove";
    const string CopyName = Area + "(Clone)";
    /// <summary>
    /// Copies are placed relative to this point, shifted along z depending on the party id.
    /// </summary>
    static readonly Vector3 TemplatePosition = new(3500, 0, -1500);
    static readonly Vector3 Entrance = new(170, 0, -60);
    /// <summary>
    /// Lies 20 units short of the entrance, so a ship placed here enters only once it sails.
    /// </summary>
    static readonly Vector3 BeforeEntrance = new(150, 0, -60);

    readonly SeaWorldRig rig = new(clients: 2, visibilityRange: 500);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each world has its own template object, and Single fails the test if the area is missing or
    /// listed twice.
    /// </summary>
    Instance TemplateIn(World world) => rig.On(world, () => Instance.TemplateOf(ScriptableInstance.All.Single(a => a.name == Area))!);

    /// <summary>
    /// Null means that this side holds no copy for the party.
    /// </summary>
    Instance? CopyIn(World world, int partyId) => TemplateIn(world).instances.GetValueOrDefault(partyId);

    /// <summary>Forms a party of the ships (with a name nobody sails under when only one is given) under that id.</summary>
    void FormParty(int partyId, params Player[] members)
    {
        rig.On(rig.Server, () =>
        {
            while (PartySystem.nextPartyId < partyId) PartySystem.FormParty("Nobody", "No one");
            PartySystem.FormParty(members[0].Name, members.Length > 1 ? members[1].Name : "Nobody");
        });
        Assert.True(rig.RunUntil(() => members.All(m => rig.Clients.Any(c => rig.Copy(m, c)?.party?.party.partyId == partyId))), "the party did not reach the owners");
    }

    /// <summary>The owner sails its ship into the entrance, as a player does: its own client moves first.</summary>
    void SailIn(Player ship, World owner) => rig.On(owner, () => rig.Copy(ship, owner)!.movement!.Navigate(Entrance, 0));

    Vector3 EntryOf(Instance copy) => copy.entry!.Position;

    /// <summary>
    /// Searches the whole server scene by position, because the NPCs are spawned objects of their
    /// own and need not be children of the copy.
    /// </summary>
    List<Monster> ServerNpcsIn(Instance copy) => rig.On(rig.Server, () =>
        rig.Server.Scene.FindObjectsOfType<Monster>().Where(m => copy.bounds.Contains(m.Transform.Position)).ToList());

    [Fact]
    public void Party_3_gets_its_copy_2700_along_z_on_both_sides_with_npcs_only_from_the_server_and_a_second_member_joins_it()
    {
        var (first, second) = (rig.Clients[0], rig.Clients[1]);
        var a = rig.GiveShip(first, BeforeEntrance, level: 2);
        var b = rig.GiveShip(second, BeforeEntrance + new Vector3(0, 0, 4), level: 2);
        FormParty(3, a, b);

        SailIn(a, first);
        // The copy alone is not enough: the ship must also stand exactly on its entry point, which
        // shows that the teleport has finished.
        Assert.True(rig.RunUntil(() => CopyIn(rig.Server, 3) is { } copy && a.Transform.Position == EntryOf(copy)), "the first member was not taken in");
        var serverCopy = CopyIn(rig.Server, 3)!;
        var expected = TemplatePosition + new Vector3(0, 0, 2700);
        Assert.Equal(expected, serverCopy.Transform.Position);
        Assert.True(rig.RunUntil(() => CopyIn(first, 3) != null), "the owner made no copy");
        Assert.Equal(expected, CopyIn(first, 3)!.Transform.Position);
        foreach (var world in new[] { rig.Server, first })
            Assert.Contains("[Instance] Creating Shark Cove Instance with zOffset=2700", rig.Lines(world));
        Assert.Contains($"[PortalToInstance] Teleporting {a.Name} to new instance={CopyName} with partyId=3", rig.Lines(rig.Server));

        // The NPCs are the server's spawned objects, named like their templates; the client's copy is scenery only.
        var npcs = ServerNpcsIn(serverCopy);
        Assert.Equal(["Giant Crab", "Shark", "Shark"], npcs.Select(n => n.Name).Order());
        // A network id other than 0 marks an object that was really spawned.
        Assert.All(npcs, n => Assert.True(n.netIdentity!.isServer && n.netId != 0));
        var clientCopy = CopyIn(first, 3)!;
        // Inactive children are included, so a hidden network object left in the client's scenery
        // would also fail the test.
        Assert.Empty(rig.On(first, () => clientCopy.SceneObject.GetComponentsInChildren<NetworkIdentity>(includeInactive: true)));
        Assert.True(rig.RunUntil(() => npcs.All(n => NetworkClient.For(first).FindSpawned(n.netId) != null)), "the owner does not see the copy's NPCs");
        Assert.All(rig.On(first, () => first.Scene.FindObjectsOfType<Monster>()), m => Assert.True(m.netIdentity!.isClient && m.netId != 0, m.Name + " was not spawned by the server"));

        // Taken before the second member enters; the same count afterwards shows that joining
        // spawns no second set of NPCs.
        var monsters = rig.On(rig.Server, () => rig.Server.Scene.FindObjectsOfType<Monster>().Length);
        SailIn(b, second);
        Assert.True(rig.RunUntil(() => b.Transform.Position == EntryOf(serverCopy)), "the second member was not taken in");
        Assert.Contains($"[PortalToInstance] Teleporting {b.Name} to existing instance={CopyName} with partyId=3", rig.Lines(rig.Server));
        Assert.Single(TemplateIn(rig.Server).instances);
        Assert.Equal(monsters, rig.On(rig.Server, () => rig.Server.Scene.FindObjectsOfType<Monster>().Length));
        Assert.Equal(3, ServerNpcsIn(serverCopy).Count);
        Assert.True(rig.RunUntil(() => CopyIn(second, 3) != null), "the second owner made no copy");
        Assert.Equal(expected, CopyIn(second, 3)!.Transform.Position);
    }

    [Fact]
    public void A_copy_keeps_its_member_sends_another_party_s_ship_to_its_start_and_goes_with_its_last_member()
    {
        var (owner, stranger) = (rig.Clients[0], rig.Clients[1]);
        var member = rig.GiveShip(owner, BeforeEntrance, level: 2);
        var intruder = rig.GiveShip(stranger, new Vector3(60, 0, 60), level: 2);
        // The ids must rise from call to call, so the member's party comes first.
        FormParty(1, member);
        FormParty(2, intruder);
        SailIn(member, owner);
        Assert.True(rig.RunUntil(() => CopyIn(rig.Server, 1) is { } copy && member.Transform.Position == EntryOf(copy)), "the member was not taken in");
        var copy = CopyIn(rig.Server, 1)!;
        // The ids are noted now, since the copy and its NPCs are gone when they are looked up at
        // the end.
        var npcs = ServerNpcsIn(copy).Select(n => n.netId).ToList();

        // The first check ran on the frames after the copy was made and counted the member just placed.
        rig.RunSeconds(0.2);
        // The time moves off 0 with the first check. Without this proof the next two assertions
        // would also hold if no check had run.
        Assert.True(copy.nextPartyCheckTime > 0, "no party check ran");
        Assert.Same(copy, CopyIn(rig.Server, 1));
        Assert.DoesNotContain(rig.Lines(rig.Server), l => l.Contains("destroyed because no members"));

        // A path inside the copy is complete on both sides.
        Assert.True(rig.RunUntil(() => CopyIn(owner, 1) != null));
        // The target lies 320 along z from the entry, most of the copy's depth of 400, so the path
        // has to cross it.
        var across = EntryOf(copy) + new Vector3(0, 0, 320);
        var paths = new[] { rig.Server, owner }.Select(world => rig.On(world, () =>
        {
            var path = new NavMeshPath();
            Assert.True(NavMeshWorld.For(world).CalculatePath(EntryOf(copy), across, new NavMeshQueryFilter(), path));
            return path;
        })).ToList();
        Assert.All(paths, p => Assert.Equal(NavMeshPathStatus.PathComplete, p.Status));
        // Equal corners show that client and server placed the same mesh at the same spot.
        Assert.Equal(paths[0].Corners, paths[1].Corners);

        // An intruder may land on any of the start positions, so the whole list is accepted.
        var starts = rig.On(rig.Server, () => NetworkManagerMMO.singleton!.StartPositions.Select(t => t.Position).ToList());
        rig.On(rig.Server, () => intruder.movement!.Warp(EntryOf(copy) + new Vector3(20, 0, 0)));
        // Removal waits for the next periodic party check, hence the budget of 2400 frames.
        Assert.True(rig.RunUntil(() => starts.Contains(intruder.Transform.Position), frames: 40 * 60), "the intruder stayed in the copy");
        Assert.Contains($"[Instance] Removed player {intruder.Name} with partyId=2 from instance {CopyName} with partyId=1", rig.Lines(rig.Server));
        // Removing the intruder must not cost the rightful party its copy.
        Assert.Same(copy, CopyIn(rig.Server, 1));

        // The member leaves through the way out; its client drops its copy, the server at its next check.
        var exit = rig.On(rig.Server, () => copy.SceneObject.GetComponentInChildren<Portal>()!);
        rig.On(rig.Server, () => member.movement!.Warp(exit.Transform.Position));
        // The landing point is 25 units along z from the entrance, outside the copy on "Map
        // Start".
        Assert.True(rig.RunUntil(() => member.Transform.Position == new Vector3(170, 0, -85)), "the way out did not land the member");
        Assert.True(rig.RunUntil(() => CopyIn(owner, 1) == null), "the client kept its copy");
        Assert.Contains($"[Instance] Instance {CopyName} destroyed for local player because he left the instance.", rig.Lines(owner));
        Assert.True(rig.RunUntil(() => CopyIn(rig.Server, 1) == null, frames: 40 * 60), "the empty copy was kept");
        Assert.Contains($"[Instance] Instance {CopyName} destroyed because no members of party 1 are in it anymore.", rig.Lines(rig.Server));
        Assert.All(npcs, id => Assert.Null(rig.On(rig.Server, () => NetworkServer.For(rig.Server).FindSpawned(id))));
        // Removing the copy must also take its piece of the navigation mesh away, on the server
        // and on the client.
        Assert.Empty(rig.On(rig.Server, () => NavMeshWorld.For(rig.Server).Pieces));
        Assert.Empty(rig.On(owner, () => NavMeshWorld.For(owner).Pieces));
        // The same party id can get a new copy, so the old entry was released.
        Assert.NotNull(rig.On(rig.Server, () => Instance.CreateInstance(TemplateIn(rig.Server), 1)));
    }

    /// <summary>
    /// Level, party, limit reached and notice. Each row breaks one condition: level 1 inside a
    /// party, level 2 without one, and level 2 in a party when five copies already exist.
    /// </summary>
    public static TheoryData<int, bool, bool, string> Refusals => new()
    {
        { 1, true, false, "Portal requires level 2" },
        { 2, false, false, "Can't enter instance without a party." },
        { 2, true, true, "LOC:instance_limit_reached|Shark Cove" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_ship_below_the_level_without_a_party_or_beyond_the_copy_limit_stays_with_a_notice(int level, bool inParty, bool limitReached, string notice)
    {
        var owner = rig.Clients[0];
        var ship = rig.GiveShip(owner, BeforeEntrance, level);
        // Id 6 leaves ids 1 to 5 to the other parties, whose copies use up the limit.
        if (inParty) FormParty(6, ship);
        if (limitReached)
            rig.On(rig.Server, () =>
            {
                // Five other parties' copies, whose checks are put off for the test.
                for (var other = 1; other <= 5; other++) Instance.CreateInstance(TemplateIn(rig.Server), other)!.nextPartyCheckTime = double.MaxValue;
            });
        SailIn(ship, owner);
        // A refused ship still finishes its course, so the wait asks for the notice and for the
        // arrival at the entrance.
        Assert.True(rig.RunUntil(() => rig.Notices[owner].Shown.Count > 0 && ship.Transform.Position == Entrance), $"no notice, or the ship left for {ship.Transform.Position}");
        // The extra half second would reveal a late teleport or a repeated notice while the ship
        // rests in the portal.
        rig.RunSeconds(0.5);
        Assert.Equal((notice, 5f), rig.Notices[owner].Shown.Single());
        Assert.Equal(Entrance, ship.Transform.Position);
        Assert.Null(CopyIn(rig.Server, 6));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(5, true)]
    public void The_deep_current_lifts_only_ships_of_level_5_to_the_heart_of_map_2_2(int level, bool lifted)
    {
        var owner = rig.Clients[0];
        var current = new Vector3(-170, 0, -60);
        // Starts 20 units beside the portal, so the ship has to sail into it.
        var ship = rig.GiveShip(owner, current + new Vector3(20, 0, 0), level);
        rig.On(owner, () => rig.Copy(ship, owner)!.movement!.Navigate(current, 0));
        if (!lifted)
        {
            // As at the cove, the refused ship ends up on the portal's own position and stays
            // there.
            Assert.True(rig.RunUntil(() => rig.Notices[owner].Shown.Count > 0 && ship.Transform.Position == current), $"no notice, or the ship left for {ship.Transform.Position}");
            rig.RunSeconds(0.5);
            Assert.Equal(("Portal requires level 5", 5f), rig.Notices[owner].Shown.Single());
            Assert.Equal(current, ship.Transform.Position);
            return;
        }
        // Both the exact landing point and the map are awaited, since the position alone would not
        // show that the server had moved the ship to the new map.
        Assert.True(rig.RunUntil(() => ship.Transform.Position == new Vector3(1000, 0, 0) && ship.mapManager!.currentMap?.Name == "Map 2-2"), "the ship was not lifted");
        Assert.Empty(rig.Notices[owner].Shown);
    }
}
