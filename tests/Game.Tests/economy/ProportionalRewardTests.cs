/*
 * Pays out kills of a monster with distributeRewardsByDamage set and compares a captain's gold,
 * experience and coins before and after. The constructor puts two captains on a fresh server for
 * each test case, Tower spawns the victim with fixed pools, and 200 damage in total brings it
 * down. Purse reads the server directly, while the notice is looked for on the client, so that
 * check has to step the rig.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// The older damage-share scheme of an NPC the pooled economy does not pay: truncation before the
/// premium rounding, the captain's line and notice, no loot gold left, and every life paying again.
/// </summary>
public sealed class ProportionalRewardTests : IDisposable
{
    /// <summary>
    /// Midway between the two captains in x and 4 further in z, so both stand equally far from the
    /// tower.
    /// </summary>
    static readonly Vector3 Near = new(12, 0, 14);
    readonly RewardRig rig = new();
    readonly Player anne;
    readonly Player bart;

    public ProportionalRewardTests()
    {
        anne = rig.Captain("Anne", new Vector3(10, 0, 10));
        bart = rig.Captain("Bart", new Vector3(14, 0, 10));
    }

    public void Dispose() => rig.Dispose();

    Monster Tower(long experience, int coins) => rig.Spawn(EconomyMonsters.Tower.Value, Near, m =>
    {
        // Set before the monster is spawned; equal minimum and maximum take the chance out of the
        // coin loot.
        m.distributeRewardsByDamage = true;
        m.rewardExperience = experience;
        m.inventory!.lootCoinMin = m.inventory.lootCoinMax = coins;
    });

    void GiveBonus(Player captain, float multiplier) => rig.OnServer(() =>
    {
        var item = Asset.Create<ScriptableBonusItem>("Bonus Older " + multiplier);
        (item.bonusType, item.expAmountMultiplier) = ("TestOlder", multiplier);
        captain.premiumBonuses!.bonusItems.Add(item);
        captain.premiumBonuses.AddBonus("TestOlder", 1, 0, 0);
    });

    (long gold, long experience, long coins) Purse(Player captain) =>
        rig.OnServer(() => (captain.gold, captain.experience!.totalExperience, captain.itemMall!.coins));

    /// <summary>
    /// Half of 25 is 12.5, cut to 12. Half of 10 is 5, and the premium makes it 7.5 or 12.5,
    /// expected as 8 and 12: a tie goes to the even number.
    /// </summary>
    [Theory]
    [InlineData(25, 1f, 0, 12, "LOC:log_boss_killed|10|12")]
    [InlineData(10, 1.5f, 0, 8, "LOC:log_boss_killed|10|8")]
    [InlineData(10, 2.5f, 0, 12, "LOC:log_boss_killed|10|12")]
    [InlineData(25, 1f, 4, 12, "LOC:log_boss_killed_coin|10|12|2")]
    public void Equal_damage_halves_the_pools_with_truncation_before_the_premium_rounding(long experiencePool, float multiplier, int coins, long experience, string line)
    {
        if (multiplier != 1f) GiveBonus(anne, multiplier);
        var tower = Tower(experiencePool, coins);
        var before = Purse(anne);

        rig.Hit(bart, tower, 100);
        rig.Hit(anne, tower, 100);

        Assert.Equal((10L, experience, coins / 2L), Delta(before, Purse(anne)));
        Assert.Equal(line, rig.OnServer(() => anne.logs[^1].message));
        Assert.True(rig.StepUntil(() => rig.Saw("Anne", line, 5)), "the captain saw no share notice");
        Assert.Equal((0, 0), rig.OnServer(() => (tower.gold, tower.damageTracker.Count)));
    }

    static (long, long, long) Delta((long gold, long experience, long coins) before, (long gold, long experience, long coins) after) =>
        (after.gold - before.gold, after.experience - before.experience, after.coins - before.coins);

    [Fact]
    public void The_next_life_pays_experience_again_and_the_loot_holds_no_gold_twice()
    {
        var tower = Tower(25, 0);
        rig.Hit(anne, tower, 200);
        Assert.Equal(0, rig.OnServer(() => tower.gold));
        Assert.True(rig.StepUntil(() => rig.OnServer(() => tower.health!.current > 0)), "the tower did not come back");
        Assert.Equal(25, rig.OnServer(() => tower.rewardExperience));

        var before = Purse(anne);
        // The wait above ends at any health over zero, so it is filled up before the second kill.
        rig.OnServer(() => tower.health!.current = tower.health.max);
        rig.Hit(anne, tower, 200);
        // Anne did all the damage and gets the whole pools, 20 gold among them although the tower
        // held 0 after its first death.
        Assert.Equal((20L, 25L, 0L), Delta(before, Purse(anne)));
    }
}
