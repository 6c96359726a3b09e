using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Database;

/// <summary>
/// A fleet's treasury record, which gives the fund id its news hangs on, and the writing of news
/// lines. Times are <see cref="GuildTreasuryService.UtcNowSeconds"/> and its day.
/// </summary>
public sealed partial class Database
{
    public const int MaxTaxPercent = 10;

    /// <summary>
    /// The fleet's treasury; a missing one, or one left by an earlier fleet of that name (another
    /// id), is replaced by an empty one with a new fund id, so a refounded fleet starts with an
    /// empty ledger and news. A rate outside 0..10 is clamped and stored.
    /// </summary>
    public GuildTreasuryRecord GetGuildTreasury(string guildName, int guildId)
    {
        var db = OpenConnection;
        var record = db.Find<GuildTreasuryRecord>(guildName);
        if (record == null || record.guildId != guildId)
        {
            record = new GuildTreasuryRecord
            {
                guildName = guildName,
                guildId = guildId,
                fundId = Guid.NewGuid().ToString("N"),
                lastTaxDay = GuildTreasuryService.UtcDay(),
            };
            db.InsertOrReplace(record);
        }
        if (record.taxPercent is < 0 or > MaxTaxPercent)
        {
            record.taxPercent = Math.Clamp(record.taxPercent, 0, MaxTaxPercent);
            db.Execute("UPDATE GuildTreasuryRecord SET taxPercent=? WHERE guildName=?", record.taxPercent, guildName);
        }
        return record;
    }

    /// <summary>One news line under the fleet's fund id; only the fleet's name and id are read.</summary>
    public void AddGuildNews(Guild guild, string category, string message, GuildPermission requiredPermission)
    {
        var treasury = GetGuildTreasury(guild.name ?? "", guild.guildId);
        OpenConnection.Insert(new GuildNewsRecord
        {
            fundId = treasury.fundId,
            utc = GuildTreasuryService.UtcNowSeconds(),
            category = category,
            message = message,
            requiredPermission = (int)requiredPermission,
        });
    }

    /// <summary>The stored fleet with this id, or the empty fleet when there is none.</summary>
    public Guild LoadGuildForNews(int guildId) =>
        GetGuildNameById(guildId) is { } name ? LoadGuild(name) : Guild.Empty;
}
