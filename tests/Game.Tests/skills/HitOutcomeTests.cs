/*
 * Strikes targets through DealDamageAt on the server and checks what each hit leaves behind:
 * health, buffs, spent items, combat times and the reports an observer receives. A test first
 * subscribes to the victim's reports, then prepares both sides and strikes inside OnServer, where
 * server state can be asserted at once. Reports travel over the loopback, so they are awaited
 * after that block. Where chance decides, the test seeds the server's combat random and repeats
 * the roll with its own generator of the same seed.
 */
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Tests.SkillTests;

/// <summary>
/// What becomes of a hit on a real server with a loopback observer: blocks and shields of captains,
/// defense against monsters, harpoons against monsters, kills, ship points and healing shots.
/// </summary>
public sealed class HitOutcomeTests : IDisposable
{
    readonly CombatRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. The harpoon test uses it to
    /// work out the reported whole number.
    /// </summary>
    static int Round(float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);

    /// <summary>
    /// Waits for the wanted count and then 0.05 s longer, so that a surplus report gets in and
    /// upsets the caller's exact comparison. The list is read under its lock and returned as a
    /// copy, which callers can compare without holding it.
    /// </summary>
    List<(int amount, DamageType type)> Await(List<(int, DamageType)> reports, int count)
    {
        Assert.True(rig.Net.RunUntil(() => { lock (reports) return reports.Count >= count; }));
        rig.Net.RunSeconds(0.05);
        lock (reports) return reports.ToList();
    }

    [Fact]
    public void A_block_reports_zero_never_stuns_and_still_counts_as_combat()
    {
        var bonny = rig.SpawnCaptain("Bonny", 5);
        var reports = rig.Reports(bonny);
        var dealtTo = 0;
        var blocked = new List<bool>();
        rig.Net.OnServer(() =>
        {
            rig.CombatOf(bonny).baseBlockChance = new LinearFloat(100, 0);
            // A base of 100 reads back as 0.5: the chance is capped at one half, and that is the
            // threshold the repeated roll uses below.
            Assert.Equal(0.5f, rig.CombatOf(bonny).blockChance);
            var combat = rig.CombatOf(rig.Ship);
            combat.onDamageDealtTo.AddListener(_ => dealtTo++);
            for (var seed = 1UL; seed <= 8; seed++)
            {
                // Stun and combat time are reset before each hit, so the assertions in this round
                // cannot pass on what an earlier round left.
                bonny.stunTimeEnd = 0;
                bonny.lastCombatTime = -10;
                CombatRandom.Seed(rig.Net.Server, seed);
                combat.DealDamageAt(bonny, 1, 1, 5, false, 15);
                // The block roll is the first value drawn after seeding, so a new generator with
                // the same seed foretells it. Drawing another number before the block roll in the
                // combat code would break this match.
                var wasBlocked = new DeterministicRandom(seed).Value() < 0.5f;
                blocked.Add(wasBlocked);
                Assert.Equal(NetworkTime.time, bonny.lastCombatTime);
                // An unblocked hit does stun with the 1 and 5 passed here, so a stun end still at
                // 0 marks a block.
                Assert.Equal(wasBlocked, bonny.stunTimeEnd == 0);
            }
        });
        var seen = Await(reports, 8);
        // Blocked hits raise the attacker's event as well, hence all eight.
        Assert.Equal(8, dealtTo);
        // Makes sure the eight seeds give both outcomes; otherwise one branch of the check below
        // would never run.
        Assert.Contains(true, blocked);
        Assert.Contains(false, blocked);
        // Reports arrive in the order of the hits, so index i pairs each with its foretold
        // outcome.
        for (var i = 0; i < 8; i++)
            if (blocked[i]) Assert.Equal((0, DamageType.Block), seen[i]);
            else Assert.True(seen[i].amount > 0 && seen[i].type != DamageType.Block);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Monsters_and_npc_ships_are_blocked_with_a_twentieth_of_the_chance_at_most_five_percent(bool npcShip)
    {
        var bonny = rig.SpawnCaptain("Bonny", 5);
        var attacker = npcShip ? rig.SpawnTarget<Entity>(CombatRig.NpcShip, 8) : rig.SpawnTarget<Entity>(CombatRig.Monster, 8);
        rig.Net.OnServer(() =>
        {
            rig.CombatOf(bonny).baseBlockChance = new LinearFloat(100, 0);
            // 400 hits of 50 come to at most 20,000, so a million health keeps Bonny afloat
            // throughout. The current health is filled up after the base is raised.
            bonny.health!.baseHealth = new LinearInt(1_000_000, 0);
            bonny.health.current = bonny.health.max;
            var expectedBlocks = 0;
            var before = bonny.health.current;
            var hits = 0;
            for (var seed = 1UL; seed <= 400; seed++)
            {
                CombatRandom.Seed(rig.Net.Server, seed);
                var health = bonny.health.current;
                rig.CombatOf(attacker).DealDamageAt(bonny, 50, 0, 0, false, 15);
                // Despite its name, hits counts the shots that took no health, which are the
                // blocked ones.
                if (bonny.health.current == health) hits++;
                // One twentieth of the capped chance: 0.5 / 20 = 0.025.
                if (new DeterministicRandom(seed).Value() < 0.025f) expectedBlocks++;
            }
            // About 400 x 0.025 = 10 blocks are likely. The range guards against seeds that give
            // none, which would let the comparison pass without a single block.
            Assert.InRange(expectedBlocks, 1, 30);
            Assert.Equal(expectedBlocks, hits);
            Assert.True(bonny.health.current < before);
        });
    }

    [Fact]
    public void A_monster_hit_at_or_below_defense_deals_one_and_an_npc_ship_ignores_defense()
    {
        var bonny = rig.SpawnCaptain("Bonny", 5);
        var monster = rig.SpawnTarget<Monster>(CombatRig.Monster, 8);
        var npc = rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 9);
        rig.Net.OnServer(() =>
        {
            var defense = rig.CombatOf(bonny).defense;
            // Base 1 and Ship1's 5.
            Assert.Equal(6, defense);
            var health = bonny.health!.current;
            // Damage equal to the defense leaves 6 - 6 = 0, which is raised to the minimum of 1.
            rig.CombatOf(monster).DealDamageAt(bonny, defense, 0, 0, false, 15);
            Assert.Equal(health - 1, bonny.health.current);
            // Ten above the defense gets through as ten: 16 - 6.
            rig.CombatOf(monster).DealDamageAt(bonny, defense + 10, 0, 0, false, 15);
            Assert.Equal(health - 1 - 10, bonny.health.current);
            // 4 is below the defense of 6, yet the whole 4 lands, because defense does not count
            // against an NPC ship.
            rig.CombatOf(npc).DealDamageAt(bonny, 4, 0, 0, false, 15);
            Assert.Equal(health - 1 - 10 - 4, bonny.health.current);
            Assert.Same(npc, rig.CombatOf(bonny).lastAttacker);
        });
    }

