using Zav.Engine.Core;

namespace Zav.Engine.Networking;

/// <summary>
/// The network clock of the current world in seconds: the server's game time on a server or host,
/// the server's game time as estimated by a client (its own plus the offset measured by pings,
/// corrected by half the round trip) elsewhere.
/// </summary>
public static class NetworkTime
{
    /// <summary>This world's own clock (its game time).</summary>
    public static double localTime => LocalTimeOf(World.Current);

    public static double time => TimeOf(World.Current);

    /// <summary>Round-trip estimate to the server in seconds (0 on the server and the host).</summary>
    public static double rtt
    {
        get
        {
            var world = World.Current;
            if (NetworkServer.For(world).active) return 0;
            return NetworkClient.For(world).rtt;
        }
    }

    public static double LocalTimeOf(World world) => world.Clock.Time;

    public static double TimeOf(World world)
    {
        var local = LocalTimeOf(world);
        if (NetworkServer.For(world).active) return local;
        var client = NetworkClient.For(world);
        return client.isConnected ? local + client.serverTimeOffset : local;
    }
}
