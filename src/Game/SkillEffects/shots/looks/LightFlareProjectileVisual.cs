/*
 * Tints and animates a flare and sparkles that are assigned to it from outside instead of building
 * them. Awake settles the colour and records the sparkles' sizes, LateUpdate faces the parts to
 * the camera and pulses them, and Impact passes the same colour on to the flash.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A shot drawn as a tinted light flare with sparkles trailing behind it; the tint may be drawn per
/// shot from a list. On arrival it leaves a flash in the same tint.
/// </summary>
public sealed class LightFlareProjectileVisual : Behaviour, IProjectileImpactLook
{
    public Renderer? flareRenderer;
    public Renderer[] rearSparkles = [];
    public Material? impactMaterial;
    public Color tint = new(1, 0.87f, 0.53f, 1);
    public bool randomColorPerShot;
    public Color[] shotColors =
    [
        new(1, 0.08f, 0.05f, 1), new(1, 1, 1, 1), new(1, 0.85f, 0.08f, 1),
        new(0.08f, 0.45f, 1, 1), new(0.65f, 0.1f, 1, 1), new(0.1f, 1, 0.18f, 1),
    ];
    public float size = 0.72f;
    public float roll = 15;

    double born;
    /// <summary>
    /// The scales the sparkles came with, index for index with rearSparkles; the pulse multiplies
    /// these, so it does not drift.
    /// </summary>
    Vector3[] sparkleSizes = [];

    public bool Impacted { get; private set; }

    protected override void Awake()
    {
        if (!ClientEffects.Active(this)) return;
        born = GameTime.Time;
        // Written back into tint, so that the flare, the sparkles and the later flash all share
        // the one draw. An empty list keeps the set tint.
        if (randomColorPerShot && shotColors.Length > 0) tint = shotColors[Random.Shared.Next(shotColors.Length)];
        if (flareRenderer != null)
        {
            ProjectileLookParts.Tint(flareRenderer, tint, 1);
            flareRenderer.Transform.LocalScale = new Vector3(size);
        }
        sparkleSizes = new Vector3[rearSparkles.Length];
        for (var j = 0; j < rearSparkles.Length; j++)
        {
            if (rearSparkles[j] is not { } sparkle) continue;
            sparkleSizes[j] = sparkle.Transform.LocalScale;
            // Sparkles further back are fainter: 0.85, 0.75, 0.65.
            ProjectileLookParts.Tint(sparkle, tint, 0.85f - 0.1f * j);
        }
    }

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera) return;
        var age = (float)(GameTime.Time - born);
        if (flareRenderer != null)
        {
            flareRenderer.Transform.Rotation = ProjectileLookParts.Facing(camera, age * 12 + roll);
            flareRenderer.Transform.LocalScale = new Vector3(size * (1 + 0.045f * MathF.Sin(age * 24)));
        }
        // The second bound covers an Awake that returned early and left sparkleSizes empty.
        for (var i = 0; i < rearSparkles.Length && i < sparkleSizes.Length; i++)
        {
            if (rearSparkles[i] is not { } sparkle) continue;
            sparkle.Transform.Rotation = ProjectileLookParts.Facing(camera, roll + 29 * i - age * 22);
            // Swings between 0.7 and 1 times the recorded size, with 1.7 radians between
            // neighbours so they do not pulse together.
            sparkle.Transform.LocalScale = sparkleSizes[i] * (0.85f + 0.15f * MathF.Sin(age * 30 + 1.7f * i));
        }
    }

    public void Impact(Vector3 position)
    {
        if (Impacted || !ClientEffects.Active(this)) return;
        Impacted = true;
        FlareballImpact.Spawn("Light flare impact", position, impactMaterial, impactMaterial).SetTint(tint);
    }
}
