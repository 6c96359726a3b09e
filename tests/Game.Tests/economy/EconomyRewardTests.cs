/*
 * Runs full kills against a RewardRig and compares what captains own before and after. A test
 * spawns a monster from EconomyMonsters, optionally adjusting that one spawn, takes a Purse with
 * Of, deals exact damage through rig.Hit, and checks the difference from Gained. Server state is
 * read and changed inside rig.OnServer, while notices arrive at a client later and are awaited
 * with StepUntil. Purses have to be taken before the first hit, because damage already pays ship
 * points.
 */
using System.Numerics;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// The pooled payout of economy NPCs on a real server: shares of every pool by credited damage,
/// the notices and log lines, premium experience, absent captains, elite points, admirals and
/// Mythic Crystals, the first and the top damage dealer.
/// </summary>
public sealed class EconomyRewardTests : IDisposable
{
    /// <summary>
    /// About 4.5 units from Anne at (10, 0, 10) and equally far from Bart at (14, 0, 10), so
    /// neither captain has an advantage of distance.
    /// </summary>
    static readonly Vector3 Near = new(12, 0, 14);
    readonly RewardRig rig = new();
    readonly Player anne;

    /// <summary>
    /// The rig is built by its field initializer before this body runs. xUnit creates a new
    /// instance for each fact and each data row, so Anne starts on a fresh rig and no gains carry
    /// over between cases.
    /// </summary>
    public EconomyRewardTests() => anne = rig.Captain("Anne", new Vector3(10, 0, 10));

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// As a record it compares by value, so one Assert.Equal checks all five amounts and also
    /// catches a payout that should have stayed zero.
    /// </summary>
    record Purse(long gold, long experience, long skill, long pearls, int shipPoints);

    /// <summary>
    /// Reads the five values within a single OnServer call, so they belong to one moment. The casts
    /// and null-forgiving marks require a captain whose skills are PlayerSkills and who still has
    /// an item mall.
    /// </summary>
    Purse Of(Player captain) => rig.OnServer(() => new Purse(captain.gold, captain.experience!.totalExperience,
        ((PlayerSkills)captain.skills!).skillExperience, captain.itemMall!.coins, captain.shipPoint));

    /// <summary>
    /// Subtracts field by field, which keeps the expectations independent of what a captain starts
    /// with. A new Purse field has to be added here as well as in Of.
    /// </summary>
    static Purse Gained(Purse before, Purse after) =>
        new(after.gold - before.gold, after.experience - before.experience, after.skill - before.skill, after.pearls - before.pearls, after.shipPoints - before.shipPoints);

    // Ship points for damage to NPCs come with every hit, apart from the pool.
    static int DamagePoints(int damage) => (int)EconomyRules.Current.ShipPointsForDamage(damage);

    /// <summary>
    /// The 1001 row covers rounding: 300 of 400 damage is worth 750.75 and 100 of 400 is worth
    /// 250.25, yet 750 and 250 are expected. Shares are rounded down and the odd coin goes to
    /// nobody. The party row expects the same numbers, so party sharing must not split a pool
    /// again.
    /// </summary>
    [Theory]
    [InlineData(1000, false)]
    [InlineData(1001, false)]
    [InlineData(1000, true)]
    public void Two_captains_share_every_pool_by_their_damage_with_a_notice_and_a_log_line(long goldPool, bool inParty)
    {
        var bart = rig.Captain("Bart", new Vector3(14, 0, 10));
        if (inParty) rig.OnServer(() =>
        {
            // The party has to be formed first, since both share settings read its id from
            // anne.party.
            PartySystem.FormParty("Anne", "Bart");
            PartySystem.SetPartyExperienceShare(anne.party!.party.partyId, "Anne", true);
            PartySystem.SetPartyGoldShare(anne.party.party.partyId, "Anne", true);
        });
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Near, m => m.fixedGoldReward = goldPool);
        // Gold lying on the monster before its death must not survive the pooled payout; the check
        // for zero gold below would otherwise find these 50.
        rig.OnServer(() => npc.gold = 50);
        var (anneBefore, bartBefore) = (Of(anne), Of(bart));

