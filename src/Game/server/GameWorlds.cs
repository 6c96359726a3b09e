using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.Server;

/// <summary>
/// Makes the worlds of the three modes: the headless dedicated server, the client, and the host
/// (server and local client roles in one world).
/// </summary>
public static class GameWorlds
{
    public const string WorldSceneName = "World";
    public const int DefaultServerTickRate = 30;

    public static World CreateServer(WorldOptions? options = null)
    {
        var world = new World((options ?? new WorldOptions()) with { Name = options?.Name ?? "server", Headless = true });
        world.IsServer = true;
        RegisterScenes(world);
        return world;
    }

    public static World CreateClient(WorldOptions? options = null)
    {
        var world = new World((options ?? new WorldOptions()) with { Name = options?.Name ?? "client" });
        world.IsClient = true;
        RegisterScenes(world);
        return world;
    }

    public static World CreateHost(WorldOptions? options = null)
    {
        var world = new World((options ?? new WorldOptions()) with { Name = options?.Name ?? "host" });
        world.IsServer = true;
        world.IsClient = true;
        RegisterScenes(world);
        return world;
    }

    static void RegisterScenes(World world)
    {
        GameModelStartup.Initialize(world);
        world.RegisterScene(WorldSceneName, _ => { });
    }
}
