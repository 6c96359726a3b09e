/*
 * Fires a rocket or a ballistic missile at an NPC ship and watches, frame by frame, what the
 * captain's client draws. The server side places the target and supplies the ammunition; the
 * client then selects the target, waits for the selection to arrive and uses the skill. Sightings
 * are gathered over the whole flight and judged only after the loop, because effects come and go
 * between frames.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Skills;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The captain's rocket and ballistic missile as his own client draws them, against the game's
/// server on loopback: one rocket with its exhaust flies to the NPC ship and marks its hull, with no
/// cannonball, broadside or follower; the missile's slow shows on the ship after it lands.
/// </summary>
public class RocketShotTests : IDisposable
{
    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;

    /// <summary>
    /// The two skills start by different calls, immediate use for the rocket and TryUse for the
    /// missile, and only the missile is expected to slow its target.
    /// </summary>
    [Theory]
    [InlineData("Rocket Attak Skill", true, false)]
    [InlineData("Ballistic Missile", false, true)]
    public void A_rocket_or_missile_at_an_npc_ship_flies_alone_with_its_exhaust_and_marks_the_hull(string skillName, bool immediate, bool slows)
    {
        var (_, target) = combat.Ship("Stray Pirate Sloop", new Vector3(12, 0, 3), maxHealth: 100000);
        // The index is found in the server's skill list and used on the client's below, so the
        // test relies on both having the same order.
        var index = Session.OnServer(() =>
        {
            var captain = Session.ServerShip!;
            var skills = captain.skills!;
            var i = skills.GetSkillIndexByName(skillName);
            // The skill names the item it needs, so the captain is given five of that, whatever it
            // is.
            var required = ((IRequiredItemSkill)skills.skills[i].data).GetRequiredItem()!;
            captain.inventory!.Add(new Item(required), 5);
            return i;
        });
        Session.OnClient(() => Session.Ship.RequestTargetSelection(target.netIdentity));
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == target));
        Session.OnClient(() =>
        {
            var skills = (PlayerSkills)Session.Ship.skills!;
            if (immediate) skills.RequestUseImmediate(index);
            else skills.TryUse(index, ignoreState: false);
        });

        // Sets count distinct objects: one rocket seen in fifty frames is still one entry, while a
        // second rocket would make two. others adds up over frames instead, so only its being zero
        // has a meaning.
        var rockets = new HashSet<RocketProjectileEffect>();
        var exhausts = new HashSet<RocketFireworkVisual>();
        var others = 0;
        var marked = false;
        var slowed = false;
        // Six seconds of game time bound the wait. The loop ends sooner once the hull is marked
        // and, for the missile, the slow has been seen too.
        var end = Session.OnClient(() => GameTime.Time) + 6;
        while (Session.OnClient(() => GameTime.Time) < end && !(marked && (slowed || !slows)))
        {
            combat.Client.Frame();
            Session.OnClient(() =>
            {
                var scene = combat.Client.World.Scene;
                rockets.UnionWith(scene.FindObjectsOfType<RocketProjectileEffect>());
                exhausts.UnionWith(scene.FindObjectsOfType<RocketFireworkVisual>());
                others += scene.FindObjectsOfType<ProjectileSkillEffect>().Length;
                others += scene.AllObjects().Count(o => o.Name.StartsWith(ShotVisuals.BroadsideFlashPath));
                marked |= scene.AllObjects().Any(o => o.Name == "Cannonball ship impact (local)" && o.ActiveSelf);
                slowed |= scene.AllObjects().Any(o => o.Name == SlowVisual.CopyName);
            });
        }
        Assert.Single(rockets);
        Assert.Single(exhausts);
        Assert.Equal(0, others);
        Assert.True(marked, "the rocket left no mark on the hull");
        Assert.Equal(slows, slowed);
    }
}
