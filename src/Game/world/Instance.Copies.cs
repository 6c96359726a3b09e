using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

// Making copies: party copies along +z by party id, personal copies where the special maps ask.
public sealed partial class Instance
{
    /// <summary>
    /// The party's copy of the template, or none when the party has one already (a warning: the
    /// portal reuses it) or the template holds its limit of copies. Copies of consecutive party ids
    /// lie one visibility range of the interest grid apart, edge to edge. Both sides make the same
    /// copy; only the server spawns its NPCs.
    /// </summary>
    public static Instance? CreateInstance(Instance template, int partyId)
    {
        if (template.instances.ContainsKey(partyId))
        {
            Log.Warning("[Instance] Instance " + template.Name + " was already created for partyId=" + partyId + ". This should never happen.");
            return null;
        }
        if (template.instances.Count >= template.instanceLimit || HoldsNetworkedObjects(template)) return null;
        var zOffset = (2 * template.bounds.Extents.Z + VisibilityRange(template.World!)) * partyId;
        Log.Info("[Instance] Creating " + template.Name + " Instance with zOffset=" + zOffset);
        var copy = Copy(template, template.Transform.Position + new Vector3(0, 0, zOffset));
        copy.partyId = partyId;
        copy.TakeBounds();
        template.instances[partyId] = copy;
        copy.AddGround();
        if (copy.World!.IsServer) copy.SpawnNpcs();
        return copy;
    }

    /// <summary>
    /// A copy at the position under a personal key (above 0), with no NPCs: the copy already made
    /// under that key, else a new one unless the template holds its limit of copies. Its bounds are
    /// those of the sea of its map.
    /// </summary>
    public static Instance? CreatePersonalInstance(Instance? template, int key, Vector3 position)
    {
        if (key <= 0 || template == null) return null;
        if (template.instances.TryGetValue(-key, out var existing)) return existing;
        if (template.instances.Count >= template.instanceLimit || HoldsNetworkedObjects(template)) return null;
        var copy = Copy(template, position);
        // The template itself may stay inactive in the scene.
        copy.SceneObject.SetActive(true);
        copy.personalKey = key;
        copy.bounds = MapBounds(copy);
        template.instances[-key] = copy;
        copy.AddGround();
        return copy;
    }

    static Instance Copy(Instance template, Vector3 position)
    {
        var copy = EngineObject.Instantiate(template.SceneObject, position, template.Transform.Rotation).GetComponent<Instance>()!;
        copy.template = template;
        return copy;
    }

    /// <summary>NPCs come only from spawn points: a copied networked object would exist on one side only.</summary>
    static bool HoldsNetworkedObjects(Instance template)
    {
        if (template.SceneObject.GetComponentInChildren<NetworkIdentity>(includeInactive: true) is not { } networked) return false;
        Log.Error("[Instance] Template " + template.Name + " holds the networked object " + networked.Name + "; no copy is made (NPCs come only from spawn points).");
        return true;
    }

    /// <summary>The interest grid's range: the server's own, a client's from the scene's manager, which the server takes it from.</summary>
    static float VisibilityRange(World world) =>
        world.IsServer ? NetworkServer.For(world).interest.visibilityRange : NetworkManager.singleton?.visibilityRange ?? NetworkServer.For(world).interest.visibilityRange;

    /// <summary>The box of the sea of the first map in the copy; every renderer's box without one.</summary>
    static Engine.Mathematics.Bounds MapBounds(Instance copy)
    {
        var map = copy.SceneObject.GetComponentInChildren<Mapping.Map>(includeInactive: true);
        if (map?.GetComponent<Engine.Rendering.Renderer>() is { } sea) return sea.Bounds;
        copy.TakeBounds();
        return copy.bounds;
    }

    /// <summary>The template's ground moved to the copy, one piece per agent type; removed with the copy.</summary>
    void AddGround()
    {
        var offset = Transform.Position - template!.Transform.Position;
        var navigation = NavMeshWorld.For(World!);
        foreach (var mesh in template.navigationSurface) pieces.Add(navigation.AddPiece(mesh, offset));
    }

    /// <summary>Server: every spawn point's NPC at its pose, named like its template.</summary>
    void SpawnNpcs()
    {
        var server = NetworkServer.For(World!);
        foreach (var point in spawnPoints)
        {
            if (point?.spawnTemplate is not { } npc) continue;
            var spawned = ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(),
                npc.Instantiate(point.Transform.Position, point.Transform.Rotation), "Instance.SpawnNpcs");
            spawned.Name = npc.Name;
            server.Spawn(spawned);
        }
    }
}
