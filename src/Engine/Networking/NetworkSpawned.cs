using Zav.Engine.Core;

namespace Zav.Engine.Networking;

/// <summary>Looks up spawned objects on the reading side: the server's when it is active, otherwise the client's.</summary>
public static class NetworkSpawned
{
    public static NetworkIdentity? Find(uint netId) => World.CurrentOrNull is { } world ? FindIn(world, netId) : null;

    public static NetworkIdentity? FindIn(World world, uint netId)
    {
        var server = NetworkServer.For(world);
        return server.active ? server.FindSpawned(netId) : NetworkClient.For(world).FindSpawned(netId);
    }
}
