/*
 * Calls the skills' Apply directly on the server and checks the effect together with the items it
 * costs. Rocket and missile tests put the item into the inventory with Give and set the ship's
 * target before Apply, because the skill reads both from the ship. Item counts and direct damage
 * are asserted in the same server block, while reports and slows are awaited by running the net.
 * Some tests create their own skill assets to fix level, damage or projectile; the rest use the
 * shipped skills.
 */
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Tests.SkillTests;

/// <summary>Rockets, missiles, gunpowder and shields paid with items, on a real server with the shipped content.</summary>
public sealed class ItemPaidSkillTests : IDisposable
{
    readonly CombatRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looks the item up by the hash of its name, so the spelling has to match the content exactly,
    /// as in "Balistik Fuze".
    /// </summary>
    static ScriptableItem Item(string name) => ScriptableItem.All[StableHash.Of(name)];

    /// <summary>
    /// Fills the first empty slot and returns its index. It does not add to a stack already held,
    /// and it throws when no slot is empty.
    /// </summary>
    int Give(Player player, string itemName, int amount)
    {
        var slots = player.inventory!.slots;
        var index = Enumerable.Range(0, slots.Count).First(i => slots[i].amount == 0);
        // The outer Item is the type and the inner one the lookup method of the same name.
        slots[index] = new ItemSlot(new Item(Item(itemName)), amount);
        return index;
    }

