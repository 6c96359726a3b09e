/*
 * Turns a fired projectile skill into local scene objects on a client. Install hooks Spawn into
 * the shot presentation; Spawn settles on one template, with rockets and missiles taking a path of
 * their own, and Launch copies it at the caster's effect mount and starts it. A ship firing at
 * anything but a monster can add muzzle flashes and follower balls, which run as routines on the
 * caster's Skills. Those routines outlive the call to Spawn, so they check the caster and mount
 * again before each copy they make. The class keeps no state between shots; its arrays serve as
 * fixed tables.
 */
using System.Collections;
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The client's half of a projectile skill's shot: the shot copied from its template at the
/// caster's effect mount (a harpoon at monsters, a cannonball at everything else), the four
/// follower balls of the multiple-cannonball setting and the broadside's three muzzle flashes
/// along the side that faces the target. Installed as the shot presentation's handler.
/// </summary>
public static class ShotVisuals
{
    public const string BroadsideFlashPath = "Effects/CannonBroadsideFlash";
    public const float BroadsideFlashGap = 0.11f;
    public const float FlashLifetime = 0.8f;
    public const int CannonballFollowerCount = 4;
    /// <summary>
    /// The waits follow one another, so the balls leave about 0.02, 0.055, 0.07 and 0.11 s after
    /// the routine starts. This table and the three after it share one index and each need at least
    /// CannonballFollowerCount entries.
    /// </summary>
    public static readonly float[] CannonballFollowerDelays = [0.02f, 0.035f, 0.015f, 0.04f];
    /// <summary>
    /// Followers turns these into world space: X goes along the horizontal side axis, Y straight up
    /// and Z along the level line to the target.
    /// </summary>
    public static readonly Vector3[] CannonballOffsets = [new(-0.38f, -0.06f, -0.08f), new(0.22f, 0.15f, 0.05f), new(-0.18f, 0.28f, -0.12f), new(0.35f, 0.04f, 0.08f)];
    public static readonly float[] CannonballSpeeds = [0.98f, 1.04f, 1.015f, 0.96f];
    public static readonly float[] CannonballArcs = [0.98f, 1.025f, 1.01f, 0.97f];
    /// <summary>Where along the ship (0 stern, 1 bow) each of the three flashes appears.</summary>
    public static readonly float[] FlashAlong = [0.63f, 0.35f, 0.5f];
    /// <summary>
    /// Compared with the start of the entity's name without regard to case, so a changed display
    /// name can switch the flashes on or off.
    /// </summary>
    static readonly string[] NoBroadsidePrefixes = ["PumpKing", "Pumpkin King", "Tentacl", "Tentak"];

    /// <summary>
    /// Assigns the handler instead of adding to it, so calling this again does not make shots
    /// appear twice.
    /// </summary>
    public static void Install() => ShotPresentation.ProjectileHandler = Spawn;

    /// <summary>The shot of a projectile skill at the target, as every observer shows it.</summary>
    public static void Spawn(Model.Skills skills, ScriptableSkill definition, Entity target, string ammoName, bool useSynchronizedSelection, bool critical)
    {
        // A caster that carries a TiamatBreathController gets no shot from here, whatever the
        // skill is.
        if (!ClientEffects.Active(skills) || skills.GetComponent<TiamatBreathController>() != null) return;
        // Rockets are settled first and end the method even if LaunchRocket gives null, so they
        // get no ammo look, flashes or followers.
        if (RocketTemplate(definition) is { } rocket)
        {
            LaunchRocket(skills, rocket, target.Transform);
            return;
        }
        if (definition is not TargetProjectileSkill projectileSkill) return;
        var caster = skills.GetComponent<Entity>();
        var monsterTarget = target.type == EntityType.Monster;
        var visual = monsterTarget && projectileSkill.harpoonProjectile != null ? projectileSkill.harpoonProjectile : projectileSkill.projectile;
        // With synchronized selection, the caster's currently selected ammo replaces the name
        // passed in; the kind of target decides between harpoon and cannonball.
        if (useSynchronizedSelection && caster is Player { equipment: PlayerEquipment equipment })
            ammoName = monsterTarget ? equipment.selectedHarpoonName : equipment.selectedCannonballName;
        // The ammo's own visual outranks the skill's. An empty or unknown name, or an item without
        // a visual, leaves the skill's choice standing.
        if (caster is Player && ammoName.Length > 0 && ScriptableItem.TryGetByName(ammoName, out var item) && item is AmmoItem { projectileVisual: { } ammoVisual })
            visual = ammoVisual;
        var template = visual?.Template;
        // Other casters can bring their own cannon look, which outranks the skill's template and
        // also serves when the skill has none. It is not asked for against monsters.
        if (caster is not Player && !monsterTarget && caster?.GetComponent<MonsterProjectileVisual>()?.GetCannonVisual() is { } npcLook) template = npcLook;
        if (template == null) return;
        // Shots at monsters end here: a single copy without the cannonball look, flashes or
        // followers.
        if (monsterTarget)
        {
            Launch(skills, template, target.Transform, false, Vector3.Zero, 1, 1, false, critical);
            return;
        }
        var shipCaster = caster is Player || caster is { type: EntityType.NPCShip };
        var shot = Launch(skills, template, target.Transform, false, Vector3.Zero, 1, 1, shipCaster, critical);
        if (!shipCaster || shot == null) return;
        // A healing shot skips the flashes but can still have followers.
        if (!shot.isHealingProjectile) PlayBroadside(skills, target.Transform);
        if (ClientSettings.Current.multiCannonballVisuals) skills.StartRoutine(Followers(skills, template, target.Transform, critical));
    }

