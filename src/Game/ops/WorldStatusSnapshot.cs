using System.Text.Json;

namespace Zav.Game.Ops;

/// <summary>
/// A compact picture of the running server for game masters. It travels as JSON whose keys are
/// the field names; a key that is missing leaves its field at the default.
/// </summary>
public sealed class WorldStatusSnapshot
{
    public long serverUnix;
    public float uptimeMinutes;
    public float frameMs;
    public int onlinePlayers;
    public int networkObjects;
    public List<WorldStatusMap> maps = new();
    public List<WorldStatusAdmiral> admirals = new();
    public List<WorldStatusIsland> islands = new();
    public List<WorldStatusEvent> events = new();

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads a picture; throws <see cref="JsonException"/> for text that is no picture (a JSON null among them).</summary>
    public static WorldStatusSnapshot Parse(string json)
    {
        var snapshot = JsonSerializer.Deserialize<WorldStatusSnapshot>(json, Json) ?? throw new JsonException("the status is null");
        // An explicit null list reads as an empty one, so readers never meet a missing row list.
        snapshot.maps ??= new();
        snapshot.admirals ??= new();
        snapshot.islands ??= new();
        snapshot.events ??= new();
        foreach (var map in snapshot.maps) if (map != null) map.npcs ??= new();
        snapshot.maps.RemoveAll(m => m == null);
        return snapshot;
    }
}
