using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The speed skill's visual behind the stern, made in code on a drawing client: "SpeedEffect",
/// which the shipped speed skill names, a cone of streaks blown astern; and the fallback
/// "SkillEffects/SpeedEffect" for speed skills without a visual, the streaks with a plain trail.
/// The keeper of the speed visuals recolours their particles in the skill's primary colour.
/// </summary>
public static class SpeedEffectTemplates
{
    public const string SkillVisual = "SpeedEffect";

    public static void Register()
    {
        ObjectTemplates.Register(ObjectTemplate.Build(SkillVisual, root => Streaks(root)));
        ObjectTemplates.Register(ObjectTemplate.Build(SpeedBuffClientVisuals.FallbackPath, root =>
        {
            Streaks(root);
            root.AddComponent<SpeedTrailEffect>();
        }));
    }

    static void Streaks(SceneObject root)
    {
        var streaks = ObjectTemplate.AddChild(root, "Speed streaks").AddComponent<ParticleSystem>();
        // The visual sits at a third of its size: this is behind the stern and over the water.
        streaks.SceneObject.Transform.LocalPosition = new Vector3(0, 1, -4);
        streaks.Shape = ParticleShape.Cone;
        streaks.ConeAngle = 12;
        streaks.ShapeRadius = 0.6f;
        // The cone's axis is +z; the streaks blow astern.
        streaks.ShapeRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        streaks.MaxParticles = 40;
        streaks.ColorOverLifetime = new ColorGradient([(0, Color.White), (1, Color.White)], [(0, 1), (0.7f, 0.8f), (1, 0)]);
        streaks.RenderMode = ParticleRenderMode.StretchedBillboard;
        streaks.VelocityScale = 0.3f;
        streaks.Material = EffectGlow.Material("Speed streaks");
    }
}
