namespace Zav.Engine.Core;

/// <summary>
/// Deep copy of an object tree. Each component is made with its parameterless constructor, then
/// its fields are copied: references into the copied tree point at the copies, lists, arrays and
/// dictionaries are copied, field objects that can copy themselves do so, delegates are not copied
/// (listeners are bound in code when the copy wakes), everything else is shared. The fields are
/// copied by a plan compiled once per component type (<see cref="ComponentCopyPlan"/>).
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject source, World world, Transform? parent, (System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)? pose)
    {
        var map = new CloneMap();
        SceneObject copy;
        using (world.Enter())
        {
            copy = CopyTree(source, world, map, parent);
            copy.Name = source.Name + "(Clone)";
            if (pose is { } p) copy.Transform.SetPositionAndRotation(p.position, p.rotation);
            CopyComponentsOfTree(source, copy, map);
            ActivateTree(copy, source);
        }
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, World world, CloneMap map, Transform? parent)
    {
        var transform = (Transform)ComponentFactory.Create(source.Transform.GetType());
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

        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = ComponentFactory.Create(c.GetType());
            if (cc is Behaviour b && c is Behaviour sb) b.EnabledWithoutCallbacks(sb.Enabled);
            copy.AddComponent(cc);
            map.Add(c, cc);
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.SceneObject, world, map, copy.Transform);
        return copy;
    }

    /// <summary>Each object before its children, in the order of the tree, as the copy was built.</summary>
    static void CopyComponentsOfTree(SceneObject src, SceneObject dst, CloneMap map)
    {
        CopyComponents(src, dst, map);
        for (var i = 0; i < src.Transform.ChildCount; i++)
            CopyComponentsOfTree(src.Transform.GetChild(i).SceneObject, dst.Transform.GetChild(i).SceneObject, map);
    }

    static void CopyComponents(SceneObject src, SceneObject dst, CloneMap map)
    {
        // The copy holds its transform and then one component for each live one of the source, in order.
        var copies = dst.ComponentList;
        var next = 0;
        foreach (var source in src.ComponentList)
        {
            if (source is Transform || source.IsDestroyed) continue;
            while (copies[next] is Transform) next++;
            var copy = copies[next++];
            ComponentCopyPlan.For(source.GetType()).CopyFields(source, copy, map);
            copy.OnCloned(source, map);
        }
        ComponentCopyPlan.For(src.Transform.GetType()).CopyFields(src.Transform, dst.Transform, map);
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
}