    [Fact]
    public void A_shield_softens_each_hit_spends_one_shield_and_the_last_one_switches_it_off()
    {
        var bonny = rig.SpawnCaptain("Bonny", 5);
        var monster = rig.SpawnTarget<Monster>(CombatRig.Monster, 8);
        var reports = rig.Reports(bonny);
        rig.Net.OnServer(() =>
        {
            var shield = ((PlayerSkills)bonny.skills!)._shieldSkill!;
            Assert.Equal("shieldtest", shield.name);
            // Apply is a switch: on, off and on again leaves the shield active, and the count of
            // five below shows that switching costs no shield.
            shield.Apply(bonny, 1);
            shield.Apply(bonny, 1);
            shield.Apply(bonny, 1);
            Assert.True(shield.IsActive(bonny));
            Assert.Equal(5, rig.Count(bonny, "Shield"));
            // The shield's buff adds its 20 to Bonny's defense of 6: 50 - 26 = 24, less the shield's 20 %: 19.2 becomes 19.
            for (var i = 0; i < 6; i++) rig.CombatOf(monster).DealDamageAt(bonny, 50, 0, 0, false, 15);
            // The sixth hit of 50 found no shield left, so it took 50 - 6 = 44. This one takes 7 -
            // 6 = 1, again without the shield's share or its defense.
            rig.CombatOf(monster).DealDamageAt(bonny, 7, 0, 0, false, 15);
            Assert.Equal(0, rig.Count(bonny, "Shield"));
            // Nobody calls Apply again: spending the fifth shield took the buff away.
            Assert.False(shield.IsActive(bonny));
        });
        var seen = Await(reports, 7);
        Assert.Equal(Enumerable.Repeat((19, DamageType.ShieldBlock), 5).Append((44, DamageType.Normal)).Append((1, DamageType.Normal)), seen);
    }

