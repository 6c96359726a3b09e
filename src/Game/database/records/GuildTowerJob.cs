/*
 * A sqlite-net row that keeps a job's start and end values together under one text key, which the
 * writer must set before inserting.
 */
using SQLite;

namespace Zav.Game.Database;

/// <summary>A running tower repair or upgrade job.</summary>
public sealed class GuildTowerJob
{
    [PrimaryKey] public string key { get; set; } = "";
    /// <summary>
    /// Indexed without uniqueness, so several jobs can share an island.
    /// </summary>
    [Indexed] public string? islandName { get; set; }
    public int towerIndex { get; set; }
    public int guildId { get; set; }
    public int kind { get; set; }
    public int fromLevel { get; set; }
    public int targetLevel { get; set; }
    public long startedUtc { get; set; }
    public long endsUtc { get; set; }
    public int startHealth { get; set; }
    public int maxHealth { get; set; }
    public long cost { get; set; }
    public int repairRuleVersion { get; set; }
}
