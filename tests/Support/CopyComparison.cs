/*
 * Finds where two copies of a SceneObject tree differ, with the source tree as the measure of what
 * was shared and what was made anew. Differences first lets PairTrees check the shape and record
 * which object of one copy stands for which of the other, and only then lets CompareTrees visit
 * the component fields. Compare is the recursive centre: it settles nulls, references into the
 * tree and plain values itself and hands arrays, collections and other objects to their own
 * methods, which call it again for each part. An instance serves one comparison, whose state is
 * the pairs, the visited set and the list of differences.
 */
using System.Reflection;
using Zav.Engine.Core;

namespace Zav.Tests.Support;

/// <summary>
/// Compares two copies of one object tree field by field: the same shape, and in every copied
/// component field the same values, the same sharing (an object is either the same one in both
/// copies or, in each, a new one that is not the source's, with equal contents all the way down)
/// and the same remapping (a reference to the source's tree points at the same place in each copy).
/// </summary>
public sealed class CopyComparison
{
    const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Maps each scene object and component of the expected copy to the one at the same place in
    /// the actual copy. PairTrees must have filled it for the whole tree before the first Compare,
    /// since a field may point anywhere in the tree.
    /// </summary>
    readonly Dictionary<object, object> counterparts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Pairs already being compared or done. The key is the pair, so an expected object met again
    /// beside another actual one is still compared.
    /// </summary>
    readonly HashSet<(object, object)> visited = new(new PairComparer());
    readonly List<string> differences = new();

    CopyComparison() { }

    /// <summary>Every difference between <paramref name="expected"/> and <paramref name="actual"/>, both copies of <paramref name="source"/>.</summary>
    public static List<string> Differences(SceneObject source, SceneObject expected, SceneObject actual)
    {
        var comparison = new CopyComparison();
        // CompareTrees indexes children and components by position in all three trees, so it runs
        // only when the shapes agree throughout.
        if (comparison.PairTrees(source.Name, source, expected, actual)) comparison.CompareTrees(source, expected, actual);
        return comparison.differences;
    }

    /// <summary>How many component fields the comparison looked at, over the whole tree.</summary>
    public static int CopiedFieldCount(SceneObject source) =>
        source.GetComponentsInChildren<Component>(includeInactive: true).Sum(c => ReflectiveTemplateCopy.CopiedFields(c.GetType()).Length);

