using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The glowing ring on the water at the next point of a sea route, made in code and registered as
/// "Effects/QuestRouteMagicRing": a bright gold band, a soft wide halo breathing around it and a
/// faint disc inside, all flat and unlit so that they read from the camera's height.
/// </summary>
public static class QuestRouteMagicRing
{
    public const string ResourcePath = "Effects/QuestRouteMagicRing";
    static readonly Lazy<ObjectTemplate> template = new(Build);

    /// <summary>Registers the template once per process; a dedicated server never calls it.</summary>
    public static void Install()
    {
        if (ObjectTemplates.Find(ResourcePath) == null) ObjectTemplates.Register(template.Value);
    }

    static ObjectTemplate Build() => ObjectTemplate.Build(ResourcePath, root =>
    {
        Disc(root, "Halo", 7.5f, 0.02f, new Color(1f, 0.8f, 0.25f, 0.22f), pulse: 0);
        Disc(root, "Band", 6f, 0.03f, new Color(1f, 0.85f, 0.3f, 0.75f), pulse: null);
        Disc(root, "Inner", 5.2f, 0.04f, new Color(0.1f, 0.25f, 0.4f, 0.55f), pulse: null);
        Disc(root, "Glow", 2.5f, 0.05f, new Color(1f, 0.95f, 0.6f, 0.35f), pulse: 0.5f);
    });

    // Stacked discs, each a little higher: the inner ones cut the band out of the one below.
    static void Disc(SceneObject root, string name, float diameter, float height, Color colour, float? pulse)
    {
        var disc = ObjectTemplate.AddChild(root, name);
        disc.Transform.LocalScale = new Vector3(diameter, 0.01f, diameter);
        disc.Transform.LocalPosition = new Vector3(0, height, 0);
        var renderer = disc.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Cylinder;
        renderer.Material = new Material("Quest route ring " + name) { Color = colour, Lit = false, Queue = RenderQueue.Transparent };
        if (pulse is { } phase) disc.AddComponent<WaterRipplePulse>().phase = phase;
    }
}
