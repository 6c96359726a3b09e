using System.Globalization;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

// The older damage-share scheme of NPCs the pooled economy does not pay: a gold, experience and
// coin pool drawn from the loot settings at death, shared by the damage recorded per captain name.
public partial class Monster
{
    public const float ProportionalNoticeSeconds = 5;

    // The experience reward stays as it is: each life pays again, and the classic kill reward and
    // the party share already step aside for NPCs paid this way.
    partial void DistributeProportionalRewards()
    {
        if (!ServerOnly.Check(this, nameof(DistributeProportionalRewards))) return;
        long total = 0;
        foreach (var dealt in damageTracker.Values) total += dealt;
        if (total < 1 || inventory is not { } loot) return;
        var rules = EconomyRules.Current;
        var random = CombatRandom.Of(World!);
        var goldPool = rules.Reward(random.Range(loot.lootGoldMin, loot.lootGoldMax));
        var experiencePool = rules.Reward(rewardExperience);
        var coinPool = loot.lootCoinMax < 1 ? 0 : rules.Reward(random.Range(loot.lootCoinMin, Math.Min(loot.lootCoinMax, int.MaxValue - 1) + 1));
        foreach (var (name, dealt) in damageTracker.ToList())
            if (Player.onlinePlayers.TryGetValue(name, out var captain))
                PayShare(captain, (double)dealt / total, goldPool, experiencePool, coinPool);
        gold = 0;
        proportionalGoldPaid = true;
        damageTracker.Clear();
    }

    static void PayShare(Player captain, double fraction, long goldPool, long experiencePool, long coinPool)
    {
        var gold = (long)(fraction * goldPool);
        var coins = (long)(fraction * coinPool);
        var experience = (int)Math.Clamp(Math.Round((double)((long)(fraction * experiencePool) * ProportionalMultiplier(captain)), MidpointRounding.ToEven), int.MinValue, int.MaxValue);
        if (captain.experience is { } captainExperience) captainExperience.current += experience;
        captain.gold = SaturatingAdd(captain.gold, gold);
        if (coins >= 1 && captain.itemMall is { } itemMall) itemMall.coins = SaturatingAdd(itemMall.coins, coins);
        var message = coins >= 1
            ? string.Format(CultureInfo.InvariantCulture, "LOC:log_boss_killed_coin|{0}|{1}|{2}", gold, experience, coins)
            : string.Format(CultureInfo.InvariantCulture, "LOC:log_boss_killed|{0}|{1}", gold, experience);
        captain.AddLog(message);
        if (captain.connectionToClient != null) captain.ShowGlobalNotification(message, ProportionalNoticeSeconds);
    }

    // Every running bonus multiplies by each of its items' experience multipliers, without a cap.
    static float ProportionalMultiplier(Player captain)
    {
        var multiplier = 1f;
        if (captain.premiumBonuses is not { } premium) return multiplier;
        foreach (var bonusType in premium.activeBonuses.Keys.ToList())
        {
            if (!premium.HasBonus(bonusType)) continue;
            foreach (var item in premium.bonusItems)
                if (item != null && item.bonusType == bonusType) multiplier *= item.expAmountMultiplier;
        }
        return multiplier;
    }
}
