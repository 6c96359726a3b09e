using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Worlds;

/// <summary>A fleet member's tower request, resolved: the owning island, the tower by index with its monster and health, and the member's fleet view.</summary>
public readonly record struct TowerActor(Player Player, PlayerGuild Fleet, IslandData Island, int Index, IslandTower Tower, Monster Monster, Health Health)
{
    /// <summary>The tower's level as the island keeps it.</summary>
    public int Level => Island.towerLevels[Index];

    public bool Holds(GuildPermission permission) => Fleet.guild.HasPermission(Player.Name, permission);
}
