using System.Numerics;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

// Target choice, the attack rule and the approach of a wave-survival map's target.
public partial class Monster
{
    /// <summary>A newcomer takes over the target only when nearer than this share of the current target's distance.</summary>
    public const float TargetSwitchShare = 0.8f;

    /// <summary>A living captain of the wave-survival map that spawned it.</summary>
    public bool HasSpecialMapTarget => specialMapTarget != null && specialMapTarget.health is { current: > 0 };

    /// <summary>
    /// Server: a wave ship hunts its captain even while he cannot see it yet; waves may spawn
    /// beyond his sight, and an unobserved monster would otherwise never take a step.
    /// </summary>
    public override bool IsWorthUpdating() => base.IsWorthUpdating() || HasSpecialMapTarget;

    /// <summary>Whether the aggro area may hand it intruders: always, except NPC ships that are neither aggressive nor on a wave map.</summary>
    public bool CanAggroOnProximity => type != EntityType.NPCShip || aggressive || HasSpecialMapTarget;

    /// <summary>Server: a candidate target from the aggro area, a hit or the wave spawner.</summary>
    public override void OnAggro(Entity entity)
    {
        if (World is not { IsServer: true }) return;
        OfferTarget(entity);
    }

    /// <summary>
    /// The monster's choice for an offered entity; true when the living wave-map target was kept
    /// instead. Nothing after the answer can change it, so a subclass's choice asks no second time
    /// (the aggro area offers at every physics step, and each asking reads the captain's maximum health).
    /// </summary>
    protected bool OfferTarget(Entity entity)
    {
        base.OnAggro(entity);
        if (HasSpecialMapTarget)
        {
            target = specialMapTarget;
            return true;
        }
        if (entity == null || entity == target || !CanAttack(entity)) return false;
        if (target == null || DistanceToBounds(entity) < TargetSwitchShare * DistanceToBounds(target)) target = entity;
        return false;
    }

    /// <summary>From the monster's position to the nearest point of the entity's collider bounds (its position without a collider).</summary>
    public float DistanceToBounds(Entity entity)
    {
        var own = CachedTransform.Position;
        var collider = entity.entityCollider ?? entity.GetComponent<Collider>();
        var nearest = collider != null ? collider.Bounds.ClosestPoint(own) : entity.CachedTransform.Position;
        return Vector3.Distance(own, nearest);
    }

    /// <summary>
    /// Captains only, never the members of the owning fleet; a tower needs both alive, neither in a
    /// safe zone and nothing else, the others the entity's base rule (which also wants open water between).
    /// </summary>
    public override bool CanAttack(Entity entity)
    {
        if (entity == null) return false;
        if (ownerGuildId > 0 && IsOwningFleetMember(entity)) return false;
        if (entity is not Player) return false;
        // A tower answers without the line of sight the base rule traces.
        if (!IsIslandTower) return base.CanAttack(entity);
        if (entity.health == null || health == null || entity.health.current == 0 || health.current == 0) return false;
        return entity != this && !inSafeZone && !entity.inSafeZone;
    }

    // Pets of the fleet's captains are spared too, once pets exist; mounts never are.
    bool IsOwningFleetMember(Entity entity) =>
        entity is Player { guild: { } fleet } && fleet.guild.guildId == ownerGuildId;

    // ---- wave-survival approach ----

    /// <summary>The smallest share of a skill's cast range (from 12 down, at least 0.5).</summary>
    public float ApproachRange()
    {
        var range = InitialApproachRange;
        // The share of the smallest range is the smallest of the shares: a product by a positive
        // number keeps the order of its operands, rounding included.
        if (skills != null) range = MathF.Min(range, skills.SmallestCastRange() * ApproachRangeShare);
        return MathF.Max(range, MinimumApproachRange);
    }

    bool NeedsApproach() => NeedsApproach(ApproachRange());

    bool NeedsApproach(float range) =>
        specialMapTarget != null && Vector3.Distance(CachedTransform.Position, specialMapTarget.CachedTransform.Position) > range;

    // The wave target is the target on every tick; the monster sails toward it while out of range.
    string? ApproachSpecialMapTarget()
    {
        target = specialMapTarget;
        if (health is not { current: > 0 } || EventStunned() || target!.inSafeZone || state is not (StateIdle or StateMoving)) return null;
        var range = ApproachRange();
        if (NeedsApproach(range))
        {
            if (Now >= nextSpecialMapPathAt && movement != null)
            {
                nextSpecialMapPathAt = Now + SpecialMapPathInterval;
                movement.Navigate(movement.NearestValidDestination(target.CachedTransform.Position), range * ApproachRangeShare);
            }
            return StateMoving;
        }
        if (state != StateMoving) return null;
        movement?.Reset();
        return StateIdle;
    }
}
