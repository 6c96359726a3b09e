/*
 * Fires broadsides on a server with seeded combat rolls and compares the reports that reach a
 * client with the same damage computed in ByHand. Prepare sets mastery, critical chance and
 * bonuses first; then each shot reseeds the server with the seed that ByHand gets, so both make
 * the same draws. Reports arrive over the network, so a test runs the worlds until the expected
 * number is there, counting under a lock. The last two tests use no seed and cover the primary
 * attack and a ship without cannons.
 */
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Tests.SkillTests;

/// <summary>
/// A captain's broadside against an NPC ship on a real server, seen by a loopback observer: each
/// report is the seeded roll worked out by hand, then the critical, gunpowder, premium and island factors.
/// </summary>
public sealed class BroadsideTests : IDisposable
{
    /// <summary>
    /// 30 fitted cannons at a quality of 1.2 each, 36 in all; the first test checks both against
    /// the ship.
    /// </summary>
    const float FullQuality = 30 * 1.2f;
    readonly CombatRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A half goes to the even neighbour, so 36.5 becomes 36 and 37.5 becomes 38.
    /// </summary>
    static int Round(float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);

    /// <summary>The same draws as the server: the roll, then the critical; amounts rounded after each factor.</summary>
    static (int amount, DamageType type) ByHand(ulong seed, float mastery, float criticalChance, float powder, float premium, float island)
    {
        var random = new DeterministicRandom(seed);
        var quality = FullQuality * random.RangeInclusive(0.85f, 1);
        Assert.InRange(quality, 0.85f * FullQuality, FullQuality);
        var hit = 1.0f * quality * mastery;
        // A powder of 0 stands for none and must skip the factor, or it would wipe out the hit.
        if (powder > 0) hit *= powder;
        // Drawn from the same generator as the roll, so swapping the two draws would change both
        // values and break the match with the server.
        var critical = random.Value() < criticalChance;
        if (critical) hit *= Combat.CriticalDamageMultiplier;
        // Rounding at each factor can change the result. With a roll of 0.95, mastery 1.075,
        // premium and island, 36.765 becomes 37, then 40.7 becomes 41, then 45.1 becomes 45;
        // rounding once at the end would give 44.
        var amount = Round(hit);
        if (premium > 1) amount = Round(amount * premium);
        if (island > 1) amount = Round(amount * island);
        var type = critical ? (powder > 0 ? DamageType.CritPowder : DamageType.Crit) : (powder > 0 ? DamageType.Powder : DamageType.Normal);
        return (amount, type);
    }

    void Prepare(bool premium, bool island)
    {
        rig.Net.OnServer(() =>
        {
            var ship = rig.Ship;
            rig.SetSkillLevel(ship, "Cannon Mastery", 5);
            // A chance near one half lets twelve seeds bring both critical and normal hits, which
            // the first test relies on at its end.
            rig.CombatOf(ship).baseCriticalChance = new LinearFloat(0.5f, 0);
            if (premium)
            {
                var now = new DateTimeOffset(rig.Net.Server.Clock.UtcNow).ToUnixTimeSeconds();
                // The bonus is stored as its end in Unix seconds, here an hour ahead on the
                // server's own clock.
                ship.premiumBonuses!.activeBonuses["Gunnery"] = now + 3600;
            }
            ship.guild!.ownsIsland = island;
        });
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Each_broadside_reports_the_seeded_roll_times_mastery_then_the_critical_premium_and_island_factors(bool premium, bool island)
    {
        Prepare(premium, island);
        var npc = rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 10);
        var reports = rig.Reports(npc);
        var expected = new List<(int, DamageType)>();
        rig.Net.OnServer(() =>
        {
            var equipment = rig.Ship.playerEquipment!;
            // These checks pin the inputs ByHand works from, so a changed ship fails here and not
            // as a puzzling damage difference.
            Assert.Equal((30, 0, 0), equipment.FittedCannons());
            Assert.Equal(FullQuality, equipment.CannonQualityTotal);
            // Cannon mastery level 5 gives 15 points of 0.5 % each.
            Assert.Equal(1.075f, equipment.CannonMasteryMultiplier, 5);
            var combat = rig.CombatOf(rig.Ship);
            for (var seed = 1UL; seed <= 12; seed++)
            {
                // Seeding before each shot keeps one shot's draws from shifting those of the next.
                CombatRandom.Seed(rig.Net.Server, seed);
                // The 999 does not enter the expected amounts: a captain's damage to a ship comes
                // from the fitted cannons, not from this argument.
                combat.DealDamageAt(npc, 999, 0, 0, false, TargetProjectileSkill.FlightSpeed);
                expected.Add(ByHand(seed, equipment.CannonMasteryMultiplier, combat.criticalChance, 0, premium ? 1.1f : 1, island ? 1.1f : 1));
                Assert.Equal(AmmoItem.BasicCannonballName, combat.LastConsumedAmmoName);
            }
        });
        Assert.True(rig.Net.RunUntil(() => { lock (reports) return reports.Count == expected.Count; }));
        Assert.Equal(expected, reports);
        // Guards against seeds that happen to cover one kind of hit alone.
        Assert.Contains(expected, r => r.Item2 == DamageType.Crit);
        Assert.Contains(expected, r => r.Item2 == DamageType.Normal);
        var dealt = expected.Sum(r => r.Item1);
        Assert.Equal(10_000 - dealt, npc.health!.current);
        Assert.Equal(dealt, rig.Ship.totalDamage);
    }

