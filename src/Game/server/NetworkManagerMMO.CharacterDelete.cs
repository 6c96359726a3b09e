using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Server;

// Deleting a captain: a soft delete of the captain at the client's position in its list.
public sealed partial class NetworkManagerMMO
{
    public const string CaptainStillInWorldText = "Karakter hala oyunda kapaniyor. Lutfen birkac saniye sonra tekrar deneyin.";

    /// <summary>Raised after a captain was deleted.</summary>
    public event Action<CharacterDeleteMsg>? onServerCharacterDelete;

    void OnServerCharacterDelete(NetworkConnectionToClient connection, CharacterDeleteMsg message)
    {
        if (!lobby.TryGetValue(connection, out var account))
        {
            connection.LogRateLimited(LogLevel.Warning, "delete-not-in-lobby", "[Lobby] CharacterDelete: not in lobby: " + connection);
            ServerSendError(connection, "CharacterDelete: not in lobby", causesDisconnect: true);
            return;
        }
        var store = Database.Database.singleton ?? throw new InvalidOperationException("[Lobby] the store is missing");
        var names = store.CharactersForAccount(account);
        if (message.index < 0 || message.index >= names.Count)
        {
            connection.LogRateLimited(LogLevel.Warning, "delete-index", $"[Lobby] invalid character index: {account} {message.index}");
            ServerSendError(connection, "invalid character index", causesDisconnect: false);
            return;
        }
        var name = names[message.index];
        // A ship still in the world (lingering after a disconnect) is saved once more when it
        // leaves, and that save would bring the deleted captain back.
        if (Player.onlinePlayers.ContainsKey(name))
        {
            connection.LogRateLimited(LogLevel.Info, "delete-online", $"[Lobby] {name} is still in the world; not deleted.");
            ServerSendError(connection, CaptainStillInWorldText, causesDisconnect: false);
            return;
        }
        Log.Info("[Lobby] delete character: " + name);
        store.CharacterDelete(name);
        onServerCharacterDelete?.Invoke(message);
        ServerSendCharactersAvailable(connection, account);
    }
}
