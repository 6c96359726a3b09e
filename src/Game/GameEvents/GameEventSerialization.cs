using System.Text.Json;
using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.GameEvents;

/// <summary>Event definitions to and from their JSON files; templates and items travel by name.</summary>
public static class GameEventSerialization
{
    public const int Format = 1;
    public const string FolderName = "GameEvents";

    static readonly JsonSerializerOptions compact = new() { IncludeFields = true };
    static readonly JsonSerializerOptions indented = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>
    /// A definition from a file's text. Unknown names, undefined reward types and a wrong format
    /// number become its <see cref="GameEventDefinition.loadErrors"/>; text that is not an event
    /// object throws (<see cref="JsonException"/>, <see cref="FormatException"/>).
    /// </summary>
    public static GameEventDefinition FromJson(string json, Func<string, ObjectTemplate?> templates, Func<string, ScriptableItem?> items)
    {
        var data = JsonSerializer.Deserialize<GameEventFile.EventData>(json, compact) ?? throw new FormatException("boş JSON");
        return new GameEventReader(templates, items).Read(data);
    }

    public static string ToJson(GameEventDefinition definition, bool pretty) =>
        JsonSerializer.Serialize(GameEventWriter.Write(definition), pretty ? indented : compact);

    public static string FileName(GameEventDefinition definition) => "event_" + definition.id + ".json";

    public static string Name(ObjectTemplate? template) => template?.Name ?? "";

    public static string Name(ScriptableItem? item) => item?.name ?? "";
}
