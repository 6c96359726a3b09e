using SQLite;

namespace Zav.Game.Database;

/// <summary>The assistant captain's allowance left on an allowance day.</summary>
public sealed class character_bot_usage
{
    [PrimaryKey] public string character { get; set; } = "";
    public int remainingSeconds { get; set; }
    public int? allowanceDay { get; set; }
}
