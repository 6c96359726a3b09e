using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zav.Engine.Core;

/// <summary>
/// Deep copy of an object tree. Each component is made with its parameterless constructor, then
/// its fields are copied: references into the copied tree point at the copies, lists, arrays and
/// dictionaries are copied, field objects that can copy themselves do so, delegates are not copied
/// (listeners are bound in code when the copy wakes), everything else is shared.
/// </summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]?> referenceFieldsByStruct = new();

    public static SceneObject Clone(SceneObject source, World world, Transform? parent, (System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)? pose)
    {
        var map = new CloneMap();
        SceneObject copy;
        using (world.Enter())
        {
            copy = CopyTree(source, world, map, parent);
            copy.Name = source.Name + "(Clone)";
            if (pose is { } p) copy.Transform.SetPositionAndRotation(p.position, p.rotation);
            foreach (var (src, dst) in EnumeratePairs(source, copy)) CopyComponents(src, dst, map);
            ActivateTree(copy, source);
        }
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, World world, CloneMap map, Transform? parent)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType(), nonPublic: true)!;
        var copy = new SceneObject(source.Name, transform)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        // Built inactive so nothing wakes before every reference is remapped.
        copy.SetActive(false);
        if (parent != null) copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.CopyPoseFrom(source.Transform);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);

        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (cc is Behaviour b && c is Behaviour sb) b.EnabledWithoutCallbacks(sb.Enabled);
            copy.AddComponent(cc);
            map.Add(c, cc);
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.SceneObject, world, map, copy.Transform);
        return copy;
    }

    static IEnumerable<(SceneObject src, SceneObject dst)> EnumeratePairs(SceneObject src, SceneObject dst)
    {
        yield return (src, dst);
        for (var i = 0; i < src.Transform.ChildCount; i++)
            foreach (var pair in EnumeratePairs(src.Transform.GetChild(i).SceneObject, dst.Transform.GetChild(i).SceneObject))
                yield return pair;
    }

    static void CopyComponents(SceneObject src, SceneObject dst, CloneMap map)
    {
        var srcComponents = src.Components.Where(c => c is not Transform && !c.IsDestroyed).ToArray();
        var dstComponents = dst.Components.Where(c => c is not Transform).ToArray();
        for (var i = 0; i < srcComponents.Length; i++)
        {
            CopyFields(srcComponents[i], dstComponents[i], map);
            dstComponents[i].OnCloned(srcComponents[i], map);
        }
        CopyFields(src.Transform, dst.Transform, map);
        dst.Transform.OnCloned(src.Transform, map);
    }

    static void ActivateTree(SceneObject copy, SceneObject source)
    {
        // Children keep their own active flags; the root takes the source's.
        SetActiveFlags(copy, source, isRoot: true);
    }

    static void SetActiveFlags(SceneObject copy, SceneObject source, bool isRoot)
    {
        for (var i = 0; i < source.Transform.ChildCount; i++)
            SetActiveFlags(copy.Transform.GetChild(i).SceneObject, source.Transform.GetChild(i).SceneObject, false);
        if (!isRoot) copy.SetActiveQuietly(source.ActiveSelf);
        else copy.SetActive(source.ActiveSelf);
    }

    static void CopyFields(Component source, Component copy, CloneMap map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            var value = field.GetValue(source);
            var target = field.GetValue(copy);
            if (target is ICloneableField own && value != null) { own.CopyFrom(value, map); continue; }
            field.SetValue(copy, CopyValue(value, field.FieldType, map));
        }
    }

    static object? CopyValue(object? value, Type declared, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject: return map.RemapObject(value);
            case string: return value;
            case Array array:
                return CopyArray(array, map);
        }
        var type = value.GetType();
        if (type.IsValueType) return CopyStruct(value, type, map);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) || definition == typeof(HashSet<>) || definition == typeof(SortedSet<>) || definition == typeof(Queue<>))
            {
                var list = (IEnumerable)value;
                var result = NewCollectionLike(value, type);
                var add = type.GetMethod(definition == typeof(Queue<>) ? "Enqueue" : "Add")!;
                foreach (var item in list) add.Invoke(result, [CopyValue(item, typeof(object), map)]);
                return result;
            }
            // Every keyed kind, in its own order; a copy must never share its template's entries.
            if (definition == typeof(Dictionary<,>) || definition == typeof(OrderedDictionary<,>) || definition == typeof(SortedDictionary<,>) || definition == typeof(SortedList<,>))
            {
                var dict = (IDictionary)value;
                var result = (IDictionary)NewCollectionLike(value, type);
                foreach (DictionaryEntry e in dict) result[map.RemapObject(e.Key)!] = CopyValue(e.Value, typeof(object), map);
                return result;
            }
        }
        return value;
    }

    /// <summary>A struct holding references gets each field copied, so references into the tree are remapped.</summary>
    static object CopyStruct(object boxed, Type type, CloneMap map)
    {
        var fields = referenceFieldsByStruct.GetOrAdd(type, static t => ContainsReferences(t) ? InstanceFields(t) : null);
        if (fields == null) return boxed;
        // The box is a copy made when the value was read, so it can be changed in place.
        foreach (var f in fields) f.SetValue(boxed, CopyValue(f.GetValue(boxed), f.FieldType, map));
        return boxed;
    }

    static FieldInfo[] InstanceFields(Type t) => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    static bool ContainsReferences(Type t) =>
        !t.IsPrimitive && !t.IsEnum && !t.IsPointer &&
        InstanceFields(t).Any(f => !f.FieldType.IsValueType || (f.FieldType != t && ContainsReferences(f.FieldType)));

    static Array CopyArray(Array array, CloneMap map)
    {
        var copy = (Array)array.Clone();
        var indices = new int[array.Rank];
        for (var flat = 0; flat < array.Length; flat++)
        {
            // Row-major index of the flat position, so arrays of any rank are walked.
            var rest = flat;
            for (var d = array.Rank - 1; d >= 0; d--)
            {
                var length = array.GetLength(d);
                indices[d] = array.GetLowerBound(d) + rest % length;
                rest /= length;
            }
            copy.SetValue(CopyValue(copy.GetValue(indices), typeof(object), map), indices);
        }
        return copy;
    }

    /// <summary>An empty collection of the same type with the same key comparer (sets and dictionaries, hashed or sorted).</summary>
    static object NewCollectionLike(object value, Type type)
    {
        var comparer = type.GetProperty("Comparer")?.GetValue(value);
        return comparer == null ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, comparer)!;
    }

    static FieldInfo[] FieldsOf(Type type) => fieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current != null && current != typeof(Component) && current != typeof(Behaviour) && current != typeof(Transform); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotClonedAttribute))) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
