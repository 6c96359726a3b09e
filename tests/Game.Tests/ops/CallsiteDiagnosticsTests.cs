/*
 * Tests the timed recording of which call sites create objects and how long they take. AddCapture
 * puts the component on the server, stepping the clock past three minutes opens the window, Create
 * feeds Begin and Record, and thirty more seconds close it and write a JSON report that ReadFile
 * loads. The recording calls are static and do nothing outside the window, so the order of clock
 * steps and creations decides what is counted.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zav.Engine.Core;
using Zav.Game.Ops;

namespace Zav.Game.Tests.ServerOps;

/// <summary>The call-site capture on a headless server, its clock stepped a second a frame.</summary>
public sealed class CallsiteDiagnosticsTests : IDisposable
{
    readonly DiagnosticsServer server = new();

    public void Dispose() => server.Dispose();

    ServerCallsiteDiagnostics AddCapture() => server.On(() => new SceneObject("ServerDiagnostics").AddComponent<ServerCallsiteDiagnostics>());

    /// <summary>A creation at the site that took the given milliseconds.</summary>
    void Create(string site, double ms = 0) => server.On(() =>
    {
        var start = ServerCallsiteDiagnostics.Begin();
        // Moving the start back by the wanted time, converted to Stopwatch ticks, fakes a slow
        // creation without sleeping. Zero means nothing is being recorded and has to stay zero, or
        // Record would take it for a real start.
        if (start != 0) start -= (long)(ms * Stopwatch.Frequency / 1000);
        ServerCallsiteDiagnostics.Record(start, site, site);
    });

    /// <summary>
    /// The report keeps its data in fields, which the serializer skips by default.
    /// </summary>
    ServerCallsiteDiagnostics.Report ReadFile(string path) =>
        JsonSerializer.Deserialize<ServerCallsiteDiagnostics.Report>(File.ReadAllText(path), new JsonSerializerOptions { IncludeFields = true })!;

    /// <summary>
    /// Reading the Unix file mode is not supported on Windows, hence the attribute.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Thirty_seconds_from_three_minutes_after_the_server_became_active_make_one_report_by_wall_time()
    {
        var capture = AddCapture();
        // At 180 seconds the window is still shut, so Early.Site must be missing from the rows
        // below; one more step opens it.
        server.RunSeconds(180);
        Create("Early.Site");
        Assert.False(capture.Capturing);

        server.RunSeconds(1);
        Assert.True(capture.Capturing);
        Assert.Contains("[ZAV Callsite] 30-second component/create caller capture started.", server.Lines);
        Create("Small.Site", 1);
        Create("Large.Site", 20);
        Create("Small.Site", 3);
        server.On(() => ServerCallsiteDiagnostics.MarkAwake("Entity.Awake"));

        server.RunSeconds(30);
        Assert.True(capture.Complete);
        Assert.False(capture.Enabled);
        Assert.Contains("[ZAV Callsite] Complete: " + capture.File, server.Lines);
        Assert.Equal(server.LogsPath, Path.GetDirectoryName(capture.File));
        Assert.Matches(new Regex(@"^zav-callsite-20260301-\d{6}\.json$"), Path.GetFileName(capture.File));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(capture.File));
        var text = File.ReadAllText(capture.File);
        Assert.Contains("\n  \"version\": 1,", text);
        var report = ReadFile(capture.File);
        // Rows come by falling total time: 20 ms, then 1 + 3 = 4 ms, then the awake mark.
        Assert.Equal(["Large.Site", "Small.Site", "Entity.Awake"], report.rows.Select(r => r.callsite));
        var small = report.rows[1];
        Assert.Equal(2, small.calls);
        // Real time passes between Begin and Record, so the totals can only exceed the faked 4 and
        // 3 ms; the upper bounds leave 1 ms for that.
        Assert.InRange(small.totalWallMs, 4, 5);
        Assert.InRange(small.maxWallMs, 3, 4);
        Assert.True(report is { supported: true, complete: true, capturing: false, rowCount: 3, stackSamples: 3, overflow: 0 });
        Assert.InRange(report.durationSeconds, 29.9, 30.1);
        Assert.Equal(typeof(ServerCallsiteDiagnostics).Assembly.ManifestModule.ModuleVersionId.ToString(), report.buildGuid);
        Assert.Contains("CallsiteDiagnosticsTests", small.stackSample);
        // Stack samples name methods but carry no source positions.
        Assert.DoesNotContain(".cs:line", small.stackSample);
    }

    [Fact]
    public void The_table_keeps_512_sites_and_samples_the_stacks_of_the_first_16()
    {
        var capture = AddCapture();
        server.RunSeconds(181);
        // Sites 0 to 512 are 513 names, so the last finds the table full and counts as the first
        // overflow. Repeating it gives the second, while Site.0 already has a row and still
        // reaches 2 calls.
        for (var i = 0; i < ServerCallsiteDiagnostics.Capacity + 1; i++) Create("Site." + i);
        Create("Site.512");
        Create("Site.0");
        server.RunSeconds(30);

        var report = ReadFile(capture.File);
        Assert.Equal((512, 2L, 16), (report.rowCount, report.overflow, report.stackSamples));
        Assert.DoesNotContain(report.rows, r => r.callsite == "Site.512");
        Assert.Equal(2, report.rows.Single(r => r.callsite == "Site.0").calls);
        var sampled = report.rows.Where(r => r.stackSample != "").ToList();
        Assert.Equal(16, sampled.Count);
        Assert.All(sampled, r => Assert.InRange(r.stackSample.Length, 1, ServerCallsiteDiagnostics.StackSampleLength));
    }

    [Fact]
    public void Nothing_is_recorded_without_a_start_or_off_the_world_thread()
    {
        var capture = AddCapture();
        server.RunSeconds(181);
        var value = new object();
        // Record hands its value back even when it records nothing, so it can wrap a creation
        // expression at any time.
        Assert.Same(value, server.On(() => ServerCallsiteDiagnostics.Record(0, value, "Zero.Start")));
        // Starts at -1 so that a 0 afterwards proves Begin ran and refused. Entering the world on
        // the other thread is not enough to be recorded.
        long fromOtherThread = -1;
        var other = new Thread(() =>
        {
            using (server.World.Enter())
            {
                fromOtherThread = ServerCallsiteDiagnostics.Begin();
                ServerCallsiteDiagnostics.MarkAwake("Other.Awake");
            }
        });
        other.Start();
        other.Join();
        Assert.Equal(0, fromOtherThread);
        server.RunSeconds(30);
        Assert.Equal(0, ReadFile(capture.File).rowCount);
    }

    public static TheoryData<string> Ends => new() { "server stops", "world quits" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_capture_cut_short_writes_its_report_at_once(string how)
    {
        var capture = AddCapture();
        server.RunSeconds(181);
        Create("Short.Site");
        server.RunSeconds(4);

        if (how == "server stops")
        {
            // Stopping the server is noticed on a later frame, so one more step is needed;
            // quitting the world writes the report straight away. That step explains the duration
            // range of 4 to 5.1 seconds.
            server.StopServer();
            server.RunSeconds(1);
        }
        else server.World.Quit();

        Assert.True(capture.Complete);
        var report = ReadFile(capture.File);
        Assert.Equal("Short.Site", report.rows.Single().callsite);
        Assert.InRange(report.durationSeconds, 4, 5.1);
    }

    [Fact]
    public void The_snapshot_leaves_the_rows_out_and_tells_once_that_the_window_was_open()
    {
        // Before any capture exists the snapshot is still a valid version 1 report, just
        // unsupported and empty.
        Assert.True(server.On(() => ServerCallsiteDiagnostics.Snapshot(0)) is { version: 1, supported: false, capturing: false, rowCount: 0, file: "", rows.Length: 0 });
        AddCapture();
        server.RunSeconds(181);
        Create("Any.Site");
        // The row count is given although the rows are left out. Asking while the capture runs
        // does not use up the activity notice, which is still given after the end.
        var during = server.On(() => ServerCallsiteDiagnostics.Snapshot(server.World.Clock.RealtimeSinceStartup));
        Assert.True(during is { supported: true, capturing: true, activeDuringWindow: true, rowCount: 1, rows.Length: 0 });
        server.RunSeconds(30);
        // Both later snapshots pass the same time, after the capture has ended. The first still
        // reports the activity since the previous snapshot and clears it, so the second answers
        // false.
        var now = server.World.Clock.RealtimeSinceStartup;
        Assert.True(server.On(() => ServerCallsiteDiagnostics.Snapshot(now)) is { complete: true, activeDuringWindow: true });
        Assert.False(server.On(() => ServerCallsiteDiagnostics.Snapshot(now)).activeDuringWindow);
    }
}
