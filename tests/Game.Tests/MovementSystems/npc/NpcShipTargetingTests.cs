using System.Numerics;
using Zav.Engine.Physics;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// An NPC ship's target choice: a newcomer takes over when either its hull or its centre is much
/// nearer than the target's, a living wave-map target is never given up, and an entity it may
/// not attack is logged once per ten seconds however often the aggro area offers it.
/// </summary>
public sealed class NpcShipTargetingTests : IDisposable
{
    static readonly Vector3 ShipAt = new(100, 0, 100);
    readonly NpcRig rig = new(clients: 2);
    readonly Player second;

    public NpcShipTargetingTests() => second = rig.GiveCaptain(rig.Clients[1], "Bea", new Vector3(-50, 0, -50));

    public void Dispose() => rig.Dispose();

    /// <summary>Server: the captain at the distance east of the ship (centre to centre), with the hull radius.</summary>
    void Place(Player captain, float distance, float hull) => rig.OnServer(() =>
    {
        captain.movement!.Warp(ShipAt + new Vector3(distance, 0, 0));
        ((SphereCollider)captain.entityCollider!).Radius = hull;
    });

    IEnumerable<string> SwitchLines => rig.Lines().Where(l => l.StartsWith("[NPCShip] Switched target to closer entity:", StringComparison.Ordinal));

    [Theory]
    // The target's hull is large: only the centres put the newcomer below 0.8 x (7.5 < 8).
    [InlineData(5f, 7.5f, 1f, true, true)]
    // The newcomer's hull is large: only the hulls put it below 0.8 x (6 < 7.2).
    [InlineData(1f, 9f, 3f, true, false)]
    // Neither: centres 9 against 8, hulls 8 against 7.2.
    [InlineData(1f, 9f, 1f, false, false)]
    public void A_newcomer_takes_over_when_either_distance_is_below_four_fifths_of_the_targets(float targetHull, float newcomerDistance, float newcomerHull, bool switched, bool logged)
    {
        var ship = rig.Spawn<NPCShip>("NpcTest Merchant", ShipAt);
        Place(rig.Ship, 10, targetHull);
        Place(second, newcomerDistance, newcomerHull);
        rig.OnServer(() =>
        {
            ship.OnAggro(rig.Ship);
            Assert.Equal(rig.Ship, ship.target);
            ship.OnAggro(second);
        });
        Assert.Equal(switched ? second : rig.Ship, ship.target);
        var expected = "[NPCShip] Switched target to closer entity: Bea (Type: Ship)";
        Assert.Equal(logged ? [expected] : [], SwitchLines.ToArray());
    }

    [Fact]
    public void A_living_wave_map_target_is_kept_and_nothing_is_logged()
    {
        var ship = rig.Spawn<NPCShip>("NpcTest Merchant", ShipAt, s => s.specialMapTarget = rig.Ship);
        var monster = rig.Spawn<Monster>("NpcTest Skilless", ShipAt + new Vector3(0, 0, 3));
        Place(rig.Ship, 15, 1);
        Place(second, 2, 1);
        rig.OnServer(() =>
        {
            ship.OnAggro(second);
            ship.OnAggro(monster);
        });
        Assert.Equal(rig.Ship, ship.target);
        Assert.DoesNotContain(rig.Lines(), l => l.StartsWith("[NPCShip]", StringComparison.Ordinal));
    }

    [Fact]
    public void An_entity_it_may_not_attack_is_logged_once_per_ten_seconds_with_the_count_left_out_while_the_aggro_area_offers_it()
    {
        // An aggressive ship with a captain in a safe zone in its aggro area: the area offers him at every physics step.
        // A monster beside it is never offered: the area makes no contacts with the layers that hold no captain.
        rig.SpawnNpc<NPCShip>("NpcTest Sloop", ShipAt);
        rig.SpawnNpc<Monster>("NpcTest Skilless", ShipAt + new Vector3(-4, 0, 0));
        Place(second, 4, 1);
        rig.OnServer(() => second.inSafeZone = true);
        rig.Advance(12);
        var lines = rig.Lines().Where(l => l.StartsWith("[NPCShip] Cannot attack entity:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal("[NPCShip] Cannot attack entity: Bea (Type: Ship)", lines[0]);
        Assert.Matches(@"^\[NPCShip\] Cannot attack entity: Bea \(Type: Ship\) \((\d+) similar lines left out\)$", lines[1]);
        var leftOut = int.Parse(System.Text.RegularExpressions.Regex.Match(lines[1], @"\((\d+) similar").Groups[1].Value);
        Assert.True(leftOut > 400, $"only {leftOut} offers in ten seconds");
    }
}
