using Zav.Engine.Content;
using Zav.Engine.Logging;

namespace Zav.Game.Model;

/// <summary>Registry building shared by the definition kinds: the duplicate-name check and the hash registry.</summary>
internal static class DefinitionNames
{
    /// <summary>Logs one error per name that occurs more than once; true when there was none.</summary>
    public static bool CheckUnique<T>(IReadOnlyList<T> assets, Func<string, string> duplicateError) where T : Asset
    {
        var duplicates = assets.GroupBy(a => a.name, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        foreach (var name in duplicates) Log.Error("[Content] " + duplicateError(name));
        return duplicates.Count == 0;
    }

    /// <summary>
    /// The registry by stable name hash, or null after logging the duplicate names (or two names
    /// sharing a hash, which the registry cannot hold).
    /// </summary>
    public static DefinitionRegistry<int, T>? BuildByHash<T>(IEnumerable<T> loaded, Func<string, string> duplicateError) where T : Asset
    {
        var assets = loaded.ToList();
        if (!CheckUnique(assets, duplicateError)) return null;
        var registry = new DefinitionRegistry<int, T>();
        foreach (var asset in assets)
        {
            var hash = StableHash.Of(asset.name);
            if (registry.TryAdd(hash, asset)) continue;
            Log.Error($"[Content] {typeof(T).Name} \"{asset.name}\" and \"{registry[hash].name}\" have the same stable name hash {hash}: rename one of them.");
            return null;
        }
        return registry;
    }
}