    [Fact]
    public void A_rocket_at_level_two_of_three_deals_its_damage_as_skill_damage_and_spends_one_rocket()
    {
        var npc = rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 10);
        var reports = rig.Reports(npc);
        var rocket = Asset.Create<RocketAttakSkill>("Test Rocket");
        rocket.maxLevel = 3;
        // A rocket made here has no cost until an item is assigned; Apply spends this one.
        rocket.requiredItem = Item("Rocket");
        rig.Net.OnServer(() =>
        {
            var ship = rig.Ship;
            Give(ship, "Rocket", 2);
            // With defense at zero nothing is taken off for it, and the report shows the rocket's
            // full amount.
            rig.CombatOf(npc).baseDefense = new LinearInt(0, 0);
            // Bonus end times are Unix seconds. Taking now from the server's clock keeps the bonus
            // running for an hour of the rig's time, whatever the machine's clock says.
            var now = new DateTimeOffset(rig.Net.Server.Clock.UtcNow).ToUnixTimeSeconds();
            ship.premiumBonuses!.activeBonuses["Gunnery"] = now + 3600;
            ship.guild!.ownsIsland = true;
            ship.target = npc;
            // Level 2 is passed to the check and to Apply alike; the damage depends on it.
            Assert.True(rocket.CheckSelf(ship, 2) && rocket.CheckTarget(ship));
            rocket.Apply(ship, 2);
            Assert.Equal(1, rig.Count(ship, "Rocket"));
        });
        Assert.True(rig.Net.RunUntil(() => { lock (reports) return reports.Count == 1; }));
        Assert.Equal((3750, DamageType.Normal), reports[0]);
        // The line says Rocket Attack although this asset is called Test Rocket, so the wording
        // does not follow the asset's name.
        Assert.Contains(rig.Lines, l => l == "[Server] Rocket consumed for Rocket Attack. Remaining: 1");
    }

    [Fact]
    public void A_rocket_spends_its_item_even_when_the_target_sank_meanwhile()
    {
        var npc = rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 10);
        var rocket = (RocketAttakSkill)ScriptableSkill.All[StableHash.Of("Rocket Attak Skill")];
        rig.Net.OnServer(() =>
        {
            Give(rig.Ship, "Rocket", 2);
            rig.Ship.target = npc;
            // The target is sunk after it was chosen and before Apply, as if it went down during
            // the cast. The cost is still due: two rockets become one.
            npc.health!.current = 0;
            rocket.Apply(rig.Ship, 1);
            Assert.Equal(1, rig.Count(rig.Ship, "Rocket"));
        });
    }

    /// <summary>
    /// Stands on the projectile template so that the flight time comes from a known speed: 60 units
    /// / 30 = 2 s.
    /// </summary>
    sealed class SpeedOfThirty : Behaviour, IProjectileSpeed
    {
        public float Speed => 30;
    }

    [Fact]
    public void A_missile_at_sixty_units_with_a_projectile_of_speed_thirty_slows_its_target_two_seconds_after_the_hit()
    {
        var npc = rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 60);
        // The flight covers the gap between the hulls, a little under 60 units.
        var delay = 0f;
        // Measured between the hulls, as the skill does it: a gap of 58.5 units, for instance,
        // gives 1.95 s.
        rig.Net.OnServer(() => delay = Utils.ClosestDistance(rig.Ship, npc) / 30);
        Assert.InRange(delay, 1.9f, 2);
        // The template has to be registered before Apply, since the missile refers to it by this
        // name alone.
        ObjectTemplates.Register(ObjectTemplate.Build("ItemPaidTest Missile", root => root.AddComponent<SpeedOfThirty>()));
        var missile = Asset.Create<BallisticMissileSkill>("Test Missile");
        missile.maxLevel = 5;
        missile.requiredItem = Item("Balistik Fuze");
        missile.projectile = new ObjectTemplateReference("ItemPaidTest Missile");
        missile.slowBuff = (SlowBuffSkill)ScriptableSkill.All[StableHash.Of("Missile Slow")];
        missile.damage = new LinearInt(40, 0);
        rig.Net.OnServer(() =>
        {
            Give(rig.Ship, "Balistik Fuze", 1);
            rig.Ship.target = npc;
            missile.Apply(rig.Ship, 1);
            // The damage lands at once, 40 less the ship's defense of 1; the slow alone waits for
            // the flight.
            Assert.Equal(10_000 - (40 - 1), npc.health!.current);
            Assert.Equal(0, rig.Count(rig.Ship, "Balistik Fuze"));
            // A target without skills counts as one without the buff.
            Assert.Equal(-1, npc.skills?.GetBuffIndexByName("Missile Slow") ?? -1);
        });
        // 1.8 s is below the smallest delay accepted above, 1.9, so no slow may be logged yet. The
        // next 0.4 s brings it to 2.2, past the largest.
        rig.Net.RunSeconds(1.8);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("slowed by", StringComparison.Ordinal));
        rig.Net.RunSeconds(0.4);
        // Formatted with the invariant culture, so the delay has a decimal point on every machine.
        Assert.Contains(rig.Lines, l => l == FormattableString.Invariant($"[Server] {npc.Name} slowed by Missile Slow via Test Missile (impact +{delay:F2}s)"));
    }

    [Fact]
    public void A_missile_slows_a_captain_for_the_slow_time_times_its_helmsman_factor()
    {
        var bonny = rig.SpawnCaptain("Bonny", 20);
        var missile = (BallisticMissileSkill)ScriptableSkill.All[StableHash.Of("Ballistic Missile")];
        rig.Net.OnServer(() =>
        {
            Give(rig.Ship, "Balistik Fuze", 1);
            rig.Ship.target = bonny;
            Assert.True(missile.CheckDistance(rig.Ship, 1, out _));
            missile.Apply(rig.Ship, 1);
        });
        // Without its projectile visual registered the slow lands after the gap between the hulls / 15 seconds.
        var delay = 0f;
        rig.Net.OnServer(() => delay = Utils.ClosestDistance(rig.Ship, bonny) / 15);
        // The extra 0.1 s carries the clock just past the impact.
        rig.Net.RunSeconds(delay + 0.1);
        rig.Net.OnServer(() =>
        {
            var index = bonny.skills!.GetBuffIndexByName("Missile Slow");
            Assert.NotEqual(-1, index);
            var duration = 3 * bonny.skills.SlowDurationMultiplier();
            // The slow has already run for a moment when it is read, which the 0.2 s below the
            // full duration allows for.
            Assert.InRange(bonny.skills.buffs[index].BuffTimeRemaining(), duration - 0.2f, duration);
        });
    }

    [Fact]
    public void Gunpowder_switched_twice_leaves_no_buff_and_spends_nothing()
    {
        rig.Net.OnServer(() =>
        {
            var powder = ((PlayerSkills)rig.Ship.skills!)._powderSkill!;
            powder.Apply(rig.Ship, 1);
            Assert.True(powder.IsActive(rig.Ship));
            // Compared to whole seconds, as the buff starts running down at once. Index 0 assumes
            // that the captain carries no other buff.
            Assert.Equal(CustomBuffSkill.ToggleBuffSeconds, rig.Ship.skills!.buffs[0].BuffTimeRemaining(), 0);
            powder.Apply(rig.Ship, 1);
            Assert.False(powder.IsActive(rig.Ship));
            Assert.Equal(5, rig.Count(rig.Ship, "Powder"));
        });
    }

    [Fact]
    public void Two_captains_switch_their_shields_apart_and_switching_on_again_leaves_one_listener()
    {
        var bonny = rig.SpawnCaptain("Bonny", 5);
        rig.Net.OnServer(() =>
        {
            // One skill object serves both captains, so whatever it keeps must be kept per
            // captain.
            var shield = ((PlayerSkills)rig.Ship.skills!)._shieldSkill!;
            var listeners = rig.CombatOf(rig.Ship).onServerReceivedDamage.Count;
            shield.Apply(rig.Ship, 1);
            shield.Apply(bonny, 1);
            // The second call for the same ship switches it off; Bonny's shield must not notice.
            shield.Apply(rig.Ship, 1);
            Assert.False(shield.IsActive(rig.Ship));
            Assert.True(shield.IsActive(bonny));
            shield.Apply(rig.Ship, 1);
            // After on, off and on again there is one listener more than at the start. If
            // switching off left its listener behind, there would be two, and each hit would be
            // handled twice.
            Assert.Equal(listeners + 1, rig.CombatOf(rig.Ship).onServerReceivedDamage.Count);
        });
    }

    [Fact]
    public void With_a_healing_ball_chosen_rockets_and_missiles_fail_their_self_check_and_do_nothing()
    {
        var npc = rig.SpawnTarget<NPCShip>(CombatRig.NpcShip, 10);
        var rocket = (RocketAttakSkill)ScriptableSkill.All[StableHash.Of("Rocket Attak Skill")];
        var missile = (BallisticMissileSkill)ScriptableSkill.All[StableHash.Of("Ballistic Missile")];
        rig.Net.OnServer(() =>
        {
            var ship = rig.Ship;
            Give(ship, "cannonball_healing", 5);
            Give(ship, "Rocket", 3);
            Give(ship, "Balistik Fuze", 3);
            ship.target = npc;
            // Both checks pass first, so their failure below can be put down to the healing ball.
            Assert.True(rocket.CheckSelf(ship, 1) && missile.CheckSelf(ship, 1));
            Assert.True(ship.playerEquipment!.ServerSelectAmmo("cannonball_healing", AmmoType.Cannonball));
            Assert.False(rocket.CheckSelf(ship, 1));
            Assert.False(missile.CheckSelf(ship, 1));
            // Apply is called in spite of the failed check, to show that it refuses by itself: no
            // item is spent and the target keeps its 10,000.
            rocket.Apply(ship, 1);
            missile.Apply(ship, 1);
            Assert.Equal((3, 3, 10_000), (rig.Count(ship, "Rocket"), rig.Count(ship, "Balistik Fuze"), npc.health!.current));
        });
    }
}
