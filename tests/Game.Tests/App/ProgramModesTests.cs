/*
 * Runs the built program as a separate process in several command-line modes and checks its exit
 * code and output. WaitForExit also waits, up to a limit, for both output streams to end, so the
 * text is checked after the exit code and not before. Only the server test uses the data folder.
 */
namespace Zav.Game.Tests.App;

public class ProgramModesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the TERM and INT runs get different folders.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "zav-app-" + Guid.NewGuid().ToString("N"), "data");

    public void Dispose()
    {
        var parent = Path.GetDirectoryName(dataDir)!;
        // The help and unknown-option tests never create the folder, so it may be missing here.
        if (Directory.Exists(parent)) Directory.Delete(parent, recursive: true);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void The_headless_server_runs_until_signalled_and_stops_cleanly(string signal)
    {
        using var server = new ProgramProcess("--server", new Dictionary<string, string> { ["ZAV_DATA_DIR"] = dataDir, ["ZAV_SERVER_PORT"] = "0" });
        // The signal handlers are in place before the program says it runs.
        Assert.True(server.WaitForOutput("[Server] running", TimeSpan.FromSeconds(60)), server.Output);

        server.SendSignal(signal);

        // A wait that runs out gives null, which fails this comparison too: the server must end in
        // time and with code 0.
        Assert.Equal(0, server.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("[Server] stopped cleanly", server.Output);
    }

    [Fact]
    public void Help_lists_the_modes_options_and_environment()
    {
        using var help = new ProgramProcess("--help");
        Assert.Equal(0, help.WaitForExit(TimeSpan.FromSeconds(60)));
        foreach (var text in new[] { "--server", "--host", "-zav-server-tick=", "-zav-no-idle-throttle", "-zav-npc-agent", "-zav-npc-route-hz <n>", "ZAV_DATA_DIR", "-zav-max-connections=", "ZAV_MAX_CONNECTIONS_PER_ADDRESS", "Exit status" })
            Assert.Contains(text, help.Output);
    }

    [Fact]
    public void An_unknown_mode_is_refused()
    {
        // A near miss of --server must end the program with code 2, not start a server.
        using var bad = new ProgramProcess("--sever");
        Assert.Equal(2, bad.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("[Program] unknown option --sever", bad.Output);
    }
}
