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
    volatile Built? built;

    sealed record Built(AssetCatalog Catalog, DefinitionRegistry<TKey, T> Registry);

    public DefinitionRegistryCache(Func<AssetCatalog, DefinitionRegistry<TKey, T>?> build) => this.build = build;

    /// <summary>The registry, or the empty one while the content has duplicate names.</summary>
    public DefinitionRegistry<TKey, T> Get()
    {
        var catalog = GameContent.Current;
        var current = built;
        if (current != null && current.Catalog == catalog) return current.Registry;
        lock (gate)
        {
            if (built != null && built.Catalog == catalog) return built.Registry;
            var registry = build(catalog);
            built = registry == null ? null : new Built(catalog, registry);
            return registry ?? DefinitionRegistry<TKey, T>.Empty;
        }
    }
}
