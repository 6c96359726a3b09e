/*
 * Install makes Show the handler that ShotPresentation holds for slows. Show clones the effect
 * template at the target, fits the clone to the collider's bounds and schedules its destruction,
 * so nothing is remembered between calls and a second slow adds a second copy.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Skills;

namespace Zav.Game.SkillEffects;

/// <summary>The slow on a ship: the "Effects/SlowEffect" look under it, sized to the hull, for the slow's time and at least 0.5 s.</summary>
public static class SlowVisual
{
    public const string ResourcePath = "Effects/SlowEffect";
    public const string CopyName = "SlowEffect(Client)";
    public const float MinSeconds = 0.5f;
    const float DefaultHalfExtent = 1.5f;

    public static void Install() => ShotPresentation.SlowHandler = (target, duration) => Show(target, duration);

    public static SceneObject? Show(Entity? target, float duration)
    {
        if (target == null || !ClientEffects.Active(target) || ObjectTemplates.Find(ResourcePath) is not { } template) return null;
        var copy = template.Instantiate(target.Transform);
        copy.Name = CopyName;
        // Without a collider a cube of half size 1.5 stands in: Scale gives 3 * 0.35 = 1.05,
        // raised to 1.2.
        var (centre, half) = target.entityCollider is { } collider ? (collider.Bounds.Center, collider.Bounds.Extents) : (target.Transform.Position, new Vector3(DefaultHalfExtent));
        copy.Transform.LocalScale = new Vector3(Scale(half));
        // A quarter of the full height below the centre, at least 0.4; a half height of 1 gives
        // 0.5.
        copy.Transform.Position = centre - Vector3.UnitY * MathF.Max(0.4f, half.Y * 2 * 0.25f);
        EngineObject.Destroy(copy, MathF.Max(duration, MinSeconds));
        return copy;
    }

    /// <summary>The larger horizontal size times 0.35, within 1.2..4.5.</summary>
    public static float Scale(Vector3 halfExtents) => Math.Clamp(MathF.Max(halfExtents.X * 2, halfExtents.Z * 2) * 0.35f, 1.2f, 4.5f);
}
