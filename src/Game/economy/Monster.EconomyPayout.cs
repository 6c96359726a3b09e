/*
 * Pays an economy NPC's reward pools to the captains who damaged it. RecordEconomyDamage has
 * filled the pools and contributions during the NPC's life; PayEconomyRewards sums the damage and
 * calls PayCaptain for each contributor it finds online. PayCaptain works out each share with
 * EconomyRules.Share, adds it to the captain's balances and ends with TellReward. The economyPaid
 * flag allows one payout per life, until ResetEconomyPools clears it.
 */
using Zav.Engine.Logging;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.MovementSystems;

// The death of an economy NPC: every captain online at that moment gets his share of each pool by
// the damage he dealt; an absent captain's share is paid to nobody.
public partial class Monster
{
    public const string MythicCrystalName = "Mythic Crystal";
    public const float EconomyNoticeSeconds = 4;
    /// <summary>The largest experience multiplier the premium bonuses together give.</summary>
    public const decimal MaxExperienceMultiplier = 1000;

    partial void PayEconomyRewards()
    {
        if (!ServerOnly.Check(this, nameof(PayEconomyRewards)) || !UsesEconomyRewards || economyPaid) return;
        // Set before any payment, so neither a second call nor an exception further down can pay
        // the same life twice.
        economyPaid = true;
        // Cleared even when no captain earned a share, because an economy NPC leaves no gold as
        // loot.
        gold = 0;
        long total = 0;
        // Absent captains count in the total, so their absence does not raise the others' shares:
        // with 300 damage beside an absent captain's 700, a captain is still weighed as 300 of
        // 1000.
        foreach (var contribution in economyContributions.Values) total += contribution.damage;
        if (total < 1 || !economyPoolReady) return;
        // Sorting by player id makes the payment order independent of who hit first.
        foreach (var contribution in economyContributions.Values.OrderBy(c => c.playerId).ToList())
        {
            if (OnlineCaptain(contribution.playerId) is not { } captain) continue;
            // A failure stops this captain's payout where it stands, with nothing taken back, and
            // the remaining captains are still paid.
            try { PayCaptain(captain, contribution.damage, total); }
            catch (Exception e)
            {
                Log.Warning("[Monster] NPC economy payout interrupted for player ID " + contribution.playerId + ": " + e.Message);
            }
        }
    }

    void PayCaptain(Player captain, long damage, long total)
    {
        long Share(long pool) => EconomyRules.Share(pool, damage, total);
        var gold = Share(economyGoldPool);
        captain.gold = SaturatingAdd(captain.gold, gold);
        // The multiplier applies to the captain's share, not to the pool, and fractions are
        // dropped: a share of 1001 at 1.5 gives 1501. Decimal holds even the largest share times
        // 1000, so the cap at long.MaxValue comes before the cast can overflow.
        var experience = (long)Math.Min(long.MaxValue, decimal.Truncate(Share(economyExpPool) * ExperienceMultiplier(captain)));
        if (captain.experience is { } captainExperience) captainExperience.current = SaturatingAdd(captainExperience.current, experience);
        // Skill experience takes no premium multiplier and is not mentioned in the reward message.
        if (captain.skills is PlayerSkills skills) skills.skillExperience = SaturatingAdd(skills.skillExperience, Share(economySkillPool));
        var pearls = Share(economyPearlPool);
        if (captain.itemMall is { } itemMall) itemMall.coins = SaturatingAdd(itemMall.coins, pearls);
        PayCrystalShare(captain, Share(economyCrystalPool));
        // Cut to the room left in the int counter: with shipPoint 5 below int.MaxValue a share of
        // 20 becomes 5, and 5 is also what the captain is told.
        var elite = Math.Min(Share(economyElitePool), int.MaxValue - (long)Math.Max(0, captain.shipPoint));
        if (elite >= 1) captain.shipPoint += (int)elite;
        captain.quests?.OnEconomyNpcKilled(this);
        TellReward(captain, gold, experience, pearls, elite);
    }

