using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Server.Client;

/// <summary>
/// The client program's wish to end: screens ask for it, the program's frame loop sees it and
/// closes the world after the frame, as closing the window does.
/// </summary>
public static class ClientApplication
{
    public static bool QuitRequested(World world) => world.QuitRequested;

    public static void RequestQuit()
    {
        if (World.CurrentOrNull is not { } world) return;
        if (!world.QuitRequested) Log.Info("[ClientApplication] Quit requested.");
        world.RequestQuit();
    }
}
