using System.Collections.Concurrent;
using System.Text.Json;
using Zav.Engine.Content;
using Zav.Engine.Logging;

namespace Zav.Game.Model.Localization;

/// <summary>
/// The translation tables built into the resources: "Languages/" + code, JSON of the form
/// { "entries": [ { "key": ..., "value": ... } ] }. Read once per content folder and shared by
/// every world. A table broken halfway keeps the entries before the fault; the fault is logged
/// with the language code.
/// </summary>
public static class LanguageTables
{
    public const string Folder = "Languages/";
    public const string LiteralAliasesPath = "Languages/LiteralAliases";

    static readonly ConcurrentDictionary<(string Root, string Code), LanguageTable> tables = new();
    static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, string>> literalKeys = new(StringComparer.Ordinal);

    /// <summary>The table of a catalogue code (empty when missing or broken at its first entry).</summary>
    public static LanguageTable Get(string code) =>
        tables.GetOrAdd((Resources.Root, code), static key => ReadTable(key.Code));

    static LanguageTable ReadTable(string language)
    {
        var table = new LanguageTable();
        var error = ReadEntries(Folder + language, (key, value) => table.TryAdd(key, value) ? null : "Duplicate key: " + key);
        if (error != null) Log.Error("[Localization] " + language + ": " + error);
        return table;
    }

    /// <summary>
    /// Walks the entries of a table resource in order, handing each to <paramref name="add"/>
    /// (which may refuse it with an error); the first error stops the walk and is returned.
    /// </summary>
    static string? ReadEntries(string resourcePath, Func<string, string, string?> add)
    {
        var text = Resources.LoadText(resourcePath);
        if (text == null) return "Language resource is missing";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return "Language table is not valid JSON: " + e.Message;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("entries", out var list)
                || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                return "Language table is empty";
            foreach (var entry in list.EnumerateArray())
            {
                var key = StringField(entry, "key");
                var value = StringField(entry, "value");
                if (string.IsNullOrWhiteSpace(key) || string.IsNullOrWhiteSpace(value)) return "Empty key or translation";
                var refused = add(key, value);
                if (refused != null) return refused;
            }
        }
        return null;
    }

    static string? StringField(JsonElement entry, string name) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(name, out var field) && field.ValueKind == JsonValueKind.String
            ? field.GetString() : null;

    /// <summary>
    /// Literal text to key: the English texts, then the Turkish ones (the first key of a text wins),
    /// then the aliases of "Languages/LiteralAliases", which override.
    /// </summary>
    public static IReadOnlyDictionary<string, string> LiteralKeys() =>
        literalKeys.GetOrAdd(Resources.Root, static _ => BuildLiteralKeys());

    static IReadOnlyDictionary<string, string> BuildLiteralKeys()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var code in new[] { LanguageCatalog.EnglishCode, LanguageCatalog.DefaultCode })
            foreach (var (key, text) in Get(code).Entries)
                map.TryAdd(text, key);
        if (Resources.Find(LiteralAliasesPath) == null) return map;
        var error = ReadEntries(LiteralAliasesPath, (key, literal) => { map[literal] = key; return null; });
        if (error != null) Log.Error("[Localization] LiteralAliases: " + error);
        return map;
    }
}
