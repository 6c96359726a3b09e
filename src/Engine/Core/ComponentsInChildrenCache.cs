namespace Zav.Engine.Core;

/// <summary>
/// The components of a type on an object and below it, as <see cref="SceneObject.GetComponentsInChildren{T}(List{T}, bool)"/>
/// finds them (active objects only), searched again only after the tree changed
/// (<see cref="SceneObject.HierarchyVersion"/>) or the object's own active state did: for code
/// that reads them every frame.
/// </summary>
public sealed class ComponentsInChildrenCache<T> where T : class
{
    readonly List<T> found = new();
    SceneObject? root;
    int version;
    bool active;

    public IReadOnlyList<T> Get(SceneObject from)
    {
        if (!ReferenceEquals(root, from) || version != from.HierarchyVersion || active != from.ActiveInHierarchy)
        {
            from.GetComponentsInChildren(found);
            (root, version, active) = (from, from.HierarchyVersion, from.ActiveInHierarchy);
        }
        return found;
    }
}
