using Zav.Game.Database;

namespace Zav.Game.GameEvents;

/// <summary>One captain's event-quest rows in the runner's memory, what changed since the last write, and his request timers.</summary>
public sealed class PlayerProgress
{
    public readonly Dictionary<string, character_event_quests> rows = new(StringComparer.Ordinal);
    public readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    public bool pushPending;
    /// <summary>Unscaled seconds before which a claim or a list request of his is ignored.</summary>
    public double nextClaim, nextRequest;
}