    /// <summary>
    /// From 1.2 at level 1 to 1.29 at level 10 is 0.01 for each level gained.
    /// </summary>
    [Theory]
    [InlineData(1, 1.2f)]
    [InlineData(10, 1.29f)]
    public void Gunpowder_multiplies_a_broadside_by_its_level_and_spends_one_powder_per_shot(int level, float multiplier)
    {
        Prepare(false, false);
        var npc = rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 10);
        var reports = rig.Reports(npc);
        var expected = new List<(int, DamageType)>();
        rig.Net.OnServer(() =>
        {
            var ship = rig.Ship;
            var powder = ((PlayerSkills)ship.skills!)._powderSkill!;
            Assert.Equal("powdertest", powder.name);
            Assert.Equal(multiplier, powder.DamageMultiplier(level), 5);
            rig.SetSkillLevel(ship, powder.name, level);
            powder.Apply(ship, level);
            Assert.True(powder.IsActive(ship));
            // Counted after Apply, so the activation has no part in what follows: four shots take
            // 5 down to 1.
            Assert.Equal(5, rig.Count(ship, "Powder"));
            var combat = rig.CombatOf(ship);
            for (var seed = 21UL; seed <= 24; seed++)
            {
                CombatRandom.Seed(rig.Net.Server, seed);
                combat.DealDamageAt(npc, 1, 0, 0, false, TargetProjectileSkill.FlightSpeed);
                expected.Add(ByHand(seed, ship.playerEquipment!.CannonMasteryMultiplier, combat.criticalChance, powder.DamageMultiplier(level), 1, 1));
            }
            Assert.Equal(1, rig.Count(ship, "Powder"));
        });
        Assert.True(rig.Net.RunUntil(() => { lock (reports) return reports.Count == expected.Count; }));
        Assert.Equal(expected, reports);
        Assert.All(reports, r => Assert.Contains(r.type, new[] { DamageType.Powder, DamageType.CritPowder }));
    }

    [Fact]
    public void The_primary_attack_fires_the_broadside_and_shows_the_ball_it_used()
    {
        var npc = rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 10);
        var reports = rig.Reports(npc);
        rig.Net.OnServer(() =>
        {
            var ship = rig.Ship;
            ship.target = npc;
            var primary = ship.skills!.skills[0];
            Assert.True(ship.skills.CastCheckSelf(primary, true));
            Assert.True(ship.skills.CastCheckTarget(primary));
            Assert.True(ship.skills.CastCheckDistance(primary, out _));
            // Applies the skill directly after its three checks, with no cast to wait for.
            primary.Apply(ship);
            Assert.Equal(AmmoItem.BasicCannonballName, rig.CombatOf(ship).LastConsumedAmmoName);
        });
        Assert.True(rig.Net.RunUntil(() => { lock (reports) return reports.Count == 1; }));
        // No seed is set here, so a span has to do: 36 times a roll of 0.85 to 1 gives 30.6 to 36
        // before mastery.
        Assert.InRange(reports[0].amount, 30, 40);
    }

    [Fact]
    public void Without_fitted_cannons_a_captain_cannot_fire_at_ships_and_a_forced_shot_reports_zero()
    {
        var npc = rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 10);
        var reports = rig.Reports(npc);
        rig.Net.OnServer(() =>
        {
            var ship = rig.Ship;
            ship.playerEquipment!.cannonEquipped40 = 0;
            ship.target = npc;
            Assert.True(TargetProjectileSkill.BlockedByNoFittedCannons(ship));
            Assert.False(ship.skills!.CastCheckSelf(ship.skills.skills[0], true));
            // Goes past the check that has just refused. The 50 passed in must not be used in
            // place of the missing cannons, so the report is 0 and the target loses nothing.
            rig.CombatOf(ship).DealDamageAt(npc, 50, 0, 0, false, 15);
        });
        Assert.True(rig.Net.RunUntil(() => { lock (reports) return reports.Count == 1; }));
        Assert.Equal((0, DamageType.Normal), reports[0]);
        Assert.Equal(10_000, npc.health!.current);
    }
}
