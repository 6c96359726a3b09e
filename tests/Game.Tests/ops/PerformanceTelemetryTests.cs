/*
 * Tests ServerPerformanceTelemetry on a server whose frames are run by hand, covering its
 * percentiles, sampling, window limits, counters and output file. Build and Row take a snapshot of
 * the current window directly, whereas the file tests run whole seconds of frames until the
 * observer writes by itself. Open produces scopes of a chosen kind for one phase. Frames passed to
 * RunFrames also move the window on, so counts must be read before the window ends.
 */
using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Diagnostics;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;
using Phase = Zav.Game.Ops.ServerPerformanceTelemetry.Phase;
using Zav.Tests.Support;

namespace Zav.Game.Tests.ServerOps;

/// <summary>The observer on a headless server whose clock the test steps by hand.</summary>
[Collection(ProcessLogCountsCollection.Name)]
public sealed class PerformanceTelemetryTests : IDisposable
{
    /// <summary>
    /// Listens, unlike the second server made in the last test, which is what lets the join
    /// diagnostics record.
    /// </summary>
    readonly DiagnosticsServer server = new();
    readonly ServerPerformanceTelemetry observer;

    public PerformanceTelemetryTests()
    {
        // Made by hand: the installer reads the process's command line, which other tests replace.
        observer = server.On(() =>
        {
            // Both components share one object. The file test later compares the capture's status
            // with the one the telemetry writes.
            var holder = new SceneObject("ServerDiagnostics");
            holder.AddComponent<ServerCpuProfileCapture>();
            return holder.AddComponent<ServerPerformanceTelemetry>();
        });
        server.World.RunFrames(1);
    }

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Takes the time from the world's clock, so the length of the window depends on the frames run
    /// and not on how long the test takes.
    /// </summary>
    ServerPerformanceTelemetry.Snapshot Build() =>
        server.On(() => observer.BuildSnapshot(server.World.Clock.RealtimeSinceStartup, server.World, NetworkServer.For(server.World)));

    /// <summary>
    /// Each call builds a fresh snapshot, so two calls may differ if scopes were opened in between.
    /// </summary>
    ServerPerformanceTelemetry.TimedRow Row(Phase phase) => Build().phases[(int)phase];

    /// <summary>
    /// Every scope is closed at once, so tests using this can rely on counts and ratios but not on
    /// particular durations.
    /// </summary>
    void Open(Func<Phase, ServerPerformanceTelemetry.Scope> open, Phase phase, int times) => server.On(() =>
    {
        for (var i = 0; i < times; i++)
            using (open(phase)) { }
    });

    [Theory]
    [InlineData(new[] { 7.0, 3, 9, 1, 5, 10, 2, 8, 4, 6 }, 5, 10, 10)]
    [InlineData(new[] { 4.0 }, 4, 4, 4)]
    [InlineData(new double[0], 0, 0, 0)]
    public void Percentiles_pick_the_gap_at_rank_ceil_n_times_q(double[] gaps, double p50, double p95, double p99)
    {
        // Percentile expects ascending values. With ten gaps, 0.5 gives rank 5 and the value 5,
        // while 0.95 gives ceil(9.5) = 10 and the value 10. A single gap answers for every rank,
        // and an empty array gives 0.
        var sorted = gaps.Order().ToArray();
        Assert.Equal(p50, ServerPerformanceTelemetry.Percentile(sorted, sorted.Length, 0.5));
        Assert.Equal(p95, ServerPerformanceTelemetry.Percentile(sorted, sorted.Length, 0.95));
        Assert.Equal(p99, ServerPerformanceTelemetry.Percentile(sorted, sorted.Length, 0.99));
    }

    [Fact]
    public void A_window_keeps_the_first_4096_gaps_while_every_gap_reaches_the_join_diagnostics()
    {
        // 4999 short frames fill the 4096 places before the 60 ms frame arrives. The maximum
        // therefore stays at 0.4 ms, and the frame rate is worked out from the kept gaps alone.
        server.World.RunFrames(4999, 0.0004);
        server.World.RunFrames(1, 0.06);
        var snapshot = Build();
        Assert.Equal(0.4, snapshot.frameMaxMs, 6);
        Assert.Equal(4096 / snapshot.windowSeconds, snapshot.framesPerSecond, 6);
        // The late gap is over the 50 ms limit and still reaches the join diagnostics, which do
        // not depend on the places in the window.
        Assert.Equal(0.06, server.On(ServerJoinDiagnostics.Snapshot).slowFrames.Last().updateGapMs / 1000, 6);
    }

