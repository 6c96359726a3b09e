/*
 * Builds a camera-facing glow and a trail on the shot in Awake, and on impact hands the trail over
 * to fade and spawns a flash. With client effects inactive nothing is built, so Halo and Trail
 * stay null.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>A shot drawn as a glowing fireball with a short fiery wake; on arrival it flashes and lets the wake fade.</summary>
public sealed class SketchfabFireballVisual : Behaviour, IProjectileImpactLook
{
    public const float TrailSeconds = 0.16f;
    public const float TrailFadeSeconds = 0.2f;

    public Material? haloMaterial;
    public Material? trailMaterial;
    public float haloSize = 1.1f;

    public Transform? Halo { get; private set; }
    public TrailRenderer? Trail { get; private set; }
    public bool Impacted { get; private set; }

    protected override void Awake()
    {
        if (!ClientEffects.Active(this)) return;
        Halo = ProjectileLookParts.Billboard(Transform, "Fire glow", haloMaterial, haloSize);
        Trail = ProjectileLookParts.Trail(Transform, "Fire wake", trailMaterial, TrailSeconds, 0.06f, 0.12f, new Color(1, 0.8f, 0.15f), new Color(1, 0.15f, 0));
    }

    protected override void LateUpdate()
    {
        if (Halo != null && Camera.Main is { } camera) Halo.Rotation = camera.Transform.Rotation;
    }

    public void Impact(Vector3 position)
    {
        // A second hit does nothing, so one shot gives one flash. A call made while effects are
        // inactive returns before the flag is set.
        if (Impacted || !ClientEffects.Active(this)) return;
        Impacted = true;
        ProjectileLookParts.LeaveBehind(Trail, TrailFadeSeconds);
        // From here the trail belongs to LeaveBehind, so this component lets go of it.
        Trail = null;
        FlareballImpact.Spawn("Fireball flash", position, haloMaterial, haloMaterial);
    }
}
