/*
 * Covers the end of shots that carry a look: how many flashes appear, where, and how long flash
 * and wake last. The homing tests copy a template, call Initialize with a caster and a target, and
 * let the network run until the flash shows up by object name. The others call Impact or
 * FlareballImpact.Spawn directly, so that no flight is needed. Flashes are short-lived, so
 * positions and sizes are read as soon as they appear, and the checks for leftovers come only
 * after their lifetime.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The flare, fireball and gold-star looks on a drawing client: each shot ends in its flash where
/// it arrives, once, with its wake left to fade; the flash grows and fades in 0.3 s and is gone
/// after 0.32 s, with or without a camera.
/// </summary>
[Collection(EntitySwitchesCollection.Name)]
public sealed class ProjectileLookTests : IDisposable
{
    readonly EffectRig rig = new();

    public void Dispose() => rig.Dispose();

    SceneObject Copy(string template, Vector3 at) => rig.In(() => ObjectTemplates.Find(template)!.Instantiate(at, Quaternion.Identity));

    /// <summary>
    /// The flare has no wake name to look for, so null skips both wake checks in its case.
    /// </summary>
    [Theory]
    [InlineData(ProjectileLookTemplates.Flare, "Light flare impact", null)]
    [InlineData(ProjectileLookTemplates.Fire, "Fireball flash", "Fire wake")]
    [InlineData(ProjectileLookTemplates.Pumpkin, "Flareball impact", "Short gold wake")]
    public void A_homing_shot_with_a_look_ends_in_one_flash_where_it_arrives_and_leaves_its_wake_to_fade(string template, string flash, string? wake)
    {
        var caster = rig.Seen<NPCShip>(EntityTemplates.NpcShip, -6);
        var target = rig.Seen<Monster>(EntityTemplates.StillMonster, 6);
        var copy = Copy(template, caster.Transform.Position);
        rig.In(() => copy.GetComponent<ProjectileSkillEffect>()!.Initialize(caster, target.Transform));
        Assert.True(rig.Net.RunUntil(() => rig.Count(flash) == 1), "no flash where the shot arrived");
        // The shot itself must be gone in the same moment its flash appears.
        Assert.True(rig.In(() => copy.IsDestroyed));
        var at = rig.In(() => rig.Client.Scene.AllObjects().First(o => o.Name == flash).Transform.Position);
        // Straight above the target: the flash is pulled up toward the top-down camera.
        var under = rig.In(() => target.Transform.Position);
        // Only X and Z are compared with the target, because the pull toward the camera changes
        // the height; for that it is enough that the flash is higher than the target.
        Assert.True(new Vector2(at.X - under.X, at.Z - under.Z).Length() < 0.6f && at.Y > under.Y, $"the flash is at {at}");
        if (wake != null) Assert.True(rig.In(() => rig.Client.Scene.AllObjects().Any(o => o.Name == wake && o.Transform.Parent == null)), "the wake went with the shot");
        // Flash and wake must both be gone a tenth of a second after the flash's lifetime.
        rig.Net.RunSeconds(FlareballImpact.LifetimeSeconds + 0.1);
        Assert.Equal(0, rig.Count(flash));
        if (wake != null) Assert.Equal(0, rig.Count(wake));
        Assert.Equal(0, rig.Count("Cannonball ship impact (local)"));
    }

    [Fact]
    public void A_healing_fireball_marks_no_hull_and_throws_no_water_but_still_flashes()
    {
        var caster = rig.Seen<Zav.Game.Players.Player>(EntityTemplates.Captain, -6);
        // The target is a ship, on which a rocket does leave a hull mark, so its absence here is
        // not owed to the kind of target.
        var target = rig.Seen<NPCShip>(EntityTemplates.NpcShip, 6);
        var copy = Copy(ProjectileLookTemplates.Fire, caster.Transform.Position);
        rig.In(() =>
        {
            var shot = copy.GetComponent<ProjectileSkillEffect>()!;
            // Both settings are made before Initialize starts the flight, and the cannonball
            // visual is switched on although the shot heals.
            shot.isHealingProjectile = true;
            shot.SetCannonballVisual();
            shot.Initialize(caster, target.Transform);
        });
        Assert.True(rig.Net.RunUntil(() => rig.Count("Fireball flash") == 1), "the healing fireball did not flash");
        Assert.Equal(0, rig.Count("Cannonball ship impact (local)"));
        // Matched by the start of the name, so that copies with a suffix such as (Clone) are found
        // as well.
        Assert.Equal(0, rig.In(() => rig.Client.Scene.AllObjects().Count(o => o.Name.StartsWith(CannonballWaterImpact.ResourcePath))));
    }

    [Fact]
    public void Impact_twice_makes_one_flash()
    {
        var copy = Copy(ProjectileLookTemplates.Pumpkin, Vector3.Zero);
        rig.In(() =>
        {
            var look = copy.GetComponent<FlareballVisual>()!;
            look.Impact(Vector3.Zero);
            // The second call is ignored even though it names another place.
            look.Impact(Vector3.One);
        });
        Assert.Equal(1, rig.Count("Flareball impact"));
    }

    [Fact]
    public void A_flare_drawing_its_colour_from_an_empty_list_keeps_its_own_tint()
    {
        var tint = new Engine.Rendering.Color(0.2f, 0.4f, 0.6f, 1);
        var holder = rig.In(() =>
        {
            // The empty list and the tint are set on the template, so the copy has them from the
            // moment it is made. Drawing a random colour from no entries must neither throw nor
            // change the tint.
            var template = ObjectTemplate.Build("LookTest flare", root =>
            {
                var look = root.AddComponent<LightFlareProjectileVisual>();
                look.randomColorPerShot = true;
                look.shotColors = [];
                look.tint = tint;
            });
            return template.Instantiate(Vector3.Zero, Quaternion.Identity);
        });
        Assert.Equal(tint, rig.In(() => holder.GetComponent<LightFlareProjectileVisual>()!.tint));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_flash_grows_to_1_7_and_1_1_while_fading_quadratically_and_is_gone_after_0_32_s(bool withCamera)
    {
        // Switched off before the flash is spawned. Without an active camera the flash has nothing
        // to face and keeps the identity rotation, but it must still grow and fade.
        if (!withCamera) rig.In(() => rig.Camera.SceneObject.SetActive(false));
        var impact = rig.In(() => FlareballImpact.Spawn("Test flash", Vector3.Zero, null, null));
        // About half of the 0.3 s of growth. The exact progress depends on the steps run, so it is
        // read back and only has to lie between 0.3 and 0.8.
        rig.Net.RunSeconds(0.15);
        var (a, first, second, opacity, turn) = rig.In(() => (impact.Progress, impact.Flashes[0]!.Transform.LocalScale.X, impact.Flashes[1]!.Transform.LocalScale.X, impact.Opacity, impact.Flashes[0]!.Transform.Rotation));
        Assert.InRange(a, 0.3f, 0.8f);
        Assert.Equal(withCamera, turn != Quaternion.Identity);
        // At progress 0.5 this gives 0.45 + 0.625 = 1.075, the second flash 0.775 and the opacity
        // 0.25; at 1 the sizes reach 1.7 and 1.1 and the opacity 0.
        Assert.Equal(0.45f + a * 1.25f, first, 2);
        Assert.Equal(0.45f + a * 0.65f, second, 2);
        Assert.Equal((1 - a) * (1 - a), opacity, 2);
        // Brings the total to 0.35 s, just past the 0.32 s after which the flash removes itself.
        rig.Net.RunSeconds(0.2);
        Assert.True(rig.In(() => impact.SceneObject.IsDestroyed));
    }
}
