namespace Zav.Game.Database;

public sealed partial class Database
{
    /// <summary>A fleet of the fleet ranking: the properties carry the query's column names.</summary>
    public sealed class GuildRankingRow
    {
        public int guildId { get; set; }
        public string guildName { get; set; } = "";
        public string guildTag { get; set; } = "";
        public int memberCount { get; set; }
        public double score { get; set; }
    }
}
