/*
 * Calls the static entry points of the hull marks, water splashes, bursts and slow ring directly,
 * then inspects the objects they hand back. The rig places a ship or monster at a chosen sea X and
 * runs each call inside the client's world; a null or empty result means the effect was refused.
 * Tests of lifetimes, pooling and caps then run the rig's clock on and look at the same references
 * again. Counts, pools and positions are read through the rig too, so an assertion sees the state
 * the effects themselves work on.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Effects;

/// <summary>Hull impacts, splashes, bursts and the slow ring on a drawing client: where they show, how many and how big.</summary>
[Collection(EntitySwitchesCollection.Name)]
public sealed class ImpactTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts on its own
    /// rig and ends it in Dispose.
    /// </summary>
    readonly EffectRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Both halves of the rule are covered: the type must be one of the four critical kinds and the
    /// amount above zero. Crit with 0 damage is therefore not critical, while Crit with 5 is;
    /// Powder, Healing and the value 11 stay ordinary even with 5.
    /// </summary>
    [Theory]
    [InlineData(0, DamageType.Crit, false)]
    [InlineData(5, DamageType.CritPowder, true)]
    [InlineData(5, DamageType.Crit, true)]
    [InlineData(5, DamageType.ShieldCrit, true)]
    [InlineData(5, DamageType.ShieldCritPowder, true)]
    [InlineData(5, DamageType.Powder, false)]
    [InlineData(5, DamageType.Healing, false)]
    [InlineData(5, (DamageType)11, false)]
    public void Critical_kinds_count_only_for_a_hit_that_did_damage(int amount, DamageType type, bool critical) =>
        Assert.Equal(critical, LocalSpriteSequence.IsCriticalDamage(amount, type));

    /// <summary>
    /// The screen spans 0 to 1 across, so the cases straddle the margin at both edges: 1.05 and
    /// -0.05 lie 0.05 outside and still show, 1.15 and -0.15 lie 0.15 outside and do not.
    /// </summary>
    [Theory]
    [InlineData(1.05f, true)]
    [InlineData(1.15f, false)]
    [InlineData(-0.05f, true)]
    [InlineData(-0.15f, false)]
    public void A_hull_impact_shows_within_a_tenth_of_the_screen_beyond_its_edge(float viewportX, bool shown)
    {
        var ship = rig.Seen<NPCShip>(EntityTemplates.NpcShip, rig.SeaXAtViewport(viewportX));
        var impact = rig.In(() => CannonballShipImpact.Play(true, false, ship.Transform, false));
        Assert.Equal(shown, impact != null);
    }

    [Fact]
    public void Only_critical_hits_mark_a_monster_and_then_large_and_on_top()
    {
        // The last argument alone decides here: the same call on the same monster gives null
        // without the critical flag and a mark with it. An ordinary hit on a ship does leave a
        // mark, as the viewport test shows.
        var monster = rig.Seen<Monster>(EntityTemplates.StillMonster, 2);
        Assert.Null(rig.In(() => CannonballShipImpact.Play(true, false, monster.Transform, false)));
        var impact = rig.In(() => CannonballShipImpact.Play(true, false, monster.Transform, true))!;
        Assert.NotNull(impact);
        Assert.InRange(rig.In(() => impact.Transform.LocalScale.X), 3.6f, 4.2f);
        Assert.Equal(CannonballShipImpact.CriticalSortingOrder, impact.Image!.SortingOrder);
    }

    [Fact]
    public void A_healing_or_homing_shot_leaves_no_mark_and_no_splash()
    {
        // Each refused call differs from an accepted one in a single flag. The splash's last case
        // keeps the accepted flags but swaps the two ships, so who fires at whom matters as well.
        var ship = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 2);
        Assert.Null(rig.In(() => CannonballShipImpact.Play(true, true, ship.Transform, false)));
        Assert.Null(rig.In(() => CannonballShipImpact.Play(false, false, ship.Transform, false)));
        var captain = rig.In(() => Player.localPlayer!);
        Assert.False(CannonballWaterImpact.Eligible(true, false, true, captain, ship.Transform));
        Assert.False(CannonballWaterImpact.Eligible(true, true, false, captain, ship.Transform));
        Assert.True(CannonballWaterImpact.Eligible(true, false, false, captain, ship.Transform));
        Assert.False(CannonballWaterImpact.Eligible(true, false, false, ship, captain.Transform));
    }

    [Fact]
    public void Impacts_finishing_beyond_the_64_kept_are_destroyed_instead_of_pooled()
    {
        // 65 impacts play at once, one more than the pool keeps. They must be 65 different
        // objects, since one still playing may not be handed out again.
        var ship = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 1);
        var impacts = rig.In(() => Enumerable.Range(0, 65).Select(_ => CannonballShipImpact.Play(true, false, ship.Transform, false)!).ToList());
        Assert.Equal(65, impacts.Distinct().Count());
        // Both halves must hold at the same moment: 64 impacts resting in the pool and exactly one
        // of the 65 destroyed.
        Assert.True(rig.Net.RunUntil(() => rig.In(() => CannonballShipImpact.Pooled) == CannonballShipImpact.MaxRetained && impacts.Count(i => i.IsDestroyed) == 1));
        // With the pool full, the next impact has to be one of the earlier objects and not a new
        // one.
        var again = rig.In(() => CannonballShipImpact.Play(true, false, ship.Transform, false));
        Assert.Contains(again, impacts);
    }

    [Fact]
    public void An_impact_rides_with_its_ship_and_is_released_when_the_ship_goes()
    {
        var ship = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 1);
        var (impact, anchor) = rig.In(() =>
        {
            // The following camera lags a wandering ship; stand it straight above so the pull is all height.
            var camera = Camera.Main!;
            // Only the camera's X and Z change; keeping its height leaves the view's distance from
            // the sea as it was.
            camera.Transform.Position = ship.Transform.Position with { Y = camera.Transform.Position.Y };
            var played = CannonballShipImpact.Play(true, false, ship.Transform, false)!;
            // The mark stands the pull nearer the camera than its place on the hull, on the line
            // between them: back along that line is the place, in the hull's frame however the
            // wandering ship rocks and wherever above it the camera is.
            var at = played.Transform.Position;
            // The unit vector from the mark to the camera, times CameraPull, is how far the mark
            // was moved; subtracting it gives the hull point, which is then turned into the ship's
            // local frame.
            var towardsCamera = Vector3.Normalize(camera.Transform.Position - at);
            return (played, ship.Transform.InverseTransformPoint(at - towardsCamera * CannonballShipImpact.CameraPull));
        });
        // The place on the hull varies within limits: up to 0.28 to either side, and 0.18 to 0.65
        // fore or aft, so never right amidships. The 1e-3 absorbs rounding from undoing the pull;
        // the height is fixed at 0.15.
        Assert.InRange(MathF.Abs(anchor.X), 0, 0.28f + 1e-3f);
        Assert.InRange(MathF.Abs(anchor.Z), 0.18f - 1e-3f, 0.65f + 1e-3f);
        Assert.Equal(0.15f, anchor.Y, 3);
        // Switching the ship off is enough, without destroying it: within two frames the impact
        // must forget its victim and go inactive.
        rig.In(() => ship.SceneObject.SetActive(false));
        rig.Frames(2);
        Assert.Null(impact.Victim);
        Assert.False(impact.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_half_beam_is_0_3_without_models_and_at_most_1_2_with_them()
    {
        var bare = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 1);
        Assert.Equal(0.3f, rig.In(() => CannonballWaterImpact.HalfBeam(bare, Vector3.UnitX)));
        var wide = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 4);
        rig.In(() => ProceduralShipModel.Attach(wide));
        var beam = rig.In(() => CannonballWaterImpact.HalfBeam(wide, Vector3.UnitX));
        Assert.InRange(beam, 0.2f, 1.2f);
        // Enlarging the model five times drives the measured beam past the limit, so the result is
        // exactly 1.2 and no longer just somewhere in the range.
        rig.In(() => wide.Transform.Find(ProceduralShipModel.ModelName)!.LocalScale = new Vector3(5));
        Assert.Equal(1.2f, rig.In(() => CannonballWaterImpact.HalfBeam(wide, Vector3.UnitX)));
    }

    [Fact]
    public void Two_splashes_rise_either_side_of_the_hull_the_second_a_tenth_later()
    {
        // The ship stands at X 0, so a splash's world X reads directly as its distance from the
        // hull's middle: 0.4 on one side and -0.4 on the other.
        var ship = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 0);
        var splashes = rig.In(() => CannonballWaterImpact.Play(ship.Transform.Position, ship.Transform));
        Assert.Equal(2, splashes.Length);
        var sides = rig.In(() => splashes.Select(s => s.Transform.Position.X).ToArray());
        Assert.Equal(0.4f, MathF.Abs(sides[0]), 3);
        Assert.Equal(-sides[0], sides[1], 3);
        var delays = splashes.Select(s => s.GetComponentsInChildren<ParticleSystem>()[0].StartDelay).ToArray();
        Assert.Equal(0.1f, delays[1] - delays[0], 3);
        // A hit point that is not a number gives an empty array, neither an exception nor splashes
        // at a broken position.
        Assert.Empty(rig.In(() => CannonballWaterImpact.Play(new Vector3(float.NaN, 0, 0), ship.Transform)));
        rig.Net.RunSeconds(CannonballWaterImpact.LifetimeSeconds + 0.2);
        Assert.All(splashes, s => Assert.True(s.IsDestroyed));
    }

    [Fact]
    public void Bursts_stop_at_64_alive_and_skip_ships_off_the_screen()
    {
        // The refusals come first, while no burst is alive, so they can only stem from the target:
        // a ship at 1.2 of the screen's width, and a monster although it is in view.
        var ship = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 1);
        var far = rig.Seen<NPCShip>(EntityTemplates.NpcShip, rig.SeaXAtViewport(1.2f));
        var monster = rig.Seen<Monster>(EntityTemplates.StillMonster, 2);
        Assert.Null(rig.In(() => LocalSpriteSequence.Burst(far, "ShipExplosion", 1.8f)));
        Assert.Null(rig.In(() => LocalSpriteSequence.Burst(monster, "ShipExplosion", 1.8f)));
        // Of 70 tries on one ship the first 64 succeed and the last 6 return null, because none
        // has finished yet.
        var made = rig.In(() => Enumerable.Range(0, 70).Count(_ => LocalSpriteSequence.Burst(ship, "ShipExplosion", 1.8f) != null));
        Assert.Equal(LocalSpriteSequence.MaxBursts, made);
        Assert.Equal(64, rig.In(() => LocalSpriteSequence.ActiveBursts));
        var burst = rig.In(() => rig.Client.Scene.AllObjects().First(o => o.Name == "ShipExplosion (local)"));
        Assert.Equal(1.8f, burst.Transform.LocalScale.X);
        // The cap counts living bursts only, so once they have run out a new one is allowed again.
        Assert.True(rig.Net.RunUntil(() => rig.In(() => LocalSpriteSequence.ActiveBursts) == 0));
        Assert.NotNull(rig.In(() => LocalSpriteSequence.Burst(ship, "ShipExplosion", 1.8f)));
    }

    [Fact]
    public void A_short_slow_shows_for_half_a_second_sized_to_the_hull()
    {
        // The slow lasts 0.2 s but the ring stays for half a second: still there after 0.4 s, gone
        // after 0.6 s.
        var ship = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 1);
        var ring = rig.In(() => SlowVisual.Show(ship, 0.2f))!;
        Assert.Equal(SlowVisual.CopyName, ring.Name);
        Assert.Equal(1.2f, ring.Transform.LocalScale.X, 3);
        rig.Net.RunSeconds(0.4);
        Assert.False(ring.IsDestroyed);
        rig.Net.RunSeconds(0.2);
        Assert.True(ring.IsDestroyed);
        // The scale follows the size passed in: 4 by 2 gives 0.35 * 8 = 2.8, and the longer 3 by
        // 10 gives 4.5.
        Assert.Equal(4.5f, SlowVisual.Scale(new Vector3(3, 1, 10)));
        Assert.Equal(0.35f * 8, SlowVisual.Scale(new Vector3(4, 1, 2)), 3);
    }
}
