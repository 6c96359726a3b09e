using System.Collections.Concurrent;
using System.Text.Json;
using Zav.Engine.Content;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

// The autopilot speaks Turkish; its sentences and the panel's own literals find their key by their
// Turkish text and are shown in the player's language.
public sealed partial class AssistantCaptainPanel
{
    public const string KeyPrefix = "ui_captain_";
    public const string TurkishTable = "Languages/TR";
    public const string TargetPrefix = "Hedef: ";

    // Read once per content folder, as the language tables are.
    static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, string>> captionKeys = new(StringComparer.Ordinal);

    static readonly Dictionary<string, string> MonsterKeys = new(StringComparer.Ordinal)
    {
        ["ui_captain_retreat"] = "ui_captain_monster_retreat",
        ["ui_captain_selected_npcs"] = "ui_captain_monster_search_selected",
        ["ui_captain_next_npc"] = "ui_captain_monster_next",
        ["ui_captain_attack_npc"] = "ui_captain_monster_attacking",
        ["ui_captain_no_npc"] = "ui_captain_monster_none",
        ["ui_captain_search_map"] = "ui_captain_monster_map",
        ["ui_captain_find_npc"] = "ui_captain_monster_search",
        ["ui_captain_route"] = "ui_captain_monster_route",
        ["ui_captain_approach_npc"] = "ui_captain_monster_approach",
    };

    /// <summary>The captain key whose Turkish value is exactly the text, or null.</summary>
    public static string? CaptionKey(string? text)
    {
        if (text == null) return null;
        var keys = captionKeys.GetOrAdd(Resources.Root, static _ => ReadCaptionKeys(Resources.LoadText(TurkishTable)));
        return keys.TryGetValue(text, out var key) ? key : null;
    }

    /// <summary>Turkish value to captain key, in file order, a later equal value winning; values with an argument are left out.</summary>
    public static IReadOnlyDictionary<string, string> ReadCaptionKeys(string? table)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        if (table == null) return keys;
        try
        {
            using var document = JsonDocument.Parse(table, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!document.RootElement.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array) return keys;
            foreach (var entry in entries.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object) continue;
                var key = entry.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
                var value = entry.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                if (key == null || value == null || !key.StartsWith(KeyPrefix, StringComparison.Ordinal) || value.Contains("{0}")) continue;
                keys[value] = key;
            }
        }
        catch (JsonException)
        {
            // The language tables report a broken table; the panel then shows its texts as written.
        }
        return keys;
    }

    /// <summary>A status sentence or literal in the current language; in monster mode the NPC sentences read for monsters.</summary>
    public static string Caption(string text, bool monster)
    {
        if (text.StartsWith(TargetPrefix, StringComparison.Ordinal))
            return LocalizationManager.Get("ui_captain_target_name", text[TargetPrefix.Length..]);
        var key = CaptionKey(text);
        if (key == null) return text;
        if (monster && MonsterKeys.TryGetValue(key, out var monsterKey)) key = monsterKey;
        return LocalizationManager.Get(key);
    }
}
