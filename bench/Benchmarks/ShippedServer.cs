using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Server;

namespace Zav.Benchmarks;

/// <summary>The shipped world as a server on a manual clock, its store in a folder of its own, stepped until its systems are ready.</summary>
static class ShippedServer
{
    const double FrameSeconds = 1.0 / 30;

    public static (World world, string folder) Start(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zav-" + name + "-" + Guid.NewGuid().ToString("N"));
        var world = GameWorlds.CreateServer(new WorldOptions { Name = name, Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        world.LoadScene(GameWorlds.WorldSceneName);
        if (!GameWorlds.StartServer(world, port: 0)) throw new InvalidOperationException("the server did not start");
        for (var i = 0; i < 300 && !Ready(world); i++) world.RunFrames(1, FrameSeconds);
        if (!Ready(world)) throw new InvalidOperationException("the server did not get ready");
        return (world, folder);
    }

    /// <summary>Quits the world and removes its folder (a store still held open is left behind).</summary>
    public static void Stop(World world, string folder)
    {
        world.Quit();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    static bool Ready(World world)
    {
        using (world.Enter()) return NetworkManagerMMO.singleton!.serverSystemsReady;
    }
}
