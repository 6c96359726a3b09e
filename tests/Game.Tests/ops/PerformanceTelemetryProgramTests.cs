/*
 * Starts the built server program three times, with telemetry, without it and with the update
 * scheduler, and judges each by its output, its exit code and the telemetry file in its logs
 * folder. Each run has its own folder under a temporary root, which Dispose deletes. The files are
 * read after the processes have ended, so the checks cover what is left after shutdown. Waits are
 * bounded in real time, since the clocks of other processes cannot be stepped.
 */
using System.Diagnostics;
using System.Text.Json;
using Zav.Game.Ops;
using Zav.Game.Server;
using Zav.Game.Tests.App;

namespace Zav.Game.Tests.ServerOps;

/// <summary>The built program with "--server" on an empty data folder, as an operator watches it.</summary>
public sealed class PerformanceTelemetryProgramTests : IDisposable
{
    /// <summary>
    /// Must match the server's own start-up message. If its wording changes there, each wait for
    /// readiness runs into its time limit.
    /// </summary>
    const string ReadyLine = "[ServerStartup] Tüm zorunlu başlangıç sistemleri hazır; oyuncu girişi tamamlanabilir.";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-telemetry-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Port 0 has the system choose a free port, which lets the three servers run side by side. The
    /// name separates their folders.
    /// </summary>
    ProgramProcess Start(string name, string flags) =>
        new("--server " + flags, new Dictionary<string, string> { ["ZAV_SERVER_PORT"] = "0", ["ZAV_DATA_DIR"] = Path.Combine(root, name, "data") });

    /// <summary>
    /// The logs folder lies beside the data folder, not inside it.
    /// </summary>
    string FileOf(string name) => Path.Combine(root, name, "logs", ServerPerformanceTelemetry.FileName);

    static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Looked at only after the condition has failed, so the condition is tried at least
            // once however short the timeout.
            if (clock.Elapsed > TestPatience.Of(timeout)) return false;
            // The files are the separate server programs' own; they are looked for again a moment later.
            Thread.Sleep(100);
        }
        return true;
    }

    [Fact]
    public void The_server_writes_the_snapshot_within_a_window_keeps_it_after_sigterm_and_writes_none_without_telemetry()
    {
        using var watched = Start("watched", "");
        using var quiet = Start("quiet", ServerDiagnosticCaptures.NoTelemetryFlag);
        using var scheduled = Start("scheduled", ServerUpdateScheduler.OptionFlag);
        Assert.True(watched.WaitForOutput(ReadyLine, TimeSpan.FromSeconds(90)), watched.Output);
        Assert.True(quiet.WaitForOutput(ReadyLine, TimeSpan.FromSeconds(90)), quiet.Output);
        Assert.True(scheduled.WaitForOutput(ReadyLine, TimeSpan.FromSeconds(90)), scheduled.Output);
        // Started once all three servers are ready. The time spent waiting for files counts
        // towards the quiet server's running time.
        var ready = Stopwatch.StartNew();
        Assert.True(WaitFor(() => File.Exists(FileOf("watched")), TimeSpan.FromSeconds(60)), watched.Output);
        Assert.True(WaitFor(() => File.Exists(FileOf("scheduled")), TimeSpan.FromSeconds(60)), scheduled.Output);
        // The quiet server has run at least as long as the watched one needed for its first window.
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, ServerPerformanceTelemetry.WindowSeconds + 1 - ready.Elapsed.TotalSeconds)));

        // All three get the signal before any is waited for, so they shut down at the same time.
        // Exit code 0 shows that each handled it and ended normally.
        watched.SendSignal("TERM");
        quiet.SendSignal("TERM");
        scheduled.SendSignal("TERM");
        Assert.Equal(0, watched.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, quiet.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, scheduled.WaitForExit(TimeSpan.FromSeconds(30)));
        // Checked after the exit, so a file written during shutdown would be noticed too.
        Assert.False(File.Exists(FileOf("quiet")));
        using (var scheduledFile = JsonDocument.Parse(File.ReadAllText(FileOf("scheduled"))))
        {
            // The scheduler flag shows as version 1 here and as 0 in the watched server. The call
            // count proves that entities are still updated and timed under the scheduler.
            Assert.Equal(1, scheduledFile.RootElement.GetProperty("serverUpdateSchedulerVersion").GetInt32());
            Assert.True(scheduledFile.RootElement.GetProperty("phases")[(int)ServerPerformanceTelemetry.Phase.EntityUpdate].GetProperty("calls").GetInt64() > 0);
        }

        using var document = JsonDocument.Parse(File.ReadAllText(FileOf("watched")));
        var snapshot = document.RootElement;
        // Counts only the top-level keys. Adding or removing one means changing this number and
        // the key count in PerformanceTelemetryTests.
        Assert.Equal(82, snapshot.EnumerateObject().Count());
        Assert.Equal(3, snapshot.GetProperty("schemaVersion").GetInt32());
        Assert.True(snapshot.GetProperty("headless").GetBoolean());
        Assert.Equal(0, snapshot.GetProperty("serverUpdateSchedulerVersion").GetInt32());
        Assert.NotEqual(0, snapshot.GetProperty("markers").GetArrayLength());
        Assert.True(snapshot.GetProperty("windowSeconds").GetDouble() >= ServerPerformanceTelemetry.WindowSeconds);
        var phases = snapshot.GetProperty("phases").EnumerateArray().ToList();
        // Estimated phases carry a suffix in their names, which is removed before the comparison
        // with the enum's names and order.
        Assert.Equal(Enum.GetNames<ServerPerformanceTelemetry.Phase>(), phases.Select(p => p.GetProperty("name").GetString()!.Replace(" (tahmini)", "")));
        // These are positions in the Phase enum, so a value inserted before them shifts the three
        // sampled phases away from these numbers.
        foreach (var index in new[] { 8, 9, 10 })
        {
            Assert.Equal(16, phases[index].GetProperty("sampleStride").GetInt32());
            Assert.True(phases[index].GetProperty("estimated").GetBoolean());
            Assert.EndsWith(" (tahmini)", phases[index].GetProperty("name").GetString());
        }
        Assert.Equal(OperatingSystem.IsLinux(), snapshot.GetProperty("phaseCpu").GetProperty("available").GetBoolean());
        // A leftover temporary file would mean that a write was not carried through to its end.
        Assert.False(File.Exists(FileOf("watched") + ".tmp"));
        // The sea's monsters carry their health bars, which a server without a screen stands down.
        var suppressed = snapshot.GetProperty("headlessVisuals").EnumerateArray()
            .ToDictionary(row => row.GetProperty("component").GetString()!, row => row.GetProperty("suppressedInstances").GetInt32());
        // A missing component reads as 0 and fails the check, and the message then lists the rows
        // that were found.
        Assert.True(suppressed.GetValueOrDefault(nameof(SkillEffects.MonsterHealthBarSprite3D)) > 0, string.Join(", ", suppressed));
        // So do the shipped chests' floating looks and the start waters' three glitters.
        Assert.True(suppressed.GetValueOrDefault(nameof(SkillEffects.SeaCollectibleVisual)) >= 5, string.Join(", ", suppressed));
        Assert.True(suppressed.GetValueOrDefault(nameof(SkillEffects.GlittersVisual)) >= 3, string.Join(", ", suppressed));
    }
}
