using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Tests.Entities;

/// <summary>One world with the game's model that is server and client at once, its network on the sea rig's memory hub.</summary>
sealed class EntityHostRig : SeaRig
{
    public EntityHostRig(string role)
    {
        Host = UseServer(NewWorld(role));
        using var scope = Host.Enter();
        GameModelStartup.Initialize(Host);
        var manager = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        UseHub(manager);
        manager.port = 0;
        manager.spawnPrefabs.AddRange(EntityTemplates.All);
        Assert.True(manager.StartHost());
    }

    public World Host { get; }
}