        rig.Hit(anne, npc, 300);
        rig.Hit(bart, npc, 100);

        // Confirms that 300 + 100 damage used up the 400 health exactly. Without a death the
        // amounts below would fail for a misleading reason.
        Assert.Equal(0, rig.OnServer(() => npc.health!.current));
        Assert.Equal(new Purse(750, 30, 6, 0, DamagePoints(300)), Gained(anneBefore, Of(anne)));
        Assert.Equal(new Purse(250, 10, 2, 0, DamagePoints(100)), Gained(bartBefore, Of(bart)));
        Assert.Equal(0, rig.OnServer(() => npc.gold));
        foreach (var (captain, line) in new[] { (anne, "LOC:economy_npc_reward_3|EconTest Npc|750|30|0"), (bart, "LOC:economy_npc_reward_3|EconTest Npc|250|10|0") })
        {
            // The log is read on the server as its newest entry, whereas the notice has to travel
            // to the client, so the next line steps the rig until it shows up. The numbers in the
            // line are gold, experience and pearls; skill experience is not among them.
            Assert.Equal(line, rig.OnServer(() => captain.logs[^1].message));
            Assert.True(rig.StepUntil(() => rig.Saw(captain.Name, line, 4)), captain.Name + " saw no reward notice");
        }
        Assert.DoesNotContain(rig.Notices["Anne"].Shown, n => n.message.StartsWith("LOC:log_exp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Shares are measured against credited damage, not against health. The other monster deals 300
    /// without credit, so Anne's 100 is 100 of 100 credited and earns all 1000 gold and 40
    /// experience.
    /// </summary>
    [Fact]
    public void A_hit_by_an_npc_credits_nobody_and_the_captain_takes_the_whole_pool()
    {
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Near);
        var other = rig.Spawn(EconomyMonsters.Pool.Value, Near + new Vector3(3, 0, 0));
        var before = Of(anne);

        rig.Hit(other, npc, 300);
        rig.Hit(anne, npc, 100);

        Assert.Equal(0, rig.OnServer(() => npc.health!.current));
        Assert.Equal((1000, 40), (Gained(before, Of(anne)).gold, Gained(before, Of(anne)).experience));
        Assert.Equal(rig.OnServer(() => anne.playerId), rig.OnServer(() => npc.assistantCaptainFirstPlayerId));
    }

    /// <summary>
    /// With an owner, the pet's 300 and Anne's own 100 add up to 400 under her player id. Without
    /// one only her 100 is recorded, although the monster loses 400 health either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_companions_hits_count_for_its_owner_and_an_ownerless_ones_for_nobody(bool owned)
    {
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Near);
        var pet = rig.OnServer(() =>
        {
            // The companion is put together here with a Combat component of its own and placed on
            // the monster's spot, so it can act as the source of a hit.
            var companion = Tests.Entities.EntityTemplates.Of<TestCompanion>("EconPet", more: root => root.AddComponent<Combat>())
                .Instantiate(Near, System.Numerics.Quaternion.Identity).GetComponent<TestCompanion>()!;
            if (owned) companion.owner = anne;
            return companion;
        });
        rig.Hit(pet, npc, 300);
        rig.Hit(anne, npc, 100);

        Assert.Equal(0, rig.OnServer(() => npc.health!.current));
        Assert.Equal(owned ? 400 : 100, rig.OnServer(() => npc.economyContributions[anne.playerId].damage));
    }

