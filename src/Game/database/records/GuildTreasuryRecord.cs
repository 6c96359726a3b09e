using SQLite;

namespace Zav.Game.Database;

/// <summary>The treasury of a fleet; its ledger and news hang on the fund id.</summary>
public sealed class GuildTreasuryRecord
{
    [PrimaryKey] public string guildName { get; set; } = "";
    public int guildId { get; set; }
    public string? fundId { get; set; }
    public long balance { get; set; }
    public int taxPercent { get; set; }
    public string? lastTaxDay { get; set; }
    public long lastTaxCollected { get; set; }
}
