using Zav.Engine.Networking;

namespace Zav.Game.Worlds;

// The client's preparation: it can make every ship the server may spawn in a wave.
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
}
