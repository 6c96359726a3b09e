namespace Zav.Game.Social;

public sealed partial class RankingSnapshot
{
    /// <summary>
    /// One ranked captain. The rebuild fills it (live values of an online captain, then score and
    /// tier) before the snapshot is published; nothing changes it afterwards.
    /// </summary>
    public sealed class Row
    {
        public string name { get; internal set; } = "";
        public string rankName { get; internal set; } = "";
        public string medals { get; internal set; } = "";
        public long experience { get; internal set; }
        public int playerId { get; internal set; }
        public int shipPoint { get; internal set; }
        public int level { get; internal set; }
        public int familyNumber { get; internal set; }
        public int sunkPlayer { get; internal set; }
        public int sunkNpc { get; internal set; }
        public int rankNumber { get; internal set; }
        public double score { get; internal set; }

        CaptainSearchKey? searchKey;

        /// <summary>The name as the captain search compares it, made at the first search of this snapshot.</summary>
        public CaptainSearchKey SearchKey => searchKey ??= CaptainSearchKey.Of(name);
    }
}
