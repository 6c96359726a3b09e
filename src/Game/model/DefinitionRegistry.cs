using System.Diagnostics.CodeAnalysis;
using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>
/// Definitions by a key (the stable name hash, or the name for recipes). Walking it yields the
/// entries in the order they were added: the load order, then any aliases.
/// </summary>
public sealed class DefinitionRegistry<TKey, T> : IReadOnlyDictionary<TKey, T> where TKey : notnull where T : Asset
{
    readonly Dictionary<TKey, T> byKey = new();
    readonly List<KeyValuePair<TKey, T>> ordered = [];

    public static readonly DefinitionRegistry<TKey, T> Empty = new();

    /// <summary>Adds an entry; false when the key is taken.</summary>
    public bool TryAdd(TKey key, T value)
    {
        if (!byKey.TryAdd(key, value)) return false;
        ordered.Add(new(key, value));
        return true;
    }

    public T this[TKey key] => byKey[key];
    public IEnumerable<TKey> Keys => ordered.Select(e => e.Key);
    public IEnumerable<T> Values => ordered.Select(e => e.Value);
    public int Count => ordered.Count;
    public bool ContainsKey(TKey key) => byKey.ContainsKey(key);
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out T value) => byKey.TryGetValue(key, out value);
    public IEnumerator<KeyValuePair<TKey, T>> GetEnumerator() => ordered.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
