/*
 * Supplies the rows for the wire theories: a type name, a filled value wrapped in a WireCase, and
 * the hex it must produce. WireFormatTests uses both tables to compare written and reread bytes
 * and to check declared minimum sizes. WireDecoderRobustnessTests cuts the same bytes short and
 * spoils strings in the messages. The name must equal the type's name, because a test compares the
 * two. Nested values repeat their bytes inside the outer row, so a change to Item also alters
 * ItemSlot, CharacterPreview and CharactersAvailableMsg.
 */
using System.Numerics;
using Zav.Game.Model;

namespace Zav.Game.Tests.Model;

/// <summary>
/// One filled example of every wire record and message with its expected bytes, computed by an
/// independent encoder from the wire table (not by these codecs).
/// </summary>
public static class WireExamples
{
    /// <summary>
    /// The Item row splits into fields: FB99F0B12B is the hash, C6 the durability of 99
    /// zigzag-mapped to 198, 00000000 no companion, F90A98 the health of 2500 (5000 - 2288 = 0A98),
    /// 06 the level and FAE02202 the experience. ItemSlot appends 24 for the amount 18. Strings
    /// carry a two-byte little-endian length of UTF-8 bytes plus one, so "Çağrı" with five letters
    /// and eight bytes starts with 0900. Arrays carry a varuint of count plus one: Party's 04
    /// announces three members, of which 0100 is empty and 0000 null.
    /// </summary>
    public static readonly TheoryData<string, WireCase, string> Records = new()
    {
        { "Item", WireCase.Of<Item>(new Item { hash = -366540877, durability = 99, summoned = null, summonedHealth = 2500, summonedLevel = 3, summonedExperience = 70000L }), "FB99F0B12BC600000000F90A9806FAE02202" },
        { "ItemSlot", WireCase.Of<ItemSlot>(new ItemSlot { item = new Item { hash = -366540877, durability = 99, summoned = null, summonedHealth = 2500, summonedLevel = 3, summonedExperience = 70000L }, amount = 18 }), "FB99F0B12BC600000000F90A9806FAE0220224" },
        { "Skill", WireCase.Of<Skill>(new Skill { hash = 781547, level = 2, castTimeEnd = 102.0, cooldownEnd = 105.25 }), "FAD6D9170400000000008059400000000000505A40" },
        { "Buff", WireCase.Of<Buff>(new Buff { hash = -1, level = 240, buffTimeEnd = 3600.5 }), "01F1F0000000000021AC40" },
        { "Quest", WireCase.Of<Quest>(new Quest { hash = 23, progress = -2, completed = true, acceptTime = 1798761600.0, cancelledUntil = 0.0 }), "2E030100000020BBCDDA410000000000000000" },
        { "CharacterPreview", WireCase.Of<CharacterPreview>(new CharacterPreview { name = "Kaptan", className = "Frigate", isGameMaster = false, equipment = new ItemSlot[] { new ItemSlot { item = new Item { hash = -366540877, durability = 99, summoned = null, summonedHealth = 2500, summonedLevel = 3, summonedExperience = 70000L }, amount = 18 }, new ItemSlot { item = new Item { hash = -366540877, durability = 99, summoned = null, summonedHealth = 2500, summonedLevel = 3, summonedExperience = 70000L }, amount = 0 } } }), "07004B617074616E0800467269676174650003FB99F0B12BC600000000F90A9806FAE0220224FB99F0B12BC600000000F90A9806FAE0220200" },
        { "LogEntry", WireCase.Of<LogEntry>(new LogEntry { message = "LOC:log_x|5", time = "12:30" }), "0C004C4F433A6C6F675F787C35060031323A3330" },
        { "MarketPurchaseQuote", WireCase.Of<MarketPurchaseQuote>(new MarketPurchaseQuote { itemHash = -366540877, totalItems = 10, totalCost = 400L, currency = CurrencyType.Coins }), "FB99F0B12B14F33002" },
        { "Party", WireCase.Of<Party>(new Party { partyId = 7, members = new string?[] { "Ali", "", null }, shareExperience = true, shareGold = false }), "0E040400416C69010000000100" },
        { "Guild", WireCase.Of<Guild>(new Guild { name = "Deniz Kurtları", abbreviation = "DK", guildId = 99, notice = null, members = new GuildMember[] { new GuildMember { name = "Çağrı", level = 12, online = true, rank = GuildRank.Vice, customRoleId = -1 } }, applications = new GuildApplicationInfo[] {  }, diplomacies = new GuildDiplomacy[] { new GuildDiplomacy { guildName = "Deniz Kurtları", guildTag = "DK", type = GuildDiplomacyType.War, time = "2026-12-01" } }, diplomacyRequests = null, customRoles = new GuildRole[] { new GuildRole { id = 3, name = "Topçu", permissions = GuildPermission.InvitePlayer | GuildPermission.EditNotice | GuildPermission.BuildTower } } }), "100044656E697A204B7572746C6172C4B10300444BC60000020900C38761C49F72C4B1180101010102100044656E697A204B7572746C6172C4B10300444B010B00323032362D31322D30310002060700546F70C3A775F91792" },
        { "GuildMember", WireCase.Of<GuildMember>(new GuildMember { name = "Çağrı", level = 12, online = true, rank = GuildRank.Vice, customRoleId = -1 }), "0900C38761C49F72C4B118010101" },
        { "GuildRole", WireCase.Of<GuildRole>(new GuildRole { id = 3, name = "Topçu", permissions = GuildPermission.InvitePlayer | GuildPermission.EditNotice | GuildPermission.BuildTower }), "060700546F70C3A775F91792" },
        { "GuildApplicationInfo", WireCase.Of<GuildApplicationInfo>(new GuildApplicationInfo { characterName = "Kaptan★", time = "" }), "0A004B617074616EE298850100" },
        { "GuildDiplomacy", WireCase.Of<GuildDiplomacy>(new GuildDiplomacy { guildName = "Deniz Kurtları", guildTag = "DK", type = GuildDiplomacyType.War, time = "2026-12-01" }), "100044656E697A204B7572746C6172C4B10300444B010B00323032362D31322D3031" },
        { "GuildDiplomacyRequest", WireCase.Of<GuildDiplomacyRequest>(new GuildDiplomacyRequest { fromGuild = "Martılar", fromTag = null, type = GuildDiplomacyType.Alliance, time = "dün" }), "0A004D617274C4B16C6172000000050064C3BC6E" },
        { "GuildSearchResult", WireCase.Of<GuildSearchResult>(new GuildSearchResult { name = "Martılar", abbreviation = "MR", master = "Reis", memberCount = 25, capacity = 50, hasApplied = true }), "0A004D617274C4B16C617203004D52050052656973326401" },
        { "GuildApplicationSyncData", WireCase.Of<GuildApplicationSyncData>(new GuildApplicationSyncData { playerName = "Yeni", playerLevel = 4, playerXp = -9L, applicationTime = "2026-12-27 10:00" }), "050059656E6908111100323032362D31322D32372031303A3030" },
        { "GuildNewsItem", WireCase.Of<GuildNewsItem>(new GuildNewsItem { utc = 1798761600L, category = "war", message = "LOCB:Savaş!", requiredPermission = GuildPermission.All }), "FB00D96DD604007761720D004C4F43423A53617661C59F21FAFEFF01" },
        { "GuildIslandSyncData", WireCase.Of<GuildIslandSyncData>(new GuildIslandSyncData { islandMapName = "Ada7", currentTowerLevel = 2, currentUpgradeCost = 1500000L, maxTowerLevel = 5, towerLevelsCsv = "2,2,1", upgradeCostsCsv = "100,200", takenDate = "2026-12-20", towerReadyAtUtcCsv = "0,0,0", towerHealthsCsv = "900,1000,1000", towerMaxHealthsCsv = "1000,1000,1000", towerRepairEndsUtcCsv = "", towerWorkStatesCsv = null, towerCombatReadyUtcCsv = "1,2,3", upgradeDurationSeconds = 3600, serverUtc = 1798761601L }), "05004164613704FAC0C62D0A0600322C322C3108003130302C3230300B00323032362D31322D32300600302C302C300E003930302C313030302C313030300F00313030302C313030302C31303030010000000600312C322C33F91330FB02D96DD6" },
        { "RankingInfo", WireCase.Of<RankingInfo>(new RankingInfo { playerName = "Ali_1", playerId = 4242, score = 1234.5, experience = 2145000L, shipPoint = 67824, level = 10, familyNumber = 2, familyName = "Barbaros", sunkPlayer = 241, sunkNpc = 2288, medals = "⚓⚔", rankNumber = 1, rankName = "Amiral" }), "0600416C695F31F9183400000000004A9340FAD07541FAE01102140409004261726261726F73F1F2F908F00700E29A93E29A94020700416D6972616C" },
        { "GuildRankingInfo", WireCase.Of<GuildRankingInfo>(new GuildRankingInfo { guildId = 5, guildName = "Martılar", guildTag = "MR", memberCount = 30, score = -0.5 }), "0A0A004D617274C4B16C617203004D523C000000000000E0BF" },
        { "RankingPage", WireCase.Of<RankingPage>(new RankingPage { category = RankingCategory.GlobalShipPoint, page = 1, total = 2500, rows = new RankingInfo[] { new RankingInfo { playerName = "Ali_1", playerId = 4242, score = 1234.5, experience = 2145000L, shipPoint = 67824, level = 10, familyNumber = 2, familyName = "Barbaros", sunkPlayer = 241, sunkNpc = 2288, medals = "⚓⚔", rankNumber = 1, rankName = "Amiral" } }, myPosition = 17, myScore = 99.75, pointsToNext = 0.25, aboveName = "Üst", aboveScore = 100.0, belowName = null, gapBelow = 1.5, refreshMinutes = 15, highlightName = "Ali_1", searchMissed = false }), "0402F90A98020600416C695F31F9183400000000004A9340FAD07541FAE01102140409004261726261726F73F1F2F908F00700E29A93E29A94020700416D6972616C220000000000F05840000000000000D03F0500C39C737400000000000059400000000000000000F83F1E0600416C695F3100" },
        { "AuctionItem", WireCase.Of<AuctionItem>(new AuctionItem { auctionId = 12, itemName = "Cannon40", itemAmount = 1, currentBid = 50000L, currentBidder = "Ali", lastWinner = "", endsAtUnix = 4294967296L }), "18090043616E6E6F6E343002FAA086010400416C690100FC0000000002" },
        { "GameMasterSnapshot", WireCase.Of<GameMasterSnapshot>(new GameMasterSnapshot { id = 1, level = 9, maxLevel = 10, health = -5, name = "Ali", mapName = "Harita_1", position = new Vector3(1.5f, -2.0f, 300.25f), experience = 1445000L, maxExperience = 2145000L, skillExperience = 0L, gold = 9223372036854775807L, pearls = -9223372036854775808L, elitePoints = 1L, mysticCrystals = 2L, mojo = 3L, invincible = true, chatMuteUntil = 0L, chatBanUntil = 1798761600L }), "021214090400416C6909004861726974615F310000C03F000000C000209643FA10192CFAD0754100FFFEFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF0204060100FB00D96DD6" },
    };

