/*
 * Warps a captain into the aggro sphere of spawned monsters and checks whom the sphere offers as a
 * target. The first test also reads the contact census, which counts only between the Snapshot
 * that opens its window and the one that closes it, so it is opened before the warp.
 */
using System.Numerics;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Npc;

/// <summary>What the aggro sphere hands its owner on a real server, and what the contact census records meanwhile.</summary>
public sealed class AggroAreaTests : IDisposable
{
    readonly NpcRig rig = new();

    public void Dispose() => rig.Dispose();

    AggroContactDiagnostics Diagnostics => AggroContactDiagnostics.Of(rig.Server);

    [Theory]
    [InlineData("NpcTest Biter", true)]
    [InlineData("NpcTest Merchant", false)]
    public void A_captain_entering_the_sphere_becomes_the_target_unless_the_owner_is_a_peaceful_ship(string template, bool acquires)
    {
        // Keeps the captain alive beside a biting monster for the 15 seconds, so the target is not
        // lost to a sinking.
        rig.OnServer(() => rig.Ship.GetComponent<Zav.Game.Model.Combat>()!.invincible = true);
        var monster = rig.Spawn<Monster>(template, new Vector3(100, 0, 0));
        rig.OnServer(() => Diagnostics.Snapshot(AggroContactDiagnostics.StartAfterSeconds));
        rig.OnServer(() => rig.Ship.movement!.Warp(new Vector3(105, 0, 0)));
        rig.Advance(15);

        Assert.Equal(acquires ? rig.Ship : null, monster.target);
        // The time is passed in, not measured: one second after the opening is still inside the
        // window, however long the rig has run.
        var report = rig.OnServer(() => Diagnostics.Snapshot(AggroContactDiagnostics.StartAfterSeconds + 1));
        Assert.True(report.calls > 0 && report.enters >= 1, $"calls {report.calls}, enters {report.enters}");
        var captainContacts = Assert.Single(report.groups, g => g.entityType == "Player");
        // The merchant's contact is recorded as well. Only the flag tells that it could not lead
        // to a target.
        Assert.Equal(acquires, captainContacts.acquisitionAllowed);
        Assert.Equal(monster.Name, captainContacts.exampleOwner);
        Assert.Equal(Zav.Game.Players.PlayerTemplate.HullName, captainContacts.exampleCollider);
        Assert.Equal("SphereCollider", captainContacts.colliderType);
        Assert.True(captainContacts.trigger);
    }
    [Fact]
    public void Monsters_side_by_side_are_never_offered_to_each_other_while_a_captain_still_is()
    {
        rig.OnServer(() => rig.Ship.GetComponent<Zav.Game.Model.Combat>()!.invincible = true);
        var first = rig.Spawn<Monster>("NpcTest Biter", new Vector3(100, 0, 0));
        var second = rig.Spawn<Monster>("NpcTest Biter", new Vector3(103, 0, 0));
        var offered = new List<Zav.Game.Model.Entity>();
        // The listeners go on before the warp, so the captain's entry cannot be missed. The
        // monsters lie 3 apart and the captain stops 3 beyond the second.
        rig.OnServer(() =>
        {
            first.onAggro.AddListener(offered.Add);
            second.onAggro.AddListener(offered.Add);
            rig.Ship.movement!.Warp(new Vector3(106, 0, 0));
        });
        rig.Advance(5);

        Assert.Contains(rig.Ship, offered);
        Assert.All(offered, e => Assert.Same(rig.Ship, e));
        var area = rig.OnServer(() => first.GetComponentInChildren<AggroArea>()!.GetComponent<SphereCollider>()!);
        // The pair is kept apart by the collider's layer mask; any shared bit makes the result
        // nonzero.
        Assert.NotEqual(0, area.ExcludeLayers & Layers.GetMask(AggroArea.NonTargetLayersOfMonsters));
    }
}
