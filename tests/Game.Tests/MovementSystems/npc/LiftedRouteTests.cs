/*
 * A ship is sent across an extra navigation mesh piece placed at varying heights, beside the
 * origin or over it. The piece is added first, then the ship spawns 40 units before its centre and
 * must reach a goal 40 units past it, well inside the edges at 100.
 */
using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Npc;

/// <summary>Server routes on a copy of the open sea lifted above sea level, as a special map's copy lies.</summary>
public sealed class LiftedRouteTests : IDisposable
{
    readonly NpcRig rig = RouteRig.Create(clients: 0);

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(2000, 0f)]
    [InlineData(2000, 3.7f)]
    [InlineData(2000, -2.5f)]
    [InlineData(0, 3.7f)]
    [InlineData(0, 20f)]
    public void A_ship_on_a_copy_at_any_height_sails_its_route_to_the_destination(float x, float height)
    {
        var offset = new Vector3(x, height, x);
        rig.OnServer(() => NavMesh.AddNavMeshPiece(NavMeshBuilder.Build(
            NavMeshBuildSource.Rectangle(-100, -100, 100, 100), new NavMeshBuildSettings { AgentRadius = 0.5f }), offset));
        var ship = rig.SpawnShip(offset + new Vector3(0, 0, -40));
        var mover = ship.Mover();
        // The route has to be followed by the server; otherwise the arrival below would say
        // nothing about server routes.
        Assert.True(mover.ServerPathFollowing);
        var goal = offset + new Vector3(0, 0, 40);
        rig.OnServer(() => mover.Navigate(mover.NearestValidDestination(goal), 0));
        Assert.True(mover.ServerHasPath, "the route took no path");
        // The distance includes height, so a ship that sails to the right spot at sea level fails:
        // on the piece at 20 it would still be 20 away.
        Assert.True(rig.AdvanceUntil(() => Vector3.Distance(ship.CachedTransform.Position, goal) < 0.1f, 40), $"the ship stopped at {ship.CachedTransform.Position}");
    }
}
