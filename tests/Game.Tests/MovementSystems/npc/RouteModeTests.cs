/*
 * Ships are spawned on a sea with islands and sent off with Navigate or TrySetServerPath, and the
 * tests watch their movement component as time advances. A ship is moved either by a server route
 * or by its navigation agent; ServerPathFollowing tells which, and ActiveServerRoutesOf counts the
 * routed ones per server. Navigate looks for a path itself, while TrySetServerPath takes a given
 * one, which lets tests hand in paths that a search would not produce. Settings such as
 * ServerRoutesEnabled and ServerRouteTickRate are changed on the server before the ships they
 * concern are spawned.
 */
using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// Server routes on a real sea with two islands: which NPCs take them, how a routed ship follows a
/// path around an island and stops, what sends it to its agent for good, and how it accelerates,
/// brakes and stops when stunned or sunk.
/// </summary>
public sealed class RouteModeTests : IDisposable
{
    readonly NpcRig rig = RouteRig.Create();

    public void Dispose() => rig.Dispose();

    int ActiveRoutes => RegularNavMeshMovement.ActiveServerRoutesOf(rig.Server);

    public enum Kind { Ship, ShipWithAvoidance, Monster, ShipWithRoutesOff }

    [Theory]
    [InlineData(Kind.Ship, true)]
    [InlineData(Kind.ShipWithAvoidance, false)]
    [InlineData(Kind.Monster, false)]
    [InlineData(Kind.ShipWithRoutesOff, false)]
    public void Only_an_npc_ship_with_a_plain_agent_on_the_mesh_sails_a_server_route(Kind kind, bool routed)
    {
        // Has to precede the spawn, because the choice between route and agent is already visible
        // right after it.
        if (kind == Kind.ShipWithRoutesOff) rig.OnServer(() => RegularNavMeshMovement.ServerRoutesEnabled = false);
        Monster npc = kind == Kind.Monster
            ? rig.SpawnNpc<Monster>("NpcTest Biter", new Vector3(0, 0, 60))
            : rig.SpawnShip(new Vector3(0, 0, 60), a => a.ObstacleAvoidanceType = kind == Kind.ShipWithAvoidance
                ? ObstacleAvoidanceType.HighQualityObstacleAvoidance : ObstacleAvoidanceType.NoObstacleAvoidance);
        var mover = npc.Mover();
        Assert.Equal(routed, mover.ServerPathFollowing);
        Assert.Equal(routed ? 1 : 0, ActiveRoutes);
        // The agent is switched off exactly when a route moves the ship, so the two never both
        // move it.
        Assert.Equal(!routed, mover.agent!.Enabled);

        rig.OnServer(() => mover.Navigate(mover.NearestValidDestination(new Vector3(0, 0, 90)), 0));
        Assert.True(rig.AdvanceUntil(() => !mover.IsMoving() && Vector3.Distance(npc.CachedTransform.Position, new Vector3(0, 0, 90)) < 0.1f, 15),
            "the NPC did not arrive");
        // Arriving does not change the mode: a routed ship keeps its route and the others keep
        // their agent.
        Assert.Equal(routed, mover.ServerPathFollowing);
    }

    [Theory]
    [InlineData(0, 240)]
    [InlineData(10, 10)]
    [InlineData(30, 30)]
    [InlineData(120, 120)]
    public void A_ship_under_way_is_stepped_at_the_route_rate_or_every_frame_at_0(int rate, int stepsInASecond)
    {
        // Frames much shorter than the step intervals make the rate visible: at rate 10 the ship
        // moves in one frame out of 24, at 120 in every second one.
        const double frame = 1.0 / 240;
        rig.OnServer(() => RegularNavMeshMovement.ServerRouteTickRate = rate);
        var ship = rig.SpawnShip(new Vector3(0, 0, 60));
        rig.OnServer(() => ship.Mover().Navigate(new Vector3(0, 0, 140), 0));
        // The new path is stepped at once; then the rate holds.
        rig.Advance(frame, frame);
        var steps = 0;
        var last = ship.CachedTransform.Position;
        for (var i = 0; i < 240; i++)
        {
            rig.Advance(frame, frame);
            // A step is recognised by a changed position, so the ship must stay under way for the
            // whole second. The 80 m course sees to that, and the last assertion confirms it.
            if (ship.CachedTransform.Position != last) steps++;
            last = ship.CachedTransform.Position;
        }
        // One step more or less is allowed, since the second may begin or end between two steps.
        Assert.InRange(steps, stepsInASecond - 1, stepsInASecond + 1);
        Assert.True(ship.Mover().ServerHasPath);
    }

