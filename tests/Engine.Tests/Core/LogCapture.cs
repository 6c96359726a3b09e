using System.Collections.Concurrent;
using Zav.Engine.Logging;

namespace Zav.Engine.Tests.Core;

/// <summary>Collects the log lines written while it lives (tests in its collection run one at a time).</summary>
sealed class LogCapture : IDisposable
{
    public const string Collection = "log capture";
    readonly ConcurrentQueue<LogEntry> entries = new();

    public LogCapture() => Log.AddListener(OnEntry);

    void OnEntry(LogEntry e) => entries.Enqueue(e);

    public IEnumerable<string> Errors => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => Log.RemoveListener(OnEntry);
}

[CollectionDefinition(LogCapture.Collection, DisableParallelization = true)]
public sealed class LogCaptureCollection { }
