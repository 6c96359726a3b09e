using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Server;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>Server and client programs' worlds with the world scene loaded (no network), quit together.</summary>
sealed class LoadedWorlds : IDisposable
{
    static int counter;
    readonly List<World> worlds = new();

    /// <summary>A headless server's world, or a drawing client's (without a window); its presentation is registered before the scene loads.</summary>
    public World Load(bool server, IMapPresentation? presentation = null)
    {
        var options = new WorldOptions { Name = $"loaded-world-{Interlocked.Increment(ref counter)}", Clock = new ManualClock(), Preferences = Preferences.InMemory() };
        var world = server ? GameWorlds.CreateServer(options) : GameWorlds.CreateClient(options);
        worlds.Add(world);
        using (world.Enter()) MapPresentation.Registered = presentation;
        world.LoadScene(GameWorlds.WorldSceneName);
        world.RunFrames(1);
        return world;
    }

    public void Dispose()
    {
        foreach (var world in worlds) world.Quit();
    }
}
