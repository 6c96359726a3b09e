using Zav.Engine.Logging;

namespace Zav.Game.Players;

/// <summary>
/// Log lines a client can cause with every request: each key writes at most one line per interval,
/// and the next line tells how many were left out in between.
/// </summary>
public sealed class RateLimitedLog
{
    public const double DefaultIntervalSeconds = 10;

    readonly double intervalSeconds;
    readonly Dictionary<string, (double next, int dropped)> keys = new();

    public RateLimitedLog(double intervalSeconds = DefaultIntervalSeconds) => this.intervalSeconds = intervalSeconds;

    /// <summary>Writes the line when the key's interval has passed at <paramref name="now"/>; false when it was left out.</summary>
    public bool Write(LogLevel level, string key, string message, double now)
    {
        keys.TryGetValue(key, out var entry);
        if (entry.next > now && entry.next != 0)
        {
            keys[key] = (entry.next, entry.dropped + 1);
            return false;
        }
        keys[key] = (now + intervalSeconds, 0);
        var text = entry.dropped > 0 ? $"{message} ({entry.dropped} similar lines left out)" : message;
        if (level == LogLevel.Warning) Log.Warning(text);
        else if (level == LogLevel.Error) Log.Error(text);
        else Log.Info(text);
        return true;
    }
}
