/*
 * Holds a copy of a captain's changeable state so that a failed store operation can be undone in
 * memory. Take reads the values through the private constructor, using a default for any component
 * the captain lacks, and Restore later writes them back, skipping components that are absent. The
 * snapshot keeps no reference to its captain, so the caller must pass the same one to Restore. A
 * field added here needs both its read in the constructor and its write in the restore path.
 */
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Database;

/// <summary>
/// What a stored change may alter on a captain at sea, taken before the change: his purse (gold,
/// pearls, elite points), hold and equipment, cannon stock, progress, premium bonuses, captain's
/// log and the game master's shield. A change the store did not commit is taken back with it.
/// </summary>
public sealed class CaptainSnapshot
{
    readonly long gold;
    readonly long coins;
    readonly int shipPoint;
    readonly ItemSlot[] inventory;
    readonly ItemSlot[] equipment;
    /// <summary>
    /// Filled and written back by position. All six are ints, so swapping two in either place would
    /// compile and quietly exchange the counts.
    /// </summary>
    readonly (int owned40, int owned50, int owned55, int equipped40, int equipped50, int equipped55) cannons;
    readonly int level;
    readonly long totalExperience;
    readonly long levelExperience;
    readonly long skillExperience;
    readonly KeyValuePair<string, long>[] bonuses;
    readonly LogEntry[] logs;
    readonly bool invincible;

    CaptainSnapshot(Player player)
    {
        gold = player.gold;
        coins = player.itemMall?.coins ?? 0;
        shipPoint = player.shipPoint;
        // ToArray makes a separate array, so slots later replaced, added or removed in the live
        // list do not alter the snapshot.
        inventory = player.inventory?.slots.ToArray() ?? [];
        equipment = player.equipment?.slots.ToArray() ?? [];
        if (player.playerEquipment is { } stock)
            cannons = (stock.cannonOwned40, stock.cannonOwned50, stock.cannonOwned55, stock.cannonEquipped40, stock.cannonEquipped50, stock.cannonEquipped55);
        level = player.level?.current ?? 1;
        totalExperience = player.experience?.GetTotalExperienceForDatabase() ?? 0;
        levelExperience = player.experience?.current ?? 0;
        skillExperience = (player.skills as PlayerSkills)?.skillExperience ?? 0;
        bonuses = player.premiumBonuses?.activeBonuses.ToArray() ?? [];
        logs = player.logs.ToArray();
        invincible = player.GetComponent<Combat>()?.invincible ?? false;
    }

    public static CaptainSnapshot Take(Player player) => new(player);

    /// <summary>Puts the captain back as he was when the snapshot was taken; only what differs is written.</summary>
    public void Restore(Player player)
    {
        if (player.gold != gold) player.gold = gold;
        if (player.itemMall is { } mall && mall.coins != coins) mall.coins = coins;
        if (player.shipPoint != shipPoint) player.shipPoint = shipPoint;
        // Hold and equipment are passed whole to WriteSlots, with no comparison at this point.
        player.inventory?.WriteSlots(inventory);
        player.equipment?.WriteSlots(equipment);
        if (player.playerEquipment is { } stock)
            (stock.cannonOwned40, stock.cannonOwned50, stock.cannonOwned55, stock.cannonEquipped40, stock.cannonEquipped50, stock.cannonEquipped55) = cannons;
        RestoreProgress(player);
        RestoreBonuses(player);
        // Compared in order, so the same entries in another sequence also count as a change.
        if (!player.logs.SequenceEqual(logs)) player.logs.Replace(logs);
        if (player.GetComponent<Combat>() is { } combat && combat.invincible != invincible) combat.invincible = invincible;
    }

    void RestoreProgress(Player player)
    {
        // Level, total and level experience go back together in one call, even if only one
        // differs. Without a level component, null never equals the saved 1, so the call is made
        // whenever experience exists.
        if (player.experience is { } experience
            && (player.level?.current != level || experience.current != levelExperience || experience.GetTotalExperienceForDatabase() != totalExperience))
            experience.SetSavedLevelAndExperience(level, totalExperience, levelExperience);
        if (player.skills is PlayerSkills skills && skills.skillExperience != skillExperience) skills.skillExperience = skillExperience;
    }

    void RestoreBonuses(Player player)
    {
        // Both sides are sorted by key because a dictionary promises no order: a=5, b=9 matches
        // b=9, a=5 and nothing is written.
        if (player.premiumBonuses is not { } premium || premium.activeBonuses.OrderBy(b => b.Key, StringComparer.Ordinal).SequenceEqual(bonuses.OrderBy(b => b.Key, StringComparer.Ordinal))) return;
        // Clearing first drops bonuses gained since the snapshot; writing the saved ones alone
        // would leave those in place.
        premium.activeBonuses.Clear();
        foreach (var (type, end) in bonuses) premium.activeBonuses[type] = end;
    }
}
