using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.UI;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A shot on screen, copied from its template at the caster's effect mount. It only shows what the
/// server already decided: homing shots steer at the target each physics step on a bow, cannonballs
/// follow a fixed parabola to the target's current position and end in the hull and water impacts.
/// Either flight ends in the flash of a flare or fireball look on the shot. Follower copies raise no
/// events and make no splashes. Every shot is gone 8 s after launch.
/// </summary>
public sealed class ProjectileSkillEffect : Behaviour
{
    public const float LifetimeSeconds = 8;
    public const float ArrivalDistance = 0.5f;

    public float speed = 7;
    public float gravity = -9.81f;
    public bool isHealingProjectile;
    public bool criticalImpact;

    bool isInitialized;
    double expiresAt;
    bool visualCopy;
    bool cannonballVisual;
    bool cannonballFinished;
    Vector3 cannonOrigin;
    double cannonStarted;
    float cannonDuration;
    float cannonArc;
    Vector3 visualLaunchOffset;
    Entity? caster;
    Transform? targetPoint;

    /// <summary>Raised each time the shot is placed at its start, before the real shot's events: a look that flies the shot itself takes over here.</summary>
    public event Action? onSetInitialPosition;

    public float VisualArcScale { get; set; } = 1;
    public Transform? TargetPoint => targetPoint;
    public Entity? Caster => caster;
    public bool IsCannonballVisual => cannonballVisual;
    public bool IsVisualCopy => visualCopy;
    public bool IsInitialized => isInitialized;
    public float CannonDuration => cannonDuration;
    public float CannonArc => cannonArc;

    public bool CanCreateWaterImpact =>
        CannonballWaterImpact.Eligible(cannonballVisual, visualCopy, isHealingProjectile, caster, targetPoint);

    public void SetCannonballVisual() => cannonballVisual = true;

    public void SetCriticalImpact(bool critical) => criticalImpact = critical;

    /// <summary>Starts a real shot: it tells the HUD whom the caster fired at.</summary>
    public void Initialize(Entity? casterEntity, Transform? targetTransform)
    {
        if (casterEntity != null && casterEntity.GetComponent<TiamatBreathController>() != null)
        {
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        caster = casterEntity;
        targetPoint = targetTransform;
        expiresAt = GameTime.Time + LifetimeSeconds;
        SetInitialPosition();
        if (visualCopy || casterEntity == null || targetTransform == null) return;
        if (isHealingProjectile) UIAttacker.RaiseHealingProjectileFiredAt(casterEntity, targetTransform);
        else UIAttacker.RaiseProjectileFiredAt(casterEntity, targetTransform);
    }

    /// <summary>Starts a follower: launched off the mount by the offset, its speed and arc scaled.</summary>
    public void InitializeVisualCopy(Entity? source, Transform? target, Vector3 offset, float speedFactor, float arcFactor)
    {
        visualLaunchOffset = offset;
        visualCopy = true;
        VisualArcScale = arcFactor;
        speed *= speedFactor;
        gravity *= arcFactor;
        Initialize(source, target);
    }

    public void SetInitialPosition()
    {
        if (targetPoint == null || caster == null) return;
        var mount = caster.skills?.effectMount ?? caster.Transform;
        var origin = mount.Position + visualLaunchOffset;
        Transform.Position = origin;
        isInitialized = true;
        if (cannonballVisual)
        {
            cannonOrigin = origin;
            cannonStarted = GameTime.Time;
            var destination = targetPoint.Position;
            cannonDuration = CannonballVisualTrajectory.Duration(origin, destination, speed);
            cannonArc = CannonballVisualTrajectory.ArcHeight(origin, destination, VisualArcScale);
        }
        onSetInitialPosition?.Invoke();
    }

    bool Lost => caster == null || caster.IsDestroyed || targetPoint == null || targetPoint.IsDestroyed;

    protected override void FixedUpdate()
    {
        if (cannonballVisual || !isInitialized) return;
        if (GameTime.Time > expiresAt || Lost)
        {
            Destroy(SceneObject);
            return;
        }
        StepHoming(GameTime.FixedDeltaTime);
    }

    // The upward term is the launch speed a ballistic shot would need to arrive in the time left,
    // taken afresh every step, so the path bows up first and flattens as the shot closes in.
    void StepHoming(float step)
    {
        var position = Transform.Position;
        var target = targetPoint!.Position;
        var delta = target - position;
        var remaining = delta.Length() / speed;
        var velocity = delta / MathF.Max(remaining, 0.01f);
        velocity.Y += remaining * MathF.Abs(gravity) * 0.5f;
        var next = position + velocity * step;
        if (!float.IsFinite(next.X) || !float.IsFinite(next.Y) || !float.IsFinite(next.Z))
        {
            Destroy(SceneObject);
            return;
        }
        Transform.Position = next;
        if (velocity.LengthSquared() >= 1e-10f) Transform.Rotation = MathUtil.LookRotation(velocity, Vector3.UnitY);
        if (Vector3.Distance(next, target) >= ArrivalDistance) return;
        PlayImpactLooks(target);
        Destroy(SceneObject);
    }

    // Flares and fireballs leave their flash and let their trails fade out where the shot arrives.
    void PlayImpactLooks(Vector3 position)
    {
        foreach (var look in GetComponents<IProjectileImpactLook>()) look.Impact(position);
    }

    protected override void LateUpdate()
    {
        if (!cannonballVisual || !isInitialized || cannonballFinished) return;
        if (Lost || GameTime.Time > expiresAt)
        {
            Destroy(SceneObject);
            return;
        }
        var progress = (float)((GameTime.Time - cannonStarted) / cannonDuration);
        var target = targetPoint!.Position;
        var next = CannonballVisualTrajectory.Position(cannonOrigin, target, progress, cannonArc);
        if (!float.IsFinite(next.X) || !float.IsFinite(next.Y) || !float.IsFinite(next.Z))
        {
            Destroy(SceneObject);
            return;
        }
        var move = next - Transform.Position;
        if (move.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(move, Vector3.UnitY);
        Transform.Position = next;
        if (progress >= 1) FinishCannonballVisual(target);
    }

    public void FinishCannonballVisual(Vector3 targetPosition)
    {
        if (cannonballFinished) return;
        cannonballFinished = true;
        CannonballShipImpact.Play(cannonballVisual, isHealingProjectile, targetPoint, criticalImpact);
        PlayImpactLooks(targetPosition);
        if (CanCreateWaterImpact) CannonballWaterImpact.Play(targetPosition, targetPoint);
        Destroy(SceneObject);
    }
}