    [Fact]
    public void Sampled_phases_report_stride_16_and_the_estimate_suffix_before_any_call_and_callbacks_stride_1_until_theirs()
    {
        var rows = Build().phases;
        Assert.Equal(Enum.GetNames<Phase>(), rows.Select(r => r.name.Replace(" (tahmini)", "")));
        // These phases announce their stride even with no calls, so a reader knows that later
        // numbers will be estimates.
        foreach (var phase in new[] { Phase.EntitySpeedPreparation, Phase.MovementDirtyCheck, Phase.AggroDispatch })
            Assert.True(rows[(int)phase] is { sampleStride: 16, estimated: true, calls: 0, totalMs: 0 } && rows[(int)phase].name.EndsWith(" (tahmini)"));
        Assert.True(rows[(int)Phase.EntityUpdate] is { sampleStride: 1, estimated: false });

        // One callback scope is enough to switch the row to stride 64 and to the suffix. The first
        // scope is timed, hence one call and one sample.
        Open(ServerPerformanceTelemetry.MeasureCallback, Phase.EntityUpdate, 1);
        Assert.True(Row(Phase.EntityUpdate) is { sampleStride: 64, estimated: true, calls: 1, timingSamples: 1, name: "EntityUpdate (tahmini)" });
    }

    [Fact]
    public void The_generator_follows_xorshift32_from_its_seed()
    {
        // Xorshift can never leave 0, so a state of 0 has to be replaced by a seed first. The seed
        // depends on the phase index, which gives phases 0 and 8 different sequences.
        uint phase0 = 0, phase8 = 0;
        Assert.Equal(new uint[] { 788018791, 783060445, 1576614038, 663976323 }, Enumerable.Range(0, 4).Select(_ => ServerPerformanceTelemetry.NextRandom(ref phase0, 0)));
        Assert.Equal(new uint[] { 2788847099, 2603253529, 1307548381, 1748555111 }, Enumerable.Range(0, 4).Select(_ => ServerPerformanceTelemetry.NextRandom(ref phase8, 8)));
    }

    [Fact]
    public void The_first_sampled_scope_of_each_window_is_timed_and_the_others_as_the_generator_says()
    {
        uint state = 0;
        // Repeats the observer's choice: a scope is timed when the low four bits are 0, about one
        // in sixteen, and the first is timed regardless. The generator stands on the left of the
        // || so that it also advances for the first scope. 9 is the index of MovementDirtyCheck.
        var expected = Enumerable.Range(0, 200).Count(i => (ServerPerformanceTelemetry.NextRandom(ref state, 9) & 15) == 0 || i == 0);
        Open(ServerPerformanceTelemetry.MeasureSampled, Phase.MovementDirtyCheck, 200);
        var row = Row(Phase.MovementDirtyCheck);
        Assert.Equal(200, row.calls);
        Assert.Equal(expected, row.timingSamples);
        // The total is scaled up from the average: 10 timed scopes averaging 0.002 ms would give
        // 0.4 ms for 200 calls, while the sampled total would stay at 0.02 ms.
        Assert.Equal(row.avgMs * 200, row.totalMs, 9);
        Assert.Equal(row.sampledTotalMs, row.avgMs * row.timingSamples, 9);

        // A new window times its first scope again, whatever the generator's step says.
        server.World.RunFrames(1, ServerPerformanceTelemetry.WindowSeconds);
        Open(ServerPerformanceTelemetry.MeasureSampled, Phase.MovementDirtyCheck, 1);
        Assert.True(Row(Phase.MovementDirtyCheck) is { calls: 1, timingSamples: 1 });
    }

    [Fact]
    public void Without_detail_timing_only_the_every_call_phases_count()
    {
        // Sampled and callback scopes then record neither calls nor times. Scopes from Measure are
        // unaffected and time each of their ten calls.
        observer.detailTimingEnabled = false;
        Open(ServerPerformanceTelemetry.MeasureSampled, Phase.AggroDispatch, 10);
        Open(ServerPerformanceTelemetry.MeasureCallback, Phase.SkillsUpdate, 10);
        Open(ServerPerformanceTelemetry.Measure, Phase.CharacterSave, 10);
        Assert.False(server.On(() => ServerPerformanceTelemetry.CallbackTimingEnabled));
        Assert.True(Row(Phase.AggroDispatch) is { calls: 0, timingSamples: 0 });
        // The stride is still 1 because no callback was sampled, just as in a fresh window.
        Assert.True(Row(Phase.SkillsUpdate) is { calls: 0, timingSamples: 0, sampleStride: 1 });
        Assert.True(Row(Phase.CharacterSave) is { calls: 10, timingSamples: 10, sampleStride: 1, estimated: false });
    }

