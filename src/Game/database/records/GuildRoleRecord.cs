using SQLite;

namespace Zav.Game.Database;

/// <summary>A custom role of a fleet; the key is the fleet name, ":" and the role id.</summary>
public sealed class GuildRoleRecord
{
    [PrimaryKey] public string key { get; set; } = "";
    [Indexed] public string? guildName { get; set; }
    public int roleId { get; set; }
    public string? roleName { get; set; }
    public int permissions { get; set; }
}
