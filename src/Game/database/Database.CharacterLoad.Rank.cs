using Zav.Engine.Logging;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Database;

/// <summary>The character load's rank step: the stored family and the tier the captain holds in it now.</summary>
public sealed partial class Database
{
    // A captain stored as game master holds the top tier; any other the tier his stored score
    // would hold in the current snapshot, or the lowest tier when no snapshot can be had.
    void LoadRankState(Player player, characters row)
    {
        var ranked = player.GetComponent<PlayerRanked>();
        if (ranked == null) return;
        ranked.familyNumber = row.familyNumber;
        ranked.UpdateFamilyData(row.familyNumber);
        if (row.gamemaster)
        {
            RankingSnapshot.ApplyGameMasterRank(ranked);
            return;
        }
        var score = RankingSnapshot.Score(row.experience, row.shipPoint, row.level);
        var tier = SnapshotForLoad()?.RankFor(row.name, score, row.familyNumber) ?? 1;
        ranked.rankNumber = tier;
        ranked.rankName = RankingSnapshot.RankName(tier);
    }

    // A ranking that cannot be built must not keep a captain out of the world.
    RankingSnapshot? SnapshotForLoad()
    {
        try { return RankingSnapshot.GetOrBuild(this); }
        catch (Exception e)
        {
            Log.Warning("[Ranking] No ranking could be built for a character load; the captain holds tier 1 until the next refresh. " + e.Message);
            return null;
        }
    }
}
