namespace Zav.Engine.Core;

/// <summary>
/// The components of a type on an object and below it, as <see cref="SceneObject.GetComponentsInChildren{T}(List{T}, bool)"/>
/// finds them (active objects only), searched again only after the tree changed
/// (<see cref="SceneObject.HierarchyVersion"/>, which an active switch raises too): for code
/// that reads them every frame. A component's copy keeps the cache its own constructor made: the
/// copy's tree is another tree, and copies in other worlds run on other threads.
/// </summary>
public sealed class ComponentsInChildrenCache<T> : ICloneableField where T : class
{
    readonly List<T> found = new();
    SceneObject? root;
    int version;

    public IReadOnlyList<T> Get(SceneObject from)
    {
        if (!ReferenceEquals(root, from) || version != from.HierarchyVersion)
        {
            from.GetComponentsInChildren(found);
            (root, version) = (from, from.HierarchyVersion);
        }
        return found;
    }

    void ICloneableField.CopyFrom(object source, CloneMap map) { }
}
