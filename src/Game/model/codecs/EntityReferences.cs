using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;

namespace Zav.Game.Model.Codecs;

/// <summary>
/// The entity-ref encoding: the u32 network id of a spawned object, 0 for none. The networking
/// layer plugs in how an object's id is found and how an id is looked up on the reading side
/// (the server's spawned objects when the server is active, otherwise the client's).
/// </summary>
public static class EntityReferences
{
    static Func<SceneObject, uint> netIdOf = static _ => 0;
    static Func<uint, SceneObject?> findSpawned = static _ => null;

    /// <summary>Called once by the networking layer when it starts.</summary>
    public static void Use(Func<SceneObject, uint> netIdOfObject, Func<uint, SceneObject?> findSpawnedObject)
    {
        netIdOf = netIdOfObject;
        findSpawned = findSpawnedObject;
    }

    /// <summary>The current pair, so a test can put back what it replaced.</summary>
    internal static (Func<SceneObject, uint> NetIdOf, Func<uint, SceneObject?> FindSpawned) Resolvers
    {
        get => (netIdOf, findSpawned);
        set => (netIdOf, findSpawned) = value;
    }

    public static void Write(NetworkWriter writer, SceneObject? target)
    {
        if (target == null) { writer.WriteUInt(0); return; }
        var id = netIdOf(target);
        if (id == 0) Log.Warning($"[Net] the unspawned object \"{target.Name}\" was serialised as no object");
        writer.WriteUInt(id);
    }

    public static SceneObject? Read(NetworkReader reader)
    {
        var id = reader.ReadUInt();
        return id == 0 ? null : findSpawned(id);
    }
}
