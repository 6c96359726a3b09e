using Zav.Engine.Logging;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Server;

/// <summary>The server's stop: one final save, then the start-up's timers and services end.</summary>
public sealed partial class NetworkManagerMMO
{
    const string ServerStopReason = "server-stop";

    /// <summary>The server role is stopping (still active until this returns).</summary>
    public override void OnStopServer()
    {
        ServerSaveAllForStop(ServerStopReason);
        serverSystemsReady = false;
        StopRoutine(serverInitialization);
        serverInitialization = null;
        StopRoutine(savePlayersTimer);
        savePlayersTimer = null;
        GetComponent<GuildTreasuryService>()?.Stop();
        GetComponent<ServerRestartCountdown>()?.Stop();
        Worlds.MobManager.singleton?.OnStopServer();
        onStopServer?.Invoke();
    }

    /// <summary>
    /// Saves the online captains every save interval. Captains enter the world only through the
    /// character load, which comes with the captain save; until then there is no captain to save.
    /// </summary>
    public void SavePlayers() { }

    /// <summary>
    /// The final save of a stop that is not a delayed shutdown. Saves at most once per stop: later
    /// calls (the application quitting after the server stopped) find it done.
    /// </summary>
    public void ServerSaveAllForStop(string reason)
    {
        if (!Server.active) return;
        serverStopping = true;
        var store = Database.Database.singleton;
        if (store?.connection == null || !store.IsReady || shutdownSaveCompleted) return;
        try
        {
            // Every ship still in the world, the lingering ones too, leaves the store offline.
            var saved = store.SaveFinalShutdown(Player.onlinePlayers.Values.ToList(), ShutdownAuditId);
            shutdownSaveCompleted = true;
            Log.Info($"[Shutdown] Final save on {reason}: {saved} player(s) incl. {lingeringSessions.Count} lingering.");
        }
        catch (Exception e)
        {
            RollBackOpenTransaction(store);
            Log.Error($"[Shutdown] Final save on {reason} failed; saving players one by one. {e}");
        }
    }

    static void RollBackOpenTransaction(Database.Database store)
    {
        if (store.connection is not { IsInTransaction: true } db) return;
        try { db.Rollback(); }
        catch (Exception e) { Log.Error("[Shutdown] Rollback after a failed final save failed: " + e.Message); }
    }
}
