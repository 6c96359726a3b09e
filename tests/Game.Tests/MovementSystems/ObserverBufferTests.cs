/*
 * Feeds hand-made snapshots to one sync component in a world that has a client and no server, then
 * asks for the pose at chosen moments. No clock has to run, because the arrival and render times
 * are passed in. `BufferObserverSnapshot` ties the server's time (about 10) to local arrival time
 * (about 50), and `TryGetObserverPose` turns a local time back into server time less the delay. In
 * these tests the two clocks stay 40 seconds apart, so local 50.10 renders server time 10.05.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Entities;
using Snapshot = Zav.Game.MovementSystems.NetworkNavMeshAgentRubberbanding.Snapshot;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>An observer's pose buffer: 50 ms behind the newest snapshot, restarted after a silence, never extrapolated.</summary>
public sealed class ObserverBufferTests : IDisposable
{
    readonly EntityTestWorld world = new(server: false, client: true);
    readonly NetworkNavMeshAgentRubberbanding sync;

    public ObserverBufferTests()
    {
        using var scope = world.World.Enter();
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(0, 0, 100, 100), new NavMeshBuildSettings()));
        var ship = new SceneObject("Ship");
        ship.AddComponent<NavMeshAgent>();
        sync = ship.AddComponent<NetworkNavMeshAgentRubberbanding>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Only x and the time vary between snapshots. The yaw also serves as the turn target, so the
    /// heading is steady unless a test asks otherwise.
    /// </summary>
    static Snapshot At(double time, float x, float yaw = 90) => new(time, new Vector3(x, 0, 20), yaw, yaw);

    [Fact]
    public void Two_snapshots_render_halfway_fifty_milliseconds_behind_the_newest()
    {
        sync.BufferObserverSnapshot(At(10.0, 20), arrival: 50.00);
        sync.BufferObserverSnapshot(At(10.1, 21), arrival: 50.10);
        // Local 50.10 renders server time 10.05, midway between 10.0 and 10.1, hence x = 20.5. The
        // velocity is one unit in 0.1 seconds, or 10 per second.
        Assert.True(sync.TryGetObserverPose(50.10, out var position, out var yaw, out var velocity));
        ShipWire.AssertNear(new Vector3(20.5f, 0, 20), position);
        Assert.Equal(90, yaw, 3);
        ShipWire.AssertNear(new Vector3(10, 0, 0), velocity);

        // Past the newest the ship holds it: no extrapolation.
        Assert.True(sync.TryGetObserverPose(50.20, out position, out _, out _));
        // Local 50.20 renders 10.15, later than the newest snapshot at 10.1, so x stays 21 and
        // does not run on to 21.5.
        ShipWire.AssertNear(new Vector3(21, 0, 20), position);
    }

    [Fact]
    public void A_snapshot_after_a_silence_glides_from_the_shown_pose_over_fifty_milliseconds()
    {
        sync.Transform.Position = new Vector3(30, 0, 20);
        sync.BufferObserverSnapshot(At(10.0, 20), 50.0);
        // After 0.4 seconds of silence the old snapshot is discarded. The buffer then holds the
        // pose on screen, stamped 10.4 - 0.05 = 10.35, and the new snapshot. Interpolating from x
        // = 20 would make the ship jump away from where it is shown.
        sync.BufferObserverSnapshot(At(10.4, 24), 50.4);
        Assert.Equal(2, sync.BufferedSnapshots.Count);
        var glideStart = sync.BufferedSnapshots[0];
        Assert.Equal(10.35, glideStart.time, 9);
        Assert.Equal((new Vector3(30, 0, 20), 0f, 0f), (glideStart.position, glideStart.yaw, glideStart.turnTargetYaw));

        Assert.True(sync.TryGetObserverPose(50.4, out var start, out _, out _));
        ShipWire.AssertNear(new Vector3(30, 0, 20), start);
        // Server time 10.375 is half of the 50 ms glide, so x is midway between 30 and 24.
        Assert.True(sync.TryGetObserverPose(50.425, out var halfway, out _, out _));
        ShipWire.AssertNear(new Vector3(27, 0, 20), halfway);
        Assert.True(sync.TryGetObserverPose(50.45, out var end, out _, out _));
        ShipWire.AssertNear(new Vector3(24, 0, 20), end);
    }

    [Fact]
    public void Without_a_snapshot_for_more_than_a_quarter_second_the_velocity_is_zero_and_the_pose_stays()
    {
        sync.BufferObserverSnapshot(At(10.0, 20), 50.0);
        sync.BufferObserverSnapshot(At(10.1, 21), 50.1);
        // 0.2 seconds after the last arrival the velocity is still reported. At 50.4 the silence
        // is 0.3 seconds, past the quarter second, and it drops to zero.
        Assert.True(sync.TryGetObserverPose(50.3, out _, out _, out var moving));
        Assert.NotEqual(Vector3.Zero, moving);
        Assert.True(sync.TryGetObserverPose(50.4, out var position, out _, out var velocity));
        Assert.Equal(Vector3.Zero, velocity);
        ShipWire.AssertNear(new Vector3(21, 0, 20), position);
    }

    [Fact]
    public void Old_snapshots_are_dropped_and_the_buffer_keeps_sixteen()
    {
        sync.BufferObserverSnapshot(At(10.0, 20), 50.0);
        // Server time decides, not arrival: 9.9 is older than the newest snapshot and the next one
        // repeats 10.0, so both are refused although they arrive later.
        sync.BufferObserverSnapshot(At(9.9, 25), 50.01);
        sync.BufferObserverSnapshot(At(10.0, 25), 50.02);
        Assert.Single(sync.BufferedSnapshots);
        // Twenty more make 21 accepted snapshots, so the oldest must go while the newest, at 10.0
        // + 2.0 = 12.0, stays. Arrivals advance in the same steps of 0.1, so no silence restarts
        // the buffer.
        for (var i = 1; i <= 20; i++) sync.BufferObserverSnapshot(At(10.0 + i * 0.1, 20 + i * 0.5f), 50.0 + i * 0.1);
        Assert.Equal(NetworkNavMeshAgentRubberbanding.MaxSnapshots, sync.BufferedSnapshots.Count);
        Assert.Equal(12.0, sync.BufferedSnapshots[^1].time, 9);
    }
}
