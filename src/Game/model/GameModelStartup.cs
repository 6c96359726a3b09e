using Zav.Engine.Core;
using Zav.Game.Model.Codecs;
using Zav.Game.Model.Localization;

namespace Zav.Game.Model;

/// <summary>
/// What the game model needs before a world's first scene loads: the wire codecs (once per
/// process, before any connection) and the world's language, on the server as on clients.
/// </summary>
public static class GameModelStartup
{
    public static void Initialize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameCodecs.RegisterAll();
        using (world.Enter()) LocalizationManager.Initialize();
    }
}
