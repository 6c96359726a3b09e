namespace Zav.Game.Social;

public sealed partial class RankingDataManager
{
    /// <summary>
    /// One captain of a server ranking list or a profile: the list's measure beside his numbers,
    /// his tier and family with their pictures (resource paths; they stay on the server).
    /// </summary>
    public sealed class PlayerRankingInfo
    {
        public string playerName = "";
        public int playerId;
        /// <summary>The list's measure: the ranking score, experience or ship points.</summary>
        public double score;
        /// <summary>1 to 20; 0 in a profile of a captain the ranked table does not hold.</summary>
        public int rankNumber;
        public string rankName = "";
        public string? rankIcon;
        public int familyNumber;
        /// <summary>The family's name; in a profile the captain's fleet name instead.</summary>
        public string? familyName;
        public string? familyIcon;
        public long experience;
        public int shipPoint;
        public int level;
        public int sunkPlayer;
        public int sunkNpc;
        public string medals = "";
    }
}
