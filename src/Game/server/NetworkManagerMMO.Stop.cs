using Zav.Engine.Logging;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Server;

/// <summary>The periodic save of everyone online and the server's stop: one final save, then the start-up's timers and services end.</summary>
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
    /// Saves every ship in the world, lingering ones included, online, in one transaction. Not
    /// guarded: an error reaches the repeating timer, which logs it, and the next interval tries again.
    /// </summary>
    public void SavePlayers()
    {
        if (Player.onlinePlayers.Count == 0) return;
        var players = Player.onlinePlayers.Values.ToList();
        var store = Database.Database.singleton ?? throw new InvalidOperationException("[Database] there is no store to save the online players in");
        store.CharacterSaveMany(players, online: true);
        Log.Info("saved " + players.Count + " player(s)");
    }

    /// <summary>The ships this server runs, lingering ones included.</summary>
    static List<Player> ServerPlayers() =>
        Player.onlinePlayers.Values.Where(p => p != null && !p.IsDestroyed && p.isServer).ToList();

    /// <summary>
    /// The final save of a stop that is not a delayed shutdown. Saves at most once per stop: later
    /// calls (the application quitting after the server stopped) find it done. When the one
    /// transaction fails, the lingering ships are saved one by one here, and the connected ones
    /// by their disconnects while the server closes them.
    /// </summary>
    public void ServerSaveAllForStop(string reason)
    {
        if (!Server.active) return;
        serverStopping = true;
        var store = Database.Database.singleton;
        var storeOpen = store?.connection != null && store.IsReady;
        if (storeOpen && !shutdownSaveCompleted) SaveEveryoneForStop(store!, reason);
        foreach (var (connection, routine) in lingeringSessions.ToList())
        {
            StopRoutine(routine);
            if (storeOpen && !shutdownSaveCompleted && connection.identity?.GetComponent<Player>() is { } player) SaveLeavingPlayer(player);
        }
        lingeringSessions.Clear();
    }

    // Each captain's special-map run and assistant-captain run (guarded captain by captain), the
    // island towers, then game events once that feature exists, are flushed before this save,
    // each step guarded by itself.
    void SaveEveryoneForStop(Database.Database store, string reason)
    {
        foreach (var player in ServerPlayers())
        {
            EndSpecialMapRun(player);
            player.BotServerStop(notifyClient: false);
        }
        try { Worlds.IslandManager.singleton?.ServerPersistAllIslandTowerHealthsNow(); }
        catch (Exception e) { Log.Error("[Shutdown] Island tower healths could not be saved: " + e.Message); }
        try
        {
            var saved = store.SaveFinalShutdown(ServerPlayers(), auditId: 0);
            shutdownSaveCompleted = true;
            Log.Info($"[Shutdown] Final save on {reason}: {saved} player(s) incl. {lingeringSessions.Count} lingering.");
        }
        catch (Exception e)
        {
            RollBackOpenTransaction(store);
            Log.Error($"[Shutdown] Final save on {reason} failed; saving players one by one. {e}");
        }
    }

    static void RollBackOpenTransaction(Database.Database? store)
    {
        if (store?.connection is not { IsInTransaction: true } db) return;
        try { db.Rollback(); }
        catch (Exception e) { Log.Error("[Shutdown] Rollback after a failed final save failed: " + e.Message); }
    }
}
