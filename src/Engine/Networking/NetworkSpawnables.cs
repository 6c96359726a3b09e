using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>Readies templates for spawning: their identity takes the template's asset id.</summary>
public static class NetworkSpawnables
{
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
        return true;
    }
}
