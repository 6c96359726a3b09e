namespace Zav.Game.Social;

/// <summary>
/// Which fleets own islands, as the island service knows it. Until a world registers one
/// (<see cref="GuildSystem.IslandOwners"/>) no fleet owns an island.
/// </summary>
public interface IIslandOwnerLookup
{
    bool OwnsAnyIsland(int guildId);
}
