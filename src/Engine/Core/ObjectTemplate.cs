using System.Numerics;

namespace Zav.Engine.Core;

/// <summary>
/// A template of an object tree, shipped as content or built in code, from which copies are made.
/// Its objects belong to no world and never run callbacks. The asset id names it on the network.
/// </summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, SceneObject root, uint? assetId = null)
    {
        if (!root.IsTemplate) throw new ArgumentException("[ObjectTemplate] the root must be a detached object");
        Name = name;
        Root = root;
        AssetId = assetId ?? StableAssetId(name);
    }

    public string Name { get; }
    public uint AssetId { get; }
    public SceneObject Root { get; }

    /// <summary>Builds a template: the callback adds components and children to a detached root.</summary>
    public static ObjectTemplate Build(string name, Action<SceneObject> build, uint? assetId = null)
    {
        var root = SceneObject.CreateDetached(name);
        build(root);
        return new ObjectTemplate(name, root, assetId);
    }

    /// <summary>Adds a detached child to a template object.</summary>
    public static SceneObject AddChild(SceneObject parent, string name, Transform? transform = null)
    {
        var child = SceneObject.CreateDetached(name, transform);
        child.Transform.AttachDetachedChild(parent.Transform);
        return child;
    }

    public T? GetComponent<T>() where T : class => Root.GetComponent<T>();

    /// <summary>A copy in the current world at the template's own pose, named like the template with "(Clone)".</summary>
    public SceneObject Instantiate(Transform? parent = null) => EngineObject.Instantiate(Root, parent);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        EngineObject.Instantiate(Root, position, rotation, parent);

    /// <summary>FNV-1a of the name: the same on every machine and in every build.</summary>
    public static uint StableAssetId(string name)
    {
        var hash = Mathematics.Fnv1a.Hash32(name);
        return hash == 0 ? 1u : hash;
    }

    public override string ToString() => $"{Name} (template {AssetId})";
}
