using System.Collections;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Players;

namespace Zav.Game.Server;

/// <summary>The character-list gate: a signed-in client gets its list only once the server is ready.</summary>
public sealed partial class NetworkManagerMMO
{
    const double CharacterListWaitSeconds = 35;

    public override void OnServerConnect(NetworkConnectionToClient connection) =>
        StartRoutine(SendCharactersWhenServerReady(connection));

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
    /// The account's previews, one preview load per captain in the list's order (its name, class,
    /// game-master flag and equipment), or none when the store is not open, fails, or a captain
    /// cannot be loaded. The preview objects are destroyed at the end of the frame in every case.
    /// </summary>
    public CharacterPreview[]? MakeCharactersAvailableMessage(string account)
    {
        var store = Database.Database.singleton;
        if (store is not { IsReady: true }) return null;
        using var trace = ServerJoinDiagnostics.Begin("LobbyPreviewList", -1);
        var previews = new List<Player>();
        try
        {
            List<string> names;
            using (ServerJoinDiagnostics.Measure("AccountCharactersQuery")) names = store.CharactersForAccount(account);
            foreach (var name in names)
            {
                Player? player;
                using (ServerJoinDiagnostics.Measure("CharacterPreviewLoad")) player = store.CharacterLoad(name, playerClasses, isPreview: true);
                if (player == null)
                {
                    Log.Error($"[Lobby] The character list of {account} could not be read: {name} did not load.");
                    return null;
                }
                previews.Add(player);
            }
            var message = new CharactersAvailableMsg();
            using (ServerJoinDiagnostics.Measure("PreviewMessage")) message.Load(previews, ToPreview);
            trace?.Complete();
            return message.characters;
        }
        catch (Exception e)
        {
            Log.Error($"[Lobby] The character list of {account} could not be read: {e.Message}");
            return null;
        }
        finally
        {
            using (ServerJoinDiagnostics.Measure("SchedulePreviewDestroy"))
                foreach (var player in previews) EngineObject.Destroy(player.SceneObject);
        }
    }

    static CharacterPreview ToPreview(Player player) => new()
    {
        name = player.Name,
        className = player.className,
        isGameMaster = player.isGameMaster,
        equipment = player.equipment?.slots.ToArray() ?? [],
    };
}
