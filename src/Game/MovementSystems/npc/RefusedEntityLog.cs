using Zav.Engine.Logging;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A ship's lines about the entities it may not attack, written as <see cref="RateLimitedLog"/>
/// writes them (one line per entity and interval, the next telling how many were left out), but
/// keyed by the entity's net id and without a lock: the aggro area offers such an entity at every
/// physics step of the contact, and a left-out line makes no key text, reads no name and takes no
/// lock. Used on the server's frame thread only.
/// </summary>
internal sealed class RefusedEntityLog(double intervalSeconds)
{
    /// <summary>Keys kept before those whose interval has passed are forgotten (as the rate-limited log does).</summary>
    const int PruneAboveKeys = 1024;

    readonly Dictionary<uint, (double next, int dropped)> keys = new();
    readonly List<uint> expired = new();

    /// <summary>Writes the line for the entity when its interval has passed at <paramref name="now"/>; false when it was left out.</summary>
    public bool Write(Entity entity, double now)
    {
        if (!TakeTurn(entity.netId, now, out var dropped)) return false;
        WriteLine(LineFor(entity.Name, entity.type), dropped);
        return true;
    }

    /// <summary>The same for an entity given by its net id, name and type.</summary>
    public bool Write(uint netId, string name, EntityType type, double now)
    {
        if (!TakeTurn(netId, now, out var dropped)) return false;
        WriteLine(LineFor(name, type), dropped);
        return true;
    }

    /// <summary>The line about a refused entity, without the count of left-out lines.</summary>
    public static string LineFor(string name, EntityType type) => string.Format("[NPCShip] Cannot attack entity: {0} (Type: {1})", name, type);

    bool TakeTurn(uint netId, double now, out int dropped)
    {
        keys.TryGetValue(netId, out var entry);
        dropped = entry.dropped;
        if (entry.next > now && entry.next != 0)
        {
            keys[netId] = (entry.next, entry.dropped + 1);
            return false;
        }
        if (keys.Count >= PruneAboveKeys) Prune(now);
        keys[netId] = (now + intervalSeconds, 0);
        return true;
    }

    static void WriteLine(string line, int dropped) =>
        Log.Write(LogLevel.Info, dropped > 0 ? $"{line} ({dropped} similar lines left out)" : line);

    // A key whose interval has passed writes its next line at once anyway; only its count of left-out lines is lost.
    void Prune(double now)
    {
        foreach (var (key, entry) in keys) if (entry.next <= now) expired.Add(key);
        foreach (var key in expired) keys.Remove(key);
        expired.Clear();
    }
}
