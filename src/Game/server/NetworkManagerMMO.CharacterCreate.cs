using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Server;

// Creating a captain: each account's captain takes the account's name, so a creation amounts to
// choosing a pirate family. The captain is saved at once and the client gets its new list.
public sealed partial class NetworkManagerMMO
{
    public const string NoStartPositionText = "no start position";

    /// <summary>Raised with the request (named after the account) and the new captain, before it is saved.</summary>
    public event Action<CharacterCreateMsg, Player>? onServerCharacterCreate;

    /// <summary>The captain-name rule, the same the creation screen applies.</summary>
    public bool IsAllowedCharacterName(string name) => CaptainName.IsAcceptedExisting(name);

    void OnServerCharacterCreate(NetworkConnectionToClient connection, CharacterCreateMsg message)
    {
        if (shutdownInProgress) return;
        if (!lobby.TryGetValue(connection, out var account))
        {
            ServerSendError(connection, "CharacterCreate: not in lobby", causesDisconnect: true);
            return;
        }
        var store = Database.Database.singleton ?? throw new InvalidOperationException("[Lobby] the store is missing");
        if (CreationRefusal(connection, store, account, message) is { } refusal)
        {
            ServerSendError(connection, refusal, causesDisconnect: false);
            return;
        }
        var player = CreateCharacter(playerClasses[message.classIndex], account, account, message.familyNumber);
        if (player == null)
        {
            connection.LogRateLimited(LogLevel.Error, "create-no-start", $"[Lobby] {account} cannot be created: the world has no start position.");
            ServerSendError(connection, NoStartPositionText, causesDisconnect: false);
            return;
        }
        try
        {
            onServerCharacterCreate?.Invoke(message with { name = account }, player);
            store.CharacterSave(player, online: false, useTransaction: true);
        }
        finally
        {
            EngineObject.Destroy(player.SceneObject);
        }
        ServerSendCharactersAvailable(connection, account);
    }

    /// <summary>
    /// Why the request is refused, in the order the checks run, or none. The name is the account's
    /// (the message's is not used), and a request for a game master is allowed only from the host's
    /// own connection; the captain is never made a game master here, rights come with the join.
    /// </summary>
    string? CreationRefusal(NetworkConnectionToClient connection, Database.Database store, string name, CharacterCreateMsg message)
    {
        if (PirateFamilyData.Find(message.familyNumber) == null) return "invalid faction";
        if (!IsAllowedCharacterName(name)) return "character name not allowed";
        if (store.CharacterExists(name)) return "name already exists";
        if (store.CharactersForAccount(name).Count >= characterLimit) return "character limit reached";
        if (message.classIndex < 0 || message.classIndex >= playerClasses.Count) return "character invalid class";
        if (message.gameMaster && connection is not LocalConnectionToClient) return "insufficient permissions";
        return null;
    }

    /// <summary>
    /// A new, unsaved and unspawned captain of the class at the start position of its family (or
    /// class): a fresh player id, the class's starting inventory and equipment, the starting
    /// cannons and full health and mana. None, and no id drawn, when the world has no start position.
    /// </summary>
    public Player? CreateCharacter(Player template, string characterName, string account, int familyNumber)
    {
        var start = GetStartPositionFor(template.Name, familyNumber);
        var store = Database.Database.singleton;
        if (start == null || store == null) return null;
        var player = EngineObject.Instantiate(template.SceneObject, start.Position, template.Transform.Rotation).GetComponent<Player>()!;
        player.SceneObject.Name = characterName;
        player.account = account;
        player.playerId = store.GeneratePlayerId();
        player.className = template.Name;
        player.inventory?.FillWithDefaultItems();
        player.playerEquipment?.FillWithDefaultItems();
        player.playerEquipment?.InitializeCannons(legacy: false);
        if (player.health != null) player.health.current = player.health.max;
        if (player.mana != null) player.mana.current = player.mana.max;
        player.isGameMaster = false;
        player.familyNumber = familyNumber;
        player.sunkPlayer = player.sunkNpc = player.monsterKills = 0;
        return player;
    }
}
