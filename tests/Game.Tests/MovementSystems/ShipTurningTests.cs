/*
 * Pins the pure functions behind a ship's heading and the ordering of its counters; no world or
 * network is needed. TurnShipYaw is the turning law, TurnShipHeading applies it to a rotation, and
 * InterpolateServerYaw reuses it so that observers see the turn the server made. The expected
 * numbers follow from a rate of 972 degrees per second down to a gap of 54, then an exponential
 * approach at 972 / 54 = 18 per second.
 */
using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>The ship's turning law, the observers' yaw between two snapshots, and the serial-number test of epochs and sequences.</summary>
public sealed class ShipTurningTests
{
    [Fact]
    public void A_right_angle_turns_at_the_constant_rate_then_closes_exponentially()
    {
        // 36 degrees at 972/s take 0.037 s; the last 0.013 s bring the 54 left down to about 42.8.
        Assert.Equal(47.2f, PlayerNavMeshMovement.TurnShipYaw(0, 90, 0.05f), 1);
        Assert.Equal(-47.2f, PlayerNavMeshMovement.TurnShipYaw(0, -90, 0.05f), 1);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    public void A_turn_across_north_goes_the_short_way_through_zero(float seconds)
    {
        // The gap is 20 degrees, so only the exponential part applies: after 0.05 s about 8.1 are
        // left, giving 361.9. The result is not wrapped at 360, but a snap returns the target as
        // passed, hence the separate case for 10.
        var yaw = PlayerNavMeshMovement.TurnShipYaw(350, 10, seconds);
        Assert.True(yaw is > 350 and <= 370 || yaw == 10, $"turned to {yaw}");
        Assert.InRange(MathUtil.DeltaAngle(350, yaw), 0, 20);
    }

    [Fact]
    public void A_small_gap_snaps_to_the_target_and_no_time_changes_nothing()
    {
        // Compared exactly: the exponential alone would still leave about 0.049 of the 0.05
        // degrees.
        Assert.Equal(120.05f, PlayerNavMeshMovement.TurnShipYaw(120, 120.05f, 0.001f));
        Assert.Equal(30f, PlayerNavMeshMovement.TurnShipYaw(30, 200, 0));
        Assert.Equal(30f, PlayerNavMeshMovement.TurnShipYaw(30, 200, -1));
    }

    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(10f, 250f)]
    [InlineData(300f, 20f)]
    public void One_long_step_ends_where_many_short_ones_end(float from, float to)
    {
        var once = PlayerNavMeshMovement.TurnShipYaw(from, to, 0.2f);
        var stepped = from;
        // The result must not depend on the frame rate. From 10 to 250 the short way is -120
        // degrees, so the change to the exponential part comes after 66 degrees or 0.068 s, inside
        // the second short step.
        for (var i = 0; i < 4; i++) stepped = PlayerNavMeshMovement.TurnShipYaw(stepped, to, 0.05f);
        Assert.Equal(0, MathUtil.DeltaAngle(once, stepped), 2);
    }

    [Fact]
    public void The_heading_is_a_pure_yaw_towards_the_horizontal_direction()
    {
        var tilted = Quaternion.CreateFromYawPitchRoll(0, 0.3f, 0.2f);
        var turned = PlayerNavMeshMovement.TurnShipHeading(tilted, new Vector3(1, 5, 0), 1);
        Assert.Equal(90, MathUtil.Yaw(turned), 3);
        Assert.Equal(0, Vector3.Transform(Vector3.UnitZ, turned).Y, 5);
        // The horizontal part of this direction is too short to give a heading, so the rotation
        // comes back untouched, tilt included.
        Assert.Equal(tilted, PlayerNavMeshMovement.TurnShipHeading(tilted, new Vector3(0.001f, 3, 0.001f), 1));
        Assert.Equal(tilted, PlayerNavMeshMovement.TurnShipHeading(tilted, Vector3.UnitX, 0));
    }

    /// <summary>
    /// In the row from 350 to 20 the short way is 30 degrees, so half the time adds 15 and gives
    /// 365, again not wrapped.
    /// </summary>
    [Theory]
    // No duration: the later yaw.
    [InlineData(10f, 40f, 90f, 90f, 0f, 0f, 40f)]
    // The target changed between the snapshots: linear.
    [InlineData(10f, 40f, 90f, 180f, 0.05f, 0.1f, 25f)]
    [InlineData(350f, 20f, 0f, 90f, 0.05f, 0.1f, 365f)]
    // At or past the later snapshot: the later yaw.
    [InlineData(10f, 40f, 90f, 90f, 0.1f, 0.1f, 40f)]
    // The law predicts 47.2 after 0.05 s, more than the later yaw of 30: the later yaw holds.
    [InlineData(0f, 30f, 90f, 90f, 0.05f, 0.1f, 30f)]
    public void Observers_turn_between_snapshots_as_the_server_does(float fromYaw, float toYaw, float fromTarget, float toTarget, float elapsed, float duration, float expected)
    {
        Assert.Equal(expected, NetworkNavMeshAgentRubberbanding.InterpolateServerYaw(fromYaw, toYaw, fromTarget, toTarget, elapsed, duration), 2);
    }

    [Fact]
    public void Between_snapshots_the_turn_follows_the_law_not_a_straight_line()
    {
        var after = PlayerNavMeshMovement.TurnShipYaw(0, 90, 0.1f);
        // The law reaches about 72.6 after 0.1 s. A straight line would show 36.3 halfway, the law
        // 47.2.
        var halfway = NetworkNavMeshAgentRubberbanding.InterpolateServerYaw(0, after, 90, 90, 0.05f, 0.1f);
        Assert.Equal(PlayerNavMeshMovement.TurnShipYaw(0, 90, 0.05f), halfway, 3);
        Assert.NotEqual(after / 2, halfway, 1);
    }

    /// <summary>
    /// A value is newer when it lies 1 to 2147483647 steps ahead, counted with wrap-around: 0 is
    /// one step after 4294967295, while a distance of 2147483648 no longer counts.
    /// </summary>
    [Theory]
    [InlineData(1u, 0u, true)]
    [InlineData(0u, 0u, false)]
    [InlineData(0u, 1u, false)]
    [InlineData(0u, 4294967295u, true)]
    [InlineData(4294967295u, 0u, false)]
    [InlineData(2147483647u, 0u, true)]
    [InlineData(2147483648u, 0u, false)]
    public void Serial_numbers_survive_the_wrap(uint value, uint previous, bool newer)
    {
        Assert.Equal(newer, SerialNumbers.Newer(value, previous));
    }
}
