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
        shell.WorldSpace = false;
        shell.RateOverTime = 36;
        shell.MaxParticles = 48;
        shell.StartLifetime = (0.8f, 1.2f);
        shell.StartSize = (0.35f, 0.6f);
        shell.StartSpeed = (0.05f, 0.2f);
        shell.Shape = ParticleShape.Sphere;
        shell.ShapeRadius = 1.3f;
        shell.ColorOverLifetime = new ColorGradient([(0, new Color(0.55f, 0.85f, 1f)), (1, new Color(0.3f, 0.55f, 1f))], [(0, 0), (0.3f, 0.7f), (1, 0)]);
        shell.RenderMode = ParticleRenderMode.Billboard;
        shell.Material = Glow("Shield shell");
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
        sparks.StartSize = (0.3f, 0.5f);
        sparks.StartSpeed = (0.6f, 1.4f);
        sparks.ShapeRadius = 0.6f;
        sparks.GravityModifier = -0.05f;
        sparks.ColorOverLifetime = new ColorGradient([(0, new Color(0.6f, 1f, 0.55f)), (1, new Color(1f, 0.95f, 0.5f))], [(0, 1), (0.7f, 0.8f), (1, 0)]);
        sparks.RenderMode = ParticleRenderMode.Billboard;
        sparks.Material = Glow("Repair sparks");
        var ring = ObjectTemplate.AddChild(root, "Repair ring").AddComponent<ParticleSystem>();
        ring.Loop = false;
        ring.Duration = 0.2f;
        ring.WorldSpace = true;
        ring.RateOverTime = 60;
        ring.MaxParticles = 12;
        ring.StartLifetime = (0.6f, 0.8f);
        ring.StartSize = (0.8f, 1.1f);
        ring.StartSpeed = (1.5f, 2f);
        ring.Shape = ParticleShape.Cone;
        ring.ConeAngle = 80;
        ring.ShapeRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        ring.SizeOverLifetime = [(0, 0.5f), (1, 1.2f)];
        ring.ColorOverLifetime = new ColorGradient([(0, Color.White), (1, new Color(0.5f, 1f, 0.6f))], [(0, 0.8f), (1, 0)]);
        ring.RenderMode = ParticleRenderMode.Billboard;
        ring.Material = Glow("Repair ring");
    }

    static Material Glow(string name)
    {
        var material = Material.Unlit(Color.White, name);
        material.Queue = RenderQueue.Transparent;
        return material;
    }
}
