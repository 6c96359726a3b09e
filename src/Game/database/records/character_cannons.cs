using SQLite;

namespace Zav.Game.Database;

/// <summary>A captain's cannon stock by calibre: owned and fitted counts.</summary>
public sealed class character_cannons
{
    [PrimaryKey] public string character { get; set; } = "";
    public int owned40 { get; set; }
    public int owned50 { get; set; }
    public int owned55 { get; set; }
    public int equipped40 { get; set; }
    public int equipped50 { get; set; }
    public int equipped55 { get; set; }
}
