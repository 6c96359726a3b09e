/*
 * Fires real rocket projectiles between two ships in an effect rig and reads back their light,
 * smoke and materials, then checks the shading sum for a point light with no rocket at all. Fire
 * gives the two rocket tests a launched projectile; its FireworkVisual leads to the glow and both
 * kinds of smoke. Engine state is mostly read and asserted through rig.In, while rig.Frames
 * advances the flight. Which smoke looks are withdrawn is static state that outlives a rig, so
 * Dispose restores it.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The rocket's light and sheet smoke on a drawing client: the orange point light flickers within
/// 0.55 ± 0.08 and goes out at the detonation, the ribbon's puffs play the wisp sheet's frames and
/// fade by their colour, a withdrawn lobe look leaves the lobes on the wisp; and the point light
/// brightens lit surfaces only within its range.
/// </summary>
[Collection(EntitySwitchesCollection.Name)]
public sealed class RocketGlowAndSmokeSheetTests : IDisposable
{
    readonly EffectRig rig = new();

    public void Dispose()
    {
        // Runs after each test, a failed one included, so a look withdrawn here cannot reach the
        // next test.
        RocketSmokeLooks.Withdraw(RocketSmokeLooks.ToonPath, false);
        rig.Dispose();
    }

    /// <summary>
    /// The copy starts at the caster's own place and heading, and Initialize must follow before any
    /// frame runs, since it hands the rocket its caster and target.
    /// </summary>
    RocketProjectileEffect Fire(Entity caster, Transform target) => rig.In(() =>
    {
        var copy = ObjectTemplates.Find(EffectTemplates.Rocket)!.Instantiate(caster.Transform.Position, caster.Transform.Rotation);
        var rocket = copy.GetComponent<RocketProjectileEffect>()!;
        rocket.Initialize(caster, target);
        return rocket;
    });

    [Fact]
    public void The_light_flickers_within_0_55_plus_or_minus_0_08_in_flight_and_goes_out_at_the_detonation()
    {
        var caster = rig.Seen<NPCShip>(EntityTemplates.NpcShip, -7);
        var target = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 7);
        var rocket = Fire(caster, target.Transform);
        var exhaust = rig.In(() => rocket.FireworkVisual!);
        var glow = rig.In(() => exhaust.Glow!);
        rig.In(() => Assert.Equal((RocketFireworkVisual.GlowColor, 1.5f), (glow.Color, glow.Range)));
        var seen = new List<float>();
        // Stops when the rocket's object is destroyed, with 600 frames as the limit for one that
        // never arrives.
        for (var i = 0; i < 600 && !rig.In(() => rocket.SceneObject.IsDestroyed); i++)
        {
            rig.Frames(1);
            // Checked after the frame, so the frame that detonates the rocket adds no sample and
            // the dark light cannot break the range below.
            if (!rig.In(() => exhaust.Cancelled)) seen.Add(rig.In(() => glow.Intensity));
        }
        // Assert.All passes on an empty list, so a minimum number of samples has to be required
        // first.
        Assert.True(seen.Count > 10, "the rocket never flew");
        Assert.All(seen, v => Assert.InRange(v, 0.47f - 1e-4f, 0.63f + 1e-4f));
        // The allowed band is 0.16 wide; a steady light would pass the range check but not this
        // one.
        Assert.True(seen.Max() - seen.Min() > 0.05f, "the light does not flicker");
        rig.In(() =>
        {
            Assert.True(exhaust.Cancelled);
            Assert.False(glow.Enabled);
            Assert.DoesNotContain(glow, RenderSettings.Of(rig.Client).Lights);
        });
    }

    [Fact]
    public void The_smoke_plays_the_sheet_frames_on_the_wisp_and_fades_by_colour_the_lobes_on_their_own_look()
    {
        var caster = rig.Seen<NPCShip>(EntityTemplates.NpcShip, -7);
        var target = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 7);
        var exhaust = rig.In(() => Fire(caster, target.Transform).FireworkVisual!);
        rig.In(() =>
        {
            var smoke = exhaust.Smoke!;
            Assert.Equal(64, smoke.SheetSprites.Length);
            Assert.Equal(smoke.SheetSprites.Select(s => s.Name).Order(StringComparer.Ordinal), smoke.SheetSprites.Select(s => s.Name));
            // With 64 frames, half a life gives 0.5 * 64 = 32, and 0.999 * 64 = 63.9 rounds down
            // to 63, the last index.
            Assert.Equal((0, 32, 63), (smoke.FrameAt(0), smoke.FrameAt(0.5f), smoke.FrameAt(0.999f)));
            Assert.Same(RocketSmokeLooks.Find(RocketSmokeLooks.WispyPath), smoke.Material);
            Assert.Same(RocketSmokeLooks.Find(RocketSmokeLooks.ToonPath), exhaust.SmokePuffs!.Material);
            Assert.Equal(0.65f, smoke.ColorFactor(0).A, 3);
            // Opacity first rises, from 0.65 to 0.72 at 8% of the life, and only then falls to
            // nothing.
            Assert.Equal(0.72f, smoke.ColorFactor(0.08f).A, 3);
            Assert.Equal(0, smoke.ColorFactor(1).A, 3);
        });
        // Must come before the second rocket is fired, whose lobes are then expected on the wisp
        // material.
        RocketSmokeLooks.Withdraw(RocketSmokeLooks.ToonPath);
        var second = rig.In(() => Fire(caster, target.Transform).FireworkVisual!);
        rig.In(() => Assert.Same(RocketSmokeLooks.Find(RocketSmokeLooks.WispyPath), second.SmokePuffs!.Material));
    }

    [Fact]
    public void A_point_light_brightens_a_lit_surface_facing_it_within_its_range_only()
    {
        rig.In(() =>
        {
            var holder = new SceneObject("Test lamp");
            holder.Transform.Position = new Vector3(0, 1, 0);
            var lamp = holder.AddComponent<PointLight>();
            lamp.Color = RocketFireworkVisual.GlowColor;
            lamp.Range = 1.5f;
            lamp.Intensity = 0.55f;
            var settings = RenderSettings.Of(rig.Client);
            var grey = new Color(0.5f, 0.5f, 0.5f);
            var plain = settings.Shade(grey, Vector3.UnitY);
            // The lamp hangs at height 1 with range 1.5: this point is 0.5 away, the next one 2
            // away and so out of reach.
            var near = settings.Shade(grey, Vector3.UnitY, new Vector3(0, 0.5f, 0));
            var beyond = settings.Shade(grey, Vector3.UnitY, new Vector3(0, -1, 0));
            var away = settings.Shade(grey, -Vector3.UnitY, new Vector3(0, 0.5f, 0));
            Assert.True(near.R > plain.R && near.R - plain.R > near.B - plain.B, "the lamp did not warm the surface");
            Assert.Equal(plain, beyond);
            // Compared with the unlit shade for the same downward normal, because the surface's
            // direction may change the base shade too.
            Assert.Equal(settings.Shade(grey, -Vector3.UnitY), away);
            EngineObject.Destroy(holder);
        });
    }
}
