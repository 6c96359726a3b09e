namespace Zav.Engine.Logging;

/// <summary>
/// Log lines an outside party can cause at will (a client with every request, a peer with every
/// datagram): each key writes at most one line per interval, and the next line tells how many
/// were left out in between. Safe to use from several threads.
/// </summary>
public class RateLimitedLog<TKey> where TKey : notnull
{
    public const double DefaultIntervalSeconds = 10;
    /// <summary>Keys kept before those whose interval has passed are forgotten.</summary>
    const int PruneAboveKeys = 1024;

    readonly double intervalSeconds;
    readonly Dictionary<TKey, (double next, int dropped)> keys = new();
    readonly List<TKey> expired = new();

    public RateLimitedLog(double intervalSeconds = DefaultIntervalSeconds) => this.intervalSeconds = intervalSeconds;

    /// <summary>Writes the line when the key's interval has passed at <paramref name="now"/>; false when it was left out.</summary>
    public bool Write(LogLevel level, TKey key, string message, double now) => Write(level, key, message, static m => m, now);

    /// <summary>As above, but the line is made only when it is written (for lines offered far more often than they are written).</summary>
    public bool Write<TState>(LogLevel level, TKey key, TState state, Func<TState, string> message, double now)
    {
        int dropped;
        lock (keys)
        {
            keys.TryGetValue(key, out var entry);
            if (entry.next > now && entry.next != 0)
            {
                keys[key] = (entry.next, entry.dropped + 1);
                return false;
            }
            if (keys.Count >= PruneAboveKeys) Prune(now);
            keys[key] = (now + intervalSeconds, 0);
            dropped = entry.dropped;
        }
        var line = message(state);
        Log.Write(level, dropped > 0 ? $"{line} ({dropped} similar lines left out)" : line);
        return true;
    }

    // A key whose interval has passed writes its next line at once anyway; only its count of
    // left-out lines is lost, which keeps the table small when keys keep changing.
    void Prune(double now)
    {
        foreach (var (key, entry) in keys) if (entry.next <= now) expired.Add(key);
        foreach (var key in expired) keys.Remove(key);
        expired.Clear();
    }
}

/// <summary>The rate-limited log keyed by text.</summary>
public sealed class RateLimitedLog(double intervalSeconds = RateLimitedLog<string>.DefaultIntervalSeconds) : RateLimitedLog<string>(intervalSeconds);
