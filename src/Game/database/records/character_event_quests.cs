using SQLite;

namespace Zav.Game.Database;

/// <summary>A captain's progress in one quest of a world event: the step he is on, how far into it, and whether its reward was paid.</summary>
public sealed class character_event_quests
{
    /// <summary>character + "|" + eventId + "|" + questId.</summary>
    [PrimaryKey] public string key { get; set; } = "";
    [Indexed] public string character { get; set; } = "";
    public string eventId { get; set; } = "";
    public string questId { get; set; } = "";
    public int step { get; set; }
    public int progress { get; set; }
    public bool claimed { get; set; }
    /// <summary>UTC Unix seconds of the last write; the store sets it.</summary>
    public long updated { get; set; }
}
