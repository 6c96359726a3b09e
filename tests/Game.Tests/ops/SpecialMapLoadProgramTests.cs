/*
 * Launches one server and four clients as real processes, waits for all of them to exit, and
 * judges the run by the exit codes and the files left behind. The test method checks the result
 * files first, then hands the finished run to helpers that check the server's event order, the
 * sample rows, the folder layout and the absence of the password. The helpers read files the
 * processes write, so they have to run after WaitForAll.
 */
using System.Globalization;
using Zav.Game.Ops;
using Zav.Game.Players;

namespace Zav.Game.Tests.ServerOps;

/// <summary>The built program as a developer runs the special-map load test: one server and four windowless clients on loopback.</summary>
public sealed class SpecialMapLoadProgramTests
{
    const int Clients = 4;
    // Start-up, the barrier, the ten-second entry countdown and the 30 measured seconds fit well inside.
    static readonly TimeSpan HardLimit = TimeSpan.FromSeconds(240);

    [Fact]
    public void Four_clients_enter_together_hold_the_peak_wave_and_every_process_passes()
    {
        using var run = new SpecialMapLoadRun(Clients, duration: 30);
        run.StartServer();
        for (var i = 1; i <= Clients; i++) run.StartClient(i);
        var codes = run.WaitForAll(HardLimit);
        // A process killed at the hard limit gives null, which is not equal to 0, so a hang fails
        // here too.
        Assert.True(codes.All(c => c == 0), $"exit codes {string.Join(",", codes)}\n{run.AllOutput}");

        var result = SpecialMapLoadRun.Result(run.Output);
        // Index 9 is the tenth wave. The peak is expected to be its ship count times four, which
        // is reached only if all four maps hold that full wave at the same moment.
        var waveShips = PlayerTemplate.StarterClass!.specialMap!.waves[9]!.npcCount;
        Assert.True(result.GetProperty("success").GetBoolean());
        Assert.Equal("measurement_complete", result.GetProperty("reason").GetString());
        Assert.Equal(Clients, result.GetProperty("peakConcurrentMaps").GetInt32());
        Assert.Equal(Clients * waveShips, result.GetProperty("peakAliveNpcs").GetInt32());
        Assert.True(result.GetProperty("sustainedFullLoadSeconds").GetDouble() >= 5);
        // The server reports index 0; clients count from 1, as the loop below checks.
        Assert.Equal((Clients, Clients, 0), (result.GetProperty("entered").GetInt32(), result.GetProperty("clientAcknowledged").GetInt32(), result.GetProperty("clientIndex").GetInt32()));
        for (var i = 1; i <= Clients; i++)
        {
            var client = SpecialMapLoadRun.Result(run.ClientOutput(i));
            Assert.True(client.GetProperty("success").GetBoolean());
            Assert.Equal((1, i), (client.GetProperty("entered").GetInt32(), client.GetProperty("clientIndex").GetInt32()));
        }

        AssertServerEventsInOrder(SpecialMapLoadRun.Events(run.Output));
        AssertSamples(File.ReadAllLines(Path.Combine(run.Output, SpecialMapLoadSampleFile.FileName)));
        AssertOutputsKept(run);
        AssertNoSecretLeft(run);
    }

    static void AssertServerEventsInOrder(IReadOnlyList<(string utc, string kind, string detail)> events)
    {
        var kinds = events.Select(e => e.kind).ToList();
        Assert.Equal(["configured", "server_ready"], kinds.Take(2));
        Assert.Equal("finished", kinds[^1]);
        Assert.Equal("measurement_complete, success=True", events[^1].detail);
        var barrier = kinds.IndexOf("barrier");
        Assert.Single(kinds, "barrier");
        var fixtures = Enumerable.Range(1, Clients).Select(i => $"lt_run_{i:000}").ToList();
        foreach (var name in fixtures)
        {
            // FindIndex gives -1 for a missing event. Requiring `auth > 1` rules that out and also
            // places it after the two opening events; the rising chain then catches any later
            // event that is missing.
            var auth = events.ToList().FindIndex(e => e.kind == "auth" && e.detail == $"account={name}, exists=True, passwordMatches=True");
            var ready = events.ToList().FindIndex(e => e.kind == "ready" && e.detail == name);
            var entered = events.ToList().FindIndex(e => e.kind == "entered" && e.detail == name);
            var acknowledged = events.ToList().FindIndex(e => e.kind == "client_entered" && e.detail == name);
            // The barrier is compared with every fixture in turn, so all ready events must precede
            // it and all entries must follow it.
            Assert.True(auth > 1 && auth < ready && ready < barrier && barrier < entered && entered < acknowledged && acknowledged < kinds.Count - 1,
                $"{name}: auth {auth}, ready {ready}, barrier {barrier}, entered {entered}, client_entered {acknowledged}\n{string.Join("\n", kinds)}");
        }
        // Each fixture adds auth, ready, entered and client_entered; configured, server_ready,
        // barrier and finished come once. That makes 4 * 4 + 4 = 20, so one extra event, such as a
        // disconnect, fails the run.
        Assert.Equal(Clients * 4 + 4, kinds.Count);
    }

