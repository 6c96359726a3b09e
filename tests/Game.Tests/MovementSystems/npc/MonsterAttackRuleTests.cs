/*
 * Monster.CanAttack is compared with Reference, a plain restatement of the rule kept in this
 * class, for each tower of an island rig against two captains and one of the towers. The
 * comparison runs through a table of states, each applied, checked and undone. Sinking a captain
 * and then a tower comes last, because nothing restores their health afterwards.
 */
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Worlds;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// A monster's attack rule on the real server, held against the rule as first written (tower or
/// not asked first, then the tower's own checks or the open-water rule), for an island's towers
/// and captains on both sides of its coast, in and out of safe zones, sunk and alive.
/// </summary>
public sealed class MonsterAttackRuleTests : IDisposable
{
    readonly IslandRig rig = new(2);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The order matters: the fleet exemption comes before the split between towers and other
    /// monsters, so it holds for both. Without an IIslandTower component the open-water rule
    /// decides; with one, health and safe zones do, and open water is not consulted.
    /// </summary>
    static bool Reference(Monster monster, Entity entity)
    {
        if (entity == null) return false;
        if (monster.ownerGuildId > 0 && entity is Player { guild: { } fleet } && fleet.guild.guildId == monster.ownerGuildId) return false;
        var attackableKind = entity is Player;
        if (monster.GetComponent<IIslandTower>() == null) return attackableKind && OpenWaterRuleReference.Allows(monster, entity);
        if (entity.health == null || monster.health == null || entity.health.current == 0 || monster.health.current == 0) return false;
        if (entity == monster || monster.inSafeZone || entity.inSafeZone) return false;
        return attackableKind;
    }

    [Fact]
    public void Towers_judge_captains_as_the_first_rule_did_in_every_state()
    {
        var near = rig.Captain(0, "Near");
        var far = rig.Captain(1, "Far", new(0, 0, 0));
        var compared = 0;
        rig.OnServer(() =>
        {
            var towers = rig.Towers.Select(t => t.monster!).ToList();
            // Offering a tower covers targets that are not players, and for the first tower also
            // the case of judging itself.
            Entity[] offered = [near, far, towers[0]];
            var states = new (string name, Action apply, Action undo)[]
            {
                ("as placed", () => { }, () => { }),
                ("captain in a safe zone", () => near.inSafeZone = far.inSafeZone = true, () => near.inSafeZone = far.inSafeZone = false),
                ("tower in a safe zone", () => towers.ForEach(t => t.inSafeZone = true), () => towers.ForEach(t => t.inSafeZone = false)),
                ("both in safe zones", () => { near.inSafeZone = true; towers.ForEach(t => t.inSafeZone = true); }, () => { near.inSafeZone = false; towers.ForEach(t => t.inSafeZone = false); }),
            };
            foreach (var (name, apply, undo) in states)
            {
                apply();
                foreach (var tower in towers)
                    foreach (var entity in offered)
                    {
                        Assert.True(Reference(tower, entity) == tower.CanAttack(entity), $"{name}: {tower.Name} against {entity.Name}");
                        compared++;
                    }
                // Each state starts from the placed situation, so a state that failed to undo its
                // flags would distort the ones after it.
                undo();
            }
            // Guards against a trivial match: at least one tower must treat the two captains
            // differently, or differ from the open-water rule about the near one. Without such a
            // tower the comparison could not tell the two rules apart.
            var openWater = towers.Count(t => Reference(t, near) != Reference(t, far) || OpenWaterRuleReference.Allows(t, near) != Reference(t, near));
            Assert.True(openWater > 0, "no tower told the two captains apart or refused the open-water rule's verdict");
            near.health!.current = 0;
            foreach (var tower in towers) Assert.Equal(Reference(tower, near), tower.CanAttack(near));
            towers[0].health!.current = 0;
            Assert.Equal(Reference(towers[0], far), towers[0].CanAttack(far));
            // Agreement alone would also hold if both sides wrongly said yes, so the refusal is
            // stated outright.
            Assert.False(towers[0].CanAttack(far), "a sunk tower");
        });
        // Four states times three offered entities make 12 verdicts per tower, so 24 demands at
        // least two towers and catches a rig that placed too few.
        Assert.True(compared >= 24, $"{compared} verdicts compared");
    }
}
