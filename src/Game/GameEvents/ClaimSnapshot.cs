/*
 * Copies a player's purse, ship points, cannon counts, level and experience into read-only fields,
 * so that Restore can later write the same values back. Take has to be called before the claim
 * changes the player.
 */
using Zav.Game.Economy;
using Zav.Game.Players;

namespace Zav.Game.GameEvents;

/// <summary>Everything a claim pays on a captain, taken before it, so that a claim the store did not commit is taken back whole.</summary>
public sealed class ClaimSnapshot
{
    readonly CaptainDeliverySnapshot purse;
    readonly int shipPoint;
    readonly (int c40, int c50, int c55) cannons;
    readonly int level;
    readonly long totalExperience;
    readonly long levelExperience;

    ClaimSnapshot(Player player)
    {
        purse = new CaptainDeliverySnapshot(player);
        shipPoint = player.shipPoint;
        if (player.playerEquipment is { } equipment) cannons = (equipment.cannonOwned40, equipment.cannonOwned50, equipment.cannonOwned55);
        // A player without a level or experience object is recorded as level 1 with 0 experience.
        level = player.level?.current ?? 1;
        totalExperience = player.experience?.GetTotalExperienceForDatabase() ?? 0;
        levelExperience = player.experience?.current ?? 0;
    }

    public static ClaimSnapshot Take(Player player) => new(player);

    /// <summary>
    /// Overwrites current values rather than subtracting the reward, so other changes made to them
    /// since Take are undone too.
    /// </summary>
    public void Restore(Player player)
    {
        purse.Restore(player);
        player.shipPoint = shipPoint;
        if (player.playerEquipment is { } equipment) (equipment.cannonOwned40, equipment.cannonOwned50, equipment.cannonOwned55) = cannons;
        player.experience?.SetSavedLevelAndExperience(level, totalExperience, levelExperience);
    }
}
