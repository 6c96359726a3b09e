using System.Text;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Server;

namespace Zav.Game.GameEvents;

// Reading the events folder once, with the server's template and item lookups.
public sealed partial class GameEventManager
{
    public const string FolderVariable = "ZAV_GAME_EVENTS_DIR";

    /// <summary>The events folder: the setting when given, else "GameEvents" in the data folder.</summary>
    public static string EventsFolder() =>
        Settings.Env(FolderVariable) ?? Path.Combine(World.Current.DataPath, GameEventSerialization.FolderName);

    /// <summary>
    /// Every "*.json" file of the folder, read in ordinal file-name order so that which of two files
    /// with one id wins does not depend on the file system; the first file with an id wins.
    /// </summary>
    public static GameEventDefinition[] LoadDefinitions()
    {
        var folder = EventsFolder();
        if (!Directory.Exists(folder))
        {
            Log.Info("[GameEvents] Event klasörü yok: " + folder);
            return [];
        }
        var loaded = new List<GameEventDefinition>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, text) in ReadFiles(folder))
        {
            if (Parse(path, text) is not { } definition) continue;
            if (string.IsNullOrEmpty(definition.id) || !ids.Add(definition.id))
            {
                Log.Error("[GameEvents] " + path + ": kimlik boş ya da tekrar ediyor, atlandı.");
                continue;
            }
            loaded.Add(definition);
        }
        return loaded.ToArray();
    }

    static List<(string path, string text)> ReadFiles(string folder)
    {
        var files = new List<(string, string)>();
        var paths = Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly)
            .Where(p => Path.GetExtension(p).Equals(".json", StringComparison.OrdinalIgnoreCase))
            .OrderBy(Path.GetFileName, StringComparer.Ordinal);
        foreach (var path in paths)
        {
            try { files.Add((path, File.ReadAllText(path, Encoding.UTF8))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("[GameEvents] " + path + " okunamadı: " + e.Message);
            }
        }
        return files;
    }

    static GameEventDefinition? Parse(string path, string text)
    {
        try { return GameEventSerialization.FromJson(text, FindTemplate, FindItem); }
        // An operator's file: whatever is wrong with it costs that file only.
        catch (Exception e)
        {
            Log.Error("[GameEvents] " + path + " çözümlenemedi: " + e.Message);
            return null;
        }
    }

    /// <summary>The host's one registered spawnable template of that name; none when two share it.</summary>
    public static ObjectTemplate? FindTemplate(string name)
    {
        if (NetworkManagerMMO.singleton is not { } manager) return null;
        var matches = manager.spawnPrefabs.Where(t => t != null && t.Name == name).Take(2).ToList();
        return matches.Count == 1 ? matches[0] : null;
    }

    /// <summary>The item definition of exactly that name (a former name does not count).</summary>
    public static ScriptableItem? FindItem(string name) =>
        ScriptableItem.TryGetValue(name.GetStableHashCode(), out var item) && item.name == name ? item : null;
}