    [Fact]
    public void A_routed_ship_sails_round_the_island_and_stops_at_its_stopping_distance_measured_along_the_path()
    {
        var ship = rig.SpawnShip(new Vector3(30, 0, 20));
        var mover = ship.Mover();
        // Start and destination lie on opposite sides of the island, near its east side, so the
        // ship has to round that side and turn a corner shortly before the end.
        var destination = new Vector3(38, 0, -12);
        rig.OnServer(() => mover.Navigate(mover.NearestValidDestination(destination), 5));
        var cornersSeen = 0;
        Assert.True(rig.AdvanceUntil(() =>
        {
            var p = ship.CachedTransform.Position;
            // The ship never stands on the island.
            Assert.False(p.X > 20.2f && p.X < 39.8f && p.Z > -9.8f && p.Z < 9.8f, $"on the island at {p}");
            // Counts the checks that find the ship east of the island, not the corners it has
            // turned.
            if (p.X > 40) cornersSeen++;
            return !mover.IsMoving();
        }, 30), "the ship did not stop");
        var stop = ship.CachedTransform.Position;
        Assert.True(cornersSeen > 0, "the ship never reached the east side of the island");
        Assert.InRange(rig.PathLength(stop, destination), 4.95f, 5.05f);
        // The remaining path of 5 m bends round the corner, so the straight line is shorter. A
        // ship measuring straight would have sailed on until that line was 5 m long or stopped
        // earlier, and could not meet both assertions.
        Assert.True(Vector3.Distance(stop, destination) < 4.9f, "measured in a straight line instead of along the path");
        Assert.True(mover.ServerPathFollowing);
    }

    [Fact]
    public void A_path_that_ends_within_the_stopping_distance_is_taken_without_motion()
    {
        var ship = rig.SpawnShip(new Vector3(0, 0, 60));
        var mover = ship.Mover();
        var path = rig.OpenSeaPath(new Vector3(0, 0, 60), new Vector3(2, 0, 60));
        // The path is 2 m long and the stopping distance 5, so the ship is already close enough.
        // The call still reports success, but no path is kept; the ship stays in route mode and in
        // the count.
        Assert.True(rig.OnServer(() => mover.TrySetServerPath(path, 5)));
        rig.Advance(0.5);
        Assert.True(mover.ServerPathFollowing);
        Assert.False(mover.ServerHasPath);
        Assert.Equal(new Vector3(0, 0, 60), ship.CachedTransform.Position);
        Assert.Equal(1, ActiveRoutes);
    }

    [Fact]
    public void A_path_cutting_through_an_island_sends_the_ship_to_its_agent_for_good_and_the_count_never_goes_below_zero()
    {
        var ships = new[] { rig.SpawnShip(new Vector3(10, 0, 0)), rig.SpawnShip(new Vector3(10, 0, 5)) };
        Assert.Equal(2, ActiveRoutes);
        foreach (var ship in ships)
        {
            var start = ship.CachedTransform.Position;
            // Leads from x = 10 to x = 50 straight across the island. OpenSeaPath finds it as if
            // the island were not there, so the ship's own sea has to reject it.
            var through = rig.OpenSeaPath(start, start + new Vector3(40, 0, 0));
            // True here means that the path was taken over by the agent, not that the route
            // accepted it.
            Assert.True(rig.OnServer(() => ship.Mover().TrySetServerPath(through, 0)), "the agent did not take the path");
            Assert.False(ship.Mover().ServerPathFollowing);
            Assert.True(ship.Mover().agent!.Enabled);
        }
        Assert.Equal(0, ActiveRoutes);

        // Without a route nothing is counted again, and later destinations go to the agent.
        var first = ships[0].Mover();
        // Without a route the call returns false even for a path that avoids the island, and the
        // count must stay at 0 instead of dropping below it.
        Assert.False(rig.OnServer(() => first.TrySetServerPath(rig.OpenSeaPath(new Vector3(10, 0, 0), new Vector3(10, 0, 40)), 0)));
        rig.OnServer(() => first.Navigate(first.NearestValidDestination(new Vector3(0, 0, -40)), 0));
        Assert.True(rig.AdvanceUntil(() => Vector3.Distance(ships[0].CachedTransform.Position, new Vector3(0, 0, -40)) < 0.5f, 20), "the agent did not sail");
        Assert.False(first.ServerPathFollowing);
        Assert.Equal(0, ActiveRoutes);
    }

