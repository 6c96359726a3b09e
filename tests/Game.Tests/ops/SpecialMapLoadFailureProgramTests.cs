namespace Zav.Game.Tests.ServerOps;

/// <summary>The built program's load test when not every client turns up.</summary>
public sealed class SpecialMapLoadFailureProgramTests
{
    [Fact]
    public void A_ready_client_that_stops_and_one_that_never_starts_fail_the_server_with_ready_timeout()
    {
        // The wait for readiness runs from the server's launch: it must outlast the first client's
        // start-up and sign-in on a busy machine (4 s here under a whole suite's load), so it is the
        // server's own limit that stretches with the load, and the test waits it out once that client stops.
        using var run = new SpecialMapLoadRun(count: 2, readyTimeout: (int)Math.Ceiling(TestPatience.Seconds(30)));
        var server = run.StartServer();
        var client = run.StartClient(1);
        Assert.True(run.WaitForServerEvent("ready", TimeSpan.FromSeconds(90)), run.AllOutput);
        // A windowless client never loads the graphics library.
        Assert.DoesNotContain("libraylib", File.ReadAllText($"/proc/{client.Id}/maps"), StringComparison.Ordinal);
        client.SendSignal("TERM");
        Assert.Equal(2, client.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(2, server.WaitForExit(TimeSpan.FromSeconds(150)));

        var events = SpecialMapLoadRun.Events(run.Output);
        Assert.Contains(events, e => e.kind == "disconnect");
        Assert.DoesNotContain(events, e => e.kind == "barrier");
        Assert.Equal("ready_timeout, success=False", events[^1].detail);
        var result = SpecialMapLoadRun.Result(run.Output);
        Assert.False(result.GetProperty("success").GetBoolean());
        Assert.Equal("ready_timeout", result.GetProperty("reason").GetString());
        Assert.Equal((0, 1), (result.GetProperty("ready").GetInt32(), result.GetProperty("disconnects").GetInt32()));
        Assert.Equal("process_stopped", SpecialMapLoadRun.Result(run.ClientOutput(1)).GetProperty("reason").GetString());
    }
}
