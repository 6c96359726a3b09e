using SQLite;

namespace Zav.Game.Database;

/// <summary>A learned skill with the seconds of cast and cooldown still to run.</summary>
public sealed class character_skills
{
    public string? character { get; set; }
    public string? name { get; set; }
    public int level { get; set; }
    public float castTimeEnd { get; set; }
    public float cooldownEnd { get; set; }
}
