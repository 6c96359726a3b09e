namespace Zav.Game.Social;

public sealed partial class RankingSnapshot
{
    /// <summary>A result row of the character query; the properties carry the columns' names.</summary>
    public sealed class SourceRow
    {
        public string name { get; set; } = "";
        public int playerId { get; set; }
        public long experience { get; set; }
        public int shipPoint { get; set; }
        public int level { get; set; }
        public int familyNumber { get; set; }
        public int sunkPlayer { get; set; }
        public int sunkNpc { get; set; }
        public string? medals { get; set; }
    }
}
