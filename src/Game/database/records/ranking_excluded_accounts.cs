using SQLite;

namespace Zav.Game.Database;

/// <summary>An account whose captains no ranking counts.</summary>
public sealed class ranking_excluded_accounts
{
    [PrimaryKey] public string account { get; set; } = "";
}
