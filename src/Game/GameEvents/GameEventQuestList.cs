using System.Text.Json;

namespace Zav.Game.GameEvents;

/// <summary>What one quests message carries: the captain's event quests, the running events and the server's clock.</summary>
public sealed class GameEventQuestList
{
    static readonly JsonSerializerOptions options = new() { IncludeFields = true };

    public List<GameEventQuestView> quests = new();
    public List<GameEventInfoView> events = new();
    public long serverUnix;

    public string ToJson() => JsonSerializer.Serialize(this, options);

    /// <summary>Throws <see cref="JsonException"/> on text that is not such a list.</summary>
    public static GameEventQuestList? FromJson(string json) => JsonSerializer.Deserialize<GameEventQuestList>(json, options);
}