    /// <summary>
    /// A rocket or missile whose projectile is unset gives null just like any other skill, so Spawn
    /// then carries on with its ordinary checks.
    /// </summary>
    static ObjectTemplate? RocketTemplate(ScriptableSkill definition) => definition switch
    {
        RocketAttakSkill rocket => rocket.projectile?.Template,
        BallisticMissileSkill missile => missile.projectile?.Template,
        _ => null,
    };

    /// <summary>A rocket or missile copied at the effect mount; a copy that cannot fly is not left lying there.</summary>
    public static RocketProjectileEffect? LaunchRocket(Model.Skills skills, ObjectTemplate template, Transform target)
    {
        if (skills.effectMount is not { } mount) return null;
        var copy = template.Instantiate(mount.Position, mount.Rotation);
        // The copy exists on this client alone, so it must not keep a network identity taken over
        // from the template.
        if (copy.GetComponent<NetworkIdentity>() is { } identity) Component.Destroy(identity);
        var rocket = copy.GetComponent<RocketProjectileEffect>();
        if (rocket == null)
        {
            EngineObject.Destroy(copy);
            return null;
        }
        rocket.Initialize(skills.GetComponent<Entity>(), target);
        return rocket;
    }

    /// <summary>One shot copied at the effect mount; none without a template, target or mount.</summary>
    public static ProjectileSkillEffect? Launch(Model.Skills skills, ObjectTemplate? template, Transform? target, bool follower, Vector3 offset,
        float speedFactor, float arcFactor, bool cannonball, bool critical)
    {
        if (template == null || target == null || skills.effectMount is not { } mount) return null;
        var copy = template.Instantiate(mount.Position, mount.Rotation);
        if (copy.GetComponent<NetworkIdentity>() is { } identity) Component.Destroy(identity);
        var shot = copy.GetComponent<ProjectileSkillEffect>();
        if (shot == null) return null;
        if (cannonball) shot.SetCannonballVisual();
        shot.SetCriticalImpact(critical);
        var caster = skills.GetComponent<Entity>();
        if (!follower) shot.Initialize(caster, target);
        else
        {
            // Silencing has to come before the copy's Start, which plays the start sound. It
            // clears the sounds alone, so a follower still leaves its destroy effect.
            SpawnEffectOnDestroy.Silence(copy);
            copy.GetComponent<TiamatAmmoVisual>()?.Silence();
            foreach (var source in copy.GetComponentsInChildren<Engine.Audio.AudioSource>(true)) source.Enabled = false;
            shot.InitializeVisualCopy(caster, target, offset, speedFactor, arcFactor);
        }
        return shot;
    }

    /// <summary>
    /// Fires the follower balls one by one after the main shot. The axes are worked out once,
    /// before the first wait, so all the balls are spread around the same line even if the ship or
    /// target moves meanwhile.
    /// </summary>
    static IEnumerator Followers(Model.Skills skills, ObjectTemplate template, Transform target, bool critical)
    {
        var caster = skills.GetComponent<Entity>();
        var mount = skills.effectMount;
        // The threshold is a squared length: a target less than about 0.032 away horizontally
        // counts as straight above or below, and world forward is used.
        var forward = mount == null ? Vector3.UnitZ : Flat(target.Position - mount.Position, 0.001f);
        var side = Vector3.Cross(Vector3.UnitY, forward);
        for (var i = 0; i < CannonballFollowerCount; i++)
        {
            yield return Wait.Seconds(CannonballFollowerDelays[i]);
            if (!ClientEffects.Active(skills) || !ClientSettings.Current.multiCannonballVisuals) yield break;
            // Things can change during the wait, so this is checked for each ball. Failing ends
            // the remaining balls, while those already launched fly on. IsDestroyed is tested
            // before the target's scene object is touched.
            if (caster == null || !caster.SceneObject.ActiveInHierarchy || caster.IsHidden() || target.IsDestroyed || !target.SceneObject.ActiveInHierarchy || skills.effectMount == null) yield break;
            var o = CannonballOffsets[i];
            // With the target along +Z the side axis is +X, so the first ball's offset is (-0.38,
            // -0.06, -0.08) in world axes.
            Launch(skills, template, target, true, side * o.X + Vector3.UnitY * o.Y + forward * o.Z, CannonballSpeeds[i], CannonballArcs[i], true, critical);
        }
    }

