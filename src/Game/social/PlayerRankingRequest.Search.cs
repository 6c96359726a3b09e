namespace Zav.Game.Social;

// Captain search: every form of the letter i matches every other, case and accents do not count
// ("isik" finds "Işık", "ayşe" finds "AYSE").
public sealed partial class PlayerRankingRequest
{
    /// <summary>The search as used: trimmed, then its first 32 characters (UTF-16 units).</summary>
    public static string CleanSearch(string? text)
    {
        var trimmed = (text ?? "").Trim();
        return trimmed.Length > RankingSearchMaxLength ? trimmed[..RankingSearchMaxLength] : trimmed;
    }

    /// <summary>"İ", "I" and "ı" become "i", then the text is lowered with invariant rules.</summary>
    public static string FoldSearchText(string? text) =>
        (text ?? "").Replace('\u0130', 'i').Replace('I', 'i').Replace('\u0131', 'i').ToLowerInvariant();

    /// <summary>Both texts folded: equal ignoring case and non-spacing marks.</summary>
    public static bool FoldedEquals(string foldedName, string foldedSearch) =>
        SearchCompare.Compare(foldedName, foldedSearch, SearchOptions) == 0;

    /// <summary>Both texts folded: the search occurs in the name ignoring case and non-spacing marks.</summary>
    public static bool FoldedContains(string foldedName, string foldedSearch) =>
        SearchCompare.IndexOf(foldedName, foldedSearch, SearchOptions) >= 0;

    /// <summary>The index of the first captain named as the search, else of the first whose name contains it; -1 for none.</summary>
    public static int FindCaptain(IReadOnlyList<RankingSnapshot.Row> list, string search)
    {
        var key = CaptainSearchKey.Of(search);
        var firstContaining = -1;
        for (var i = 0; i < list.Count; i++)
        {
            var name = list[i].SearchKey;
            if (name.EqualTo(key)) return i;
            if (firstContaining < 0 && name.Contains(key)) firstContaining = i;
        }
        return firstContaining;
    }

    /// <summary>
    /// Up to five captains for a typed search: the first one named exactly so, then the others
    /// whose name contains it, in list order, each with its 1-based place.
    /// </summary>
    public static (string[] names, int[] positions) Suggestions(IReadOnlyList<RankingSnapshot.Row> list, string cleanedSearch)
    {
        var key = CaptainSearchKey.Of(cleanedSearch);
        var picked = new List<int>(RankingSuggestionCount);
        var equal = -1;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].SearchKey.EqualTo(key)) continue;
            equal = i;
            picked.Add(i);
            break;
        }
        for (var i = 0; i < list.Count && picked.Count < RankingSuggestionCount; i++)
            if (i != equal && list[i].SearchKey.Contains(key)) picked.Add(i);
        return (picked.Select(i => list[i].name).ToArray(), picked.Select(i => i + 1).ToArray());
    }
}