    static void AssertSamples(string[] lines)
    {
        Assert.Equal(SpecialMapLoadSampleFile.Header, lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.All(rows, r => Assert.Equal(22, r.Length));
        var phases = rows.Select(r => r[2]).ToList();
        Assert.Equal("waiting", phases[0]);
        Assert.Equal("running", phases[^1]);
        // Descending alphabetical order happens to match the run's order, "waiting" before
        // "running". A phase that came back, as in waiting, running, waiting, would break the
        // match.
        Assert.Equal(phases.Order(StringComparer.Ordinal).Reverse(), phases);
        var elapsed = rows.Select(r => double.Parse(r[1], CultureInfo.InvariantCulture)).ToList();
        // One row a second: never sooner, and (the last row is the final sample) no long holes.
        Assert.All(elapsed.Zip(elapsed.Skip(1)).SkipLast(1), pair => Assert.InRange(pair.Second - pair.First, 0.999, 10));
        // Single gaps of up to ten seconds pass above, but not many of them: a span of 60 s needs
        // at least 30 rows.
        Assert.True(rows.Count >= (elapsed[^1] - elapsed[0]) / 2, $"{rows.Count} rows over {elapsed[^1] - elapsed[0]} s");
        // The text itself is matched, so an empty cell, a minus sign or a decimal comma fails.
        Assert.All(rows.Select(r => r[9]), p50 => Assert.Matches(@"^\d+\.\d{3}$", p50));
    }

    // Clients started with the defaults keep their files apart from each other and from the server's.
    static void AssertOutputsKept(SpecialMapLoadRun run)
    {
        // The listing is compared whole, so a stray file in the server's folder fails as well as a
        // missing one.
        Assert.Equal(new[] { "events.jsonl", "result.json", "server.csv" }, Directory.GetFiles(run.Output).Select(Path.GetFileName).Order());
        Assert.Equal(Enumerable.Range(1, Clients).Select(i => $"client-{i:000}"), Directory.GetDirectories(run.Output).Select(Path.GetFileName).Order());
        for (var i = 1; i <= Clients; i++)
        {
            var events = SpecialMapLoadRun.Events(run.ClientOutput(i));
            Assert.Contains(events, e => e.kind == "auth" && e.detail == $"account=lt_run_{i:000}, configuredPassword=True");
            // A sign-in the server's door lost on a busy machine is sent once more (a second "auth").
            var kinds = events.Select(e => e.kind).ToList();
            Assert.InRange(kinds.Count(k => k == "auth"), 1, 2);
            // Neighbouring auth events are folded into one, so auth, auth counts as auth, while
            // one anywhere else still breaks the sequence. The `at == 0` test keeps the index from
            // going below zero.
            Assert.Equal(["configured", "connecting", "auth", "barrier", "entry_requested", "entered", "finished"], kinds.Where((k, at) => at == 0 || k != "auth" || kinds[at - 1] != "auth"));
        }
        Assert.True(File.Exists(run.DatabasePath));
        // The search covers the data folder given to the processes, which also lies under Root.
        Assert.Empty(Directory.GetFiles(run.Root, "Database.sqlite", SearchOption.AllDirectories));
    }

    static void AssertNoSecretLeft(SpecialMapLoadRun run)
    {
        Assert.DoesNotContain(run.Password, run.AllOutput, StringComparison.Ordinal);
        // Every file is read as text, the SQLite database included, so the password may not appear
        // in it in plain form.
        foreach (var file in Directory.GetFiles(run.Root, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(run.Password, File.ReadAllText(file), StringComparison.Ordinal);
    }
}
