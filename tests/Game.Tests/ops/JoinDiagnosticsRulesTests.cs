/*
 * Pins down how ServerJoinDiagnostics nests, times, keeps and counts traces, and when it records
 * nothing. The constructor replaces its timestamp source with the ticks field, so durations move
 * only when a test calls Pass, while the world's own clock moves through RunSeconds. A trace
 * opened by Begin counts as completed only if Complete is called before Dispose. Calls go through
 * the server's On, except in the test of worlds without recording, which enters its world
 * directly.
 */
using System.Diagnostics;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Ops;
using Zav.Game.Server;
using Zav.Tests.Support;

namespace Zav.Game.Tests.ServerOps;

/// <summary>The trace recorder's rules on a listening headless server, its high-resolution clock stepped by hand.</summary>
public sealed class JoinDiagnosticsRulesTests : IDisposable
{
    readonly DiagnosticsServer server = new();
    /// <summary>
    /// The recorder reads this field through the lambda given to UseTimestamps, so a change takes
    /// effect at its next reading.
    /// </summary>
    long ticks = 1;

    public JoinDiagnosticsRulesTests() => server.On(() => ServerJoinDiagnostics.UseTimestamps(() => ticks));

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Turns milliseconds into Stopwatch ticks, the unit the recorder expects: at a frequency of
    /// 1,000,000,000 a second, 2 ms become 2,000,000 ticks.
    /// </summary>
    void Pass(double ms) => ticks += (long)Math.Round(ms * Stopwatch.Frequency / 1000);

    /// <summary>
    /// Begin returns null where recording is off. The null-forgiving mark holds here because this
    /// server listens and recording is on.
    /// </summary>
    ServerJoinDiagnostics.JoinScope Begin(string kind = "WorldJoin", int connection = 7) =>
        server.On(() => ServerJoinDiagnostics.Begin(kind, connection))!;

    ServerJoinDiagnostics.Report Snapshot() => server.On(ServerJoinDiagnostics.Snapshot);

    [Fact]
    public void Traces_nest_under_the_open_one_and_their_stages_stay_with_the_trace_they_opened_in()
    {
        // The ids follow the order of opening: outer is 1, inner is 2 and sibling is 3.
        var outer = Begin("WorldJoin", 3);
        var stage = server.On(() => ServerJoinDiagnostics.Measure("CharacterWorldLoad"));
        var inner = Begin("CharacterWorldLoad", -1);
        // Measured while inner is the open trace, so this stage belongs to inner, although the
        // outer trace still has a stage running.
        server.On(() => { using (ServerJoinDiagnostics.Measure("CharacterRowRead")) Pass(2); });
        inner.Complete();
        inner.Dispose();
        Pass(1);
        stage.Dispose();
        var sibling = Begin("CharacterWorldLoad", -1);
        // Disposed without Complete, which makes it the one incomplete trace of the three.
        sibling.Dispose();
        outer.Complete();
        outer.Dispose();

        var recent = Snapshot().recent;
        // Traces are listed in the order they finish, so the outer one comes last although it
        // opened first. Parent 0 means that no trace was open around it.
        Assert.Equal([(2L, 1L), (3L, 1L), (1L, 0L)], recent.Select(t => (t.id, t.parentId)));
        var top = recent[2];
        Assert.True(top is { kind: "WorldJoin", connectionId: 3, completed: true, slow: false });
        // The outer trace spans both steps, 2 ms + 1 ms = 3 ms, and so does its stage, which was
        // closed only after the second step.
        Assert.Equal(3, top.wallMs, 6);
        Assert.Equal("CharacterWorldLoad", top.stages.Single().name);
        Assert.Equal(3, top.stages[0].wallMs, 6);
        Assert.Equal(("CharacterRowRead", 2.0), (recent[0].stages.Single().name, recent[0].stages[0].wallMs));
        Assert.Equal("2026-03-01T12:00:00.0000000Z", top.utc);
        Assert.Equal((3L, 1L), (Snapshot().total, Snapshot().incomplete));
    }

    [Theory]
    [InlineData(49.999, false)]
    [InlineData(50, true)]
    [InlineData(50.001, true)]
    public void Fifty_milliseconds_make_a_slow_trace_and_a_slow_frame(double ms, bool slow)
    {
        // The limit itself counts as slow: 49.999 ms is below it, 50 ms is not. The trace gets its
        // length from the stepped ticks, the frame from the gap passed in.
        var trace = Begin();
        Pass(ms);
        trace.Complete();
        trace.Dispose();
        server.On(() => ServerJoinDiagnostics.ObserveFrame(1, ms));

        var report = Snapshot();
        Assert.Equal(slow, report.recent.Single().slow);
        Assert.Equal(slow ? 1 : 0, report.slow);
        Assert.Equal(slow ? 1 : 0, report.slowFrames.Length);
    }

