using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

// The owner's client: it can make every ship the server may spawn in a wave, makes its own copy
// of the map when asked, and follows its ship in and out of it. In a host the client's copy is
// the server's (the registry is shared), so only the server's cleanup destroys it.
public sealed partial class PlayerSpecialMaps
{
    public override void OnStartClient()
    {
        base.OnStartClient();
        if (map?.waves == null) return;
        var client = NetworkClient.For(World!);
        foreach (var wave in map.waves)
            foreach (var entry in wave?.npcPool ?? [])
                if (entry?.Template is { AssetId: not 0 } template && !client.IsRegistered(template.AssetId)) client.RegisterTemplate(template);
    }

    public override void OnStopClient()
    {
        base.OnStopClient();
        DropClientCopy();
    }

    /// <summary>Owning client: makes the copy under the key at the position and reports it ready, or cancels when it cannot.</summary>
    [TargetRpc]
    public void TargetPrepareInstance(int key, Vector3 position)
    {
        clientInstance = Instance.CreatePersonalInstance(Instance.TemplateOf(map?.template), key, position);
        if (clientInstance != null) ReportInstanceReady(key);
        else RequestCancelEntry();
    }

    /// <summary>Owning client: the ship is inside the copy; its map is the current one and its name is shown.</summary>
    [TargetRpc]
    public void TargetEnteredInstance()
    {
        if (CopyMap(clientInstance) is not { } copyMap) return;
        SetCurrentMap(copyMap);
        if (map != null) MapPresentation.Registered?.ShowMapChangeNotification(map.displayName);
    }

    /// <summary>Owning client: the run or the entry is over and the ship is back on the named world map.</summary>
    [TargetRpc]
    public void TargetReleaseInstance(string worldMap)
    {
        SetCurrentMap(FindWorldMap(worldMap));
        DropClientCopy();
    }

    void DropClientCopy()
    {
        if (clientInstance != null && !World!.IsServer) EngineObject.Destroy(clientInstance.SceneObject);
        clientInstance = null;
    }
}
