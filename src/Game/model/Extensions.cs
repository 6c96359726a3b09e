using System.Globalization;

namespace Zav.Game.Model;

/// <summary>Small extensions used across the game: number parsing, the stable name hash and duplicate detection.</summary>
public static class Extensions
{
    /// <summary>The name's stable 32-bit hash, the same on every platform and in every run.</summary>
    public static int GetStableHashCode(this string text) => StableHash.Of(text);

    /// <summary>The decimal number in the text (sign and surrounding white space allowed); 0 when there is none or it is out of range.</summary>
    public static int ToInt(this string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var value) ? value : 0;

    public static long ToLong(this string? text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>Every key that more than one element yields, once each, in the order of first occurrence.</summary>
    public static List<TKey> FindDuplicates<T, TKey>(this IEnumerable<T> list, Func<T, TKey> keySelector) where TKey : notnull
    {
        var counts = new Dictionary<TKey, int>();
        var order = new List<TKey>();
        foreach (var element in list)
        {
            var key = keySelector(element);
            if (counts.TryGetValue(key, out var count)) counts[key] = count + 1;
            else { counts[key] = 1; order.Add(key); }
        }
        return order.Where(k => counts[k] > 1).ToList();
    }

    public static bool HasDuplicates<T>(this IReadOnlyCollection<T> list) => list.Distinct().Count() < list.Count;
}