    [Fact]
    public void The_last_twelve_traces_and_slow_frames_are_kept_and_every_trace_is_counted()
    {
        // One trace more than the twelve that are kept, so id 1 drops out and 2 to 13 remain,
        // while total still says 13.
        for (var i = 0; i < 13; i++)
        {
            using var trace = Begin();
            trace.Complete();
        }
        // The gaps run from 60 to 72 ms, all slow. The first is dropped, which leaves 61 to 72.
        for (var i = 0; i < 13; i++) server.On(() => ServerJoinDiagnostics.ObserveFrame(i, 60 + i));

        var report = Snapshot();
        Assert.Equal(Enumerable.Range(2, 12).Select(i => (long)i), report.recent.Select(t => t.id));
        Assert.Equal(13, report.total);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => 60.0 + i), report.slowFrames.Select(f => f.updateGapMs));
        Assert.True(report is { enabled: true, version: 1, slowThresholdMs: 50 });
    }

    [Fact]
    public void A_slow_frame_tells_the_last_join_and_how_long_ago_it_finished()
    {
        // No join has finished yet, so this frame reports join id 0 and an age of -1.
        server.On(() => ServerJoinDiagnostics.ObserveFrame(1, 80));
        server.RunSeconds(3);
        var trace = Begin();
        // Finished at 3 seconds of world time without Complete. An incomplete trace still becomes
        // the last join, and the frame at 5 seconds gives its age as 2.
        trace.Dispose();
        trace.Dispose();
        server.RunSeconds(2);
        var now = server.World.Clock.RealtimeSinceStartup;
        server.On(() => ServerJoinDiagnostics.ObserveFrame(now, 80));

        var report = Snapshot();
        Assert.Equal((0L, -1.0), (report.slowFrames[0].lastJoinId, report.slowFrames[0].lastJoinAgeSeconds));
        Assert.Equal((1L, 2.0), (report.slowFrames[1].lastJoinId, report.slowFrames[1].lastJoinAgeSeconds));
        Assert.Equal(5, report.slowFrames[1].frame);
        Assert.Equal(3, report.recent.Single().finishedRealtime);
        // The second dispose changed nothing.
        Assert.Equal((1L, 1L), (report.total, report.incomplete));
    }

    [Fact]
    public void Placements_count_fallbacks_and_rejections_apart()
    {
        server.On(() =>
        {
            // The arguments are fallback and rejected. Over the four combinations each is true
            // twice, and the call with both raises both counters.
            ServerJoinDiagnostics.RecordPlacement(false, false);
            ServerJoinDiagnostics.RecordPlacement(true, false);
            ServerJoinDiagnostics.RecordPlacement(true, true);
            ServerJoinDiagnostics.RecordPlacement(false, true);
        });
        var report = Snapshot();
        Assert.Equal((4L, 2L, 2L), (report.placements, report.placementFallbacks, report.placementRejected));
    }

    /// <summary>
    /// Three separate reasons for recording nothing: the switch-off flag on a listening server, a
    /// client's world, and a server world that does not listen.
    /// </summary>
    public static TheoryData<string> OffWorlds => new() { "option", "client", "no server" };

    [Theory]
    [MemberData(nameof(OffWorlds))]
    public void Where_recording_is_off_nothing_is_opened_or_counted(string why)
    {
        using var idle = new DiagnosticsServer(listen: why != "no server");
        var world = why == "client"
            ? GameWorlds.CreateClient(new WorldOptions { Name = "join-off-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory() })
            : idle.World;
        using (world.Enter())
        {
            // The flag is set only while Reset runs. Reset must therefore take it over into the
            // recorder, as the override has ended before the checks below.
            if (why == "option")
                using (CommandLine.Override(ServerJoinDiagnostics.DisableFlag)) ServerJoinDiagnostics.Reset();
            // The client's world is made to listen as well, so a missing listener cannot be what
            // keeps its recorder off. Port 0 lets the system choose a free port.
            if (why == "client") Assert.True(Zav.Engine.Networking.NetworkServer.For(world).Listen(0, "127.0.0.1"));
            // The world's recorder is made on its first use.
            using (ServerJoinDiagnostics.Measure("AccountCharactersQuery")) { }
            // Measured after the first use above, so that making the recorder does not count. Each
            // closed stage must then cost no allocation at all.
            Assert.Equal(0, AllocationProbe.LeastBytes(() =>
            {
                for (var i = 0; i < 100; i++)
                    using (ServerJoinDiagnostics.Measure("AccountCharactersQuery")) { }
            }));
            Assert.Null(ServerJoinDiagnostics.Begin("WorldJoin", 1));
            ServerJoinDiagnostics.RecordPlacement(true, true);
            ServerJoinDiagnostics.ObserveFrame(1, 500);
            var report = ServerJoinDiagnostics.Snapshot();
            // Without a listener the recorder still reports itself enabled, yet Begin gives no
            // trace. Its placements and slow frames are left out of the check below.
            Assert.Equal(why == "no server", report.enabled);
            Assert.True(report is { total: 0, incomplete: 0, recent.Length: 0 });
            if (why != "no server") Assert.True(report is { placements: 0, placementRejected: 0, slowFrames.Length: 0 });
            if (why == "client") Zav.Engine.Networking.NetworkServer.For(world).Shutdown();
        }
        if (why == "client") world.Quit();
    }
}
