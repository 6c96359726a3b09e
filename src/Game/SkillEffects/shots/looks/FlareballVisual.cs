/*
 * Awake builds the parts as children of the shot, LateUpdate turns and pulses them each frame, and
 * Impact hands over to a separate FlareballImpact object, because the shot's own children would
 * vanish with it. The materials and trail sizes must be set before Awake, which reads them while
 * building.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.Time;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A shot drawn as a spinning gold star over turquoise sparks with a dark iron core and a short gold
/// wake, built in code when the shot is copied. On arrival it leaves a flash and lets the wake fade.
/// </summary>
public sealed class FlareballVisual : Behaviour, IProjectileImpactLook
{
    public Material? goldMaterial;
    public Material? cyanMaterial;
    public Material? coreMaterial;
    public Material? trailMaterial;
    /// <summary>
    /// When set, no iron core is built and Core stays null.
    /// </summary>
    public bool luminousCore;
    public float starSize = 0.82f;
    public float sparkSize = 0.57f;
    public float trailDuration = 0.16f;
    public float trailWidth = 0.15f;

    double born;

    public Transform? Gold { get; private set; }
    public Transform? Cyan { get; private set; }
    public Transform? Core { get; private set; }
    public TrailRenderer? Trail { get; private set; }
    public bool Impacted { get; private set; }

    protected override void Awake()
    {
        // Without active client effects nothing is built; Gold and Cyan stay null, and LateUpdate
        // returns on that.
        if (!ClientEffects.Active(this)) return;
        born = GameTime.Time;
        if (!luminousCore) Core = ProjectileLookParts.Part(Transform, "Dark iron core", PrimitiveType.Sphere, coreMaterial, 0.22f).Transform;
        Gold = ProjectileLookParts.Billboard(Transform, "Gold star", goldMaterial, starSize);
        Cyan = ProjectileLookParts.Billboard(Transform, "Turquoise sparks", cyanMaterial, sparkSize);
        Trail = ProjectileLookParts.Trail(Transform, "Short gold wake", trailMaterial, trailDuration, 0.07f, trailWidth, new Color(1, 0.72f, 0.12f), new Color(0.12f, 0.85f, 1));
    }

    protected override void LateUpdate()
    {
        if (Gold == null || Cyan == null || Camera.Main is not { } camera) return;
        var age = (float)(GameTime.Time - born);
        // The star and the sparks turn against each other, at 155 and 210 degrees a second.
        Gold.Rotation = ProjectileLookParts.Facing(camera, age * 155);
        Cyan.Rotation = ProjectileLookParts.Facing(camera, 32 - age * 210);
        // Scaled from starSize each frame so the pulse cannot build up: 0.82 swings between about
        // 0.77 and 0.87.
        Gold.LocalScale = new Vector3(starSize * (1 + 0.065f * MathF.Sin(age * 30)));
        if (Core != null) Core.LocalRotation *= MathUtil.Euler(70 * GameTime.DeltaTime, 130 * GameTime.DeltaTime, 0);
    }

    public void Impact(Vector3 position)
    {
        if (Impacted || !ClientEffects.Active(this)) return;
        Impacted = true;
        // The wake is detached to outlive the shot, and 0.16 + 0.05 gives it 0.21 s to fade.
        ProjectileLookParts.LeaveBehind(Trail, trailDuration + 0.05f);
        Trail = null;
        FlareballImpact.Spawn("Flareball impact", position, goldMaterial, cyanMaterial);
    }
}
