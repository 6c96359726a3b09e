using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>
/// The game's definition assets: every "$type" JSON file under the content folder
/// (<see cref="Resources.Root"/>), loaded once and shared by all worlds. The registries of items,
/// skills, quests and recipes are built from it. Pointing the resources at another folder (tests)
/// loads that folder on next use.
/// </summary>
public static class GameContent
{
    static readonly object gate = new();
    static readonly Lazy<Dictionary<string, Type>> types = new(() => AssetCatalog.TypesOf(typeof(GameContent).Assembly));
    static volatile LoadedContent? loaded;

    sealed record LoadedContent(string Root, AssetCatalog Catalog);

    /// <summary>The catalog of the current content folder, loaded on first use.</summary>
    public static AssetCatalog Current
    {
        get
        {
            // every definition lookup passes here: no lock while the folder is unchanged
            var current = loaded;
            if (current != null && ReferenceEquals(current.Root, Resources.Root)) return current.Catalog;
            lock (gate)
            {
                var root = Resources.Root;
                if (loaded == null || loaded.Root != root) loaded = new LoadedContent(root, AssetCatalog.Load(root, types.Value));
                return loaded.Catalog;
            }
        }
    }

    /// <summary>The asset classes that "$type" may name.</summary>
    public static IReadOnlyDictionary<string, Type> AssetTypes => types.Value;

    /// <summary>The definition at a resource path without extension, when it is of the kind.</summary>
    public static T? Load<T>(string resourcePath) where T : Asset => Current.Find<T>(resourcePath);
}
