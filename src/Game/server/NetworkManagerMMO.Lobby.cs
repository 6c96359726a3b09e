using System.Collections;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.Server;

/// <summary>The character-list gate: a signed-in client gets its list only once the server is ready.</summary>
public sealed partial class NetworkManagerMMO
{
    const double CharacterListWaitSeconds = 35;

    public override void OnServerConnect(NetworkConnectionToClient connection) =>
        StartRoutine(SendCharactersWhenServerReady(connection));

    public override void OnServerDisconnect(NetworkConnectionToClient connection)
    {
        lobby.Remove(connection);
        (authenticator as Auth.NetworkAuthenticatorMMO)?.OnServerDisconnected(connection);
        base.OnServerDisconnect(connection);
    }

    // Players enter the world only through CharacterSelectMsg; no client of ours asks this way, so
    // it counts as a bad message (logged through the connection's rate limit, and dropped in the end).
    public override void OnServerAddPlayer(NetworkConnectionToClient connection) =>
        throw new BadMessageException("Use the CharacterSelectMsg instead");

    /// <summary>
    /// Waits, frame by frame, while the server is not ready and the connection is still in the
    /// lobby: a recorded start-up failure is answered at once, and a server still not ready after
    /// the wait gets the time-out text. Both ask the client to disconnect, and the server closes
    /// the connection after a short grace.
    /// </summary>
    public IEnumerator SendCharactersWhenServerReady(NetworkConnectionToClient connection)
    {
        var deadline = GameTime.RealtimeSinceStartup + CharacterListWaitSeconds;
        while (Server.active && !serverSystemsReady && lobby.ContainsKey(connection))
        {
            if (startupFailureForClients != null)
            {
                Log.Error($"[ServerStartup] Client {connection.connectionId} reddedildi: Sunucu başlatma sorunu: {serverStartupFailure}");
                ServerSendError(connection, "Sunucu başlatma sorunu: " + startupFailureForClients, causesDisconnect: true);
                yield break;
            }
            if (GameTime.RealtimeSinceStartup >= deadline)
            {
                const string text = "Sunucu sistemleri zamanında hazır olmadı. Lütfen daha sonra tekrar deneyin.";
                Log.Error($"[ServerStartup] Client {connection.connectionId} karakter listesi beklerken zaman aşımına uğradı. {text}");
                ServerSendError(connection, text, causesDisconnect: true);
                yield break;
            }
            yield return null;
        }
        if (!Server.active || !lobby.TryGetValue(connection, out var account)) yield break;
        if (!Server.connections.TryGetValue(connection.connectionId, out var current) || current != connection) yield break;
        if (ServerSendCharactersAvailable(connection, account)) onServerConnect?.Invoke(connection);
    }

    /// <summary>
    /// Sends the account's character list, in the store's stable order (by name), which the
    /// lobby's select and delete indexes refer to. When the list cannot be made the client gets
    /// the loading error and is disconnected; the result says whether the list was sent.
    /// </summary>
    public bool ServerSendCharactersAvailable(NetworkConnectionToClient connection, string account)
    {
        var characters = MakeCharactersAvailableMessage(account);
        if (characters == null)
        {
            ServerSendError(connection, "Character loading failed. Please contact support.", causesDisconnect: true);
            return false;
        }
        connection.Send(new CharactersAvailableMsg { characters = characters });
        return true;
    }

    /// <summary>
    /// The account's previews (name, class, game-master flag; their equipment comes with the
    /// character load), or none when the store is not open or fails to list them.
    /// </summary>
    public CharacterPreview[]? MakeCharactersAvailableMessage(string account)
    {
        var store = Database.Database.singleton;
        if (store is not { IsReady: true }) return null;
        try
        {
            return store.CharactersForAccount(account)
                .Select(name => store.GetCharacterByName(name))
                .OfType<Database.characters>()
                .Select(c => new CharacterPreview { name = c.name, className = c.classname, isGameMaster = c.gamemaster, equipment = [] })
                .ToArray();
        }
        catch (Exception e)
        {
            Log.Error($"[Lobby] The character list of {account} could not be read: {e.Message}");
            return null;
        }
    }
}
