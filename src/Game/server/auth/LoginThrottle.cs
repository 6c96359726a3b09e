namespace Zav.Game.Server.Auth;

/// <summary>
/// Counts failed sign-ins per client address and per connection: an address with too many
/// failures within the window is locked for a while, and a connection that used up its attempts
/// is asked to disconnect. A client without a known address is counted under its own connection
/// and, across all such connections, under one shared, larger budget, so reconnecting does not
/// give endless tries and one client does not lock every other one out at once.
/// </summary>
public sealed class LoginThrottle
{
    public const int MaxFailuresPerIp = 10;
    public const int MaxFailuresPerConnection = 3;
    public const int MaxFailuresUnknownShared = 50;
    public const double WindowSeconds = 600.0;
    public const double LockSeconds = 600.0;
    public const double PruneIntervalSeconds = 60.0;
    public const string UnknownAddress = "unknown";

    public sealed class Entry
    {
        public int failures;
        public double windowStart;
        public double lockedUntil;
    }

    readonly Dictionary<string, Entry> ips = new();
    readonly Dictionary<int, Entry> connections = new();
    readonly Func<double> clock;
    double lastPrune;

    public LoginThrottle(Func<double> clock) => this.clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>Address entries plus connection entries.</summary>
    public int TrackedEntries => ips.Count + connections.Count;

    static bool IsUnknown(string? ip) => string.IsNullOrEmpty(ip) || ip == UnknownAddress;

    static string OwnKey(int connectionId, string? ip) => IsUnknown(ip) ? UnknownAddress + "#" + connectionId : ip!;

    /// <summary>Whether the client is locked out, and for how many more seconds.</summary>
    public bool IsBlocked(int connectionId, string? ip, out double retryAfterSeconds)
    {
        var now = clock();
        Prune(now);
        retryAfterSeconds = RemainingLock(OwnKey(connectionId, ip), now);
        if (IsUnknown(ip)) retryAfterSeconds = Math.Max(retryAfterSeconds, RemainingLock(UnknownAddress, now));
        return retryAfterSeconds > 0;
    }

    double RemainingLock(string key, double now) =>
        ips.TryGetValue(key, out var entry) && now < entry.lockedUntil ? entry.lockedUntil - now : 0;

    /// <summary>Counts one failure for the client's address and its connection; true when the connection just reached its limit.</summary>
    public bool RecordFailure(int connectionId, string? ip)
    {
        var now = clock();
        Count(ips, OwnKey(connectionId, ip), MaxFailuresPerIp, now);
        if (IsUnknown(ip)) Count(ips, UnknownAddress, MaxFailuresUnknownShared, now);
        return Count(connections, connectionId, MaxFailuresPerConnection, now);
    }

    public void RecordSuccess(int connectionId) => connections.Remove(connectionId);

    public void ForgetConnection(int connectionId) => connections.Remove(connectionId);

    static bool Count<TKey>(Dictionary<TKey, Entry> map, TKey key, int max, double now) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var entry)) map[key] = entry = new Entry { windowStart = now };
        if (now - entry.windowStart > WindowSeconds)
        {
            entry.failures = 1;
            entry.windowStart = now;
        }
        else entry.failures++;
        if (entry.failures < max) return false;
        entry.failures = 0;
        entry.windowStart = now;
        entry.lockedUntil = now + LockSeconds;
        return true;
    }

    void Prune(double now)
    {
        if (now - lastPrune < PruneIntervalSeconds) return;
        lastPrune = now;
        PruneMap(ips, now);
        PruneMap(connections, now);
    }

    static void PruneMap<TKey>(Dictionary<TKey, Entry> map, double now) where TKey : notnull
    {
        var stale = map.Where(p => p.Value.lockedUntil <= now && now - p.Value.windowStart > WindowSeconds).Select(p => p.Key).ToList();
        foreach (var key in stale) map.Remove(key);
    }
}
