using System.Globalization;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.MovementSystems;

namespace Zav.Game.Players;

/// <summary>
/// The captain's experience with the captain's own reactions: the classic kill reward (experience
/// balanced by level, the victim's gold, a roll of premium coins) for kills the pooled economy does
/// not pay, its notice and log line, and the notice and log line of the captain's own sinking.
/// </summary>
public partial class PlayerExperience : Experience
{
    public const string DefaultDeathMessage = "You died and lost experience.";
    /// <summary>The level difference at which a kill pays double (above) or nothing (below).</summary>
    public const int MaxLevelDifference = 20;
    public const float NoticeSeconds = 5;

    /// <summary>The notice the captain sees on sinking (the death itself costs no experience).</summary>
    public string deathMessage = DefaultDeathMessage;

    Player? Captain => GetComponent<Player>();

    protected override void Awake()
    {
        base.Awake();
        GetComponent<Combat>()?.onKilledEnemy.AddListener(OnKilledEnemy);
        GetComponent<Health>()?.onEmpty.AddListener(OnHealthEmpty);
    }

    void OnHealthEmpty()
    {
        if (World is { IsServer: true }) OnDeath();
    }

    /// <summary>Server: the death notice, and who sank the captain in the captain's log.</summary>
    public override void OnDeath()
    {
        if (!ServerOnly.Check(this, nameof(OnDeath))) return;
        base.OnDeath();
        if (Captain is not { } captain) return;
        if (captain.connectionToClient != null) captain.ShowGlobalNotification(deathMessage, NoticeSeconds);
        if (GetComponent<Combat>()?.lastAttacker is not { } attacker) return;
        captain.AddLog(attacker is Player killer ? killer.Name + " adlı oyuncu tarafından batırıldın." : "NPC tarafından batırıldın.");
    }

    /// <summary>Server: the captain's hit sank the victim.</summary>
    public void OnKilledEnemy(Entity victim)
    {
        if (!ServerOnly.Check(this, nameof(OnKilledEnemy))) return;
        switch (victim)
        {
            case Monster monster:
                RewardMonsterKill(monster);
                break;
            case Player sunk:
                RewardPlayerKill(sunk);
                break;
        }
    }

    void RewardMonsterKill(Monster monster)
    {
        if (monster.UsesEconomyRewards || monster.distributeRewardsByDamage || PartySharesExperience()) return;
        var exp = BalancedReward(monster.rewardExperience, monster);
        current += exp;
        if (Captain is not { } captain) return;
        var gold = monster.gold;
        var coins = RollCoins(monster.inventory);
        captain.gold += gold;
        // The loot window would pay the same gold again.
        monster.gold = 0;
        if (coins >= 1 && captain.itemMall is { } itemMall) itemMall.coins += coins;
        string notice;
        if (coins >= 1)
        {
            captain.AddLog(LocMarkup.Loc("log_exp_monster_killed_reward_coin", monster.Name, gold, exp, coins));
            notice = LocMarkup.Loc("log_exp_reward_with_coin", gold, exp, coins);
        }
        else
        {
            captain.AddLog(LocMarkup.Loc("log_exp_monster_killed_reward", monster.Name, gold, exp));
            notice = LocMarkup.Loc("log_exp_reward", gold, exp);
        }
        SendRewardInfo(captain, notice);
    }

    void RewardPlayerKill(Player sunk)
    {
        var captain = Captain;
        if (captain != null) PublishKill(captain, sunk);
        if (PartySharesExperience()) return;
        var exp = BalancedReward(sunk.rewardExperience, sunk);
        current += exp;
        if (captain == null) return;
        var text = string.Format(CultureInfo.InvariantCulture, "{0} adlı oyuncuyu batırdın. Ödül olarak {1} exp ödül kazandın.", LocMarkup.PlayerText(sunk.Name), exp);
        captain.AddLog(text);
        SendRewardInfo(captain, text);
    }

    long BalancedReward(long reward, Entity victim) =>
        EconomyRules.Current.Reward(BalanceExperienceReward(reward, level?.current ?? 1, victim.level?.current ?? 1, MaxLevelDifference));

    int RollCoins(MonsterInventory? loot)
    {
        if (loot is not { lootCoinMax: >= 1 }) return 0;
        return EconomyRules.Current.Reward(CombatRandom.Of(World!).Range(loot.lootCoinMin, loot.lootCoinMax + 1));
    }

    bool PartySharesExperience() => GetComponent<IExperienceSharingParty>() is { SharesExperience: true };

    // The server-wide kill board is the social subsystem's; nothing is published until it is present.
    partial void PublishKill(Player killer, Player victim);

    void SendRewardInfo(Player captain, string message)
    {
        if (captain.connectionToClient != null) SendTarget(captain.connectionToClient, TargetShowRewardInfo, message);
    }

    /// <summary>Client: the reward line in the notification text, for 5 seconds.</summary>
    [TargetRpc]
    public void TargetShowRewardInfo(string message) => NotificationStacks.Registered?.ShowInfo(message, NoticeSeconds);
}
