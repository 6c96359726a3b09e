using Zav.Engine.Core;
using Zav.Engine.Time;

namespace Zav.Game.Model;

/// <summary>
/// Network time in seconds, the clock of cast, cooldown and buff ends. The networking layer plugs
/// in its clock synchronised to the server; until then it is the world's game time.
/// </summary>
public static class NetworkTime
{
    static Func<World, double>? source;

    public static double Now => source != null ? source(World.Current) : GameTime.Time;

    /// <summary>Called once by the networking layer with its per-world synchronised clock.</summary>
    public static void Use(Func<World, double> worldNetworkTime) => source = worldNetworkTime;
}
