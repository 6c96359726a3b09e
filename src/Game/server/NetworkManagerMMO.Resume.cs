using System.Globalization;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Engine.Time;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server.Auth;
using Zav.Game.Social;

namespace Zav.Game.Server;

/// <summary>
/// A new connection of an account takes back the ship its last session left lingering: the ship
/// never leaves the world, so it keeps its place, health and state, and no store load happens.
/// </summary>
public sealed partial class NetworkManagerMMO
{
    public const string TakeoverFailedText = "Oturum devralinamadi. Lutfen tekrar giris yapin.";

    /// <summary>
    /// True when the selection was handled by a takeover of the account's lingering ship (also
    /// when that failed and the client was told). A lingering session of another captain, or one
    /// without a ship, is ended first and false lets the selected captain load normally.
    /// </summary>
    public bool TryResumeLingeringPlayer(NetworkConnectionToClient newConnection, string account, string characterName)
    {
        var old = FindLingeringConnection(account);
        if (old == null) return false;
        var routine = lingeringSessions[old];
        var player = old.identity?.GetComponent<Player>();
        if (player == null || player.Name != characterName)
        {
            EndLingeringSessionNow(old, routine, player);
            return false;
        }
        TakeOver(old, routine, newConnection, player);
        return true;
    }

    void EndLingeringSessionNow(NetworkConnectionToClient old, Routine routine, Player? player)
    {
        StopRoutine(routine);
        FinishServerDisconnect(old);
        // The object itself goes at the end of the frame; the captain's name is free at once.
        if (player != null) ForgetOnlinePlayer(player);
    }

    void TakeOver(NetworkConnectionToClient old, Routine routine, NetworkConnectionToClient newConnection, Player player)
    {
        // Removing the entry is what ends the old session: its linger cleanup now finds nothing to do.
        StopRoutine(routine);
        lingeringSessions.Remove(old);
        lobby.Remove(old);
        Server.RemovePlayerForConnection(old, destroyObject: false);
        DetachFromObservers(old);
        player.GetComponent<NetworkNavMeshAgentRubberbanding>()?.ServerPrepareSessionResume();
        FirebaseGameAdmin.Apply(newConnection, player);
        if (!AddResumedPlayer(newConnection, player)) return;
        // The new client starts idle: it hears that the old session's run is over.
        player.BotServerStop(notifyClient: true);
        Server.RebuildObservers(player.netIdentity!);
        player.ServerOnSessionResumed();
        ServerKillBoard.SendHistory(newConnection);
        sessionLines.Write(LogLevel.Info, "resumed " + player.Name, string.Format(CultureInfo.InvariantCulture, "[SessionResume] {0} resumed live ship: oldConn={1} newConn={2} hp={3} state={4}",
            player.Name, old.connectionId, newConnection.connectionId, player.health?.current ?? 0, player.state), GameTime.RealtimeSinceStartup);
    }

    /// <summary>Hands the ship to the new connection; when that fails the ship is saved and removed and the client told.</summary>
    bool AddResumedPlayer(NetworkConnectionToClient newConnection, Player player)
    {
        string? failure;
        try { failure = Server.AddPlayerForConnection(newConnection, player.SceneObject) ? null : "the networking layer refused it"; }
        catch (Exception e) { failure = e.Message; }
        if (failure == null) return true;
        Log.Error($"[SessionResume] {player.Name}: adding the ship for the new connection failed ({failure}); it is saved and removed.");
        SaveLeavingPlayer(player);
        ForgetOnlinePlayer(player);
        DestroyForEveryone(player);
        ServerSendError(newConnection, TakeoverFailedText, causesDisconnect: true);
        return false;
    }
}