    [Fact]
    public void A_shield_restored_without_its_switch_still_spends_a_shield_per_hit_and_never_lets_a_hit_below_one()
    {
        var bonny = rig.SpawnCaptain("Bonny", 5);
        var monster = rig.SpawnTarget<Monster>(CombatRig.Monster, 8);
        var reports = rig.Reports(bonny);
        rig.Net.OnServer(() =>
        {
            var shield = ((PlayerSkills)bonny.skills!)._shieldSkill!;
            // The level-10 buff is added directly, so Apply has not run and its damage listener is
            // not in place. Hits must be softened and shields spent all the same.
            bonny.skills!.AddOrRefreshBuff(new Buff(shield, 10));
            rig.CombatOf(monster).DealDamageAt(bonny, 7, 0, 0, false, 15);
            rig.CombatOf(monster).DealDamageAt(bonny, 100, 0, 0, false, 15);
            // Two hits take the stock from five to three, including the one that was raised to the
            // minimum.
            Assert.Equal(3, rig.Count(bonny, "Shield"));
        });
        // The level-10 shield adds 65 to the defense and takes 65 %: 1 stays 1, (100 - 71) x 0.35 = 10.15 becomes 10.
        Assert.Equal([(1, DamageType.ShieldBlock), (10, DamageType.ShieldBlock)], Await(reports, 2));
    }

    [Fact]
    public void Without_a_chosen_harpoon_the_strongest_held_one_is_chosen_and_spent_and_never_critical_or_powdered()
    {
        var monster = rig.SpawnTarget<Monster>(CombatRig.Monster, 8);
        var reports = rig.Reports(monster);
        rig.Net.OnServer(() =>
        {
            var ship = rig.Ship;
            var slots = ship.inventory!.slots;
            // First throws when no slot is empty, so the ship has to have one free.
            var free = Enumerable.Range(0, slots.Count).First(i => slots[i].amount == 0);
            slots[free] = new ItemSlot(new Item(ScriptableItem.All[StableHash.Of("harpoon_004")]), 10);
            rig.SetSkillLevel(ship, "Harpoon Mastery", 2);
            // Critical chance and active gunpowder are both set up on purpose: the harpoon must
            // ignore them, or the amount, the report type or the powder count below would differ.
            rig.CombatOf(ship).baseCriticalChance = new LinearFloat(1, 0);
            var powder = ((PlayerSkills)ship.skills!)._powderSkill!;
            powder.Apply(ship, 1);
            Assert.Equal("", ship.playerEquipment!.selectedHarpoonName);

            // The 999 does not reach the result; against a monster the damage comes from the
            // harpoon's own strength.
            rig.CombatOf(ship).DealDamageAt(monster, 999, 0, 0, false, 15);

            Assert.Equal("harpoon_004", ship.playerEquipment.selectedHarpoonName);
            Assert.Equal("harpoon_004", rig.CombatOf(ship).LastConsumedAmmoName);
            // One of the ten strong harpoons is spent, while the 300 weaker ones and the five
            // powder stay untouched.
            Assert.Equal((9, 300, 5), (rig.Count(ship, "harpoon_004"), rig.Count(ship, "harpoon_002"), rig.Count(ship, "Powder")));
            Assert.False(rig.CombatOf(ship).LastHitWasCritical);
        });
        // Harpoon mastery level 2 gives 6 points of 0.5 %; Ship1 adds 2 %.
        var strength = 60f * (1 + HarpoonMasteryRules.Fraction(6));
        // 60 x 1.03 = 61.8, and 2 % of that on top gives 63.036, reported as 63.
        Assert.Equal([(Round(strength + strength * 2 / 100f), DamageType.Normal)], Await(reports, 1));
    }

