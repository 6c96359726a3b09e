using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;

namespace Zav.Game.Skills;

/// <summary>
/// The networked effect templates the shipped skills name: the shield's glowing shell, which
/// lasts as long as the shield's buff, and the repair's burst of sparks, about 1.2 s of particles.
/// Both sides register them by name (the skills find them so) and the network managers spawn them.
/// </summary>
public static class SkillEffectTemplates
{
    public const string Shield = "ShieldEffect";
    public const string Repair = "RepairEffect";
    /// <summary>Seconds the repair burst emits; its particles live up to <see cref="RepairLifetime"/> longer.</summary>
    public const float RepairEmission = 0.5f;
    public const float RepairLifetime = 0.7f;

    static readonly Lazy<ObjectTemplate[]> all = new(() =>
    {
        ObjectTemplate[] templates = [ObjectTemplate.Build(Shield, BuildShield), ObjectTemplate.Build(Repair, BuildRepair)];
        foreach (var template in templates) ObjectTemplates.Register(template);
        return templates;
    });

    /// <summary>The templates, registered by name on first use.</summary>
    public static IReadOnlyList<ObjectTemplate> Templates => all.Value;

    static void BuildShield(SceneObject root)
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<BuffSkillEffect>();
        var shell = ObjectTemplate.AddChild(root, "Shield shell").AddComponent<ParticleSystem>();
        // Over the deck and wider than the hull, so the shell shows around the ship.
        shell.SceneObject.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        shell.WorldSpace = false;
        shell.RateOverTime = 60;
        shell.MaxParticles = 80;
        shell.StartLifetime = (0.8f, 1.2f);
        shell.StartSize = (0.6f, 1f);
        shell.StartSpeed = (0.05f, 0.2f);
        shell.Shape = ParticleShape.Sphere;
        shell.ShapeRadius = 2.6f;
        shell.ColorOverLifetime = new ColorGradient([(0, new Color(0.75f, 0.95f, 1f)), (1, new Color(0.45f, 0.7f, 1f))], [(0, 0), (0.3f, 0.95f), (1, 0)]);
        shell.RenderMode = ParticleRenderMode.Billboard;
        shell.Material = SkillEffects.EffectGlow.Material("Shield shell");
    }

    static void BuildRepair(SceneObject root)
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<OneTimeTargetSkillEffect>();
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.Loop = false;
        sparks.Duration = RepairEmission;
        sparks.WorldSpace = true;
        sparks.RateOverTime = 40;
        sparks.MaxParticles = 30;
        sparks.StartLifetime = (0.5f, RepairLifetime);
        sparks.StartSize = (0.5f, 0.8f);
        sparks.StartSpeed = (0.6f, 1.4f);
        sparks.ShapeRadius = 1.4f;
        sparks.GravityModifier = -0.05f;
        sparks.VelocityOverLifetime = new Vector3(0, 1.5f, 0);
        sparks.VelocityOverLifetimeInWorldSpace = true;
        sparks.ColorOverLifetime = new ColorGradient([(0, new Color(0.6f, 1f, 0.55f)), (1, new Color(1f, 0.95f, 0.5f))], [(0, 1), (0.7f, 0.8f), (1, 0)]);
        sparks.RenderMode = ParticleRenderMode.Billboard;
        sparks.Material = SkillEffects.EffectGlow.Material("Repair sparks", overHulls: true);
        var ring = ObjectTemplate.AddChild(root, "Repair ring").AddComponent<ParticleSystem>();
        ring.SceneObject.Transform.LocalPosition = new Vector3(0, 1f, 0);
        ring.Loop = false;
        ring.Duration = 0.2f;
        ring.WorldSpace = true;
        ring.RateOverTime = 60;
        ring.MaxParticles = 12;
        ring.StartLifetime = (0.6f, 0.8f);
        ring.StartSize = (0.8f, 1.1f);
        ring.StartSpeed = (2.5f, 3.2f);
        ring.Shape = ParticleShape.Cone;
        ring.ConeAngle = 80;
        ring.ShapeRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        ring.SizeOverLifetime = [(0, 0.5f), (1, 1.2f)];
        ring.ColorOverLifetime = new ColorGradient([(0, Color.White), (1, new Color(0.5f, 1f, 0.6f))], [(0, 0.8f), (1, 0)]);
        ring.RenderMode = ParticleRenderMode.Billboard;
        ring.Material = SkillEffects.EffectGlow.Material("Repair ring", overHulls: true);
    }
}
