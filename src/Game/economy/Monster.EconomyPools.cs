using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

// The pooled economy of an NPC's life: the reward pools fixed at the first captain's hit and the
// damage each captain dealt, from which the death pays every captain his share.
public partial class Monster
{
    public const string AdmiralNamePrefix = "Adm ";

    /// <summary>Base of the Mythic Crystal pool.</summary>
    public int rewardCrystals;
    /// <summary>No gold pool at all.</summary>
    public bool noGoldReward;
    /// <summary>Above 0: the gold base instead of the one the economy computes from the health.</summary>
    public long fixedGoldReward;
    /// <summary>Elite-point base in percent (0..100) of the maximum health.</summary>
    public float rewardElitePercentOfMaxHealth;

    /// <summary>Server: credited damage by player id, in the order of each captain's first hit.</summary>
    public readonly OrderedDictionary<int, Contribution> economyContributions = new();
    public long economyGoldPool, economyExpPool, economySkillPool, economyPearlPool, economyCrystalPool, economyElitePool;
    public bool economyPoolReady;
    /// <summary>The payout ran this life; later hits are not recorded.</summary>
    public bool economyPaid;
    /// <summary>The damage-share scheme of this life paid the gold, so the loot keeps none.</summary>
    public bool proportionalGoldPaid;

    /// <summary>An admiral boss: paid by damage and named "Adm ...": no gold or skill pool, pearls from its health.</summary>
    public bool UsesAdmiralRewards => distributeRewardsByDamage && Name.StartsWith(AdmiralNamePrefix, StringComparison.Ordinal);

    /// <summary>The name in reward texts: the object's name without "(Clone)", trimmed.</summary>
    public string RewardName => Name.Replace("(Clone)", "").Trim();

    /// <summary>The loot window finds no gold: the economy or the damage share paid it.</summary>
    public bool LeavesNoLootGold => UsesEconomyRewards || proportionalGoldPaid;

    /// <summary>
    /// Server: credits a hit to the captain behind it (a companion's to its owner), before the hit
    /// lowers the health; the first credited hit fills the pools. An NPC outside the pooled economy
    /// that pays by damage records the captain's hit by name instead.
    /// </summary>
    public void RecordEconomyDamage(Entity attacker, int damage)
    {
        if (!ServerOnly.Check(this, nameof(RecordEconomyDamage))) return;
        if (!UsesEconomyRewards)
        {
            if (damage > 0) TrackDamage(attacker, damage);
            return;
        }
        if (economyPaid || damage <= 0 || health is not { current: > 0 } life) return;
        var captain = attacker as Player ?? (attacker as IOwnedCompanion)?.owner;
        if (captain == null || captain.playerId <= 0) return;
        if (assistantCaptainFirstPlayerId == 0) assistantCaptainFirstPlayerId = captain.playerId;
        if (!economyPoolReady) FillEconomyPools();
        economyContributions.TryGetValue(captain.playerId, out var credited);
        economyContributions[captain.playerId] = new Contribution(captain.playerId, credited.damage + Math.Min(damage, life.current));
    }

    void FillEconomyPools()
    {
        var rules = EconomyRules.Current;
        var admiral = UsesAdmiralRewards;
        var maxHealth = health?.max ?? 0;
        economyGoldPool = rules.Reward(admiral || noGoldReward ? 0 : fixedGoldReward > 0 ? fixedGoldReward : rules.NpcGold(type, maxHealth));
        economyExpPool = rules.Reward(Math.Max(0, rewardExperience));
        economySkillPool = rules.Reward(admiral ? 0 : Math.Max(0, rewardSkillExperience));
        economyPearlPool = rules.Reward(admiral ? rules.AdmiralPearls(maxHealth) : RollPearlBase());
        economyCrystalPool = rules.Reward(Math.Max(0, rewardCrystals));
        var elitePercent = (decimal)Math.Clamp(rewardElitePercentOfMaxHealth, 0, 100);
        economyElitePool = rules.Reward((long)decimal.Round(Math.Max(0, maxHealth) * elitePercent / 100, MidpointRounding.AwayFromZero));
        economyPoolReady = true;
    }

    long RollPearlBase()
    {
        if (inventory is not { lootCoinMax: > 0 } loot) return 0;
        var min = Math.Max(0, loot.lootCoinMin);
        // Inclusive of the maximum; the largest int has no successor to draw below.
        return CombatRandom.Of(World!).Range(min, Math.Min(loot.lootCoinMax, int.MaxValue - 1) + 1);
    }

    partial void ResetEconomyPools()
    {
        economyContributions.Clear();
        economyGoldPool = economyExpPool = economySkillPool = economyPearlPool = economyCrystalPool = economyElitePool = 0;
        economyPoolReady = false;
        economyPaid = false;
        proportionalGoldPaid = false;
    }

    // The largest credited damage; on equal damage the earlier first hit.
    partial void FindTopEconomyDamagePlayer(ref Player? top)
    {
        if (!ServerOnly.Check(this, nameof(TopEconomyDamagePlayer))) return;
        Contribution? best = null;
        foreach (var contribution in economyContributions.Values)
            if (contribution.damage > 0 && (best == null || contribution.damage > best.Value.damage)) best = contribution;
        top = best == null ? null : OnlineCaptain(best.Value.playerId);
    }

    static Player? OnlineCaptain(int playerId)
    {
        foreach (var player in Player.onlinePlayers.Values)
            if (player.playerId == playerId) return player;
        return null;
    }
}
