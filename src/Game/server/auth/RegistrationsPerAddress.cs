namespace Zav.Game.Server.Auth;

/// <summary>
/// Counts the accepted registrations of each client address within a sliding hour, so that one
/// address cannot create accounts without end. Refused registrations are not counted here (the
/// login throttle counts those); only what was stored is.
/// </summary>
public sealed class RegistrationsPerAddress
{
    public const int DefaultLimit = 3;
    public const double WindowSeconds = 3600;
    /// <summary>Addresses kept before those whose hour has passed are forgotten.</summary>
    const int PruneAboveAddresses = 1024;

    readonly Dictionary<string, Queue<double>> accepted = new();
    readonly Func<double> clock;

    public RegistrationsPerAddress(Func<double> clock) => this.clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>Accepted registrations one address may make within an hour; 0 for no limit.</summary>
    public int limit { get; set; } = DefaultLimit;

    /// <summary>Whether the address may register one more account now.</summary>
    public bool Allows(string address)
    {
        if (limit == 0) return true;
        return !accepted.TryGetValue(address, out var times) || Recent(times, clock()) < limit;
    }

    /// <summary>Counts an accepted registration of the address.</summary>
    public void Record(string address)
    {
        if (limit == 0) return;
        var now = clock();
        if (accepted.Count >= PruneAboveAddresses) Prune(now);
        if (!accepted.TryGetValue(address, out var times)) accepted[address] = times = new Queue<double>();
        times.Enqueue(now);
    }

    static int Recent(Queue<double> times, double now)
    {
        while (times.Count > 0 && now - times.Peek() >= WindowSeconds) times.Dequeue();
        return times.Count;
    }

    void Prune(double now)
    {
        foreach (var address in accepted.Where(p => Recent(p.Value, now) == 0).Select(p => p.Key).ToList()) accepted.Remove(address);
    }
}
