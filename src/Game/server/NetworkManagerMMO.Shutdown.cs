using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Routines;
using Zav.Game.Social;

namespace Zav.Game.Server;

/// <summary>
/// The delayed shutdown: the captains are told, a short wait passes, one final save writes
/// everyone in the world, and only when it committed does networking stop and the program end.
/// A failed final save cancels the shutdown and the server runs on. The client's logout back to
/// the login screen runs the same way without the notice and the quit.
/// </summary>
public sealed partial class NetworkManagerMMO
{
    public const string ShutdownNoticeText = "LOC:gm_shutdown_notice";
    public const string ShutdownFailedText = "LOC:gm_shutdown_failed";
    public const string FinalSaveFailedAuditNote = "final save failed; shutdown cancelled";
    /// <summary>Real seconds a shutdown notice sent right before the final save has to reach the clients.</summary>
    public const double NoticeDeliverySeconds = 0.25;

    static readonly WorldLocal<Action<bool, string>?> finalSaveFinished = new();

    /// <summary>
    /// Raised after the delayed shutdown's final save: true with the number of captains followed
    /// by " player(s) saved", or false with the error's message.
    /// </summary>
    public static event Action<bool, string>? ServerFinalSaveFinished
    {
        add => finalSaveFinished.Value += value;
        remove => finalSaveFinished.Value -= value;
    }

    /// <summary>A delayed shutdown or a logout to the login screen is running in this world.</summary>
    public static bool ShutdownInProgress => singleton is { IsDestroyed: false, shutdownInProgress: true };

    /// <summary>
    /// Starts the delayed shutdown, once; with <paramref name="countdownCompleted"/> (the players
    /// have been counted down already) without the wait. Without a running manager the program ends at once.
    /// </summary>
    public static void Quit(bool countdownCompleted = false)
    {
        if (singleton is not { IsDestroyed: false, isNetworkActive: true } manager)
        {
            QuitImmediate();
            return;
        }
        if (manager.shutdownInProgress) return;
        manager.shutdownInProgress = true;
        manager.StartRoutine(manager.CoDelayedShutdownAndQuit(countdownCompleted, returnToLogin: false));
    }

    /// <summary>Ends the session and goes back to the login screen (a host saves everyone first).</summary>
    public static void LogoutToLogin()
    {
        if (singleton is not { IsDestroyed: false, isNetworkActive: true } manager || manager.shutdownInProgress) return;
        manager.shutdownInProgress = true;
        manager.StartRoutine(manager.CoDelayedShutdownAndQuit(countdownCompleted: true, returnToLogin: true));
    }

    /// <summary>Ends the program after this frame.</summary>
    public static void QuitImmediate() => World.Current.RequestQuit();

    IEnumerator CoDelayedShutdownAndQuit(bool countdownCompleted, bool returnToLogin)
    {
        var delay = countdownCompleted ? 0 : Math.Max(0, shutdownDelaySeconds);
        var notice = Server.active && !returnToLogin;
        if (notice) PlayerChat.SendGlobalMessage(ShutdownNoticeText);
        if (delay > 0) yield return Wait.RealSeconds(delay);
        if (Server.active && !TryFinalSave()) yield break;
        // The transport drops what is still queued on a closing connection, so a notice sent just
        // now gets a moment to leave; after a countdown the world is frozen meanwhile.
        if (notice && delay <= 0) yield return Wait.RealSeconds(NoticeDeliverySeconds);
        StopAutomaticReconnectForQuit();
        StopNetworking();
        yield return null;
        if (!returnToLogin)
        {
            QuitImmediate();
            yield break;
        }
        shutdownInProgress = false;
        shutdownSaveCompleted = false;
    }

    /// <summary>
    /// Every ship in the world saved offline in one transaction. On failure everything is as
    /// before the shutdown was asked for, the players are told, and false is returned.
    /// </summary>
    bool TryFinalSave()
    {
        var store = Database.Database.singleton;
        try
        {
            if (store is not { IsReady: true }) throw new InvalidOperationException("Database is not ready for final save");
            // Island towers, then each captain's special-map run (ended with its progress stored,
            // so the save finds the ship back on its world map), then assistant captains, and game
            // events once they exist, are flushed first; an error of theirs fails the final save.
            Worlds.IslandManager.singleton?.ServerPersistAllIslandTowerHealthsNow();
            var players = ServerPlayers();
            foreach (var player in players) player.GetComponent<Worlds.PlayerSpecialMaps>()?.ServerBeforeDisconnect();
            foreach (var player in players) player.BotServerStop(notifyClient: false);
            var saved = store.SaveFinalShutdown(players, ShutdownAuditId);
            shutdownSaveCompleted = true;
            RaiseFinalSaveFinished(true, saved + " player(s) saved");
            return true;
        }
        catch (Exception e)
        {
            shutdownInProgress = false;
            shutdownSaveCompleted = false;
            RollBackOpenTransaction(store);
            FailShutdownAudit(store);
            Log.Error("[Shutdown] Final save failed; shutdown cancelled. " + e);
            RaiseFinalSaveFinished(false, e.Message);
            PlayerChat.SendGlobalMessage(ShutdownFailedText);
            return false;
        }
    }

    /// <summary>The game master's audit entry of this shutdown ends "failed"; an error there is only logged.</summary>
    static void FailShutdownAudit(Database.Database? store)
    {
        var auditId = ShutdownAuditId;
        ShutdownAuditId = 0;
        if (auditId == 0 || store is not { IsReady: true }) return;
        try { store.FinishGameMasterAudit(auditId, Database.Database.AuditFailed, FinalSaveFailedAuditNote); }
        catch (Exception e) { Log.Error("[Shutdown] The game-master audit of the cancelled shutdown could not be finished: " + e.Message); }
    }

    static void RaiseFinalSaveFinished(bool success, string detail)
    {
        try { finalSaveFinished.Value?.Invoke(success, detail); }
        catch (Exception e) { Log.Exception(e, "[Shutdown] ServerFinalSaveFinished listener:"); }
    }

    void StopNetworking()
    {
        if (Server.active && Client.active) StopHost();
        else if (Server.active) StopServer();
        else if (Client.active) StopClient();
    }
}
