using Zav.Game.Database;

namespace Zav.Game.GameEvents;

/// <summary>One captain's event-quest rows in the runner's memory, what changed since the last write, and his request timers.</summary>
public sealed class PlayerProgress
{
    public readonly Dictionary<string, character_event_quests> rows = new(StringComparer.Ordinal);
    /// <summary>The same rows by the quest they belong to, so a hit finds each without building and hashing its text key.</summary>
    public readonly Dictionary<GameEventQuestDef, character_event_quests> byQuest = new(ReferenceEqualityComparer.Instance);
    public readonly HashSet<character_event_quests> dirty = new(ReferenceEqualityComparer.Instance);
    public bool pushPending;
    /// <summary>Unscaled seconds before which a claim or a list request of his is ignored.</summary>
    public double nextClaim, nextRequest;
}
