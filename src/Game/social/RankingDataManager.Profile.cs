using Zav.Game.Database;
using Zav.Game.Players;

namespace Zav.Game.Social;

// A captain's profile: the stored character with the live values of an online ship, the score
// computed now, the tier the last snapshot stored, and his fleet in place of the family name.
public sealed partial class RankingDataManager
{
    /// <summary>
    /// The profile of a stored, not deleted captain, or none. Reads the store directly: the
    /// caller makes sure it is ready. A captain the ranked table does not hold (a game master)
    /// has tier 0 and no tier name.
    /// </summary>
    public PlayerRankingInfo? GetPlayerRankInfo(string playerName)
    {
        if (Database.Database.singleton is not { connection: { } db } store || store.GetCharacterByName(playerName) is not { } row) return null;
        var info = new PlayerRankingInfo
        {
            playerName = row.name, playerId = row.playerId, experience = row.experience, shipPoint = row.shipPoint, level = row.level,
            familyNumber = row.familyNumber, sunkPlayer = row.sunkPlayer, sunkNpc = row.sunkNpc, medals = row.medals ?? "",
        };
        if (Player.onlinePlayers.TryGetValue(row.name, out var ship)) TakeLiveValues(info, ship);
        info.score = RankingSnapshot.Score(info.experience, info.shipPoint, info.level);
        SetRankInfo(info, row.name);
        SetRankAndFamilyIcons(info);
        info.familyName = db.ExecuteScalar<string>("SELECT guild FROM character_guild WHERE character=?", row.name) ?? "";
        return info;
    }

    static void TakeLiveValues(PlayerRankingInfo info, Player ship)
    {
        if (ship.experience != null) info.experience = ship.experience.GetTotalExperienceForDatabase();
        if (ship.level != null) info.level = ship.level.current;
        info.shipPoint = ship.shipPoint;
        info.sunkPlayer = ship.sunkPlayer;
        info.sunkNpc = ship.sunkNpc;
        info.medals = ship.medals;
    }

    /// <summary>The tier the last snapshot stored for the captain; nothing changes when the table has no row.</summary>
    public void SetRankInfo(PlayerRankingInfo info, string playerName)
    {
        var stored = Database.Database.singleton?.connection?.Query<ranked>("SELECT * FROM ranked WHERE playerName=?", playerName).FirstOrDefault();
        if (stored == null) return;
        info.rankNumber = stored.rankNumber;
        info.rankName = stored.rankName ?? "";
        if (TierIcon(stored.rankNumber, out var icon)) info.rankIcon = icon;
    }
}
