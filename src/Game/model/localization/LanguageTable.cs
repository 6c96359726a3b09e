/*
 * Pairs a dictionary for lookup by exact, case-sensitive key with a list that preserves insertion
 * order; TryAdd fills both together, so they hold the same entries.
 */
namespace Zav.Game.Model.Localization;

/// <summary>One language's texts by key, keeping the order of the table's entries.</summary>
public sealed class LanguageTable
{
    readonly Dictionary<string, string> byKey = new(StringComparer.Ordinal);
    readonly List<KeyValuePair<string, string>> entries = [];

    public static readonly LanguageTable Empty = new();

    public IReadOnlyList<KeyValuePair<string, string>> Entries => entries;
    public int Count => entries.Count;

    public bool TryGetValue(string key, out string text) => byKey.TryGetValue(key, out text!);
    public bool ContainsKey(string key) => byKey.ContainsKey(key);

    internal bool TryAdd(string key, string text)
    {
        // A repeated key returns false before the list is touched, so the first text stays.
        if (!byKey.TryAdd(key, text)) return false;
        entries.Add(new(key, text));
        return true;
    }
}
