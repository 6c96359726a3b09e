using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.MovementSystems;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The ripple on the water under a surfacing creature, made in code and registered as the
/// template "Effects/MonsterWaterRipple" that monsters take when they appear on a client: two
/// flat translucent rings that slowly breathe outwards.
/// </summary>
public static class MonsterWaterRipple
{
    static readonly Lazy<ObjectTemplate> template = new(Build);

    public static void Install() => ObjectTemplates.Register(template.Value);

    static ObjectTemplate Build() => ObjectTemplate.Build(Monster.WaterRippleTemplate, root =>
    {
        Ring(root, "Inner", 2.4f, new Color(0.85f, 0.95f, 1f, 0.35f), 0);
        Ring(root, "Outer", 3.4f, new Color(0.85f, 0.95f, 1f, 0.2f), 0.5f);
    });

    static void Ring(SceneObject root, string name, float diameter, Color colour, float phase)
    {
        var ring = ObjectTemplate.AddChild(root, name);
        ring.Transform.LocalScale = new Vector3(diameter, 0.01f, diameter);
        var renderer = ring.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Cylinder;
        renderer.Material = new Material("Water ripple") { Color = colour, Lit = false, Queue = RenderQueue.Transparent };
        var pulse = ring.AddComponent<WaterRipplePulse>();
        pulse.phase = phase;
    }
}
