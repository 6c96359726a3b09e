/*
 * Holds typed values in three dictionaries, one per type, behind a single lock. The first read or
 * change loads the JSON file through EnsureLoaded, and later calls work on memory alone. Changes
 * only mark the store dirty; they reach the disk when a caller runs Save, so unsaved ones are lost
 * with the process.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Zav.Engine.Config;
using Zav.Engine.Logging;

namespace Zav.Engine.Prefs;

/// <summary>
/// A world's stored preferences: int, float and string values by key, kept in one JSON file per
/// profile (or only in memory). Keys are data: they never become part of a path.
/// </summary>
public sealed class Preferences
{
    /// <summary>
    /// Guards the three tables and both flags; EnsureLoaded takes no lock itself, so call it only
    /// while holding this.
    /// </summary>
    readonly object gate = new();
    readonly string? filePath;
    Dictionary<string, int> ints = new(StringComparer.Ordinal);
    Dictionary<string, float> floats = new(StringComparer.Ordinal);
    Dictionary<string, string> strings = new(StringComparer.Ordinal);
    bool loaded;
    bool dirty;

    Preferences(string? filePath) => this.filePath = filePath;

    /// <summary>
    /// With a null path Save returns at once, and loaded starts true as there is nothing to read.
    /// </summary>
    public static Preferences InMemory() => new(null) { loaded = true };

    /// <summary>The profile's file "prefs-&lt;profile&gt;.json" in the user's config folder.</summary>
    public static Preferences ForProfile(string profile, string? folder = null) =>
        new(Path.Combine(folder ?? DataPaths.ConfigFolder(), $"prefs-{SafeFileName(profile)}.json"));

    public static Preferences AtFile(string path) => new(Path.GetFullPath(path));

    static string SafeFileName(string profile)
    {
        // Path separators and dots become underscores, so "../x" gives "___x" and the name cannot
        // leave the folder.
        var chars = profile.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        var name = new string(chars);
        return name.Length == 0 ? "default" : name;
    }

    /// <summary>
    /// Looks only in the int table: after SetFloat("x", 1.5f), GetInt("x", 7) returns 7, with no
    /// conversion.
    /// </summary>
    public int GetInt(string key, int fallback = 0) { lock (gate) { EnsureLoaded(); return ints.TryGetValue(key, out var v) ? v : fallback; } }
    public float GetFloat(string key, float fallback = 0) { lock (gate) { EnsureLoaded(); return floats.TryGetValue(key, out var v) ? v : fallback; } }
    public string GetString(string key, string fallback = "") { lock (gate) { EnsureLoaded(); return strings.TryGetValue(key, out var v) ? v : fallback; } }

    public void SetInt(string key, int value) => Set(key, () => ints[key] = value);
    public void SetFloat(string key, float value) => Set(key, () => floats[key] = value);
    /// <summary>
    /// A null value is stored as an empty string, so the key still exists afterwards.
    /// </summary>
    public void SetString(string key, string value) => Set(key, () => strings[key] = value ?? "");

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        lock (gate)
        {
            EnsureLoaded();
            return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            EnsureLoaded();
            // The single | runs all three removals, where || would stop at the first hit. Removing
            // an absent key leaves dirty as it was.
            dirty |= ints.Remove(key) | floats.Remove(key) | strings.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            EnsureLoaded();
            ints.Clear(); floats.Clear(); strings.Clear();
            dirty = true;
        }
    }

    void Set(string key, Action store)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            // A key holds one type at a time, as in a plain key-value store.
            ints.Remove(key); floats.Remove(key); strings.Remove(key);
            // The callback reads the table field only now, after EnsureLoaded may have replaced
            // the dictionaries, so the value lands in the loaded one.
            store();
            dirty = true;
        }
    }

    /// <summary>Writes the file when something changed (atomically: a temporary file, then a rename).</summary>
    public void Save()
    {
        lock (gate)
        {
            if (filePath == null || !dirty) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                var json = JsonSerializer.Serialize(new StoredPreferences { Ints = ints, Floats = floats, Strings = strings }, FileFormat);
                // Sits beside the target so that the move is a rename within one folder, and a
                // failed write leaves the previous file whole.
                var temporary = filePath + ".tmp";
                File.WriteAllText(temporary, json);
                File.Move(temporary, filePath, overwrite: true);
                // Cleared only after the move; a failed save stays dirty and the next Save tries
                // again.
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Preferences] could not save {filePath}: {e.Message}");
            }
        }
    }

    void EnsureLoaded()
    {
        if (loaded) return;
        // Set before reading, so a missing or unreadable file is tried once and not on every
        // access.
        loaded = true;
        if (filePath == null || !File.Exists(filePath)) return;
        try
        {
            var stored = JsonSerializer.Deserialize<StoredPreferences>(File.ReadAllText(filePath), FileFormat);
            if (stored == null) return;
            // Parsing has finished by here, so malformed JSON leaves the tables empty rather than
            // half filled. A section absent from the file becomes an empty table.
            ints = new(stored.Ints ?? new(), StringComparer.Ordinal);
            floats = new(stored.Floats ?? new(), StringComparer.Ordinal);
            strings = new(stored.Strings ?? new(), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"[Preferences] {filePath} is unreadable and starts empty: {e.Message}");
        }
    }

    // A float that became NaN or infinite is stored as "NaN"/"Infinity" rather than failing the whole save.
    static readonly JsonSerializerOptions FileFormat = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// The property names are the file's JSON keys: renaming one makes existing files lose that
    /// section on load.
    /// </summary>
    sealed class StoredPreferences
    {
        public Dictionary<string, int>? Ints { get; set; }
        public Dictionary<string, float>? Floats { get; set; }
        public Dictionary<string, string>? Strings { get; set; }
    }
}
