/*
 * Steps NavMeshAgent through small worlds at a fixed frame time. WorldWithMap installs the mesh
 * and Ship puts an agent on it; a test then gives a destination, path or velocity and calls
 * RunFrames, since requested searches and movement are carried out during frames. Static NavMesh
 * calls act on the entered world, so they sit inside a world.Enter scope. Two tests go further:
 * one compares a server and a client frame by frame, the other sweeps many random courses far from
 * the origin.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    const double Frame = 1.0 / 60;

    static World WorldWithMap()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        NavMesh.AddNavMeshData(TestMap.Build());
        return world;
    }

    /// <summary>
    /// Position and setup are applied before AddComponent, so the agent joins its object fully
    /// configured. Tests read IsOnNavMesh and the offset height straight afterwards, without
    /// running a frame.
    /// </summary>
    static NavMeshAgent Ship(World world, Vector3 position, Action<NavMeshAgent>? setup = null)
    {
        using var scope = world.Enter();
        var o = new SceneObject("ship");
        o.Transform.Position = position;
        var agent = new NavMeshAgent();
        setup?.Invoke(agent);
        o.AddComponent(agent);
        return agent;
    }

    [Fact]
    public void An_agent_sails_round_the_island_and_stops_at_its_stopping_distance()
    {
        var world = WorldWithMap();
        var agent = Ship(world, new Vector3(10, 0, 30), a => { a.Speed = 12; a.Acceleration = 40; a.StoppingDistance = 2; a.BaseOffset = 0.25f; });
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0.25f, agent.Transform.Position.Y);
        Assert.True(agent.SetDestination(new Vector3(50, 0, 30)));
        // SetDestination only files the request; the path arrives with the next frame.
        Assert.True(agent.PathPending);
        Assert.Equal(new Vector3(50, 0, 30), agent.Destination);

        world.RunFrames(1, Frame);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // The straight line is 40 long, so more than 60 remaining shows that the path goes round
        // the island.
        Assert.True(agent.RemainingDistance > 60);

        var moved = false;
        // 900 frames are 15 seconds, enough at speed 12 to finish the course. Checking for land
        // after each frame catches a cut corner where it happens.
        for (var i = 0; i < 900; i++)
        {
            world.RunFrames(1, Frame);
            Assert.False(TestMap.OnLand(agent.Transform.Position), $"on land at {agent.Transform.Position}");
            // Full speed has to be seen in one frame only, as the ship is at rest again by the
            // end.
            moved |= agent.Velocity.Length() > 11;
        }
        Assert.True(moved, "the agent reached its full speed");
        Assert.InRange(agent.RemainingDistance, 1.99f, 2.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0.25f, agent.Transform.Position.Y, 4);
        // Along the path the last leg comes down the strait, so the ship waits 2 short of the end.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(50, 0.25f, 30)), 1.9f, 2.01f);
    }

    [Fact]
    public void A_copied_agent_takes_the_areas_and_costs_into_a_filter_of_its_own()
    {
        var world = WorldWithMap();
        var original = Ship(world, Vector3.Zero, a => { a.AreaMask = 0b101; a.SetAreaCost(3, 4); });
        using var scope = world.Enter();

        var copy = EngineObject.Instantiate(original);
        copy.AreaMask = 0b1;
        copy.SetAreaCost(3, 9);

        // The original is read after the copy was changed, so a filter shared between the two
        // would show up here.
        Assert.Equal((0b101, 4f), (original.AreaMask, original.GetAreaCost(3)));
        Assert.Equal((0b1, 9f), (copy.AreaMask, copy.GetAreaCost(3)));
    }

    [Fact]
    public void Warp_moves_to_the_nearest_water_or_refuses_far_inland()
    {
        var world = WorldWithMap();
        var agent = Ship(world, new Vector3(10, 0, 30));
        agent.SetDestination(new Vector3(5, 0, 5));
        // Gives the agent a path first, so that the warp has one to clear.
        world.RunFrames(1, Frame);
        Assert.True(agent.HasPath);

        Assert.True(agent.Warp(new Vector3(20.4f, 0, 40)));
        // The mesh ends at x = 19.5 here, so the requested 20.4 is moved 0.9 back to the water.
        Assert.Equal(new Vector3(19.5f, 0, 40), agent.Transform.Position);
        Assert.False(agent.HasPath);

        Assert.False(agent.Warp(new Vector3(32, 0, 30)));
        // A refused warp must leave the ship where it was.
        Assert.Equal(new Vector3(19.5f, 0, 40), agent.Transform.Position);
        Assert.False(agent.Warp(new Vector3(float.NaN, 0, 30)));
    }

    [Fact]
    public void Path_requests_wait_for_the_frame_budget_of_search_iterations()
    {
        var world = WorldWithMap();
        // The first search uses up a budget of 1 but still runs to its end, so one agent is served
        // per frame, in the order of the requests.
        using (world.Enter()) NavMesh.PathfindingIterationsPerFrame = 1;
        var agents = Enumerable.Range(0, 3).Select(i => Ship(world, new Vector3(5 + i, 0, 5))).ToArray();
        foreach (var a in agents) a.SetDestination(new Vector3(115, 0, 55));
        world.RunFrames(1, Frame);
        Assert.Equal([true, false, false], agents.Select(a => a.HasPath));
        Assert.Equal([false, true, true], agents.Select(a => a.PathPending));
        world.RunFrames(2, Frame);
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
    }

    [Fact]
    public void A_velocity_set_from_outside_drives_the_agent_and_the_coast_stops_it()
    {
        var world = WorldWithMap();
        var agent = Ship(world, new Vector3(15, 0, 30), a => a.UpdateRotation = true);
        for (var i = 0; i < 120; i++)
        {
            // Set again before each frame, because an agent left without a destination slows
            // itself down.
            agent.Velocity = new Vector3(5, 0, 0);
            world.RunFrames(1, Frame);
        }
        // Two seconds at speed 5 would carry the ship from x = 15 to 25; the mesh edge at 19.5 has
        // to hold it.
        Assert.InRange(agent.Transform.Position.X, 19.4f, 19.5f);
        Assert.Equal(90f, agent.Transform.Yaw, 1);
        // Left alone it slows down and stays put.
        world.RunFrames(60, Frame);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Without_position_updates_the_agent_simulates_ahead_of_its_transform()
    {
        var world = WorldWithMap();
        var agent = Ship(world, new Vector3(5, 0, 5), a => { a.UpdatePosition = false; a.UpdateRotation = false; });
        agent.SetDestination(new Vector3(15, 0, 5));
        world.RunFrames(30, Frame);
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        // The simulated position moves on while the transform keeps its place, leaving the caller
        // to apply NextPosition.
        Assert.True(agent.NextPosition.X > 5.5f);
        Assert.Equal(0f, agent.Transform.Yaw);

        agent.NextPosition = new Vector3(7, 0, 5);
        Assert.Equal(new Vector3(7, 0, 5), agent.NextPosition);
    }

    [Fact]
    public void An_agent_far_from_the_mesh_is_not_on_it_and_takes_no_destination()
    {
        var world = WorldWithMap();
        // This point is inland, too far from water for the agent to be placed on the mesh.
        var agent = Ship(world, new Vector3(32, 0, 30));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.PathPending);
        agent.Enabled = false;
        // The target is open water, so it is the disabled agent that makes the warp fail.
        Assert.False(agent.Warp(new Vector3(5, 0, 5)));
    }

    [Fact]
    public void A_given_path_is_followed_at_once_and_reset_clears_it()
    {
        var world = WorldWithMap();
        var agent = Ship(world, new Vector3(5, 0, 5), a => a.AutoBraking = false);
        var path = new NavMeshPath();
        // CalculatePath fills the given path within the call and SetPath adopts it, so no frame
        // has to run in between.
        Assert.True(agent.CalculatePath(new Vector3(5, 0, 15), path));
        Assert.True(agent.SetPath(path));
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(5, 0, 15), agent.SteeringTarget);
        Assert.Equal(10f, agent.RemainingDistance, 3);
        // A path that was never calculated is refused.
        Assert.False(agent.SetPath(new NavMeshPath()));
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Server_and_client_build_their_own_mesh_and_sail_the_same_course()
    {
        var server = TestWorld.Create("server");
        server.IsServer = true;
        var client = TestWorld.Create("client");
        client.IsClient = true;
        foreach (var world in new[] { server, client })
            using (world.Enter()) NavMesh.AddNavMeshData(TestMap.Build());
        var onServer = Ship(server, new Vector3(3, 0, 3), a => a.Speed = 9);
        var onClient = Ship(client, new Vector3(3, 0, 3), a => a.Speed = 9);
        onServer.SetDestination(new Vector3(115, 0, 55));
        onClient.SetDestination(new Vector3(115, 0, 55));
        for (var i = 0; i < 400; i++)
        {
            server.RunFrames(1, Frame);
            client.RunFrames(1, Frame);
            // Compared exactly and after each frame: the smallest difference between the two
            // simulations fails in the frame where it first appears.
            Assert.Equal(onServer.Transform.Position, onClient.Transform.Position);
        }
        Assert.Equal(onServer.Path.Corners, onClient.Path.Corners);
        // Two ships that never moved would also agree, so real progress is demanded.
        Assert.True(onServer.Path.Length - onServer.RemainingDistance > 50, "both sailed well along the course");
    }
    [Fact]
    public void An_agent_far_from_the_origin_comes_fully_to_its_stop_and_is_done()
    {
        // Half of these once waited a rounding short of the stop (remaining 3.000004 of 3) for ever.
        var world = TestWorld.Create();
        // An open square without islands. Near coordinate 900 neighbouring floats lie about
        // 0.00006 apart, which is coarse enough for rounding to matter at the stop.
        using (world.Enter()) NavMesh.AddNavMeshData(NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(0, 0, 1000, 1000), new NavMeshBuildSettings()));
        // The fixed seed repeats the same courses on each run. The setup callback draws the speed
        // between start and target, so reordering the draws changes the courses.
        var random = new Random(5);
        var notDone = new List<string>();
        for (var n = 0; n < 60; n++)
        {
            var start = new Vector3(100 + random.NextSingle() * 800, 0, 100 + random.NextSingle() * 800);
            var agent = Ship(world, start, a => { a.Speed = 4 + random.NextSingle() * 6; a.Acceleration = 250; a.StoppingDistance = 3; });
            var target = start + new Vector3(random.NextSingle() * 40 - 20, 0, random.NextSingle() * 40 - 20);
            using (world.Enter()) agent.SetDestination(target);
            // 20 seconds of simulation. The longest course is about 28 and the slowest ship does
            // 4, so some 7 seconds of sailing are enough.
            world.RunFrames(600, 1.0 / 30);
            using (world.Enter())
            {
                if (agent.RemainingDistance is > 3 or < 2.99f || agent.Velocity != Vector3.Zero)
                    notDone.Add($"{start} -> {target}: remaining {agent.RemainingDistance:R}, velocity {agent.Velocity}");
                // Removed before the next course, so that each one is sailed alone.
                EngineObject.Destroy(agent.SceneObject);
            }
        }
        Assert.True(notDone.Count == 0, $"{notDone.Count} of 60 not done:\n" + string.Join("\n", notDone));
    }
}
