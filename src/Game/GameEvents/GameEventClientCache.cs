namespace Zav.Game.GameEvents;

/// <summary>What one client world knows of the running events: the last quests message and its request timers.</summary>
public sealed class GameEventClientCache
{
    public readonly List<GameEventQuestView> quests = new();
    public readonly List<GameEventInfoView> events = new();
    public readonly HashSet<uint> eventNpcs = new();
    public int version;
    public double nextRequest;
    public bool requestedOnce;
    /// <summary>Server Unix seconds minus the local ones at the last message.</summary>
    public long clockOffset;
}
