/*
 * Builds, once at type initialisation, a read-only table of message types with their ids and
 * authentication flags. Listing a type here registers no codec: GameCodecs.RegisterMessages keeps
 * its own list of the same types, so a new message belongs in both.
 */
namespace Zav.Game.Model.Codecs;

/// <summary>The game's network messages, in the order of their table.</summary>
public static class GameMessages
{
    public static readonly IReadOnlyList<GameMessageInfo> All =
    [
        Info<LoginMsg>(),
        Info<RegisterMsg>(),
        Info<FirebaseLoginMsg>(),
        Info<LoginSuccessMsg>(),
        Info<RegisterSuccessMsg>(),
        Info<ErrorMsg>(),
        Info<CharactersAvailableMsg>(),
        Info<CharacterCreateMsg>(),
        Info<CharacterSelectMsg>(),
        Info<CharacterDeleteMsg>(),
        Info<ServerKillBoardMsg>(),
        Info<GameEventRequestMsg>(),
        Info<GameEventClaimMsg>(),
        Info<GameEventQuestsMsg>(),
        Info<WorldStatusRequestMsg>(),
        Info<WorldStatusMsg>(),
        Info<SpecialMapLoadReady>(),
        Info<SpecialMapLoadStart>(),
        Info<SpecialMapLoadEntered>(),
        Info<SpecialMapLoadPing>(),
        Info<SpecialMapLoadPong>(),
        Info<SpecialMapLoadStop>(),
    ];

    /// <summary>
    /// The constraint lets both values be read from the type itself, without creating a message.
    /// </summary>
    static GameMessageInfo Info<T>() where T : IGameMessage<T> => new(typeof(T), T.Id, T.RequiresAuthentication);
}
