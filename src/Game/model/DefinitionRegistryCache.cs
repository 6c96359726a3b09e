using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>
/// Holds one kind's registry for the loaded content. A build that fails (duplicate names) is not
/// kept, so every access tries again, logs again and finds nothing until the content is fixed.
/// </summary>
internal sealed class DefinitionRegistryCache<TKey, T> where TKey : notnull where T : Asset
{
    readonly object gate = new();
    readonly Func<AssetCatalog, DefinitionRegistry<TKey, T>?> build;
    AssetCatalog? builtFrom;
    DefinitionRegistry<TKey, T>? registry;

    public DefinitionRegistryCache(Func<AssetCatalog, DefinitionRegistry<TKey, T>?> build) => this.build = build;

    /// <summary>The registry, or the empty one while the content has duplicate names.</summary>
    public DefinitionRegistry<TKey, T> Get()
    {
        var catalog = GameContent.Current;
        lock (gate)
        {
            if (registry != null && builtFrom == catalog) return registry;
            registry = build(catalog);
            builtFrom = catalog;
            return registry ?? DefinitionRegistry<TKey, T>.Empty;
        }
    }
}
