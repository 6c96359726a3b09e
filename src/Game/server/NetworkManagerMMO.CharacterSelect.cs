using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Server.Auth;
using Zav.Game.Social;

namespace Zav.Game.Server;

/// <summary>
/// Entering the world: a lobby connection selects one of its account's captains by its position
/// in the list. A ship of that captain still lingering from the account's last session is taken
/// over; one still in the world for another reason is not loaded a second time; otherwise the
/// captain is loaded from the store and spawned for the connection.
/// </summary>
public sealed partial class NetworkManagerMMO
{
    public const string CharacterLoadFailedText = "Character loading failed. Please contact support.";

    /// <summary>Raised when a loaded captain has entered the world: account, its ship, the connection and the request.</summary>
    public event Action<string, SceneObject, NetworkConnectionToClient, CharacterSelectMsg>? onServerCharacterSelect;

    void OnServerCharacterSelect(NetworkConnectionToClient connection, CharacterSelectMsg message)
    {
        // A stop is saving everyone; nobody new enters meanwhile.
        if (shutdownInProgress) return;
        using var trace = ServerJoinDiagnostics.Begin("WorldJoin", connection.connectionId);
        if (!lobby.TryGetValue(connection, out var account))
        {
            connection.LogRateLimited(LogLevel.Warning, "select-not-in-lobby", "[Lobby] CharacterSelect: not in lobby: " + connection);
            ServerSendError(connection, "CharacterSelect: not in lobby", causesDisconnect: true);
            return;
        }
        if (SelectedCharacterName(connection, account, message.index) is not { } name) return;
        if (TryResumeLingeringPlayer(connection, account, name))
        {
            lobby.Remove(connection);
            trace?.Complete();
            return;
        }
        if (Player.onlinePlayers.ContainsKey(name))
        {
            connection.LogRateLimited(LogLevel.Warning, "select-duplicate",
                $"[SessionResume] {name} is still in the world; refusing duplicate load for conn={connection.connectionId}.");
            ServerSendError(connection, CaptainStillInWorldText, causesDisconnect: false);
            return;
        }
        Player? player;
        using (ServerJoinDiagnostics.Measure("CharacterWorldLoad")) player = LoadForWorld(connection, name);
        if (player == null || !EnterWorld(connection, account, player, message)) return;
        lobby.Remove(connection);
        trace?.Complete();
    }

    /// <summary>The captain at the index of the account's list, or none (the client was told why).</summary>
    string? SelectedCharacterName(NetworkConnectionToClient connection, string account, int index)
    {
        List<string> names;
        using (ServerJoinDiagnostics.Measure("AccountCharactersQuery")) names = Database.Database.singleton!.CharactersForAccount(account);
        if (index >= 0 && index < names.Count) return names[index];
        connection.LogRateLimited(LogLevel.Warning, "select-index", $"[Lobby] invalid character index: {account} {index}");
        ServerSendError(connection, "invalid character index", causesDisconnect: false);
        return null;
    }

    /// <summary>The captain from the store, marked online; none (the client was told) when it does not load.</summary>
    Player? LoadForWorld(NetworkConnectionToClient connection, string name)
    {
        Player? player = null;
        try { player = Database.Database.singleton!.CharacterLoad(name, playerClasses, isPreview: false); }
        catch (Exception e) { Log.Error($"[SessionJoin] {name} could not be loaded for conn={connection.connectionId}: {e.Message}"); }
        if (player == null) ServerSendError(connection, CharacterLoadFailedText, causesDisconnect: false);
        return player;
    }

    /// <summary>
    /// Spawns the loaded ship as the connection's player and replays the kill feed to it. When
    /// any step fails the half-joined ship is removed for everyone and the captain stays offline,
    /// so the connection, still in the lobby, can select again.
    /// </summary>
    bool EnterWorld(NetworkConnectionToClient connection, string account, Player player, CharacterSelectMsg message)
    {
        KeepLoadedEnergies(player);
        FirebaseGameAdmin.Apply(connection, player);
        try
        {
            using (ServerJoinDiagnostics.Measure("AddPlayerAndObservers"))
                if (!Server.AddPlayerForConnection(connection, player.SceneObject))
                    throw new InvalidOperationException("the ship could not be added for the connection");
            using (ServerJoinDiagnostics.Measure("BotAndHistory"))
            {
                player.BotServerInitialize();
                ServerKillBoard.SendHistory(connection);
            }
            using (ServerJoinDiagnostics.Measure("SelectHooks")) onServerCharacterSelect?.Invoke(account, player.SceneObject, connection, message);
            return true;
        }
        catch (Exception e)
        {
            AbandonHalfJoinedShip(connection, player, e);
            return false;
        }
    }

    // Spawning fills the energies to their maximum; a loaded captain keeps what was stored.
    static void KeepLoadedEnergies(Player player)
    {
        if (player.health != null) player.health.spawnFull = false;
        if (player.mana != null) player.mana.spawnFull = false;
    }

    void AbandonHalfJoinedShip(NetworkConnectionToClient connection, Player player, Exception error)
    {
        Log.Error($"[SessionJoin] {player.Name} could not enter the world for conn={connection.connectionId}; the ship was removed and the captain stays offline: {error.Message}");
        ForgetOnlinePlayer(player);
        DestroyForEveryone(player);
        Database.Database.singleton?.MarkOfflineAfterFailedLoad(player.Name);
        ServerSendError(connection, CharacterLoadFailedText, causesDisconnect: false);
    }
}
