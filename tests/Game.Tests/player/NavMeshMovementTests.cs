/*
 * Exercises the movement operations of a ship steered by a NavMeshAgent, in a server world that
 * xUnit builds anew for each test case. The constructor lays a 50 x 50 walkable rectangle, places
 * the ship at (10, 0, 10) and assigns the agent to the movement by hand. The tests then call the
 * movement directly, and step frames themselves where time has to pass. Calls that need a current
 * world go inside a World.Enter scope.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Players;

/// <summary>The movement operations over a path-following agent on a small sea.</summary>
public sealed class NavMeshMovementTests : IDisposable
{
    readonly EntityTestWorld world = new();
    readonly NavMeshAgent agent;
    readonly TestShipMovement movement;

    public NavMeshMovementTests()
    {
        using var scope = world.World.Enter();
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(0, 0, 50, 50), new NavMeshBuildSettings { AgentRadius = 0.5f }));
        var obj = new SceneObject("Ship");
        obj.Transform.Position = new Vector3(10, 0, 10);
        agent = obj.AddComponent<NavMeshAgent>();
        movement = obj.AddComponent<TestShipMovement>();
        movement.agent = agent;
        agent.Speed = 5;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Moving_while_the_path_is_pending_and_until_the_stopping_distance()
    {
        world.World.RunFrames(1);
        Assert.False(movement.IsMoving());
        // No frame runs between this call and the next three checks, so they see the path while it
        // is still pending.
        using (world.World.Enter()) movement.Navigate(new Vector3(30, 0, 10), 1);
        Assert.True(agent.PathPending);
        Assert.True(movement.IsMoving());
        Assert.Equal(1, agent.StoppingDistance);
        // The trip is 20 units less the stopping distance of 1, just under 4 seconds at speed 5; 8
        // seconds of frames leave time to spare.
        world.World.RunFrames(60 * 8, 1.0 / 60);
        Assert.False(movement.IsMoving());
        Assert.InRange(movement.Transform.Position.X, 28, 30);
    }

    [Fact]
    public void A_disabled_agent_is_not_moving_whatever_its_velocity()
    {
        world.World.RunFrames(1);
        // No frame follows, so the enabled flag is the only thing that changes between the two
        // checks.
        agent.Velocity = new Vector3(3, 0, 0);
        Assert.True(movement.IsMoving());
        agent.Enabled = false;
        Assert.False(movement.IsMoving());
    }

    /// <summary>
    /// The rectangle starts at x = 0 and ends at 50: -0.4 is outside yet near enough, while -1.5
    /// and 51.5 are both 1.5 beyond an edge.
    /// </summary>
    [Theory]
    [InlineData(10.9f, true)]
    [InlineData(-0.4f, true)]
    [InlineData(-1.5f, false)]
    [InlineData(51.5f, false)]
    public void Spawn_points_lie_within_one_unit_of_the_mesh(float x, bool valid)
    {
        using (world.World.Enter()) Assert.Equal(valid, movement.IsValidSpawnPoint(new Vector3(x, 0, 10)));
    }

    [Fact]
    public void Looking_at_a_point_above_turns_only_the_yaw()
    {
        // From (10, 0, 10) the point is 10 away on both x and z, which gives a yaw of 45 degrees;
        // its height of 30 must not tilt the ship.
        movement.LookAtY(new Vector3(20, 30, 20));
        var rotation = movement.Transform.Rotation;
        Assert.Equal(45, MathUtil.Yaw(rotation), 3);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.Equal(0, forward.Y, 5);
    }

    [Fact]
    public void Speed_is_written_only_when_it_changes_and_combat_may_turn_the_ship()
    {
        movement.SetSpeed(7);
        Assert.Equal(7, agent.Speed);
        Assert.True(movement.CanNavigate());
        Assert.True(movement.DoCombatLookAt());
    }

    [Fact]
    public void Death_on_a_client_warns_and_leaves_the_movement_alone()
    {
        using var client = new EntityTestWorld(server: false, client: true);
        TestShipMovement other;
        using (client.World.Enter()) other = new SceneObject("Ship").AddComponent<TestShipMovement>();
        using (client.World.Enter()) other.OnDeath();
        Assert.Equal(0, other.resets);
        Assert.Contains(client.Warnings, w => w.StartsWith("[TestShipMovement] OnDeath"));
        // The same call in the server world does reset the movement, once.
        using (world.World.Enter()) movement.OnDeath();
        Assert.Equal(1, movement.resets);
    }
}