    [Fact]
    public void A_captain_without_harpoons_does_nothing_to_a_monster_but_warn()
    {
        var monster = rig.SpawnTarget<Monster>(CombatRig.Monster, 8);
        var reports = rig.Reports(monster);
        rig.Net.OnServer(() =>
        {
            var ship = rig.Ship;
            var slots = ship.inventory!.slots;
            for (var i = 0; i < slots.Count; i++)
                if (slots[i].amount > 0 && slots[i].item.data is AmmoItem { type: AmmoType.Harpoon }) slots[i] = default;
            Assert.True(TargetProjectileSkill.BlockedByNoHarpoons(WithTarget(ship, monster)));
            rig.CombatOf(ship).DealDamageAt(monster, 999, 0, 0, false, 15);
            Assert.Equal(10_000, monster.health!.current);
            // The combat time still stands at -10, so a shot refused for want of harpoons does not
            // put the captain in combat.
            Assert.Equal(-10, ship.lastCombatTime);
        });
        // Leaves time for a wrongly sent report to arrive before the list is checked for being
        // empty.
        rig.Net.RunSeconds(0.2);
        Assert.Empty(reports);
        Assert.Contains(rig.Lines, line => line.StartsWith("[HARPOON DEBUG]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sets the target on the ship itself and returns the same ship, so the target stays set for
    /// the shot that follows the check.
    /// </summary>
    static Player WithTarget(Player ship, Entity target)
    {
        ship.target = target;
        return ship;
    }

    [Fact]
    public void Sinking_an_npc_ship_counts_the_kill_and_ship_points_carry_their_fractions()
    {
        var big = rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 8);
        // 20 health is less than one broadside takes, so the first hit sinks it and part of the
        // damage is surplus.
        var small = rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 9, health: 20);
        var reports = rig.Reports(small);
        rig.Net.OnServer(() =>
        {
            var ship = rig.Ship;
            var combat = rig.CombatOf(ship);
            var kills = new List<Entity>();
            combat.onKilledEnemy.AddListener(kills.Add);
            combat.DealDamageAt(big, 1, 0, 0, false, 15);
            // The damage is read from the lost health, so the totals below hold for whatever the
            // broadside rolled.
            var first = 10_000 - big.health!.current;
            combat.DealDamageAt(small, 1, 0, 0, false, 15);
            Assert.Equal(0, small.health!.current);
            Assert.Equal([small], kills);
            Assert.Equal(1, ship.sunkNpc);
            // Only what the victim had counts: 20 of the last broadside.
            Assert.Equal(first + 20, ship.totalDamage);
            // Each point of damage is worth 0.025 ship points. With first at 110, 130 x 0.025 =
            // 3.25: three whole points are credited and 0.25 is kept as the remainder.
            var points = (first + 20) * 0.025;
            Assert.Equal((int)points, ship.shipPoint);
            Assert.Equal(points - (int)points, ship.shipPointRemainder, 4);

            // -5 is a marker: if the shot at the sunken ship counted as combat, either time would
            // move away from it.
            ship.lastCombatTime = small.lastCombatTime = -5;
            var total = ship.totalDamage;
            combat.DealDamageAt(small, 1, 0, 0, false, 15);
            Assert.Equal((total, -5.0, -5.0), (ship.totalDamage, ship.lastCombatTime, small.lastCombatTime));
        });
        rig.Net.RunSeconds(0.3);
        // Two shots were fired at the small ship but one report came, so hitting a sunken ship
        // reports nothing.
        Assert.Single(reports);
        Assert.Contains(rig.Lines, line => line == $"[Server] Player Anne sunk an NPC (NPCShip): {small.Name}. Total NPC sunks: 1");
    }

    [Fact]
    public void A_healing_ball_heals_a_damaged_captain_and_a_full_one_gets_nothing()
    {
        var bonny = rig.SpawnCaptain("Bonny", 5);
        var reports = rig.Reports(bonny);
        rig.Net.OnServer(() =>
        {
            var ship = rig.Ship;
            var slots = ship.inventory!.slots;
            var free = Enumerable.Range(0, slots.Count).First(i => slots[i].amount == 0);
            slots[free] = new ItemSlot(new Item(ScriptableItem.All[StableHash.Of("cannonball_healing")]), 10);
            Assert.True(ship.playerEquipment!.ServerSelectAmmo("cannonball_healing", AmmoType.Cannonball));
            Assert.True(ship.playerEquipment.HasHealingCannonballSelected);

            rig.CombatOf(ship).DealDamageAt(bonny, 1, 0, 0, false, 15);
            // Bonny is at full health, so the shot heals nothing and the ball is not spent.
            Assert.Equal(10, rig.Count(ship, "cannonball_healing"));

            // 100 missing health gives the ball something to heal, and the marker of -10 shows
            // afterwards that healing does not count as combat.
            bonny.health!.current -= 100;
            bonny.lastCombatTime = -10;
            rig.CombatOf(ship).DealDamageAt(bonny, 1, 0, 0, false, 15);
            Assert.Equal(9, rig.Count(ship, "cannonball_healing"));
            Assert.Equal(-10, bonny.lastCombatTime);
        });
        rig.Net.RunSeconds(0.2);
        // Heals reach the popup, not the damage listeners.
        Assert.Empty(reports);
        // Bonny stood at the maximum less 100, so the range asks for at least 1 point healed and a
        // captain still short of full.
        rig.Net.OnServer(() => Assert.InRange(bonny.health!.current, bonny.health.max - 99, bonny.health.max - 1));
    }
}
