/*
 * Copies a scene object tree in three passes over one shared CloneMap. CopyTree first builds the
 * objects and components and enters each source and its copy in the map; CopyComponents then fills
 * in fields and calls OnCloned; SetActiveFlags restores the active state last. The order matters:
 * a field may refer to an object anywhere in the tree, so the whole map must exist before the
 * first field is copied.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Zav.Engine.Core;

namespace Zav.Tests.Support;

/// <summary>
/// A copy of an object tree made field by field through reflection (boxing every value): the
/// reference that the engine's compiled copy is held against, step for step the same tree, the
/// same order of OnCloned calls and the same rules for every kind of field. A boxed struct that
/// holds references is copied into a new box, so the source's box is never changed.
/// </summary>
public static class ReflectiveTemplateCopy
{
    const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// These methods are found by name, so renaming one in the engine still compiles here:
    /// GetMethod returns null and the failure shows only at the first Invoke. What an invoked
    /// method throws arrives wrapped in a TargetInvocationException.
    /// </summary>
    static readonly MethodInfo addToMap = typeof(CloneMap).GetMethod("Add", AnyInstance)!;
    static readonly MethodInfo copyPose = typeof(Transform).GetMethod("CopyPoseFrom", AnyInstance)!;
    static readonly MethodInfo enableQuietly = typeof(Behaviour).GetMethod("EnabledWithoutCallbacks", AnyInstance)!;
    static readonly MethodInfo activateQuietly = typeof(SceneObject).GetMethod("SetActiveQuietly", AnyInstance)!;
    static readonly MethodInfo onCloned = typeof(Component).GetMethod("OnCloned", AnyInstance)!;
    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", AnyInstance)!;
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();
    /// <summary>
    /// Holds all instance fields of a struct that contains references somewhere, not only the
    /// reference fields; null marks a struct that contains none.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]?> referenceFieldsByStruct = new();

    /// <summary>A copy of <paramref name="source"/> in <paramref name="world"/>, as Instantiate makes it.</summary>
    public static SceneObject Copy(SceneObject source, World world, Transform? parent = null, (Vector3 position, Quaternion rotation)? pose = null)
    {
        var map = new CloneMap();
        using (world.Enter())
        {
            var copy = CopyTree(source, map, parent);
            copy.Name = source.Name + "(Clone)";
            if (pose is { } p) copy.Transform.SetPositionAndRotation(p.position, p.rotation);
            foreach (var (src, dst) in Pairs(source, copy)) CopyComponents(src, dst, map);
            SetActiveFlags(copy, source, isRoot: true);
            return copy;
        }
    }

    /// <summary>The fields a copy takes over, derived class first: delegates and [NotCloned] fields left out.</summary>
    public static FieldInfo[] CopiedFields(Type type) => fieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Goes up level by level because reflection on a derived type does not return the private
        // fields of its bases. It stops before the three engine base types, whose state CopyTree
        // carries over where needed.
        for (var current = t; current != null && current != typeof(Component) && current != typeof(Behaviour) && current != typeof(Transform); current = current.BaseType)
            foreach (var f in current.GetFields(AnyInstance | BindingFlags.DeclaredOnly))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsDefined(typeof(NotClonedAttribute))) fields.Add(f);
        return fields.ToArray();
    });

    static SceneObject CopyTree(SceneObject source, CloneMap map, Transform? parent)
    {
        var copy = new SceneObject(source.Name, (Transform)Activator.CreateInstance(source.Transform.GetType(), nonPublic: true)!)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        // The copy stays inactive from here until SetActiveFlags, while its components are added
        // and their fields filled.
        copy.SetActive(false);
        if (parent != null) copy.Transform.SetParent(parent, worldPositionStays: false);
        copyPose.Invoke(copy.Transform, [source.Transform]);
        addToMap.Invoke(map, [source, copy]);
        addToMap.Invoke(map, [source.Transform, copy.Transform]);
        foreach (var c in source.Components)
        {
            // The Transform was already made with the object. CopyComponents must skip the same
            // components, since it pairs them by position.
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Set before the component is added, so it joins the object with the source's enabled
            // state.
            if (cc is Behaviour b && c is Behaviour sb) enableQuietly.Invoke(b, [sb.Enabled]);
            copy.AddComponent(cc);
            addToMap.Invoke(map, [c, cc]);
        }
        foreach (var child in source.Transform.Children) CopyTree(child.SceneObject, map, copy.Transform);
        return copy;
    }

    /// <summary>
    /// Yields a parent before its children and pairs children by index, so both trees need the same
    /// shape. It is lazy: a parent's children are read only after the caller has handled that
    /// parent.
    /// </summary>
    static IEnumerable<(SceneObject src, SceneObject dst)> Pairs(SceneObject src, SceneObject dst)
    {
        yield return (src, dst);
        for (var i = 0; i < src.Transform.ChildCount; i++)
            foreach (var pair in Pairs(src.Transform.GetChild(i).SceneObject, dst.Transform.GetChild(i).SceneObject))
                yield return pair;
    }

    static void CopyComponents(SceneObject src, SceneObject dst, CloneMap map)
    {
        // With A, a destroyed B and C on the source, both arrays hold A and C, so index 1 is C in
        // each.
        var srcComponents = src.Components.Where(c => c is not Transform && !c.IsDestroyed).ToArray();
        var dstComponents = dst.Components.Where(c => c is not Transform).ToArray();
        for (var i = 0; i < srcComponents.Length; i++)
        {
            CopyFields(srcComponents[i], dstComponents[i], map);
            onCloned.Invoke(dstComponents[i], [srcComponents[i], map]);
        }
        // The Transform comes after the object's other components, and so does its OnCloned call.
        CopyFields(src.Transform, dst.Transform, map);
        onCloned.Invoke(dst.Transform, [src.Transform, map]);
    }

    /// <summary>
    /// Descendants get their flags quietly, deepest first; only the root goes through SetActive, at
    /// the end, when the flags below it are already right.
    /// </summary>
    static void SetActiveFlags(SceneObject copy, SceneObject source, bool isRoot)
    {
        for (var i = 0; i < source.Transform.ChildCount; i++)
            SetActiveFlags(copy.Transform.GetChild(i).SceneObject, source.Transform.GetChild(i).SceneObject, false);
        if (!isRoot) activateQuietly.Invoke(copy, [source.ActiveSelf]);
        else copy.SetActive(source.ActiveSelf);
    }

    static void CopyFields(Component source, Component copy, CloneMap map)
    {
        foreach (var field in CopiedFields(source.GetType()))
        {
            var value = field.GetValue(source);
            var target = field.GetValue(copy);
            // A cloneable field that the copy's constructor created is filled in place and keeps
            // its instance. A null source value falls through and overwrites it with null.
            if (target is ICloneableField own && value != null) { own.CopyFrom(value, map); continue; }
            field.SetValue(copy, CopyValue(value, map));
        }
    }

    static object? Remap(object? value, CloneMap map) => value is EngineObject e ? map.Remap(e) : value;

    /// <summary>
    /// Decides per value what is copied and what is shared. Arrays, the listed collections and
    /// structs holding references are copied recursively; strings and other class instances are
    /// shared. Only the exact generic types match, so an instance of a class derived from
    /// List&lt;T&gt; is shared too.
    /// </summary>
    static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject: return Remap(value, map);
            case string: return value;
            case Array array: return CopyArray(array, map);
        }
        var type = value.GetType();
        if (type.IsValueType) return CopyStruct(value, type, map);
        if (!type.IsGenericType) return value;
        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>) || definition == typeof(HashSet<>) || definition == typeof(SortedSet<>) || definition == typeof(Queue<>))
        {
            var result = NewCollectionLike(value, type);
            var add = type.GetMethod(definition == typeof(Queue<>) ? "Enqueue" : "Add")!;
            foreach (var item in (IEnumerable)value) add.Invoke(result, [CopyValue(item, map)]);
            return result;
        }
        if (definition == typeof(Dictionary<,>) || definition == typeof(OrderedDictionary<,>) || definition == typeof(SortedDictionary<,>) || definition == typeof(SortedList<,>))
        {
            var result = (IDictionary)NewCollectionLike(value, type);
            // Keys are only remapped, while values are copied in depth. Enumerating through
            // IDictionary is what yields DictionaryEntry items. The indexer lets a later key
            // replace an equal one, where Add would throw.
            foreach (DictionaryEntry e in (IDictionary)value) result[Remap(e.Key, map)!] = CopyValue(e.Value, map);
            return result;
        }
        return value;
    }

    static object CopyStruct(object boxed, Type type, CloneMap map)
    {
        var fields = referenceFieldsByStruct.GetOrAdd(type, static t => ContainsReferences(t) ? t.GetFields(AnyInstance) : null);
        // Returning the same box is enough here, as the struct has no references to remap and
        // storing it in a field or element copies its contents.
        if (fields == null) return boxed;
        var copy = memberwiseClone.Invoke(boxed, null)!;
        foreach (var f in fields) f.SetValue(copy, CopyValue(f.GetValue(copy), map));
        return copy;
    }

    /// <summary>
    /// Looks through nested structs: three floats give false, a struct with a string inside another
    /// struct gives true. Primitives must be ruled out first, and a field of the struct's own type
    /// skipped, or the recursion might not end.
    /// </summary>
    static bool ContainsReferences(Type t) =>
        !t.IsPrimitive && !t.IsEnum && !t.IsPointer &&
        t.GetFields(AnyInstance).Any(f => !f.FieldType.IsValueType || (f.FieldType != t && ContainsReferences(f.FieldType)));

    static Array CopyArray(Array array, CloneMap map)
    {
        var copy = (Array)array.Clone();
        var indices = new int[array.Rank];
        for (var flat = 0; flat < array.Length; flat++)
        {
            // Turns the flat position into one index per dimension, the last running fastest: in a
            // 2 by 3 array, 4 gives 4 % 3 = 1, then 4 / 3 = 1, so [1, 1]. An empty array never
            // gets here, so length is not zero.
            var rest = flat;
            for (var d = array.Rank - 1; d >= 0; d--)
            {
                var length = array.GetLength(d);
                indices[d] = array.GetLowerBound(d) + rest % length;
                rest /= length;
            }
            copy.SetValue(CopyValue(copy.GetValue(indices), map), indices);
        }
        return copy;
    }

    static object NewCollectionLike(object value, Type type)
    {
        // Carries over the comparer, so a set that ignores case still does in the copy. Lists and
        // queues have no such property and take the parameterless constructor.
        var comparer = type.GetProperty("Comparer")?.GetValue(value);
        return comparer == null ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, comparer)!;
    }
}
