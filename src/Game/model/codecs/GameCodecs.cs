/*
 * Connects the static Read and instance Write that each listed record and message type defines to
 * NetCodecs, so the networking layer can serialise them by type. RegisterAll is the entry point:
 * under a lock it sets up the built-in codecs, then runs the record, message and enumeration
 * lists. The generic helpers Record and Message turn a type into its pair of delegates, so a type
 * left out of the lists gets no codec here even if it implements the interface.
 */
using Zav.Engine.Networking;

namespace Zav.Game.Model.Codecs;

/// <summary>
/// Registers the codec of every game record, record array, enumeration and message with the
/// networking layer. Runs once when the application starts, before the first scene loads.
/// </summary>
public static class GameCodecs
{
    static readonly object gate = new();
    static bool registered;

    public static void RegisterAll()
    {
        lock (gate)
        {
            // Checked inside the lock, so a caller arriving during the first pass waits for it to
            // finish and returns with the codecs in place.
            if (registered) return;
            NetCodecs.EnsureBuiltIns();
            RegisterEverything();
            // Set last, so an exception in any registration leaves the flag false and the next
            // call starts again from the first step.
            registered = true;
        }
    }

    static void RegisterEverything()
    {
        RegisterRecords();
        RegisterMessages();
        RegisterEnumerations();
    }

    static void RegisterRecords()
    {
        Record<Item>();
        Record<ItemSlot>();
        Record<Skill>();
        Record<Buff>();
        Record<Quest>();
        Record<CharacterPreview>();
        Record<LogEntry>();
        Record<MarketPurchaseQuote>();
        Record<Party>();
        Record<Guild>();
        Record<GuildMember>();
        Record<GuildRole>();
        Record<GuildApplicationInfo>();
        Record<GuildDiplomacy>();
        Record<GuildDiplomacyRequest>();
        Record<GuildSearchResult>();
        Record<GuildApplicationSyncData>();
        Record<GuildNewsItem>();
        Record<GuildIslandSyncData>();
        Record<RankingInfo>();
        Record<GuildRankingInfo>();
        Record<RankingPage>();
        Record<AuctionItem>();
        Record<GameMasterSnapshot>();
    }

    static void RegisterMessages()
    {
        Message<LoginMsg>();
        Message<RegisterMsg>();
        Message<FirebaseLoginMsg>();
        Message<LoginSuccessMsg>();
        Message<RegisterSuccessMsg>();
        Message<ErrorMsg>();
        Message<CharactersAvailableMsg>();
        Message<CharacterCreateMsg>();
        Message<CharacterSelectMsg>();
        Message<CharacterDeleteMsg>();
        Message<ServerKillBoardMsg>();
        Message<GameEventRequestMsg>();
        Message<GameEventClaimMsg>();
        Message<GameEventQuestsMsg>();
        Message<WorldStatusRequestMsg>();
        Message<WorldStatusMsg>();
        Message<SpecialMapLoadReady>();
        Message<SpecialMapLoadStart>();
        Message<SpecialMapLoadEntered>();
        Message<SpecialMapLoadPing>();
        Message<SpecialMapLoadPong>();
        Message<SpecialMapLoadStop>();
    }

    static void RegisterEnumerations()
    {
        NetCodecs.RegisterIntEnum<DamageType>();
        NetCodecs.RegisterIntEnum<Direction>();
        NetCodecs.RegisterIntEnum<GuildPermission>();
        NetCodecs.RegisterIntEnum<CurrencyType>();
        NetCodecs.RegisterIntEnum<TradingState>();
        NetCodecs.RegisterIntEnum<RankingCategory>();
        // Int or byte is part of the wire format: moving a type between the two calls changes its
        // encoding, so both ends must change together.
        NetCodecs.RegisterByteEnum<MoveState>();
        NetCodecs.RegisterByteEnum<GameMasterAction>();
        NetCodecs.RegisterByteEnum<GuildRank>();
        NetCodecs.RegisterByteEnum<GuildDiplomacyType>();
        NetCodecs.RegisterByteEnum<CastleUpgradeOutcome>();
    }

    /// <summary>The record and the array of it.</summary>
    static void Record<T>() where T : IWireRecord<T>
    {
        NetCodecs.Register<T>(static (w, v) => v.Write(w), static r => T.Read(r));
        // Arrays go through Wire, which caps the count and passes T.MinWireSize to the reader's
        // check; Message registers no array form.
        NetCodecs.Register<T[]?>(static (w, v) => Wire.WriteArray(w, v), static r => Wire.ReadArray<T>(r));
    }

    static void Message<T>() where T : IGameMessage<T> =>
        NetCodecs.Register<T>(static (w, v) => v.Write(w), static r => T.Read(r));
}