    /// <summary>
    /// Returns false if this object or one below it has another shape. The active flag is compared
    /// between the two copies only, while components and child counts must match the source too.
    /// </summary>
    bool PairTrees(string path, SceneObject source, SceneObject expected, SceneObject actual)
    {
        var sourceKinds = Kinds(source);
        if (!sourceKinds.SequenceEqual(Kinds(expected)) || !sourceKinds.SequenceEqual(Kinds(actual))
            || expected.ActiveSelf != actual.ActiveSelf || expected.Transform.ChildCount != actual.Transform.ChildCount || expected.Transform.ChildCount != source.Transform.ChildCount)
        {
            differences.Add($"{path}: the copies differ in components, children or active flag");
            return false;
        }
        counterparts[expected] = actual;
        for (var i = 0; i < expected.Components.Count; i++) counterparts[expected.Components[i]] = actual.Components[i];
        var paired = true;
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = source.Transform.GetChild(i).SceneObject;
            // The &= does not short-circuit, so the remaining children are still checked after a
            // mismatch and their differences are listed too.
            paired &= PairTrees(path + "/" + child.Name, child, expected.Transform.GetChild(i).SceneObject, actual.Transform.GetChild(i).SceneObject);
        }
        return paired;
    }

    /// <summary>
    /// The order of the names counts, because components are later matched by index. Destroyed
    /// components are left out, as a copy does not carry them.
    /// </summary>
    static IEnumerable<string> Kinds(SceneObject o) => o.Components.Where(c => !c.IsDestroyed).Select(c => c.GetType().FullName!);

    void CompareTrees(SceneObject source, SceneObject expected, SceneObject actual)
    {
        // Index i in this filtered list is the index in both copies: a source with A, a destroyed
        // B and C gives A and C, which match the copies' components 0 and 1.
        var live = source.Components.Where(c => !c.IsDestroyed).ToList();
        for (var i = 0; i < live.Count; i++)
        {
            var path = $"{source.Name}.{live[i].GetType().Name}";
            foreach (var field in ReflectiveTemplateCopy.CopiedFields(live[i].GetType()))
                Compare($"{path}.{field.Name}", field.GetValue(live[i]), field.GetValue(expected.Components[i]), field.GetValue(actual.Components[i]));
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
            CompareTrees(source.Transform.GetChild(i).SceneObject, expected.Transform.GetChild(i).SceneObject, actual.Transform.GetChild(i).SceneObject);
    }

    /// <summary>
    /// The order of the checks matters: each one relies on the cases that those before it have
    /// ruled out. The source value serves only to tell sharing from copying and may be null when
    /// nothing fitting is known.
    /// </summary>
    void Compare(string path, object? source, object? expected, object? actual)
    {
        // Covers an object shared by both copies and two nulls. Boxed values are a new object on
        // each read, so they go on to the checks below.
        if (ReferenceEquals(expected, actual)) return;
        if (expected is null || actual is null)
        {
            differences.Add($"{path}: {Show(expected)} in the reference copy, {Show(actual)} in ours");
            return;
        }
        // A reference into the copied tree has to lead to the same place in the other copy. The
        // contents are not followed here, because CompareTrees visits that object itself.
        if (counterparts.TryGetValue(expected, out var counterpart))
        {
            if (!ReferenceEquals(counterpart, actual)) differences.Add($"{path}: remapped to {Show(expected)} in the reference copy, {Show(actual)} in ours");
            return;
        }
        var type = expected.GetType();
        if (type != actual.GetType())
        {
            differences.Add($"{path}: a {type.Name} in the reference copy, a {actual.GetType().Name} in ours");
            return;
        }
        // These are compared as a whole with Equals. A primitive must not reach CompareFields: its
        // inner field has its own type, so the descent would never end.
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(Pointer) || expected is EngineObject)
        {
            if (!expected.Equals(actual)) differences.Add($"{path}: {Show(expected)} in the reference copy, {Show(actual)} in ours");
            return;
        }
        // The two are different objects by now, so if either is the source's, one copy shared it
        // and the other did not. Value types are excluded because their boxes have no identity to
        // share.
        if (!type.IsValueType && (ReferenceEquals(source, expected) || ReferenceEquals(source, actual)))
        {
            differences.Add($"{path}: one copy shares the source's {type.Name}, the other made its own");
            return;
        }
        // The pair is marked before its contents are visited, which ends the recursion when an
        // object refers back to itself.
        if (!visited.Add((expected, actual))) return;
        // A source value of another type is dropped, since reading it through this type's fields
        // would throw.
        var counterpartSource = source?.GetType() == type ? source : null;
        if (expected is Array expectedArray) CompareArrays(path, (Array?)counterpartSource, expectedArray, (Array)actual);
        else if (IsCollectionKind(type)) CompareCollections(path, type, counterpartSource, expected, actual);
        else CompareFields(path, type, counterpartSource, expected, actual);
    }

    void CompareArrays(string path, Array? source, Array expected, Array actual)
    {
        // Lower bound and length of each dimension: a 2 by 3 array and a 3 by 2 array both hold
        // six elements, but differ here.
        var shape = Enumerable.Range(0, expected.Rank).Select(d => (expected.GetLowerBound(d), expected.GetLength(d))).ToList();
        if (!shape.SequenceEqual(Enumerable.Range(0, actual.Rank).Select(d => (actual.GetLowerBound(d), actual.GetLength(d)))))
        {
            differences.Add($"{path}: arrays of different shapes");
            return;
        }
        var sameShapeSource = source != null && source.Rank == expected.Rank && source.Length == expected.Length ? source : null;
        var flat = 0;
        // The path shows the running index over all dimensions, so element [1, 0] of a 2 by 3
        // array is reported as [3].
        foreach (var (e, a, s) in Elements(expected).Zip(Elements(actual), Elements(sameShapeSource)))
            Compare($"{path}[{flat++}]", s, e, a);
    }

    static IEnumerable<object?> Elements(Array? array)
    {
        // A missing source gives nulls without end, so that Zip, which stops at its shortest
        // input, still covers the whole of the two copies. It must therefore be read lazily;
        // listing it would never finish.
        if (array == null) { while (true) yield return null; }
        foreach (var item in array) yield return item;
    }

    static readonly Type[] collectionKinds =
    [
        typeof(List<>), typeof(HashSet<>), typeof(SortedSet<>), typeof(Queue<>),
        typeof(Dictionary<,>), typeof(OrderedDictionary<,>), typeof(SortedDictionary<,>), typeof(SortedList<,>),
    ];

    /// <summary>
    /// Matches the exact generic type only, so a class derived from List&lt;T&gt; is compared by
    /// its fields.
    /// </summary>
    static bool IsCollectionKind(Type type) => type.IsGenericType && collectionKinds.Contains(type.GetGenericTypeDefinition());

    /// <summary>
    /// The collections a copy makes anew, by their comparer and their items in their own order:
    /// their insides hold hash codes, which differ between the two copies' own objects.
    /// </summary>
    void CompareCollections(string path, Type type, object? source, object expected, object actual)
    {
        // List and Queue have no such property and skip this step.
        if (type.GetProperty("Comparer") is { } comparer)
            Compare(path + ".Comparer", source == null ? null : comparer.GetValue(source), comparer.GetValue(expected), comparer.GetValue(actual));
        // Items are matched by position, so equal items in another order count as differences.
        // Dictionary entries come out as key-value pairs, whose key and value are then compared as
        // fields.
        var expectedItems = ((System.Collections.IEnumerable)expected).Cast<object?>().ToList();
        var actualItems = ((System.Collections.IEnumerable)actual).Cast<object?>().ToList();
        if (expectedItems.Count != actualItems.Count)
        {
            differences.Add($"{path}: {expectedItems.Count} items in the reference copy, {actualItems.Count} in ours");
            return;
        }
        var sourceItems = (source as System.Collections.IEnumerable)?.Cast<object?>().ToList();
        // Source items help only while their positions still correspond, so with another count
        // each is passed as null.
        for (var i = 0; i < expectedItems.Count; i++)
            Compare($"{path}[{i}]", sourceItems?.Count == expectedItems.Count ? sourceItems[i] : null, expectedItems[i], actualItems[i]);
    }

    void CompareFields(string path, Type type, object? source, object expected, object actual)
    {
        // Reflection does not return a base class's private fields for a derived type, so each
        // level is asked for its own until object is reached.
        for (var current = type; current != null && current != typeof(object); current = current.BaseType)
            foreach (var field in current.GetFields(AnyInstance | BindingFlags.DeclaredOnly))
            {
                if (field.FieldType.IsPointer || field.FieldType.IsFunctionPointer) continue;
                Compare($"{path}.{field.Name}", source == null ? null : field.GetValue(source), field.GetValue(expected), field.GetValue(actual));
            }
    }

    /// <summary>
    /// Strings are quoted, so the text null and a null reference look different in a report.
    /// </summary>
    static string Show(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        _ => value.ToString() ?? value.GetType().Name,
    };

    /// <summary>
    /// Compares by identity. The default tuple comparer would use the objects' own Equals and could
    /// take two equal but separate objects for one already visited.
    /// </summary>
    sealed class PairComparer : IEqualityComparer<(object, object)>
    {
        public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((object, object) pair) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(pair.Item1), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(pair.Item2));
    }
}
