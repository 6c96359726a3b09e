using System.Text.Json;

namespace Zav.Game.Tests.Server;

/// <summary>An operator's control directory: requests dropped in, statuses read back as they change.</summary>
sealed class ControlFolder : IDisposable
{
    readonly Lock gate = new();
    string? lastStatus;
    Thread? watcher;
    volatile bool watching;

    /// <summary>A folder of its own, or the one at the path (a server may make it first).</summary>
    public ControlFolder(string? path = null)
    {
        Path = path ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zav-tests", "control-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string RequestPath => System.IO.Path.Combine(Path, "shutdown.request");
    public string StatusPath => System.IO.Path.Combine(Path, "shutdown.status");
    public bool RequestWaiting => File.Exists(RequestPath);

    /// <summary>Every distinct status seen by <see cref="Poll"/>, in order.</summary>
    public List<Status> Statuses { get; } = new();

    public Status? Last
    {
        get { lock (gate) return Statuses.Count > 0 ? Statuses[^1] : null; }
    }

    public void Request(string json) => File.WriteAllText(RequestPath, json);

    /// <summary>Notes the status when it changed since the last look; true when a new one was noted.</summary>
    public bool Poll()
    {
        lock (gate) return PollLocked();
    }

    /// <summary>
    /// Polls on a thread of its own until <see cref="StopWatching"/>: a status stands for about a second,
    /// and the test's own thread can be busy for longer than that on a loaded machine.
    /// </summary>
    public void StartWatching()
    {
        watching = true;
        watcher = new Thread(() =>
        {
            while (watching)
            {
                Poll();
                // The program writes its status files when it likes; polling them is the only wait there is.
                Thread.Sleep(10);
            }
        }) { IsBackground = true, Name = "control folder watcher" };
        watcher.Start();
    }

    /// <summary>Ends the watching thread after a last look; <see cref="Statuses"/> is then safe to read.</summary>
    public void StopWatching()
    {
        watching = false;
        watcher?.Join();
        watcher = null;
        Poll();
    }

    bool PollLocked()
    {
        if (!File.Exists(StatusPath)) return false;
        string text;
        try { text = File.ReadAllText(StatusPath); }
        catch (IOException) { return false; }
        if (text == lastStatus) return false;
        lastStatus = text;
        Statuses.Add(Status.Parse(text));
        return true;
    }

    public void Dispose()
    {
        StopWatching();
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }

    public sealed record Status(string id, string action, string phase, int remaining, string message, string utc, IReadOnlyList<string> fieldOrder, string raw)
    {
        public static Status Parse(string json)
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            return new Status(root.GetProperty("id").GetString()!, root.GetProperty("action").GetString()!, root.GetProperty("phase").GetString()!,
                root.GetProperty("remaining").GetInt32(), root.GetProperty("message").GetString()!, root.GetProperty("utc").GetString()!,
                root.EnumerateObject().Select(p => p.Name).ToList(), json);
        }

        public (string phase, int remaining) Phase => (phase, remaining);
    }
}