    [Fact]
    public void The_same_destination_twice_costs_one_path_query_and_a_prepared_destination_none()
    {
        var ship = rig.SpawnShip(new Vector3(0, 0, 60));
        var mover = ship.Mover();
        rig.OnServer(() =>
        {
            mover.Navigate(new Vector3(0, 0, 100), 0);
            mover.Navigate(new Vector3(0, 0, 100), 0);
        });
        // The second call finds the destination unchanged and keeps the path it has.
        Assert.Equal(1, mover.ServerPathQueries);

        rig.OnServer(() =>
        {
            var prepared = mover.NearestValidDestination(new Vector3(30, 0, 100));
            mover.Navigate(prepared, 0);
        });
        // Preparing and navigating together add a single query, so Navigate reuses the path found
        // while preparing.
        Assert.Equal(2, mover.ServerPathQueries);
        Assert.True(mover.ServerHasPath);
    }

    [Fact]
    public void Without_acceleration_the_first_step_is_at_full_speed_and_with_it_the_ship_brakes_as_the_root_of_two_a_d()
    {
        const float frame = 1f / 30;
        // At rate 0 every frame is a step, so one Advance of a single frame shows the speed and
        // distance of exactly one step.
        rig.OnServer(() => RegularNavMeshMovement.ServerRouteTickRate = 0);
        // An acceleration of 0 means no limit rather than no motion: this ship reaches full speed
        // in its first step.
        var sudden = rig.SpawnShip(new Vector3(-60, 0, 60), a => a.Acceleration = 0);
        var braking = rig.SpawnShip(new Vector3(60, 0, 60), a => a.Acceleration = 2);
        rig.Advance(0.1, frame);
        rig.OnServer(() =>
        {
            sudden.Mover().Navigate(new Vector3(-60, 0, 100), 0);
            braking.Mover().Navigate(new Vector3(60, 0, 70), 0);
        });
        var speed = sudden.Mover().ServerSpeed;
        var start = sudden.CachedTransform.Position;
        rig.Advance(frame, frame);
        Assert.Equal(speed, sudden.Mover().serverRoute!.TravelSpeed, 4);
        Assert.Equal(speed * frame, Vector3.Distance(start, sudden.CachedTransform.Position), 3);

        var route = braking.Mover().serverRoute!;
        var braked = 0;
        var previous = speed;
        while (route.HasPath)
        {
            // Read before the step, because the ship picks its speed from the distance that lies
            // ahead at that moment.
            var toStop = route.RemainingDistance;
            rig.Advance(frame, frame);
            // The highest speed from which a ship braking at 2 can still stop in the distance
            // left. With 4 m to go it is the root of 16, which is 4 m/s.
            var curve = MathF.Sqrt(2 * 2 * toStop);
            // Leaves out the steps before braking, where the curve is still above full speed, and
            // the last one, which ends the route.
            if (!route.HasPath || curve >= speed) continue;
            // The first braking step lands on the curve; later ones slow down steadily, never
            // below it, and close to it while there is way to brake on.
            if (braked++ == 0) Assert.Equal(curve, route.TravelSpeed, 3);
            Assert.True(route.TravelSpeed >= curve - 1e-4f && route.TravelSpeed <= previous, $"travelling at {route.TravelSpeed} with {toStop} to go (curve {curve})");
            // A curve of 1 corresponds to 0.25 m to go; nearer than that the speed need not stay
            // close to it.
            if (curve > 1) Assert.True(route.TravelSpeed - curve < 0.1f, $"travelling at {route.TravelSpeed} with {toStop} to go (curve {curve})");
            previous = route.TravelSpeed;
        }
        // Makes sure the checks in the loop really ran, as they are skipped outside the braking
        // phase.
        Assert.True(braked > 10, $"braked over {braked} steps only");
        Assert.True(Vector3.Distance(new Vector3(60, 0, 70), braking.CachedTransform.Position) <= NpcNavMeshRoute.ArrivalTolerance + 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stunned_or_sunk_ship_loses_its_route_at_once_and_does_not_take_it_up_again(bool stunned)
    {
        var ship = rig.SpawnShip(new Vector3(0, 0, 60));
        var mover = ship.Mover();
        rig.OnServer(() => mover.Navigate(new Vector3(0, 0, 120), 0));
        rig.Advance(0.5);
        Assert.True(mover.ServerHasPath);
        rig.OnServer(() =>
        {
            // The stun ends after 0.5 s, well within the 1.5 s waited below, so the ship is also
            // seen not to resume its course once it is free again.
            if (stunned) ship.stunTimeEnd = NetworkTime.time + 0.5;
            else ship.health!.current = 0;
        });
        rig.Advance(0.05);
        Assert.False(mover.ServerHasPath);
        var stoppedAt = ship.CachedTransform.Position;
        // Long enough for a ship that still held its route to move visibly away from stoppedAt.
        rig.Advance(1.5);
        Assert.False(mover.ServerHasPath);
        Assert.Equal(stoppedAt, ship.CachedTransform.Position);
        Assert.Equal(Vector3.Zero, mover.GetVelocity());
    }
}
