/*
 * A sqlite-net row whose text key is not generated, so a plain insert of a second entry under the
 * same key fails.
 */
using SQLite;

namespace Zav.Game.Database;

/// <summary>One movement of a fleet treasury's ledger.</summary>
public sealed class GuildTreasuryEntry
{
    [PrimaryKey] public string key { get; set; } = "";
    [Indexed] public string? fundId { get; set; }
    public string? character { get; set; }
    public string? operation { get; set; }
    public long amount { get; set; }
    public long utc { get; set; }
    public string? detail { get; set; }
}
