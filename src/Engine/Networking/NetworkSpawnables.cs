using System.Collections.Concurrent;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>Readies templates for spawning: their identity takes the template's asset id.</summary>
public static class NetworkSpawnables
{
    static readonly ConcurrentDictionary<SceneObject, uint> preparedRoots = new();

    /// <summary>False (with an error) when the template has no <see cref="NetworkIdentity"/> on its root.</summary>
    public static bool Prepare(ObjectTemplate template)
    {
        var identity = template.Root.GetComponent<NetworkIdentity>();
        if (identity == null)
        {
            Log.Error($"[Net] template \"{template.Name}\" has no NetworkIdentity on its root and cannot be spawned");
            return false;
        }
        identity.assetId = template.AssetId;
        preparedRoots[template.Root] = template.AssetId;
        return true;
    }

    /// <summary>The asset id of a prepared template by its root object; 0 when it was never prepared.</summary>
    internal static uint AssetIdOf(SceneObject templateRoot) => preparedRoots.TryGetValue(templateRoot, out var id) ? id : 0;
}
