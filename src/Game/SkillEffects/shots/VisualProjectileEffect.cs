using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Time;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A shot for looks alone that flies itself: from where it is to 1.5 above its target on an arc a
/// fifth as high as the way is long, at its speed, and is gone on arrival or when the target is.
/// Only <see cref="Initialize"/> sets it flying; a template that carries it and is never started
/// stays where it is.
/// </summary>
public sealed class VisualProjectileEffect : Behaviour
{
    public const float ArcShare = 0.2f;
    public const float AimAbove = 1.5f;

    public float speed = 15;
    public float arcHeight = 3;
    public Transform? targetTransform;
    public Vector3 startPosition;
    public float flightDuration;
    public float elapsedTime;
    public bool isInitialized;

    public void Initialize(Transform? target, float projectileSpeed)
    {
        targetTransform = target;
        if (projectileSpeed > 0) speed = projectileSpeed;
        startPosition = Transform.Position;
        if (target == null)
        {
            Destroy(SceneObject);
            return;
        }
        isInitialized = true;
        var distance = Vector3.Distance(target.Position, startPosition);
        arcHeight = distance * ArcShare;
        flightDuration = distance / speed;
    }

    protected override void Update()
    {
        if (!isInitialized) return;
        if (targetTransform == null || targetTransform.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        elapsedTime += GameTime.DeltaTime;
        var t = elapsedTime / MathF.Max(flightDuration, 0.01f);
        if (t >= 1)
        {
            Destroy(SceneObject);
            return;
        }
        var next = startPosition + (targetTransform.Position + Vector3.UnitY * AimAbove - startPosition) * t;
        next.Y += MathF.Sin(MathF.PI * t) * arcHeight;
        var step = next - Transform.Position;
        if (step.LengthSquared() >= 1e-10f) Transform.Rotation = MathUtil.LookRotation(step, Vector3.UnitY);
        Transform.Position = next;
    }
}