    /// <summary>
    /// Where a message has strings, the first on the wire must start with "~~", because the invalid
    /// UTF-8 test finds its target by the bytes 7E7E and passes over a message without them. A
    /// message without fields has an empty hex text and is left out of the damage tests. Numbers
    /// follow the same rules as in the records: the index 300 of CharacterDeleteMsg is mapped to
    /// 600, and 600 - 240 = 360 = 0168 gives F268. Doubles are eight little-endian bytes, so 12.5
    /// ends in 2940, and a flag is one byte.
    /// </summary>
    public static readonly TheoryData<string, WireCase, string> Messages = new()
    {
        { "LoginMsg", WireCase.Of<LoginMsg>(new LoginMsg { account = "~~kaptan", password = "5F0A", version = "1.0.0" }), "090265B236A31B8F21CA61D5544A6A32687AE7E903A1D2" },
        { "RegisterMsg", WireCase.Of<RegisterMsg>(new RegisterMsg { account = "~~yeni", password = "AB", email = "a@b.c", code = "123456", version = "1.0.0" }), "07007E7E79656E690300414206006140622E6307003132333435360600312E302E30" },
        { "FirebaseLoginMsg", WireCase.Of<FirebaseLoginMsg>(new FirebaseLoginMsg { idToken = "~~token", version = null }), "08007E7E746F6B656E0000" },
        { "LoginSuccessMsg", WireCase.Of<LoginSuccessMsg>(new LoginSuccessMsg { account = "~~kaptan" }), "09007E7E6B617074616E" },
        { "RegisterSuccessMsg", WireCase.Of<RegisterSuccessMsg>(new RegisterSuccessMsg {  }), "" },
        { "ErrorMsg", WireCase.Of<ErrorMsg>(new ErrorMsg { text = "~~Hata", causesDisconnect = true }), "07007E7E4861746101" },
        { "CharactersAvailableMsg", WireCase.Of<CharactersAvailableMsg>(new CharactersAvailableMsg { characters = new CharacterPreview[] { new CharacterPreview { name = "~~Kaptan", className = "Frigate", isGameMaster = true, equipment = new ItemSlot[] { new ItemSlot { item = new Item { hash = -366540877, durability = 99, summoned = null, summonedHealth = 2500, summonedLevel = 3, summonedExperience = 70000L }, amount = 18 } } } } }), "0209007E7E4B617074616E0800467269676174650102FB99F0B12BC600000000F90A9806FAE0220224" },
        { "CharacterCreateMsg", WireCase.Of<CharacterCreateMsg>(new CharacterCreateMsg { name = "~~Çağrı", classIndex = 2, familyNumber = -3, gameMaster = false }), "0B007E7EC38761C49F72C4B1040500" },
        { "CharacterSelectMsg", WireCase.Of<CharacterSelectMsg>(new CharacterSelectMsg { index = 1 }), "02" },
        { "CharacterDeleteMsg", WireCase.Of<CharacterDeleteMsg>(new CharacterDeleteMsg { index = 300 }), "F268" },
        { "ServerKillBoardMsg", WireCase.Of<ServerKillBoardMsg>(new ServerKillBoardMsg { killer = "~~Ali", victim = "Veli" }), "06007E7E416C69050056656C69" },
        { "GameEventRequestMsg", WireCase.Of<GameEventRequestMsg>(new GameEventRequestMsg {  }), "" },
        { "GameEventClaimMsg", WireCase.Of<GameEventClaimMsg>(new GameEventClaimMsg { eventId = "~~ev1", questId = "q2" }), "06007E7E65763103007132" },
        { "GameEventQuestsMsg", WireCase.Of<GameEventQuestsMsg>(new GameEventQuestsMsg { json = "~~[{\"id\":1}]" }), "0D007E7E5B7B226964223A317D5D" },
        { "WorldStatusRequestMsg", WireCase.Of<WorldStatusRequestMsg>(new WorldStatusRequestMsg {  }), "" },
        { "WorldStatusMsg", WireCase.Of<WorldStatusMsg>(new WorldStatusMsg { ok = true, error = "~~", json = "{}" }), "0103007E7E03007B7D" },
        { "SpecialMapLoadReady", WireCase.Of<SpecialMapLoadReady>(new SpecialMapLoadReady {  }), "" },
        { "SpecialMapLoadStart", WireCase.Of<SpecialMapLoadStart>(new SpecialMapLoadStart { at = 12.5 }), "0000000000002940" },
        { "SpecialMapLoadEntered", WireCase.Of<SpecialMapLoadEntered>(new SpecialMapLoadEntered { milliseconds = 1234.5 }), "00000000004A9340" },
        { "SpecialMapLoadPing", WireCase.Of<SpecialMapLoadPing>(new SpecialMapLoadPing { sentAt = -1.0 }), "000000000000F0BF" },
        { "SpecialMapLoadPong", WireCase.Of<SpecialMapLoadPong>(new SpecialMapLoadPong { sentAt = 10000000000.0 }), "000000205FA00242" },
        { "SpecialMapLoadStop", WireCase.Of<SpecialMapLoadStop>(new SpecialMapLoadStop { success = true }), "01" },
    };
}
