using SQLite;

namespace Zav.Game.Database;

/// <summary>A captain's stopped special-map run: the map's definition name, the wave it continues at and the sinkings so far.</summary>
public sealed class special_map_progress
{
    [PrimaryKey] public string character { get; set; } = "";
    public string map { get; set; } = "";
    public int wave { get; set; }
    public int deaths { get; set; }
}
