using System.Collections.Concurrent;
using System.Reflection;

namespace Zav.Engine.Core;

/// <summary>
/// The copy of a value held as object, an interface or an array, decided by the value's own type
/// once per type. A boxed struct that holds references is copied into a new box: the source's box
/// belongs to the template and stays as it was.
/// </summary>
internal static class RuntimeValueCopier
{
    static readonly ConcurrentDictionary<Type, Func<object, CloneMap, object>?> copyByType = new();

    public static object? Copy(object? value, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject: return map.RemapObject(value);
            case string: return value;
        }
        var copy = copyByType.GetOrAdd(value.GetType(), Build);
        return copy == null ? value : copy(value, map);
    }

    static Func<object, CloneMap, object>? Build(Type type)
    {
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            return type.IsSZArray && !element.IsPointer && !element.IsFunctionPointer
                ? Make(nameof(ForVector), element)
                : CollectionCopier.CopyAnyArray;
        }
        // What is left are structs and the collection kinds, whose declared-type copy fits exactly.
        return CopyRules.IsShared(type) ? null : Make(nameof(ForType), type);
    }

    static Func<object, CloneMap, object> Make(string method, Type typeArgument) =>
        (Func<object, CloneMap, object>)typeof(RuntimeValueCopier).GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(typeArgument).Invoke(null, null)!;

    static Func<object, CloneMap, object> ForVector<T>() => static (value, map) => CollectionCopier.CopyVector((T[])value, map);

    static Func<object, CloneMap, object> ForType<T>() => static (value, map) => ValueCopier<T>.Copy((T)value, map)!;
}