    // The horizontal direction, or world forward when it is too short to tell.
    static Vector3 Flat(Vector3 v, float minSquared)
    {
        var flat = new Vector3(v.X, 0, v.Z);
        return flat.LengthSquared() <= minSquared ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    /// <summary>Whether a caster shows muzzle flashes: captains always, towers and the pumpkin and tentacle bosses never.</summary>
    public static bool ShowsBroadside(Entity entity)
    {
        // Players are accepted before the names are compared, so a captain whose name begins with
        // one of the prefixes still shows flashes.
        if (entity is Player) return true;
        if (entity.GetComponent<MovementSystems.IIslandTower>() != null) return false;
        foreach (var prefix in NoBroadsidePrefixes)
            if (entity.Name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    /// <summary>The three muzzle flashes along the side of the caster that faces the target.</summary>
    public static void PlayBroadside(Model.Skills skills, Transform? target)
    {
        var entity = skills.GetComponent<Entity>();
        if (skills.effectMount == null || entity == null || entity.IsHidden() || !ShowsBroadside(entity) || target == null) return;
        if (ObjectTemplates.Find(BroadsideFlashPath) is not { } flash) return;
        var forward = FlatForward(entity);
        // A ship pointing straight up or down has no level heading, and without one neither side
        // could be told from the other.
        if (forward == Vector3.Zero) return;
        // With the ship heading along +Z the cross product is +X: a target at +X gives 1 and one
        // at -X gives -1. A target dead ahead or astern gives a product of 0 and counts as 1.
        var sign = Vector3.Dot(Vector3.Cross(Vector3.UnitY, forward), target.Position - entity.Transform.Position) >= 0 ? 1 : -1;
        skills.StartRoutine(Flashes(skills, entity, flash, sign));
    }

    /// <summary>
    /// Unlike Flat, this gives zero for a heading without a horizontal part, which callers must
    /// test for before using it as a direction.
    /// </summary>
    static Vector3 FlatForward(Entity entity)
    {
        var f = entity.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        return flat.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(flat);
    }

    /// <summary>
    /// Side and hull extents are measured once at the start, while position and heading are read
    /// again for each flash, so that the flashes keep up with a moving ship.
    /// </summary>
    static IEnumerator Flashes(Model.Skills skills, Entity entity, ObjectTemplate flash, int sign)
    {
        var forward = FlatForward(entity);
        var side = Vector3.Cross(Vector3.UnitY, forward) * sign;
        var (bow, stern, board) = BroadsideLayout.Of(entity, forward, side);
        for (var i = 0; i < FlashAlong.Length; i++)
        {
            if (!ClientEffects.Active(skills) || entity.IsDestroyed || !entity.SceneObject.ActiveInHierarchy || entity.IsHidden() || skills.effectMount == null) yield break;
            forward = FlatForward(entity);
            if (forward == Vector3.Zero) yield break;
            // Runs from stern to bow by share: with stern at -2 and bow at 3, the shares 0.63,
            // 0.35 and 0.5 give 1.15, -0.25 and 0.5, so the flashes do not run in order along the
            // hull.
            var along = stern + (bow - stern) * FlashAlong[i];
            var across = board * 0.58f + 0.015f;
            var position = entity.Transform.Position + forward * along + side * across;
            // The height comes from the effect mount, not from the hull, so the flashes sit level
            // with the point the shot leaves from.
            position.Y = skills.effectMount.Position.Y;
            var copy = flash.Instantiate(position, MathUtil.LookRotation(side, Vector3.UnitY));
            // Parenting with the world position kept lets the flash travel with the ship for its
            // 0.8 s without jumping now.
            copy.Transform.SetParent(entity.Transform, worldPositionStays: true);
            EngineObject.Destroy(copy, FlashLifetime);
            // No wait follows the last flash, so the three appear at about 0, 0.11 and 0.22 s.
            if (i < FlashAlong.Length - 1) yield return Wait.Seconds(BroadsideFlashGap);
        }
    }
}