    void TellReward(Player captain, long gold, long experience, long pearls, long elite)
    {
        var key = EconomyRewardMessageKey(gold, experience, pearls);
        if (key != null)
        {
            string[] args = [RewardName, Amount(gold), Amount(experience), Amount(pearls)];
            captain.AddLogLoc(key, args);
            Notify(captain, "LOC:" + key + "|" + string.Join("|", args));
        }
        if (elite < 1) return;
        string[] eliteArgs = [RewardName, Amount(elite)];
        captain.AddLogLoc("economy_npc_elite", eliteArgs);
        // The elite reward is always logged, but shown on screen only when no main reward notice
        // was, so the two do not follow each other.
        if (key == null) Notify(captain, "LOC:economy_npc_elite|" + string.Join("|", eliteArgs));
    }

    static void Notify(Player captain, string text)
    {
        if (captain.connectionToClient != null) captain.ShowGlobalNotification(text, EconomyNoticeSeconds);
    }

    static string Amount(long value) => value.ToString("N0", CannonLocalization.Culture);

    /// <summary>
    /// The product over the captain's running premium bonuses of the strongest experience
    /// multiplier each bonus type's items give (each at most 1000), the product at most 1000.
    /// </summary>
    static decimal ExperienceMultiplier(Player captain)
    {
        if (captain.premiumBonuses is not { } premium) return 1;
        decimal multiplier = 1;
        foreach (var bonusType in premium.activeBonuses.Keys.ToList())
        {
            if (!premium.HasBonus(bonusType)) continue;
            // Starting at 1 means an item multiplier below 1 never reduces experience. Items of
            // one type compete while types multiply: 1.5 and 2 in one type with 1.5 in another
            // give 3.
            var strongest = 1f;
            foreach (var item in premium.bonusItems)
                if (item != null && item.bonusType == bonusType && item.modifyExp && float.IsFinite(item.expAmountMultiplier))
                    strongest = Math.Max(strongest, Math.Min(1000f, item.expAmountMultiplier));
            multiplier = Math.Min(MaxExperienceMultiplier, multiplier * (decimal)strongest);
        }
        return multiplier;
    }

    /// <summary>Server: the captain's Mythic Crystals of this kill, when they all fit; the log says either way.</summary>
    public void PayCrystalShare(Player captain, long amount)
    {
        if (!ServerOnly.Check(this, nameof(PayCrystalShare))) return;
        if (amount <= 0 || captain.inventory is not { } hold || !ScriptableItem.TryGetByName(MythicCrystalName, out var crystal)) return;
        var count = (int)Math.Min(amount, int.MaxValue);
        var item = new Item(crystal);
        // CanAdd is asked for the whole count first, so a share that does not fit is refused
        // outright and is not stored for later.
        var key = hold.CanAdd(item, count) && hold.Add(item, count) ? "economy_npc_crystals" : "economy_npc_crystals_full";
        captain.AddLogLoc(key, RewardName, Amount(count));
    }

    /// <summary>"economy_npc_reward_" with 1 for gold + 2 for experience + 4 for pearls, or none when all are 0.</summary>
    public static string? EconomyRewardMessageKey(long gold, long experience, long pearls)
    {
        // Each reward adds its own bit, so every combination has its own text: gold and pearls
        // without experience give 1 + 4, "economy_npc_reward_5".
        var n = (gold > 0 ? 1 : 0) + (experience > 0 ? 2 : 0) + (pearls > 0 ? 4 : 0);
        return n == 0 ? null : "economy_npc_reward_" + n;
    }

    /// <summary>
    /// Tests the remaining room before adding, since the sum itself could wrap to a negative
    /// balance: long.MaxValue - 10 plus 20 stays at long.MaxValue.
    /// </summary>
    static long SaturatingAdd(long value, long add) =>
        add > 0 && value > long.MaxValue - add ? long.MaxValue : value + add;
}
