using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Skills;
using Zav.Game.UI;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A rocket or ballistic missile on screen, copied from its template at the caster's effect mount.
/// It climbs nose-up out of the launcher and flies an eased cubic curve to the target's centre,
/// weaving a little sideways, re-aimed at every physics step; on arrival it marks the hull and
/// detonates its exhaust. Like every shot on screen it only shows what the server decided.
/// </summary>
public sealed class RocketProjectileEffect : Behaviour, IProjectileSpeed
{
    public float speed = 15;
    public float arcHeight = 5;
    public float arcFactor = 0.2f;
    public float weaveAmplitude = 0.22f;
    public float weaveFrequency = 3;
    public float weaveRangeScale = 0.018f;
    public Transform? exhaustMount;
    public Material? fireworkFlameMaterial;
    public Material? fireworkSparkMaterial;
    public Material? fireworkSmokeMaterial;
    public Color smokeColor = RocketFireworkVisual.DefaultSmokeTint;
    public float smokeScale = 1;
    public float smokeStart = RocketFireworkVisual.SmokeStart;

    Entity? caster;
    Transform? targetPoint;
    Vector3 startPos;
    Vector3 flightSide;
    float elapsedTime;

    public float Speed => speed;
    public bool IsInitialized { get; private set; }
    public RocketFireworkVisual? FireworkVisual { get; private set; }
    public Vector3 LaunchDirection { get; private set; }
    public float FlightTimeTotal { get; private set; }

    /// <summary>Starts the flight and tells the HUD whom the caster fired at.</summary>
    public void Initialize(Entity? casterEntity, Transform? targetTransform)
    {
        caster = casterEntity;
        targetPoint = targetTransform;
        SetInitialPosition();
        if (IsInitialized) LaunchExhaust();
        if (casterEntity != null && targetTransform != null) UIAttacker.RaiseProjectileFiredAt(casterEntity, targetTransform);
    }

    // With the exhaust built in code the template's own particles would burn twice, and its
    // detonation already ends the smoke where the rocket arrives.
    void LaunchExhaust()
    {
        FireworkVisual = RocketFireworkVisual.Launch(Transform, fireworkFlameMaterial, fireworkSparkMaterial, fireworkSmokeMaterial, exhaustMount, smokeColor, smokeScale, smokeStart);
        if (FireworkVisual == null) return;
        foreach (var own in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            own.StopEmitting();
            own.Clear();
        }
        foreach (var leftover in GetComponentsInChildren<SpawnEffectOnDestroy>(includeInactive: true)) leftover.effectPrefab = null;
    }

    public void SetInitialPosition()
    {
        if (targetPoint == null || caster == null) return;
        var mount = caster.skills?.effectMount ?? caster.Transform;
        startPos = mount.Position;
        Transform.Position = startPos;
        var aim = AimPoint();
        FlightTimeTotal = MathF.Max(Vector3.Distance(aim, startPos) / MathF.Max(speed, 0.1f), 0.05f);
        var direction = Normalised(aim - startPos);
        LaunchDirection = direction.LengthSquared() < 0.001f ? Transform.Forward : direction;
        flightSide = Normalised(Vector3.Cross(Vector3.UnitY, LaunchDirection));
        Transform.Rotation = MathUtil.LookRotation(LaunchDirection + Vector3.UnitY * 1.5f, Vector3.UnitY);
        IsInitialized = true;
    }

    static Vector3 Normalised(Vector3 v) => v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);

    // The hull's centre rather than the ship's waterline origin.
    Vector3 AimPoint()
    {
        var collider = targetPoint!.GetComponentInChildren<Collider>();
        return collider != null ? collider.Bounds.Center : targetPoint.Position;
    }

    bool Lost => caster == null || caster.IsDestroyed || targetPoint == null || targetPoint.IsDestroyed;

    protected override void FixedUpdate()
    {
        if (!IsInitialized) return;
        if (Lost)
        {
            Destroy(SceneObject);
            return;
        }
        elapsedTime += GameTime.FixedDeltaTime;
        var aim = AimPoint();
        var progress = Math.Clamp(elapsedTime / FlightTimeTotal, 0, 1);
        var next = PathPoint(startPos, aim, LaunchDirection, flightSide, Eased(progress));
        var move = next - Transform.Position;
        if (move.LengthSquared() >= 1e-10f) Transform.Rotation = MathUtil.LookRotation(move, Vector3.UnitY);
        Transform.Position = next;
        if (progress >= 1) Arrive();
    }

    void Arrive()
    {
        IsInitialized = false;
        CannonballShipImpact.Play(true, false, targetPoint, false);
        FireworkVisual?.Detonate(Transform.Position);
        Destroy(SceneObject);
    }

    /// <summary>A slow start that arrives at 1.5 times the average rate.</summary>
    public static float Eased(float s) => s * s * (1.5f - 0.5f * s);

    /// <summary>How high the curve bows over a straight run of the distance: low for short shots.</summary>
    public float ArcLift(float distance) => MathF.Min(arcHeight, distance * arcFactor) * 1.2f;

    /// <summary>The sideways weave at eased progress e: none at either end, never wider than the amplitude or its share of the distance.</summary>
    public float Weave(float e, float distance) =>
        MathF.Sin(MathF.PI * e) * MathF.Sin(MathF.PI * e * weaveFrequency) * MathF.Min(weaveAmplitude, distance * weaveRangeScale);

    /// <summary>The point at eased progress e on the curve from the start to the aim point, with the weave.</summary>
    public Vector3 PathPoint(Vector3 start, Vector3 aim, Vector3 direction, Vector3 side, float e)
    {
        var distance = Vector3.Distance(start, aim);
        var lift = ArcLift(distance);
        var p1 = start + direction * (distance * 0.12f) + Vector3.UnitY * (lift * 1.8f);
        var p2 = aim - direction * (distance * 0.3f) + Vector3.UnitY * (lift * 0.65f);
        var u = 1 - e;
        var curve = u * u * u * start + 3 * e * u * u * p1 + 3 * e * e * u * p2 + e * e * e * aim;
        return curve + side * Weave(e, distance);
    }
}
