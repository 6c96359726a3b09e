using SQLite;

namespace Zav.Game.Database;

/// <summary>A fleet member who holds a custom role.</summary>
public sealed class GuildMemberRoleRecord
{
    [PrimaryKey] public string character { get; set; } = "";
    [Indexed] public string? guildName { get; set; }
    public int roleId { get; set; }
}
