using Zav.Engine.Core;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>
/// What the game model needs before a world's first scene loads: the wire codecs (once per
/// process, before any connection).
/// </summary>
public static class GameModelStartup
{
    public static void Initialize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameCodecs.RegisterAll();
    }
}
