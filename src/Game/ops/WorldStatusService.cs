using System.Runtime.CompilerServices;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Ops;

/// <summary>
/// Server: answers a connection's world-status request. The picture is operational data, so only a
/// connection whose ship is a game master gets it, and any connection at most once per spacing.
/// </summary>
public static class WorldStatusService
{
    public const string DeniedError = "denied";
    public const string BusyError = "busy";
    /// <summary>Least unscaled seconds between two requests of one connection.</summary>
    public const double RequestSpacingSeconds = 2;

    sealed class NextRequest
    {
        public double at;
    }

    // Keyed by the connection itself, so a closed connection takes its time with it.
    static readonly WorldLocal<ConditionalWeakTable<NetworkConnectionToClient, NextRequest>> spacing = new(() => new());

    public static void Register(NetworkServer server)
    {
        if (!ServerOnly.Check(nameof(WorldStatusService), nameof(Register))) return;
        spacing.Value = new();
        server.RegisterHandler<WorldStatusRequestMsg>(OnRequest);
    }

    static void OnRequest(NetworkConnectionToClient connection, WorldStatusRequestMsg _)
    {
        var now = World.Current.Clock.UnscaledTime;
        var next = spacing.Value.GetOrCreateValue(connection);
        if (now < next.at)
        {
            connection.Send(new WorldStatusMsg { ok = false, error = BusyError });
            return;
        }
        next.at = now + RequestSpacingSeconds;
        if (connection.identity?.GetComponent<Player>() is not { isGameMaster: true })
        {
            connection.LogRateLimited(LogLevel.Warning, "world-status-denied", "[WorldStatus] Refused the world status to " + connection + ": not a game master.");
            connection.Send(new WorldStatusMsg { ok = false, error = DeniedError });
            return;
        }
        connection.Send(new WorldStatusMsg { ok = true, json = WorldStatusGatherer.Gather(World.Current).ToJson() });
    }
}
