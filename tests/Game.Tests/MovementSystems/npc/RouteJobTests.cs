/*
 * The tests send fleets of ships over open water and read NpcRouteJobs.Snapshot to see how their
 * steps were run. A batch goes through BeginFrame, Queue, ScheduleOrRunSerial and EndFrame; the
 * scheduler does this during a frame, and one test does it by hand. NpcRouteJobs.JobScheduler is a
 * hook that tests replace to interfere between scheduling and applying. Enabled and JobScheduler
 * are set on the server through rig.OnServer, and Enabled matters at two moments: when a ship
 * spawns and when a frame is stepped.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Jobs;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Game.MovementSystems;
using Zav.Game.Server;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// Route steps batched onto worker threads: the server's scheduler steps the ships that registered
/// while batching was on, small batches run serially, big ones as a job whose results equal the
/// ships' own stepping, and results of ships changed in between are rejected. Ships sail the open
/// sea of agent type 1 on a headless server without observers.
/// </summary>
public sealed class RouteJobTests : IDisposable
{
    readonly NpcRig rig = RouteRig.Create(clients: 0);
    readonly ServerUpdateScheduler scheduler;

    public RouteJobTests()
    {
        // Created before a test spawns its ships, so that they find a scheduler to register with.
        scheduler = rig.OnServer(() => new SceneObject("ServerUpdateScheduler").AddComponent<ServerUpdateScheduler>());
    }

    public void Dispose() => rig.Dispose();

    NpcRouteJobs.Report Report => rig.OnServer(NpcRouteJobs.Snapshot);

    /// <summary>
    /// A grid of 40 ships per row, 10 m apart. Ship 41, for example, starts at x = -190 and z =
    /// -190.
    /// </summary>
    static Vector3 Start(int i) => new(-200 + i % 40 * 10, 0, -200 + i / 40 * 10);

    /// <summary>Ships sent 60 m north over the open sea, all from the same frame.</summary>
    List<NPCShip> Fleet(int count, bool batched)
    {
        // Whether a ship registers with the scheduler is settled while it spawns, so the switch is
        // set before spawning and turned on again afterwards. Ships spawned with it off go on
        // stepping themselves even though batching is on.
        rig.OnServer(() => NpcRouteJobs.Enabled = batched);
        var ships = Enumerable.Range(0, count).Select(i => rig.SpawnShip(Start(i))).ToList();
        rig.OnServer(() => NpcRouteJobs.Enabled = true);
        // Paths are given only after the whole fleet has spawned, so no ship gets a head start.
        foreach (var (ship, i) in ships.Select((s, i) => (s, i))) SendNorth(ship, Start(i));
        return ships;
    }

    void SendNorth(NPCShip ship, Vector3 from, float distance = 60)
    {
        var path = rig.OpenSeaPath(from, from + new Vector3(0, 0, distance));
        Assert.True(rig.OnServer(() => ship.Mover().TrySetServerPath(path, 0)));
    }

    [Theory]
    [InlineData(255, 1, 0)]
    [InlineData(256, 0, 1)]
    public void A_batch_of_255_steps_runs_serially_and_one_of_256_as_a_job_that_moves_every_ship_as_its_own_step_would(
        int count, long serialBatches, long scheduledBatches)
    {
        var batched = Fleet(count, batched: true);
        // Both fleets use the same starting points and paths, so ship i of one can be compared
        // directly with ship i of the other.
        var own = Fleet(count, batched: false);
        Assert.Equal(count, scheduler.Routes.Count);
        Assert.All(own, s => Assert.False(s.Mover().SteppedByScheduler));

        // Exactly one frame, so the report below describes a single batch.
        rig.Advance(NpcRig.FrameSeconds);
        var report = Report;
        Assert.Equal((serialBatches, scheduledBatches, (long)count, 0L), (report.serialBatches, report.scheduledBatches, report.steps, report.staleResults));
        // Neither 255 nor 256 inputs make the buffer grow beyond its minimum capacity.
        Assert.Equal((count, JobBuffer<int>.MinimumCapacity), (report.lastBatchSize, report.inputCapacity));

        rig.Advance(1.0);
        for (var i = 0; i < count; i++)
        {
            // Compared without a tolerance: the worker threads have to reach the same
            // floating-point results as the ship's own step.
            Assert.Equal(own[i].CachedTransform.Position, batched[i].CachedTransform.Position);
            Assert.Equal(own[i].CachedTransform.Rotation, batched[i].CachedTransform.Rotation);
        }
        Assert.True(batched[0].CachedTransform.Position.Z > Start(0).Z + 1, "the batched ships did not sail");
        // For 256 ships this asks for at least ten jobs within the second; for 255 the bound is 0.
        Assert.True(Report.scheduledBatches >= scheduledBatches * 10);
    }

    public enum Change { Warped, NewPath }

    [Theory]
    [InlineData(Change.Warped)]
    [InlineData(Change.NewPath)]
    public void A_ship_changed_between_queueing_and_applying_keeps_the_change_and_its_step_is_rejected(Change change)
    {
        var ships = Fleet(NpcRouteJobs.MinimumBatch, batched: true);
        var changed = ships[7];
        var warpPoint = new Vector3(50, 0, 150);
        NavMeshPath? newPath = null;
        if (change == Change.NewPath) newPath = rig.OpenSeaPath(Start(7), Start(7) + new Vector3(40, 0, 0));
        var changes = 0;
        rig.OnServer(() => NpcRouteJobs.JobScheduler = (length, inner, body) =>
        {
            // The real job is scheduled first and the ship changed after it, so the job works on
            // input that is already out of date when its results are applied. The counter limits
            // the change to the first batch.
            var job = ParallelJobs.Schedule(length, inner, body);
            if (changes++ > 0) return job;
            if (change == Change.Warped) changed.Mover().Warp(warpPoint);
            else Assert.True(changed.Mover().TrySetServerPath(newPath!, 0));
            return job;
        });

        rig.Advance(NpcRig.FrameSeconds);
        var report = Report;
        // One stale result among 256: the rest of the batch is still applied.
        Assert.Equal((1L, 1L), (report.scheduledBatches, report.staleResults));
        var route = changed.Mover().serverRoute!;
        if (change == Change.Warped)
        {
            Assert.Equal(warpPoint, changed.CachedTransform.Position);
            Assert.False(route.HasPath);
        }
        else
        {
            // The ship stands still for this frame, because the rejected step belonged to the old
            // path and the new one has not been stepped yet.
            Assert.Equal(Start(7), changed.CachedTransform.Position);
            Assert.True(route.HasPath);
            Assert.Equal(Start(7) + new Vector3(40, 0, 0), route.Destination);
        }
        // The neighbour in the same batch did move, so the rejection is limited to the changed
        // ship.
        Assert.NotEqual(Start(8), ships[8].CachedTransform.Position);
        if (change == Change.Warped)
        {
            rig.Advance(0.5);
            Assert.Equal(warpPoint, changed.CachedTransform.Position);
        }
        else Assert.True(rig.AdvanceUntil(() => changed.CachedTransform.Position.X > Start(7).X + 1, 10), "the ship did not take its new path");
    }

    [Fact]
    public void A_failing_schedule_switches_batching_off_for_good_and_the_ships_sail_on_serially()
    {
        var ships = Fleet(NpcRouteJobs.MinimumBatch, batched: true);
        // Fails at the moment of scheduling, when the steps are already queued and must not be
        // lost.
        rig.OnServer(() => NpcRouteJobs.JobScheduler = (_, _, _) => throw new NotSupportedException("no workers"));

        rig.Advance(NpcRig.FrameSeconds);
        Assert.Contains(rig.Lines(LogLevel.Warning), l => l.Contains("Route jobs disabled; using serial movement: NotSupportedException"));
        var report = Report;
        Assert.False(report.enabled);
        // The failed batch is run serially within the same frame, so its 256 steps are counted and
        // the ships have moved.
        Assert.Equal((0L, 1L, (long)NpcRouteJobs.MinimumBatch), (report.scheduledBatches, report.serialBatches, report.steps));
        var moved = ships[0].CachedTransform.Position;
        Assert.NotEqual(Start(0), moved);

        rig.Advance(0.5);
        // The counters stand still while the ships sail on, which shows that no further batches
        // are opened after the failure.
        Assert.Equal((1L, (long)NpcRouteJobs.MinimumBatch), (Report.serialBatches, Report.steps));
        Assert.True(ships[0].CachedTransform.Position.Z > moved.Z + 1, "the ships stopped after the failure");
    }

    [Fact]
    public void Opening_a_batch_while_its_job_is_outstanding_throws_and_the_end_of_the_frame_finishes_the_job()
    {
        var ships = Fleet(NpcRouteJobs.MinimumBatch, batched: true);
        rig.Advance(NpcRig.FrameSeconds);
        var before = ships.Select(s => s.CachedTransform.Position).ToList();
        rig.OnServer(() =>
        {
            // Holds the workers back, so the job is certain to be unfinished when BeginFrame is
            // called again.
            using var gate = new ManualResetEventSlim();
            NpcRouteJobs.JobScheduler = (length, inner, body) => ParallelJobs.Schedule(length, inner, i =>
            {
                gate.Wait();
                body(i);
            });
            NpcRouteJobs.BeginFrame();
            foreach (var ship in ships) NpcRouteJobs.Queue(ship.Mover(), ship.Mover().serverRoute!, 1f / 30);
            Assert.True(NpcRouteJobs.ScheduleOrRunSerial());
            var error = Assert.Throws<InvalidOperationException>(NpcRouteJobs.BeginFrame);
            Assert.Equal("Previous route batch is still owned by a job", error.Message);
            // Must come before EndFrame, which waits for the job; with the gate closed both would
            // wait forever. The gate is disposed only after that, when no worker needs it.
            gate.Set();
            NpcRouteJobs.EndFrame();
            Assert.False(NpcRouteJobs.Collecting);
        });
        // One job from the ordinary frame and one from the batch opened by hand.
        Assert.Equal((2L, 0L), (Report.scheduledBatches, Report.staleResults));
        Assert.All(ships.Select((s, i) => (s, i)), p => Assert.True(p.s.CachedTransform.Position.Z > before[p.i].Z));
    }

    [Fact]
    public void With_batching_off_no_ship_registers_no_batch_opens_and_the_report_stays_at_zero()
    {
        var ships = Fleet(NpcRouteJobs.MinimumBatch, batched: false);
        // Fleet leaves batching switched on when it returns, so it has to be turned off again
        // here.
        rig.OnServer(() => NpcRouteJobs.Enabled = false);
        rig.Advance(1.0);
        Assert.Equal(0, scheduler.Routes.Count);
        Assert.True(ships[0].CachedTransform.Position.Z > Start(0).Z + 1);
        Assert.Equal(new NpcRouteJobs.Report(1, NpcRouteJobs.MinimumBatch, 0, 0, 0, false, false, 0, 0, 0, 0, 0, 0), Report);
    }
}
