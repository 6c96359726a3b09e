/*
 * Follows a capture through its life: waiting, recording from 180 seconds for ten seconds, then
 * complete, or stopped early or skipped with a status that says why. The status moves when the
 * world is stepped, one second of its clock per frame, but the trace is written in real time.
 * Tests that look at the finished file therefore await FileFinished first. World access goes
 * through server.On, which enters the world around the call.
 */
using System.Text.RegularExpressions;
using Zav.Engine.Core;
using Zav.Engine.Diagnostics;
using Zav.Game.Ops;

namespace Zav.Game.Tests.ServerOps;

/// <summary>
/// The one-shot CPU capture on a headless server: real EventPipe sessions of this test process,
/// stepped by a manual clock. The sampling profiler pauses every thread many times a second, so
/// these run alone, not beside tests that wait for loopback traffic.
/// </summary>
[Collection(CpuTraceCollection.Name)]
public sealed class CpuProfileCaptureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one has its own server world,
    /// disposed of at its end.
    /// </summary>
    readonly DiagnosticsServer server = new();

    public void Dispose() => server.Dispose();

    ServerCpuProfileCapture AddCapture() => server.On(() => new SceneObject("ServerDiagnostics").AddComponent<ServerCpuProfileCapture>());

    ServerCpuProfileCapture.Report Snapshot() => server.On(ServerCpuProfileCapture.Snapshot);

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task Ten_seconds_are_recorded_from_three_minutes_after_the_start_into_a_trace_file()
    {
        var capture = AddCapture();
        // One frame short of the mark at 180 seconds: the status is still waiting and not even the
        // folder exists. The single second that follows starts the recording.
        server.RunSeconds(179);
        Assert.Equal("waiting", capture.Status);
        Assert.False(Directory.Exists(Path.Combine(server.LogsPath, "profiler")));

        server.RunSeconds(1);
        Assert.Equal("capturing", capture.Status);
        // The day is fixed in the pattern because the world runs on a manual clock. The time and
        // the eight hex digits may vary.
        Assert.Matches(new Regex(@"^zav-cpu-20260301-\d{6}-[0-9a-f]{8}\.nettrace$"), Path.GetFileName(capture.File));
        Assert.Equal(Path.Combine(server.LogsPath, "profiler"), Path.GetDirectoryName(capture.File));
        Assert.Contains("[ZAV CPU Profile] Started: " + capture.File, server.Lines);
        var during = Snapshot();
        Assert.True(during is { requested: true, active: true, complete: false, activeDuringWindow: true, status: "capturing" });

        server.RunSeconds(10);
        Assert.Equal("complete", capture.Status);
        Assert.Contains("[ZAV CPU Profile] complete: " + capture.File, server.Lines);
        // Complete is reported before the file is necessarily finished, so its size and access
        // rights are read only after this wait.
        await capture.FileFinished!.WaitAsync(TestPatience.Of(TimeSpan.FromSeconds(60)));
        Assert.True(new FileInfo(capture.File).Length > 0);
        // The trace is for its owner only: read and write on the file, and also execute on the
        // folder, without which it could not be entered.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(capture.File));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(capture.File)!));
        // The snapshot after the window still tells that it ran, once.
        Assert.True(Snapshot() is { active: false, complete: true, activeDuringWindow: true, status: "complete" });
        // Reading the snapshot clears activeDuringWindow once the capture is over, so the two
        // calls must stay in this order and no other snapshot may come between them.
        Assert.False(Snapshot().activeDuringWindow);
    }

    /// <summary>
    /// Pairs a way to stop the capture with the status expected for it. A new name here also needs
    /// a case in the switch below.
    /// </summary>
    public static TheoryData<string, string> Stops => new()
    {
        { "quit", "application-quit" },
        { "destroyed", "destroyed" },
        { "size", "file-size-limit" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public async Task A_capture_ends_early_with_its_reason(string how, string status)
    {
        var capture = AddCapture();
        server.RunSeconds(180);
        Assert.Equal("capturing", capture.Status);

        switch (how)
        {
            case "quit": server.World.Quit(); break;
            case "destroyed": server.On(() => EngineObject.DestroyImmediate(capture.SceneObject)); break;
            case "size":
                // With a limit of one byte, the first data written is too much. The spin waits in
                // real time for that data, and only the two stepped seconds after it let the
                // capture see the size and stop.
                capture.fileSizeLimit = 1;
                Assert.True(SpinWait.SpinUntil(() => new FileInfo(capture.File).Length > 0, TestPatience.Of(TimeSpan.FromSeconds(30))), "nothing reached the file");
                server.RunSeconds(2);
                break;
        }

        Assert.Equal(status, capture.Status);
        Assert.Contains($"[ZAV CPU Profile] {status}: {capture.File}", server.Lines);
        await capture.FileFinished!.WaitAsync(TestPatience.Of(TimeSpan.FromSeconds(60)));
        // Only destruction is checked for clearing Instance.
        if (how == "destroyed") Assert.Null(server.On(() => ServerCpuProfileCapture.Instance));
    }

    [Fact]
    public void A_process_that_already_writes_a_trace_is_left_alone()
    {
        // Set before the component is added, so the capture sees the running trace from its first
        // moment.
        server.World.EnvironmentOverrides[CpuTraceSession.ExistingTraceVariable] = "1";
        var capture = AddCapture();
        // Five seconds past the mark. A skipped capture counts as complete though it never ran,
        // names no file, creates no folder and disables its component.
        server.RunSeconds(185);

        Assert.Equal("skipped-existing-profiler", capture.Status);
        Assert.True(Snapshot() is { requested: true, active: false, complete: true, status: "skipped-existing-profiler", file: "" });
        Assert.False(Directory.Exists(Path.Combine(server.LogsPath, "profiler")));
        Assert.False(capture.Enabled);
    }

    [Fact]
    public void Without_a_capture_the_snapshot_is_not_requested_and_with_one_it_waits()
    {
        Assert.True(Snapshot() is { requested: false, active: false, complete: false, activeDuringWindow: false, status: "not-requested", file: "" });
        AddCapture();
        server.RunSeconds(5);
        Assert.True(Snapshot() is { requested: true, active: false, complete: false, status: "waiting" });
    }

    [Fact]
    public void The_timer_counts_from_the_start_but_waits_for_the_server()
    {
        // This server does not listen. After 200 seconds, past the mark at 180, the capture must
        // still be waiting.
        using var idle = new DiagnosticsServer(listen: false);
        var capture = idle.On(() => new SceneObject("ServerDiagnostics").AddComponent<ServerCpuProfileCapture>());
        idle.RunSeconds(200);
        Assert.Equal("waiting", capture.Status);
    }
}
