using SQLite;

namespace Zav.Game.Database;

/// <summary>An item cooldown category with the seconds it still has to run.</summary>
public sealed class character_itemcooldowns
{
    public string? character { get; set; }
    public string? category { get; set; }
    public float cooldownEnd { get; set; }
}
