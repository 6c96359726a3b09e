/*
 * Starts the built program once as a server and once as a client, and looks in each process's
 * memory map for libraylib. Both tests wait for the program's own sign of progress before they
 * look, since a check made too early would prove nothing about the server and could miss the
 * library in the client. The client test also shows that the check can find the library, which
 * gives the server's negative result its weight.
 */
using Zav.Engine.Config;
using Zav.Game.Ops;
using Zav.Game.Tests.App;
using Zav.Game.Tests.Client;

namespace Zav.Game.Tests.Rendering;

/// <summary>The headless server never maps the graphics library; a client does, once its window is open.</summary>
[RunsTheProgram]
public class GraphicsLibraryLoadingTests : IDisposable
{
    /// <summary>
    /// The program gets the inner folder, and Dispose deletes the unique parent, so anything
    /// written beside the data folder goes too.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "zav-gfx-" + Guid.NewGuid().ToString("N"), "data");

    public void Dispose()
    {
        var parent = Path.GetDirectoryName(dataDir)!;
        if (Directory.Exists(parent)) Directory.Delete(parent, recursive: true);
    }

    /// <summary>
    /// Reads Linux's /proc, so the process must still be running. ProgramProcess starts the program
    /// through env, which replaces itself with dotnet, so the id is that of the program.
    /// </summary>
    static bool MapsGraphicsLibrary(int pid) =>
        File.ReadAllLines($"/proc/{pid}/maps").Any(line => line.Contains("libraylib", StringComparison.Ordinal));

    [Fact]
    public void The_server_loads_its_world_without_the_graphics_library()
    {
        using var server = new ProgramProcess("--server", new Dictionary<string, string> { ["ZAV_DATA_DIR"] = dataDir, ["ZAV_SERVER_PORT"] = "0", ["DISPLAY"] = "" });
        Assert.True(server.WaitForOutput("[Server] running", TimeSpan.FromSeconds(60)), server.Output);
        // The program's own report of its first frames: its telemetry file, written after a window of them.
        var report = Path.Combine(DataPaths.LogsPathFor(dataDir), ServerPerformanceTelemetry.FileName);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(report), TimeSpan.FromSeconds(60)), "the server never reported its frames");
        Assert.False(MapsGraphicsLibrary(server.Id), "the --server process mapped libraylib");
        server.SendSignal("TERM");
        Assert.Equal(0, server.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    [DisplayFact]
    public void A_client_maps_the_graphics_library_once_its_window_is_open()
    {
        using var client = new ProgramProcess("", new Dictionary<string, string> { ["ZAV_DATA_DIR"] = dataDir });
        Assert.True(client.WaitForOutput("[ClientWindow] opened", TimeSpan.FromSeconds(60)), client.Output);
        Assert.True(MapsGraphicsLibrary(client.Id), "the check would not see the library");
        client.SendSignal("INT");
        // Waits so that the client has normally ended before Dispose deletes its data folder. The
        // exit code is not checked.
        client.WaitForExit(TimeSpan.FromSeconds(30));
    }
}
