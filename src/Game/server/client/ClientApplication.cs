using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Server.Client;

/// <summary>
/// The client program's wish to end: screens ask for it, the program's frame loop sees it and
/// closes the world after the frame, as closing the window does.
/// </summary>
public static class ClientApplication
{
    static readonly WorldLocal<bool> quitRequested = new();

    public static bool QuitRequested(World world) => quitRequested.Get(world);

    public static void RequestQuit()
    {
        if (World.CurrentOrNull is not { } world) return;
        if (!quitRequested.Get(world)) Log.Info("[ClientApplication] Quit requested.");
        quitRequested.Set(world, true);
    }
}
