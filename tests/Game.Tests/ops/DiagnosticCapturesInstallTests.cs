/*
 * Checks in which worlds ServerDiagnosticCaptures.Install takes effect: it returns true on a
 * dedicated server, and false with the flag against telemetry or on a client host. The static
 * snapshots are read inside the world they are asked about.
 */
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Ops;
using Zav.Game.Server;

namespace Zav.Game.Tests.ServerOps;

/// <summary>Which worlds get the call-site and CPU captures.</summary>
public sealed class DiagnosticCapturesInstallTests
{
    [Fact]
    public void A_dedicated_server_gets_one_of_each_kept_across_scene_loads()
    {
        using var server = new DiagnosticsServer();
        Assert.True(ServerDiagnosticCaptures.Install(server.World));
        // The second call also returns true but must not add a second holder, which Assert.Single
        // below proves.
        Assert.True(ServerDiagnosticCaptures.Install(server.World));
        server.On(() =>
        {
            var holders = server.World.Scene.RootObjects.Where(o => o.Name == ServerDiagnosticCaptures.ObjectName).ToList();
            Assert.True(Assert.Single(holders).KeepAcrossSceneLoads);
            Assert.NotNull(ServerCallsiteDiagnostics.Instance);
            Assert.Equal("waiting", ServerCpuProfileCapture.Snapshot().status);
        });
    }

    [Fact]
    public void Without_telemetry_or_on_a_client_there_are_none()
    {
        using var server = new DiagnosticsServer();
        // The override lasts for this one call. It names "--server" as well, so that the telemetry
        // flag alone accounts for the refusal.
        using (CommandLine.Override("--server", ServerDiagnosticCaptures.NoTelemetryFlag)) Assert.False(ServerDiagnosticCaptures.Install(server.World));
        server.On(() => Assert.Equal("not-requested", ServerCpuProfileCapture.Snapshot().status));

        // A unique name and preferences in memory keep this host apart from other runs.
        var host = GameWorlds.CreateHost(new WorldOptions { Name = "captures-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        Assert.False(ServerDiagnosticCaptures.Install(host));
        using (host.Enter())
        {
            // Made by hand, a capture outside a dedicated server removes itself.
            new SceneObject("ServerDiagnostics").AddComponent<ServerCpuProfileCapture>();
            // No frame is stepped in between, so the capture must have removed itself while being
            // added.
            Assert.Null(ServerCpuProfileCapture.Instance);
            Assert.False(ServerCallsiteDiagnostics.Snapshot(0).supported);
        }
        host.Quit();
    }
}
