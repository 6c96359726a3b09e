using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Zav.Game.Tests.App;

namespace Zav.Game.Tests.ServerOps;

/// <summary>
/// One special-map load test of the built program: a server and windowless clients started in a
/// fresh folder (the outputs' default "LoadTestResults" lies inside it) with a new test store, a
/// free port and a run password of its own. The verdict is read only from the processes' exit
/// codes and result files.
/// </summary>
sealed class SpecialMapLoadRun : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "zav-smlt-run-" + Guid.NewGuid().ToString("N"));
    public readonly string Password = "run-" + Guid.NewGuid().ToString("N");
    readonly string options;
    readonly List<ProgramProcess> processes = new();

    public SpecialMapLoadRun(int count, int duration = 30, int readyTimeout = 300, string profile = "peak")
    {
        Directory.CreateDirectory(Root);
        options = $"-smlt-count {count} -smlt-duration {duration} -smlt-ready-timeout {readyTimeout} -smlt-profile {profile} -smlt-port {FreeUdpPort()}";
        DatabasePath = Path.Combine(Root, "LoadTest-" + Guid.NewGuid().ToString("N")[..8] + ".sqlite");
    }

    public string DatabasePath { get; }
    public string Output => Path.Combine(Root, "LoadTestResults");
    public string ClientOutput(int index) => Path.Combine(Output, $"client-{index:000}");
    public ProgramProcess? Server { get; private set; }
    public IReadOnlyList<ProgramProcess> Processes => processes;

    public ProgramProcess StartServer() => Server = Start($"-smlt-role server {options} -smlt-db {DatabasePath}");

    public ProgramProcess StartClient(int index) => Start($"-smlt-role client {options} -smlt-index {index}");

    ProgramProcess Start(string arguments)
    {
        var process = new ProgramProcess(arguments, new Dictionary<string, string>
        {
            ["ZAV_LOADTEST_PASSWORD"] = Password,
            ["ZAV_DATA_DIR"] = Path.Combine(Root, "data"),
        }, Root);
        processes.Add(process);
        return process;
    }

    /// <summary>Every process's exit code, in start order; a process still running after the hard limit is killed and gives none.</summary>
    public IReadOnlyList<int?> WaitForAll(TimeSpan hardLimit)
    {
        var watch = Stopwatch.StartNew();
        return processes.Select(p => p.WaitForExit(Remaining(watch, hardLimit))).ToList();
    }

    static TimeSpan Remaining(Stopwatch watch, TimeSpan limit) => limit - watch.Elapsed > TimeSpan.Zero ? (limit - watch.Elapsed) / TestPatience.Scale : TimeSpan.Zero;

    /// <summary>Waits until the server's event log holds an event of the kind.</summary>
    public bool WaitForServerEvent(string kind, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TestPatience.Of(timeout))
        {
            if (Events(Output).Any(e => e.kind == kind)) return true;
            // The event log is a file the separate server program appends to; it is read again a moment later.
            Thread.Sleep(100);
        }
        return false;
    }

    public static IReadOnlyList<(string utc, string kind, string detail)> Events(string folder)
    {
        var path = Path.Combine(folder, "events.jsonl");
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A line being written may be cut short; only whole lines count.
        return lines.Where(l => l.EndsWith('}')).Select(l =>
        {
            using var json = JsonDocument.Parse(l);
            var e = json.RootElement;
            return (e.GetProperty("utc").GetString()!, e.GetProperty("kind").GetString()!, e.GetProperty("detail").GetString()!);
        }).ToList();
    }

    public static JsonElement Result(string folder)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "result.json")));
        return json.RootElement.Clone();
    }

    public string AllOutput => string.Join("\n----\n", processes.Select(p => p.Output));

    static int FreeUdpPort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        foreach (var process in processes) process.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
