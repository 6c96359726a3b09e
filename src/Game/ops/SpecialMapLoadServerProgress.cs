namespace Zav.Game.Ops;

/// <summary>
/// What the load-test server counts per connection: who is ready, the barrier, the first entry
/// request and the entry of each fixture, the clients' own entry reports and the disconnects. All
/// times are network times; every connection counts once, so a second entry adds nothing.
/// </summary>
public sealed class SpecialMapLoadServerProgress(int expected)
{
    /// <summary>Seconds between the last ready client and the common entry.</summary>
    public const double BarrierDelaySeconds = 5;

    public readonly HashSet<int> ready = new(), entered = new(), acknowledged = new();
    public readonly Dictionary<int, double> requestedAt = new();
    public readonly List<double> entryLatency = new(), clientEntryLatency = new();
    public double firstRequestAt, lastRequestAt, firstEntryAt, lastEntryAt;
    /// <summary>Network time of the barrier; 0 until every fixture is ready.</summary>
    public double startAt;
    public int disconnected;

    public int Expected => expected;

    /// <summary>
    /// Counts a ready fixture (true the first time). A ready message after the barrier changes
    /// nothing; the barrier is set when exactly the expected number is ready.
    /// </summary>
    public bool MarkReady(int connection, double now, out bool barrierSet)
    {
        barrierSet = false;
        if (startAt > 0) return false;
        var added = ready.Add(connection);
        if (ready.Count == expected)
        {
            startAt = now + BarrierDelaySeconds;
            barrierSet = true;
        }
        return added;
    }

    /// <summary>The first entry request of a connection; later ones keep the first time.</summary>
    public void RecordRequest(int connection, double now)
    {
        if (!requestedAt.TryAdd(connection, now)) return;
        if (requestedAt.Count == 1) firstRequestAt = now;
        lastRequestAt = Math.Max(lastRequestAt, now);
    }

    /// <summary>A fixture's run has begun; true (and its latency counted) only the first time.</summary>
    public bool RecordEntered(int connection, double now)
    {
        if (!entered.Add(connection)) return false;
        if (entered.Count == 1) firstEntryAt = now;
        lastEntryAt = now;
        if (requestedAt.TryGetValue(connection, out var at)) entryLatency.Add((now - at) * 1000);
        return true;
    }

    /// <summary>A client's own entry report; true the first time for the connection.</summary>
    public bool Acknowledge(int connection, double milliseconds)
    {
        if (!acknowledged.Add(connection)) return false;
        clientEntryLatency.Add(milliseconds);
        return true;
    }

    /// <summary>
    /// Whether the monsters that target a fixture are sunk: before the barrier while it is in combat,
    /// as it could never get ready; after it until its run begins, as an attack breaks its entry
    /// countdown off and a client asks to enter only once.
    /// </summary>
    public bool Shields(int connection, bool inCombat) => startAt == 0 ? inCombat : !entered.Contains(connection);

    /// <summary>A ready connection ended: counted, and before the barrier it no longer counts as ready.</summary>
    public bool Disconnected(int connection)
    {
        if (!ready.Contains(connection)) return false;
        disconnected++;
        if (startAt == 0) ready.Remove(connection);
        return true;
    }

    public double EntrySpreadMs => entered.Count == 0 ? 0 : (lastEntryAt - firstEntryAt) * 1000;
    public double RequestSpreadMs => requestedAt.Count == 0 ? 0 : (lastRequestAt - firstRequestAt) * 1000;
}
