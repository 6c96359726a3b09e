using System.Text;
using System.Text.Json;
using Zav.Engine.Logging;

namespace Zav.Game.Economy;

/// <summary>
/// The promotion records as JSON: written compact with the members in their declared order (a
/// missing string as "", a missing list as []), read with missing members kept at their defaults;
/// an unreadable document reads as none.
/// </summary>
public static class PromoJson
{
    public static string Write(PromoDefinition definition)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("id", definition.id ?? "");
            json.WriteString("code", definition.code ?? "");
            json.WriteBoolean("enabled", definition.enabled);
            json.WriteNumber("starts", definition.starts);
            json.WriteNumber("ends", definition.ends);
            json.WriteNumber("limit", definition.limit);
            json.WriteNumber("uses", definition.uses);
            json.WriteNumber("revision", definition.revision);
            json.WriteNumber("targetPlayerId", definition.targetPlayerId);
            json.WriteStartArray("rewards");
            foreach (var reward in definition.rewards ?? [])
            {
                if (reward == null) continue;
                json.WriteStartObject();
                json.WriteString("item", reward.item ?? "");
                json.WriteNumber("amount", reward.amount);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static T? Read<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonSerializer.Deserialize<T>(json); }
        catch (JsonException e)
        {
            Log.Warning($"[Promotions] An unreadable {typeof(T).Name} was read as none: {e.Message}");
            return null;
        }
    }
}