    [Fact]
    public void A_million_scopes_allocate_nothing()
    {
        server.On(() =>
        {
            // Opened once before measuring, so that one-time costs of the first scope do not count
            // against the loop.
            using (ServerPerformanceTelemetry.MeasureCallback(Phase.RouteUpdate)) { }
            Assert.Equal(0, AllocationProbe.LeastBytes(() =>
            {
                for (var i = 0; i < 1_000_000; i++)
                    using (ServerPerformanceTelemetry.MeasureCallback(Phase.RouteUpdate)) { }
            }));
        });
    }

    [Fact]
    public void Errors_from_any_thread_are_counted_and_warnings_are_not()
    {
        // The count covers the process and not just this test, so only the difference is compared.
        // The test collection in the class's attribute is tied to the same shared counts.
        var before = Build().errorCount;
        Log.Warning("[Test] a warning is not an error");
        var worker = new Thread(() => Log.Error("[Test] an error on a worker thread"));
        worker.Start();
        // Joining the thread makes sure that its error has been logged before the count is read
        // again.
        worker.Join();
        Assert.Equal(before + 1, Build().errorCount);
    }

    [Fact]
    public void The_file_holds_the_82_keys_in_order_and_a_failed_write_warns_once_a_minute()
    {
        // Five frames of one second bring the observer to the end of a window, where it writes the
        // file.
        server.World.RunFrames(5, 1.0);
        using (var document = JsonDocument.Parse(File.ReadAllText(observer.OutputPath)))
        {
            var keys = document.RootElement.EnumerateObject().Select(p => p.Name).ToList();
            Assert.Equal(82, keys.Count);
            // The order of the keys is part of the check, not just their number: the first and
            // last three must stay in place.
            Assert.Equal(["utc", "buildVersion", "schemaVersion"], keys.Take(3));
            Assert.Equal(["errorCount", "markers", "phases"], keys.TakeLast(3));
            Assert.Equal(3, document.RootElement.GetProperty("schemaVersion").GetInt32());
            Assert.Equal(100, document.RootElement.GetProperty("interestVisRange").GetInt32());
            Assert.Equal(server.On(ServerCpuProfileCapture.Snapshot).status, document.RootElement.GetProperty("cpuProfile").GetProperty("status").GetString());
            Assert.True(document.RootElement.GetProperty("joinDiagnostics").GetProperty("enabled").GetBoolean());
        }

        // An ordinary file takes the place of a folder, so no path below it can be created and
        // every write fails.
        var blocker = Path.Combine(server.LogsPath, "blocker");
        File.WriteAllText(blocker, "");
        observer.output = Path.Combine(blocker, "zav-performance.json");
        // Several windows end within these 30 seconds, yet only the first failure is logged.
        server.World.RunFrames(30, 1.0);
        Assert.Single(server.Lines, l => l.StartsWith("[ZAV Observer] Telemetry write failed: ", StringComparison.Ordinal));
        // Now 70 seconds have passed since the output was redirected, enough for a second warning
        // but not for a third.
        server.World.RunFrames(40, 1.0);
        Assert.Equal(2, server.Lines.Count(l => l.StartsWith("[ZAV Observer] Telemetry write failed: ", StringComparison.Ordinal)));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_logs_folder_and_the_file_are_the_server_users_alone_even_when_found_open()
    {
        server.World.RunFrames(5, 1.0);
        const UnixFileMode folderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode fileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal((folderMode, fileMode), (File.GetUnixFileMode(server.LogsPath), File.GetUnixFileMode(observer.OutputPath)));

        // Read access for group and others is added to both the folder and the file, to see
        // whether the next write takes it away again.
        const UnixFileMode open = UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(server.LogsPath, folderMode | open | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        File.SetUnixFileMode(observer.OutputPath, fileMode | open);
        var written = File.GetLastWriteTimeUtc(observer.OutputPath);
        // Runs frame by frame until the file's write time changes, with 20 frames as the limit. A
        // fixed number would depend on where in the window the test stands.
        for (var frame = 0; frame < 20 && File.GetLastWriteTimeUtc(observer.OutputPath) == written; frame++) server.World.RunFrames(1, 1.0);

        Assert.Equal((folderMode, fileMode), (File.GetUnixFileMode(server.LogsPath), File.GetUnixFileMode(observer.OutputPath)));
        // The folder's change is also logged, so an operator learns that it was found open.
        Assert.Contains(server.Lines, l => l.StartsWith("[Logs] The folder ", StringComparison.Ordinal) && l.EndsWith("it is now the server user's alone.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_engine_frame_counters_give_the_markers_and_the_bytes_per_frame_and_the_route_jobs_their_report()
    {
        server.World.RunFrames(6, 1.0);
        using var document = JsonDocument.Parse(File.ReadAllText(observer.OutputPath));
        var root = document.RootElement;
        var markers = root.GetProperty("markers").EnumerateArray().ToDictionary(m => m.GetProperty("name").GetString()!, m => m.GetProperty("avgMs").GetDouble());
        // Compares names and order together, so a marker added or moved in the observer must be
        // entered here too.
        Assert.Equal(
            [EngineFrameMetrics.MainThreadFrame, EngineFrameMetrics.GcPause, EngineFrameMetrics.PhysicsStep, EngineFrameMetrics.UpdateWalk,
                EngineFrameMetrics.FixedUpdateWalk, EngineFrameMetrics.NavigationAgents, EngineFrameMetrics.NavigationMeshUpdate],
            root.GetProperty("markers").EnumerateArray().Select(m => m.GetProperty("name").GetString()));
        Assert.True(markers[EngineFrameMetrics.MainThreadFrame] > 0);
        // The update walk is a part of the main thread's frame and so cannot take longer on
        // average.
        Assert.True(markers[EngineFrameMetrics.MainThreadFrame] >= markers[EngineFrameMetrics.UpdateWalk]);
        var tickWork = root.GetProperty("tickWork");
        Assert.True(tickWork.GetProperty("frames").GetInt32() > 0);
        var (p50, p99, max) = (tickWork.GetProperty("p50Ms").GetDouble(), tickWork.GetProperty("p99Ms").GetDouble(), tickWork.GetProperty("maxMs").GetDouble());
        Assert.True(p50 > 0 && p50 <= p99 && p99 <= max, $"p50 {p50}, p99 {p99}, max {max}");
        // The gaps are the manual clock's whole seconds; the work is what the frames took.
        Assert.True(max < root.GetProperty("frameP50Ms").GetDouble(), $"work {max} ms against gaps of {root.GetProperty("frameP50Ms").GetDouble()} ms");
        Assert.True(root.GetProperty("allocatedBytesCounterAvailable").GetBoolean());
        Assert.True(root.GetProperty("allocatedBytesPerFrame").GetDouble() > 0);
        // A counter the engine does not supply is listed by name, so its missing value is not
        // mistaken for a measured zero.
        Assert.Equal(["zav.physics.sync_transforms"], root.GetProperty("unavailableProfilerCounters").EnumerateArray().Select(e => e.GetString()));

        var routeJobs = root.GetProperty("routeJobs");
        // The section is written even while route jobs are disabled, with its settings filled in
        // and its step count at 0.
        Assert.Equal(NpcRouteJobs.MinimumBatch, routeJobs.GetProperty("minimumBatch").GetInt32());
        Assert.False(routeJobs.GetProperty("enabled").GetBoolean());
        Assert.Equal(0, routeJobs.GetProperty("steps").GetInt64());
        Assert.Equal((0, 0, 0), (root.GetProperty("serverUpdateSchedulerVersion").GetInt32(),
            root.GetProperty("dedicatedAnimationSuppressionVersion").GetInt32(), root.GetProperty("disabledAnimationLoopSystems").GetInt32()));
    }

    [Fact]
    public void Another_world_of_the_process_does_not_reach_this_observers_counters()
    {
        // A second world in the same process, whose component allocates a megabyte each frame.
        // Were its frames counted here, the bytes per frame would go far over the limit.
        using var other = new DiagnosticsServer(listen: false);
        other.On(() => new SceneObject("Allocator").AddComponent<Allocator>());
        other.World.RunFrames(20, 0.01);
        // Gives the observer a frame of its own after the other world's twenty, so that anything
        // it picked up from them would show in the snapshot.
        server.World.RunFrames(1, 0.01);
        var before = Build();
        other.World.RunFrames(20, 0.01);
        server.World.RunFrames(1, 0.01);
        var after = Build();
        // The limit is half of one allocation, 524,288 bytes, which leaves room for what this
        // server's own frames allocate.
        Assert.True(after.allocatedBytesPerFrame < Allocator.Bytes / 2, $"{after.allocatedBytesPerFrame} bytes a frame");
        Assert.True(before.allocatedBytesPerFrame < Allocator.Bytes / 2, $"{before.allocatedBytesPerFrame} bytes a frame");
    }

    sealed class Allocator : Behaviour
    {
        /// <summary>
        /// 1 &lt;&lt; 20 is 1,048,576 bytes, one mebibyte.
        /// </summary>
        public const int Bytes = 1 << 20;
        /// <summary>
        /// Holding the newest array in a static field keeps the allocation from being optimised
        /// away. Each update replaces the one before, so only one stays alive.
        /// </summary>
        public static byte[]? kept;

        protected override void Update() => kept = new byte[Bytes];
    }
}
