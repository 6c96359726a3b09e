namespace Zav.Game.Social;

/// <summary>
/// Which fleets own islands, as the island service knows it, and the islands' side of a disband. Until a world registers one
/// (<see cref="GuildSystem.IslandOwners"/>) no fleet owns an island.
/// </summary>
public interface IIslandOwnerLookup
{
    bool OwnsAnyIsland(int guildId);

    /// <summary>A disbanded fleet leaves the islands: no damage of it counts, and what it owned has no owner.</summary>
    void ReleaseDisbandedGuild(int guildId);
}
