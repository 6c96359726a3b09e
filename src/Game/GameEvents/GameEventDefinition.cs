using System.Globalization;

namespace Zav.Game.GameEvents;

/// <summary>
/// One world event as an operator wrote it: when it runs, what it places on which sea maps and
/// which quests captains may do meanwhile. Plain data with a few pure queries; the runner owns
/// the running state.
/// </summary>
public sealed class GameEventDefinition
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm";

    public string id = "";
    public string displayName = "Yeni Event";
    public string description = "";
    public GameEventMode mode = GameEventMode.Off;
    public string startUtc = "";
    public string endUtc = "";
    /// <summary>Whether the start, end and ending-soon notices go out (the gate boss is always announced).</summary>
    public bool announce = true;
    /// <summary>When not empty, only collectible rows on these maps are placed.</summary>
    public List<string> collectibleMaps = new();
    public List<GameEventNpcSpawn?> npcs = new();
    public List<GameEventCollectibleSpawn?> collectibles = new();
    public List<GameEventQuestDef?> quests = new();
    /// <summary>What reading the file found wrong; each keeps the event from starting.</summary>
    public List<string> loadErrors = new();

    /// <summary>A UTC time in exactly <see cref="TimeFormat"/>, blanks around it allowed.</summary>
    public static bool TryParseUtc(string? text, out DateTime utc) =>
        DateTime.TryParseExact((text ?? "").Trim(), TimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    /// <summary>Whether the event's own schedule wants it running at that UTC time.</summary>
    public bool IsScheduledActive(DateTime utcNow) => mode switch
    {
        GameEventMode.AlwaysOn => true,
        GameEventMode.Scheduled => TryParseUtc(startUtc, out var start) && TryParseUtc(endUtc, out var end) && start <= utcNow && utcNow < end,
        _ => false,
    };

    /// <summary>The scheduled end in Unix seconds; 0 when the event has no end (always on, off or forced).</summary>
    public long EndUnix() =>
        mode == GameEventMode.Scheduled && TryParseUtc(endUtc, out var end) ? new DateTimeOffset(end, TimeSpan.Zero).ToUnixTimeSeconds() : 0;

    public bool CollectibleMapAllowed(string? mapName)
    {
        if (collectibleMaps == null || collectibleMaps.Count == 0) return true;
        return !string.IsNullOrEmpty(mapName) && collectibleMaps.Contains(mapName, StringComparer.Ordinal);
    }

    public GameEventQuestDef? FindQuest(string? questId) =>
        quests?.FirstOrDefault(q => q != null && string.Equals(q.id, questId, StringComparison.Ordinal));
}
