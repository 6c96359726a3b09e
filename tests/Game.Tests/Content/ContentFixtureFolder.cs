using Zav.Engine.Content;
using Zav.Engine.Logging;

namespace Zav.Game.Tests.Content;

/// <summary>
/// A temporary content folder the resources point at while the test runs, with the log lines
/// written meanwhile. Disposing restores the shipped content.
/// </summary>
public sealed class ContentFixtureFolder : IDisposable
{
    readonly string previousRoot = Resources.Root;
    readonly List<LogEntry> lines = [];
    readonly Action<LogEntry> listener;

    public ContentFixtureFolder()
    {
        Folder = Path.Combine(Path.GetTempPath(), "zav-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        listener = entry => { lock (lines) lines.Add(entry); };
        Log.AddListener(listener);
    }

    public string Folder { get; }

    public ContentFixtureFolder Write(string resourcePath, string json)
    {
        var file = Path.Combine(Folder, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    /// <summary>Points the resources at the folder; its content loads on next use.</summary>
    public ContentFixtureFolder Activate()
    {
        Resources.SetRoot(Folder);
        return this;
    }

    public IReadOnlyList<string> Errors { get { lock (lines) return lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList(); } }
    public IReadOnlyList<string> Warnings { get { lock (lines) return lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList(); } }

    public void Dispose()
    {
        Log.RemoveListener(listener);
        Resources.SetRoot(previousRoot);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
