using System.Collections.Concurrent;
using System.Reflection;

namespace Zav.Engine.Core;

/// <summary>
/// What a template's copy does with a value, decided once from the declared type of the field (or
/// element, or entry) that holds it. The decision is the same as one taken from the value's own
/// type would be: references to engine objects are remapped, arrays and the collection kinds below
/// (of exactly that type, not a derived one) are copied, structs holding any of these are copied
/// field by field, everything else is shared. Only fields typed object, an interface or an array
/// leave the decision to the value (<see cref="RuntimeValueCopier"/>).
/// </summary>
internal static class CopyRules
{
    internal const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static readonly ConcurrentDictionary<Type, bool> sharedByType = new();

    /// <summary>The collection kinds a copy makes anew, each with its copy method in <see cref="CollectionCopier"/>.</summary>
    static readonly Dictionary<Type, string> collectionCopiers = new()
    {
        [typeof(List<>)] = nameof(CollectionCopier.CopyList),
        [typeof(HashSet<>)] = nameof(CollectionCopier.CopyHashSet),
        [typeof(SortedSet<>)] = nameof(CollectionCopier.CopySortedSet),
        [typeof(Queue<>)] = nameof(CollectionCopier.CopyQueue),
        [typeof(Dictionary<,>)] = nameof(CollectionCopier.CopyDictionary),
        [typeof(OrderedDictionary<,>)] = nameof(CollectionCopier.CopyOrderedDictionary),
        [typeof(SortedDictionary<,>)] = nameof(CollectionCopier.CopySortedDictionary),
        [typeof(SortedList<,>)] = nameof(CollectionCopier.CopySortedList),
    };

    /// <summary>True when the copy of any value of this type is the value itself.</summary>
    public static bool IsShared(Type type) => sharedByType.GetOrAdd(type, ComputeShared);

    static bool ComputeShared(Type type)
    {
        if (type.IsPointer || type.IsFunctionPointer || type.IsPrimitive || type.IsEnum || type == typeof(string)) return true;
        if (type.IsValueType)
            return type.GetFields(AnyInstance).All(f => ComputeShared(f.FieldType));
        return !DecidedByValue(type) && !typeof(EngineObject).IsAssignableFrom(type) && !IsCollectionKind(type);
    }

    /// <summary>Types whose values may be engine objects, arrays, boxed structs or collections: object, interfaces, arrays.</summary>
    static bool DecidedByValue(Type type) =>
        type == typeof(object) || type.IsInterface || type.IsArray || type == typeof(Array) || type == typeof(ValueType) || type == typeof(Enum);

    static bool IsCollectionKind(Type type) =>
        type.IsGenericType && !type.IsGenericTypeDefinition && collectionCopiers.ContainsKey(type.GetGenericTypeDefinition());

    /// <summary>True when a field of this type may hold an object that copies itself (<see cref="ICloneableField"/>).</summary>
    public static bool MayCopyItself(Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (typeof(ICloneableField).IsAssignableFrom(underlying)) return true;
        if (underlying.IsValueType || underlying.IsSealed || underlying.IsArray || underlying.IsPointer || underlying.IsFunctionPointer) return false;
        return true;
    }

    /// <summary>The copy of a value of <typeparamref name="T"/>, or null when every value is shared.</summary>
    public static Func<T, CloneMap, T>? For<T>()
    {
        var type = typeof(T);
        if (IsShared(type)) return null;
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return Typed<T>(nameof(CollectionCopier.CopyNullable), underlying);
        if (type.IsValueType) return StructCopyPlan.Build<T>();
        if (typeof(EngineObject).IsAssignableFrom(type)) return static (value, map) => (T)map.RemapObject(value)!;
        if (IsCollectionKind(type)) return Typed<T>(collectionCopiers[type.GetGenericTypeDefinition()], type.GetGenericArguments());
        return static (value, map) => (T)RuntimeValueCopier.Copy(value, map)!;
    }

    /// <summary>A generic copy method of <see cref="CollectionCopier"/> made for the given type arguments.</summary>
    static Func<T, CloneMap, T> Typed<T>(string method, params Type[] typeArguments) =>
        typeof(CollectionCopier).GetMethod(method, BindingFlags.Static | BindingFlags.Public)!
            .MakeGenericMethod(typeArguments)
            .CreateDelegate<Func<T, CloneMap, T>>();
}
