namespace Zav.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>One logged line, as the listeners receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? WorldName, DateTime UtcTime);

/// <summary>
/// Process-wide log. Messages are written as given (they start with their bracketed tag);
/// listeners are called on the logging thread and must be thread-safe.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static long errorCount;
    static long warningCount;
    static Action<LogEntry>[] listeners = [];

    /// <summary>When false nothing is written to the console (listeners still run). Benchmarks switch it off.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static long ErrorCount => Interlocked.Read(ref errorCount);
    public static long WarningCount => Interlocked.Read(ref warningCount);

    public static void AddListener(Action<LogEntry> listener)
    {
        lock (gate) listeners = [.. listeners, listener];
    }

    public static void RemoveListener(Action<LogEntry> listener)
    {
        lock (gate) listeners = listeners.Where(l => l != listener).ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception caught at a boundary (a callback, routine, handler or start-up stage).</summary>
    public static void Exception(Exception exception, string tag) => Write(LogLevel.Error, ExceptionText(exception, tag));

    /// <summary>The text <see cref="Exception"/> logs, for callers that log it through a rate limit.</summary>
    public static string ExceptionText(Exception exception, string tag) =>
        $"{tag} {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}";

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errorCount);
        else if (level == LogLevel.Warning) Interlocked.Increment(ref warningCount);

        var entry = new LogEntry(level, message, Core.World.CurrentOrNull?.Name, DateTime.UtcNow);
        if (WriteToConsole)
        {
            lock (gate)
            {
                var writer = level == LogLevel.Info ? Console.Out : Console.Error;
                writer.WriteLine(message);
            }
        }
        foreach (var listener in Volatile.Read(ref listeners))
        {
            try { listener(entry); }
            catch (System.Exception) { /* a broken listener must not break logging */ }
        }
    }
}
