using SQLite;

namespace Zav.Game.Database;

/// <summary>An active buff with the seconds it still has to run.</summary>
public sealed class character_buffs
{
    public string? character { get; set; }
    public string? name { get; set; }
    public int level { get; set; }
    public float buffTimeEnd { get; set; }
}