    /// <summary>
    /// The multipliers are multiplied with each other and the product is capped at 1000. 2 x 3
    /// turns 40 experience into 240; 2000 x 1 and 50 x 40 both give 2000, are cut to 1000 and pay
    /// 40,000. The last row shows that the cap applies to the product, as neither factor exceeds it
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 240)]
    [InlineData(2000f, 1f, 40_000)]
    [InlineData(50f, 40f, 40_000)]
    public void Running_premium_bonuses_multiply_the_experience_share_at_most_a_thousandfold(float first, float second, long experience)
    {
        rig.OnServer(() =>
        {
            var premium = anne.premiumBonuses!;
            foreach (var (type, multiplier) in new[] { ("TestExpA", first), ("TestExpB", second) })
            {
                var item = Zav.Engine.Content.Asset.Create<ScriptableBonusItem>("Bonus " + type);
                (item.bonusType, item.modifyExp, item.expAmountMultiplier) = (type, true, multiplier);
                // The item is listed before AddBonus is called with its type, so that the type can
                // be matched to this definition and its multiplier.
                premium.bonusItems.Add(item);
                premium.AddBonus(type, 1, 0, 0);
            }
        });
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Near);
        var before = Of(anne);
        rig.Hit(anne, npc, 400);
        Assert.Equal(experience, Gained(before, Of(anne)).experience);
    }

    /// <summary>
    /// Bart's 100 damage stays in the total after he is gone: Anne gets 300 of 400, which is 750
    /// gold. His 250 is neither added to her share nor left on the monster as loot.
    /// </summary>
    [Fact]
    public void A_captain_offline_at_the_death_gets_nothing_and_nobody_gets_his_share()
    {
        var bart = rig.Captain("Bart", new Vector3(14, 0, 10));
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Near);
        rig.Hit(bart, npc, 100);
        // Destroying the ship's object on the server after his hit takes Bart out of the world
        // while his damage is already recorded.
        rig.OnServer(() => Zav.Engine.Networking.NetworkServer.For(rig.Server).Destroy(bart.SceneObject));
        var before = Of(anne);

        rig.Hit(anne, npc, 300);

        Assert.Equal(750, Gained(before, Of(anne)).gold);
        Assert.Equal(0, rig.OnServer(() => npc.gold));
    }

    [Fact]
    public void Elite_points_alone_are_notified_by_their_own_line()
    {
        // Gold and experience are switched off for this spawn only. Ten percent of 400 health
        // gives 40 elite points, which are paid as ship points on top of those for damage.
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Near, m =>
        {
            (m.noGoldReward, m.rewardExperience, m.rewardElitePercentOfMaxHealth) = (true, 0, 10);
        });
        var before = Of(anne);
        rig.Hit(anne, npc, 400);

        // The 8 skill experience is still paid here, yet no reward line is expected, so skill
        // experience alone does not call for one.
        Assert.Equal(new Purse(0, 0, 8, 0, 40 + DamagePoints(400)), Gained(before, Of(anne)));
        const string line = "LOC:economy_npc_elite|EconTest Npc|40";
        Assert.Equal(line, rig.OnServer(() => anne.logs[^1].message));
        Assert.True(rig.StepUntil(() => rig.Saw("Anne", line, 4)));
        Assert.DoesNotContain(rig.Notices["Anne"].Shown, n => n.message.StartsWith("LOC:economy_npc_reward_", StringComparison.Ordinal));
    }

    [Fact]
    public void With_gold_and_elite_points_the_elite_line_only_reaches_the_log()
    {
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Near, m => m.rewardElitePercentOfMaxHealth = 10);
        rig.Hit(anne, npc, 400);

        var logs = rig.OnServer(() => anne.logs.Select(l => l.message).ToList());
        // The last two entries are compared in order: the reward line first, then the elite line.
        // Gold is written with a dot as thousands separator, so 1000 appears as 1.000.
        Assert.Equal(["LOC:economy_npc_reward_3|EconTest Npc|1.000|40|0", "LOC:economy_npc_elite|EconTest Npc|40"], logs[^2..]);
        Assert.True(rig.StepUntil(() => rig.Saw("Anne", logs[^2]!, 4)));
        // A missing notice cannot be awaited, so the rig runs a little longer after the reward
        // notice to let a wrongly sent elite notice arrive.
        rig.RunSeconds(0.3);
        Assert.DoesNotContain(rig.Notices["Anne"].Shown, n => n.message.StartsWith("LOC:economy_npc_elite", StringComparison.Ordinal));
    }

    /// <summary>
    /// The template carries 999 gold and 50 skill experience, and both must come out as zero once
    /// distributeRewardsByDamage is on. Experience stays at 100, and the pearls are calculated from
    /// the 5000 health.
    /// </summary>
    [Fact]
    public void An_admiral_has_no_gold_or_skill_pool_and_pays_pearls_from_its_health()
    {
        var boss = rig.Spawn(EconomyMonsters.Admiral.Value, Near, m => m.distributeRewardsByDamage = true);
        var pearls = EconomyRules.Current.AdmiralPearls(5000);
        Assert.True(pearls > 0);
        var before = Of(anne);

        rig.Hit(anne, boss, 5000);

        Assert.Equal(new Purse(0, 100, 0, pearls, DamagePoints(5000)), Gained(before, Of(anne)));
        Assert.Equal($"LOC:economy_npc_reward_6|Adm EconTest|0|100|{pearls}", rig.OnServer(() => anne.logs[^1].message));
    }

    /// <summary>
    /// Uses the boss that AdmiralManager spawns from its configuration instead of a test template.
    /// Its stats belong to that configuration, so the expected amounts are computed from the living
    /// boss rather than written as numbers.
    /// </summary>
    [Fact]
    public void The_shipped_admiral_summoned_by_its_manager_pays_by_the_admiral_rule()
    {
        var boss = rig.OnServer(() =>
        {
            var admirals = AdmiralManager.singleton!;
            var config = admirals.admiralConfigs.Single();
            Assert.True(admirals.SpawnBoss(config, Near, Quaternion.Identity));
            return config.currentActiveBoss!;
        });
        Assert.True(rig.StepUntil(() => rig.Copy<Monster>(boss, "Anne") != null), "the admiral never reached the client");
        var rules = EconomyRules.Current;
        // Must be read before the kill, while the boss still holds its values. Experience and
        // pearls both go through rules.Reward here.
        var (experience, pearls) = rig.OnServer(() => (rules.Reward(boss.rewardExperience), rules.Reward(rules.AdmiralPearls(boss.health!.max))));
        Assert.True(pearls > 0);
        var before = Of(anne);

        rig.Hit(anne, boss, 10_000_000);

        Assert.Equal(0, rig.OnServer(() => boss.health!.current));
        var gained = Gained(before, Of(anne));
        Assert.Equal((0L, experience, 0L, pearls), (gained.gold, gained.experience, gained.skill, gained.pearls));
        // Searches the whole log instead of its last entry, so other lines written around this
        // kill do not matter. Ship points are likewise left out of the comparison above.
        Assert.Contains(rig.OnServer(() => anne.logs.Select(l => l.message).ToList()), l => l != null && l.StartsWith("LOC:economy_npc_reward_6|Adm Leviathan|0|", StringComparison.Ordinal));
    }

    /// <summary>
    /// Crystals are delivered all or none. With free room all 5 arrive; with a full hold the count
    /// stays 0 and the log uses the other key, still naming the 5 that were due.
    /// </summary>
    [Theory]
    [InlineData(false, "economy_npc_crystals", 5)]
    [InlineData(true, "economy_npc_crystals_full", 0)]
    public void Mythic_crystals_go_into_the_hold_when_they_all_fit(bool holdFull, string key, int crystalsAfter)
    {
        var crystal = new Item(ScriptableItem.Get(StableHash.Of("Mythic Crystal")));
        rig.OnServer(() =>
        {
            var hold = anne.inventory!;
            // Only empty slots are filled, one token each, so the captain's existing cargo stays
            // and no slot is free for a crystal.
            if (holdFull)
                for (var i = 0; i < hold.slots.Count; i++)
                    if (hold.slots[i].amount == 0) hold.slots[i] = new ItemSlot(new Item(ScriptableItem.Get(StableHash.Of("Castle Token"))), 1);
        });
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Near, m => m.rewardCrystals = 5);
        rig.Hit(anne, npc, 400);

        Assert.Equal(crystalsAfter, rig.OnServer(() => anne.inventory!.Count(crystal)));
        var logs = rig.OnServer(() => anne.logs.Select(l => l.message).ToList());
        Assert.Contains($"LOC:{key}|EconTest Npc|5", logs);
        Assert.DoesNotContain(rig.Notices["Anne"].Shown, n => n.message.Contains("crystals", StringComparison.Ordinal));
    }

    /// <summary>
    /// Anne hits first in both rows. 300 against 100 makes Bart the top dealer, while 200 against
    /// 200 keeps Anne, so a later captain must exceed the leader and not merely equal him. The
    /// first hitter is recorded separately and remains Anne even when Bart leads.
    /// </summary>
    [Theory]
    [InlineData(100, 300, "Bart")]
    [InlineData(200, 200, "Anne")]
    public void The_top_damage_dealer_is_the_largest_damage_and_on_a_tie_the_first_hitter(int anneDamage, int bartDamage, string top)
    {
        var bart = rig.Captain("Bart", new Vector3(14, 0, 10));
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Near);
        rig.Hit(anne, npc, anneDamage);
        rig.Hit(bart, npc, bartDamage);

        Assert.Equal(top, rig.OnServer(() => npc.TopEconomyDamagePlayer()?.Name));
        Assert.Equal(rig.OnServer(() => anne.playerId), rig.OnServer(() => npc.assistantCaptainFirstPlayerId));
    }

    [Fact]
    public void The_next_life_starts_clean_and_pays_again()
    {
        var npc = rig.Spawn(EconomyMonsters.Pool.Value, Near);
        rig.Hit(anne, npc, 400);
        // Waits for the respawn, which the template sets to a fraction of a second. The records
        // are checked right after it, before a new hit can fill them again.
        Assert.True(rig.StepUntil(() => rig.OnServer(() => npc.health!.current > 0)), "the monster did not come back");
        Assert.Equal((0, false, false, 0), rig.OnServer(() => (npc.economyContributions.Count, npc.economyPoolReady, npc.economyPaid, npc.assistantCaptainFirstPlayerId)));

        var before = Of(anne);
        // The wait ends at any health above zero, so health is set to full to make the next 400
        // damage a complete and lethal share.
        rig.OnServer(() => npc.health!.current = npc.health.max);
        rig.Hit(anne, npc, 400);
        Assert.Equal((1000, 40), (Gained(before, Of(anne)).gold, Gained(before, Of(anne)).experience));
    }

    /// <summary>
    /// Each monster made from one shipped template keeps its own damage record: the copies once shared
    /// the template's, so a hit on one shark credited every shark and the first to sink paid for all.
    /// </summary>
    [Fact]
    public void Monsters_of_one_shipped_template_credit_their_own_damage_only()
    {
        var shark = ScriptableMonster.Templates.Single(t => t.Name == "Shark");
        var hit = rig.Spawn(shark, Near);
        var other = rig.Spawn(shark, Near + new Vector3(4, 0, 0));

        // Five damage is enough to leave a record. The second shark and the template's own Monster
        // component must both stay empty, which shows that neither shares the collection with the
        // shark that was hit.
        rig.Hit(anne, hit, 5);

        Assert.Equal([rig.OnServer(() => anne.playerId)], rig.OnServer(() => hit.economyContributions.Keys.ToList()));
        Assert.Empty(rig.OnServer(() => other.economyContributions));
        Assert.Empty(rig.OnServer(() => shark.GetComponent<Monster>()!.economyContributions));
    }
}
