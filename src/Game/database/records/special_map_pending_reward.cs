using SQLite;

namespace Zav.Game.Database;

/// <summary>A captain's won special-map prize that was not handed over yet, as its JSON form.</summary>
public sealed class special_map_pending_reward
{
    [PrimaryKey] public string character { get; set; } = "";
    public string payload { get; set; } = "";
}
