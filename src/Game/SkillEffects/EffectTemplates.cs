/*
 * Builds the looks of shots and hits from primitives and particle emitters, and registers each as
 * a template under a string name. Register is the entry point and has to run before a name is
 * looked up. Shot and RocketShot each return a finished template, while the Build methods for
 * flash, splash, ring and explosion are callbacks that ObjectTemplate.Build hands an object to
 * fill. Emitter and Transparent hold the settings those looks share. The sink sound stands apart:
 * it is synthesised when first read, not when the templates are registered.
 */
using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The effect templates of shots and hits, made in code on a client that draws: the cannonball,
/// healing ball and harpoon shots, the muzzle flash, the double splash (particles waiting their start
/// delays), the slow ring, the sinking explosion and its sound, and the speed skill's visuals. A
/// dedicated server makes none.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// These names are the lookup keys and also name the shots' materials, so a lookup that spells
    /// one differently finds nothing.
    /// </summary>
    public const string Cannonball = "CannonballProjectile";
    public const string HealingCannonball = "HealingCannonballProjectile";
    public const string Harpoon = "HarpoonProjectile";
    public const string Rocket = "RocketProjectile";
    public const string Missile = "MissileProjectile";
    public const float ShotSpeed = 15;

    /// <summary>
    /// Lazy runs the synthesis on the first read of SinkSound and hands the same clip to later
    /// readers.
    /// </summary>
    static readonly Lazy<AudioClip> sinkSound = new(BuildSinkSound);

    public static AudioClip SinkSound => sinkSound.Value;

    /// <summary>Registers every template once per process; the shot handlers find them by name.</summary>
    public static void Register()
    {
        // The cannonball stands for the whole set: once its name is found, a repeated call returns
        // before any template is registered twice, including those of the two helper classes
        // called below.
        if (ObjectTemplates.Find(Cannonball) != null) return;
        ObjectTemplates.Register(Shot(Cannonball, PrimitiveType.Sphere, new Vector3(0.32f), new Color(0.12f, 0.12f, 0.13f), healing: false));
        ObjectTemplates.Register(Shot(HealingCannonball, PrimitiveType.Sphere, new Vector3(0.36f), new Color(0.35f, 0.95f, 0.45f), healing: true));
        ObjectTemplates.Register(Shot(Harpoon, PrimitiveType.Cylinder, new Vector3(0.08f, 0.08f, 1.1f), new Color(0.55f, 0.5f, 0.45f), healing: false));
        ObjectTemplates.Register(RocketShot(Rocket, 0.7f, new Color(0.75f, 0.2f, 0.15f), RocketFireworkVisual.DefaultSmokeTint, 1));
        ObjectTemplates.Register(RocketShot(Missile, 1.1f, new Color(0.4f, 0.45f, 0.4f), new Color(0.5f, 0.5f, 0.52f, 1), 1.4f));
        ProjectileLookTemplates.Register();
        // From here the keys are constants of the classes named, so a changed path there carries
        // over to the registration.
        ObjectTemplates.Register(ObjectTemplate.Build(ShotVisuals.BroadsideFlashPath, BuildFlash));
        ObjectTemplates.Register(ObjectTemplate.Build(CannonballWaterImpact.ResourcePath, BuildSplash));
        ObjectTemplates.Register(ObjectTemplate.Build(SlowVisual.ResourcePath, BuildSlowRing));
        ObjectTemplates.Register(ObjectTemplate.Build(SinkExplosionVisual.ResourcePath, BuildSinkExplosion));
        SpeedEffectTemplates.Register();
    }

    static ObjectTemplate Shot(string name, PrimitiveType shape, Vector3 size, Color color, bool healing) => ObjectTemplate.Build(name, root =>
    {
        var effect = root.AddComponent<ProjectileSkillEffect>();
        // Only the shots built here take ShotSpeed; RocketShot sets no speed and leaves its
        // component's own value.
        effect.speed = ShotSpeed;
        effect.isHealingProjectile = healing;
        var model = ObjectTemplate.AddChild(root, "Model");
        model.Transform.LocalScale = size;
        // A harpoon is modelled along its flight (+z); the cylinder stands along y.
        if (shape == PrimitiveType.Cylinder) model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var renderer = model.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Material = Material.Unlit(color, name);
    });

    // A body along +z with a rounded nose and the nozzle at its tail; the exhaust is built in code at launch.
    static ObjectTemplate RocketShot(string name, float length, Color body, Color smoke, float smokeScale) => ObjectTemplate.Build(name, root =>
    {
        var effect = root.AddComponent<RocketProjectileEffect>();
        effect.smokeColor = smoke;
        effect.smokeScale = smokeScale;
        // The body is a fifth as wide as it is long: 0.14 for the rocket of 0.7 and 0.22 for the
        // missile of 1.1.
        var width = length * 0.2f;
        var model = ObjectTemplate.AddChild(root, "Model");
        // Scale applies before rotation, so the length goes on y, the cylinder's axis, and the
        // quarter turn about x then lays it along z.
        model.Transform.LocalScale = new Vector3(width, length, width);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var renderer = model.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Cylinder;
        renderer.Material = Material.Unlit(body, name);
        var nose = ObjectTemplate.AddChild(root, "Nose");
        // The nose is not turned, so its stretch sits directly on z: a width of 0.14 gives 0.252.
        nose.Transform.LocalScale = new Vector3(width, width, width * 1.8f);
        nose.Transform.LocalPosition = new Vector3(0, 0, length * 0.5f);
        var noseRenderer = nose.AddComponent<PrimitiveRenderer>();
        noseRenderer.Shape = PrimitiveType.Sphere;
        noseRenderer.Material = Material.Unlit(new Color(0.9f, 0.88f, 0.8f), name + " nose");
        var nozzle = ObjectTemplate.AddChild(root, "Nozzle");
        // Nose and nozzle sit half a length either side of the root, at z 0.35 and -0.35 for the
        // rocket. The nozzle draws nothing and only marks where the exhaust is mounted.
        nozzle.Transform.LocalPosition = new Vector3(0, 0, -length * 0.5f);
        effect.exhaustMount = nozzle.Transform;
        effect.fireworkFlameMaterial = Transparent(new Color(1f, 0.62f, 0.16f, 0.85f), "Rocket flame");
        effect.fireworkSparkMaterial = Material.Unlit(new Color(1f, 0.9f, 0.45f), "Rocket embers");
        // The smoke material stays white; the tint that differs between rocket and missile travels
        // separately in smokeColor.
        effect.fireworkSmokeMaterial = Transparent(Color.White.WithAlpha(0.6f), "Rocket smoke");
    });

    static void BuildFlash(SceneObject root)
    {
        var fire = ObjectTemplate.AddChild(root, "Fire");
        fire.Transform.LocalScale = new Vector3(0.9f, 0.6f, 1.4f);
        fire.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        var renderer = fire.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Sphere;
        renderer.Material = Transparent(new Color(1f, 0.78f, 0.25f, 0.9f), "Muzzle flash");
        // At 120 a second the cap of 14 is reached after about 0.12 s, before the shortest life of
        // 0.5 s ends, so the smoke comes as one puff. The negative gravity lets it drift upwards.
        var smoke = Emitter(root, "Smoke", new Color(0.85f, 0.85f, 0.82f, 0.55f), rate: 120, max: 14, life: (0.5f, 0.8f), size: (0.35f, 0.6f), speed: (0.6f, 1.4f), gravity: -0.05f);
        smoke.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
    }

    static void BuildSplash(SceneObject root)
    {
        // Both emitters fill their caps almost at once, 30 / 500 = 0.06 s here and 16 / 400 = 0.04
        // s for the foam. Gravity pulls the spray back down, while the foam has none and outlives
        // it.
        Emitter(root, "Spray", new Color(0.92f, 0.97f, 1f, 0.9f), rate: 500, max: 30, life: (0.6f, 1f), size: (0.35f, 0.6f), speed: (2.5f, 4.5f), gravity: 0.8f, radius: 0.3f);
        Emitter(root, "Foam", new Color(1f, 1f, 1f, 0.8f), rate: 400, max: 16, life: (1f, 1.5f), size: (0.5f, 0.8f), speed: (0.4f, 1f), gravity: 0, radius: 0.5f);
    }

    static void BuildSlowRing(SceneObject root)
    {
        var ring = ObjectTemplate.AddChild(root, "Ring");
        // Left unturned, the cylinder keeps its axis upright, so the small y scale makes a flat
        // disc.
        ring.Transform.LocalScale = new Vector3(2, 0.04f, 2);
        var renderer = ring.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Cylinder;
        renderer.Material = Transparent(new Color(0.35f, 0.6f, 1f, 0.45f), "Slow ring");
    }

    static void BuildSinkExplosion(SceneObject root)
    {
        Emitter(root, "Fire", new Color(1f, 0.55f, 0.15f, 0.9f), rate: 300, max: 40, life: (0.4f, 0.9f), size: (0.5f, 1.1f), speed: (2f, 4f), gravity: 0.2f, radius: 0.8f);
        // The smoke needs 60 / 60 = 1 s to reach its cap, against about 0.13 s for the fire, and
        // its particles live longer, so it is still there when the fire has gone.
        Emitter(root, "Smoke", new Color(0.25f, 0.23f, 0.22f, 0.7f), rate: 60, max: 60, life: (1.5f, 2.5f), size: (0.8f, 1.5f), speed: (0.8f, 1.6f), gravity: -0.08f, radius: 1f);
    }

    static ParticleSystem Emitter(SceneObject root, string name, Color color, float rate, int max, (float, float) life, (float, float) size,
        (float, float) speed, float gravity, float radius = 0.1f)
    {
        var child = ObjectTemplate.AddChild(root, name);
        var particles = child.AddComponent<ParticleSystem>();
        // Without looping the emitter gives one burst, and in world space particles already out
        // stay behind if the root moves.
        particles.Loop = false;
        particles.WorldSpace = true;
        particles.RateOverTime = rate;
        particles.MaxParticles = max;
        particles.StartLifetime = life;
        particles.StartSize = size;
        particles.StartSpeed = speed;
        particles.GravityModifier = gravity;
        particles.ShapeRadius = radius;
        // Pairs of life fraction and size factor: a particle of size 0.5 starts at 0.3, reaches
        // 0.5 at 30 % of its life and shrinks to 0.1 at the end.
        particles.SizeOverLifetime = [(0, 0.6f), (0.3f, 1), (1, 0.2f)];
        particles.ParticleMesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
        particles.Material = Transparent(color, name);
        return particles;
    }

    /// <summary>
    /// The alpha of the colour needs the transparent queue to blend over what is already drawn, so
    /// translucent looks go through here and solid ones use Material.Unlit directly.
    /// </summary>
    static Material Transparent(Color color, string name)
    {
        var material = Material.Unlit(color, name);
        material.Queue = RenderQueue.Transparent;
        return material;
    }

    // A falling rumble of noise, 1.2 s, for the sinking explosion.
    static AudioClip BuildSinkSound()
    {
        const int rate = 22050;
        // 22050 samples a second for 1.2 s make 26460 samples.
        var samples = new float[(int)(rate * 1.2f)];
        // The fixed seed gives the same noise each time the clip is built.
        var random = new Random(7);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            // A simple low-pass: each step moves 8 % of the way to a new random value between -1
            // and 1, which leaves the deep part of the noise. From 0, a value of 0.5 gives 0.04.
            low += (((float)random.NextDouble() * 2 - 1) - low) * 0.08f;
            // The factor 2.2 wins back loudness lost in the smoothing. The decay leaves about 20 %
            // at 0.5 s and 2 % at the end, so the clip stops without an audible cut.
            samples[i] = low * 2.2f * MathF.Exp(-t * 3.2f);
        }
        return AudioClip.Create("ShipSinkExplosionSound", samples, rate);
    }
}
