/*
 * Picks how a type is referenced on the wire: subclasses of NetworkBehaviour count as Component,
 * while NetworkIdentity and SceneObject must match exactly.
 */
using Zav.Engine.Core;

namespace Zav.Engine.Networking;

internal static class ReferenceKinds
{
    public static ReferenceKind Of(Type type)
    {
        if (type == typeof(NetworkIdentity)) return ReferenceKind.Identity;
        if (type == typeof(SceneObject)) return ReferenceKind.SceneObject;
        return typeof(NetworkBehaviour).IsAssignableFrom(type) ? ReferenceKind.Component : ReferenceKind.None;
    }
}
