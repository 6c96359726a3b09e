/*
 * Gives a cloned component its own containers, so that adding to or removing from one afterwards
 * leaves the other unchanged. Each method builds a fresh container and passes the values through
 * ValueCopier, or through RuntimeValueCopier where the element type is known only at run time;
 * dictionary keys go through RemapKey instead. The class holds no state: the CloneMap passed along
 * links source objects to their copies. An object missing from that map is kept as it is, so the
 * map has to be filled before keys are remapped.
 */
namespace Zav.Engine.Core;

/// <summary>
/// Copies of nullable structs, arrays and the collection kinds a template's copy never shares, each item copied by
/// the rule of its declared type. A collection of a derived type is shared, as any other object.
/// Sets and keyed collections keep their comparer and are filled in their own order; keys are
/// remapped when they are engine objects and otherwise kept.
/// </summary>
internal static class CollectionCopier
{
    public static T? CopyNullable<T>(T? value, CloneMap map) where T : struct =>
        value is { } present ? ValueCopier<T>.Copy(present, map) : value;

    public static T[] CopyVector<T>(T[] source, CloneMap map)
    {
        // The shallow clone keeps the array's length and runtime element type. Unlike the list
        // methods, this one needs a non-null source.
        var copy = (T[])source.Clone();
        // For shared elements the shallow clone is already the finished copy.
        if (ValueCopier<T>.IsShared) return copy;
        for (var i = 0; i < copy.Length; i++) copy[i] = ValueCopier<T>.Copy(copy[i], map);
        return copy;
    }

    /// <summary>Arrays of more than one rank (or another lower bound), walked in row-major order.</summary>
    public static object CopyAnyArray(object value, CloneMap map)
    {
        var array = (Array)value;
        var copy = (Array)array.Clone();
        var element = array.GetType().GetElementType()!;
        // Pointer elements cannot be boxed by GetValue, so they must leave before the loop.
        if (element.IsPointer || element.IsFunctionPointer || CopyRules.IsShared(element)) return copy;
        var indices = new int[array.Rank];
        for (var flat = 0; flat < array.Length; flat++)
        {
            // Splits the flat position into one index per dimension, the last varying fastest. In
            // a 2 by 3 array with zero lower bounds, flat 4 gives 4 % 3 = 1, then 4 / 3 = 1, so
            // [1, 1]. A dimension of length zero makes Length zero, so the modulo is never
            // reached.
            var rest = flat;
            for (var d = array.Rank - 1; d >= 0; d--)
            {
                var length = array.GetLength(d);
                indices[d] = array.GetLowerBound(d) + rest % length;
                rest /= length;
            }
            copy.SetValue(RuntimeValueCopier.Copy(copy.GetValue(indices), map), indices);
        }
        return copy;
    }

    public static List<T> CopyList<T>(List<T> source, CloneMap map)
    {
        // Null comes back as null. The exact type test matters because a plain List would lose
        // whatever a subclass adds.
        if (source is null || source.GetType() != typeof(List<T>)) return source!;
        var copy = new List<T>();
        for (var i = 0; i < source.Count; i++) copy.Add(ValueCopier<T>.Copy(source[i], map));
        return copy;
    }

    public static HashSet<T> CopyHashSet<T>(HashSet<T> source, CloneMap map)
    {
        if (source is null || source.GetType() != typeof(HashSet<T>)) return source!;
        var copy = new HashSet<T>(source.Comparer);
        // Items that become equal once copied collapse into one, since Add ignores duplicates.
        foreach (var item in source) copy.Add(ValueCopier<T>.Copy(item, map));
        return copy;
    }

    public static SortedSet<T> CopySortedSet<T>(SortedSet<T> source, CloneMap map)
    {
        if (source is null || source.GetType() != typeof(SortedSet<T>)) return source!;
        var copy = new SortedSet<T>(source.Comparer);
        // The comparer runs on the copied items, so they are sorted by their own state, not the
        // source's.
        foreach (var item in source) copy.Add(ValueCopier<T>.Copy(item, map));
        return copy;
    }

    public static Queue<T> CopyQueue<T>(Queue<T> source, CloneMap map)
    {
        if (source is null || source.GetType() != typeof(Queue<T>)) return source!;
        var copy = new Queue<T>();
        // Enumerating runs from head to tail without dequeuing, so the source stays intact.
        foreach (var item in source) copy.Enqueue(ValueCopier<T>.Copy(item, map));
        return copy;
    }

    public static Dictionary<TKey, TValue> CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue> source, CloneMap map) where TKey : notnull
    {
        if (source is null || source.GetType() != typeof(Dictionary<TKey, TValue>)) return source!;
        var copy = new Dictionary<TKey, TValue>(source.Comparer);
        // The indexer, unlike Add, does not throw when two keys remap to the same one; the later
        // value wins.
        foreach (var (key, value) in source) copy[RemapKey(key, map)] = ValueCopier<TValue>.Copy(value, map);
        return copy;
    }

    public static OrderedDictionary<TKey, TValue> CopyOrderedDictionary<TKey, TValue>(OrderedDictionary<TKey, TValue> source, CloneMap map) where TKey : notnull
    {
        if (source is null || source.GetType() != typeof(OrderedDictionary<TKey, TValue>)) return source!;
        var copy = new OrderedDictionary<TKey, TValue>(source.Comparer);
        // New keys are appended, which preserves the insertion order.
        foreach (var (key, value) in source) copy[RemapKey(key, map)] = ValueCopier<TValue>.Copy(value, map);
        return copy;
    }

    public static SortedDictionary<TKey, TValue> CopySortedDictionary<TKey, TValue>(SortedDictionary<TKey, TValue> source, CloneMap map) where TKey : notnull
    {
        if (source is null || source.GetType() != typeof(SortedDictionary<TKey, TValue>)) return source!;
        var copy = new SortedDictionary<TKey, TValue>(source.Comparer);
        foreach (var (key, value) in source) copy[RemapKey(key, map)] = ValueCopier<TValue>.Copy(value, map);
        return copy;
    }

    public static SortedList<TKey, TValue> CopySortedList<TKey, TValue>(SortedList<TKey, TValue> source, CloneMap map) where TKey : notnull
    {
        if (source is null || source.GetType() != typeof(SortedList<TKey, TValue>)) return source!;
        var copy = new SortedList<TKey, TValue>(source.Comparer);
        foreach (var (key, value) in source) copy[RemapKey(key, map)] = ValueCopier<TValue>.Copy(value, map);
        return copy;
    }

    /// <summary>
    /// Tests the key's runtime type, so keys declared as object or an interface are remapped too. A
    /// struct key that contains an engine object is kept unchanged.
    /// </summary>
    static TKey RemapKey<TKey>(TKey key, CloneMap map) where TKey : notnull =>
        key is EngineObject ? (TKey)map.RemapObject(key)! : key;
}
