/*
 * Equips a ship template with one of two wakes, and the choice is carried by the fields AddTo
 * fills. With sternBubbles left null, OnEnable builds the foam ribbon; with it set, OnEnable plays
 * the bubbles and skips the ribbon, while LateUpdate starts the smoke. Both particle systems draw
 * with a soft round texture that is generated in code on first use and shared.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

// How NPC ship templates carry their wake: the foam ribbon, or stern bubbles with funnel smoke.
public sealed partial class ShipWakeVisual
{
    public const string BubblesName = "Stern bubbles";
    public const string SmokeName = "Ship smoke";
    static readonly Lazy<Texture> softDot = new(SoftDot);

    /// <summary>Gives an NPC ship template its wake; with bubbles the ship trails bubbles and smokes instead.</summary>
    public static ShipWakeVisual AddTo(SceneObject root, bool bubbles)
    {
        var wake = root.AddComponent<ShipWakeVisual>();
        if (!bubbles) return wake;
        wake.sternBubbles = Bubbles(ObjectTemplate.AddChild(root, BubblesName).AddComponent<ParticleSystem>());
        var smoke = ObjectTemplate.AddChild(root, SmokeName);
        smoke.Transform.LocalPosition = new Vector3(0, 2.2f, -0.4f);
        wake.shipSmoke = Smoke(smoke.AddComponent<ParticleSystem>());
        return wake;
    }

    static ParticleSystem Bubbles(ParticleSystem particles)
    {
        // OnEnable starts this system itself, after it has checked that the ship is eligible and
        // the client draws.
        particles.PlayOnAwake = false;
        particles.WorldSpace = true;
        // No emission of its own: EmitBubble places bubbles one by one while the ship moves, at
        // least 0.24 s apart. With a life of 1.6 s about 7 are alive, well under the cap of 24.
        particles.RateOverTime = 0;
        particles.MaxParticles = 24;
        // EmitBubble reads only the Max of this range and of StartSize, so a lower minimum would
        // have no effect on its bubbles.
        particles.StartLifetime = (1.6f, 1.6f);
        particles.StartSize = (0.55f, 0.55f);
        particles.SizeOverLifetime = [(0, 0.5f), (1, 1.6f)];
        particles.ColorOverLifetime = new ColorGradient([(0, new Color(0.8f, 0.95f, 1f)), (1, new Color(0.9f, 1f, 1f))], [(0, 0.85f), (1, 0)]);
        particles.RenderMode = ParticleRenderMode.Billboard;
        particles.Material = Soft("Stern bubble");
        return particles;
    }

    static ParticleSystem Smoke(ParticleSystem particles)
    {
        // LateUpdate plays the smoke once the ship is alive and not hidden, and stops its emission
        // otherwise.
        particles.PlayOnAwake = false;
        particles.WorldSpace = true;
        particles.RateOverTime = 7;
        particles.MaxParticles = 40;
        particles.StartLifetime = (1.8f, 2.6f);
        particles.StartSize = (0.6f, 0.9f);
        particles.StartSpeed = (0.1f, 0.3f);
        particles.ShapeRadius = 0.2f;
        particles.VelocityOverLifetime = new Vector3(0, 0.8f, 0);
        particles.VelocityOverLifetimeInWorldSpace = true;
        particles.SizeOverLifetime = [(0, 0.7f), (1, 2.2f)];
        particles.ColorOverLifetime = new ColorGradient([(0, new Color(0.35f, 0.34f, 0.33f)), (1, new Color(0.6f, 0.6f, 0.62f))], [(0, 0), (0.15f, 0.75f), (1, 0)]);
        particles.RenderMode = ParticleRenderMode.Billboard;
        particles.Material = Soft("Ship smoke");
        return particles;
    }

    static Material Soft(string name)
    {
        var material = Material.Unlit(Color.White, name);
        material.Queue = RenderQueue.Transparent;
        material.MainTexture = softDot.Value;
        return material;
    }

    /// <summary>
    /// Draws a white disc whose alpha is 1 - d², where d is the distance from the centre in radii.
    /// Halfway out alpha is 0.75, stored as 191; in the corners d is about 1.37, and the clamp
    /// makes them 0 instead of a negative value.
    /// </summary>
    static Texture SoftDot()
    {
        const int size = 32;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(255 * Math.Clamp(1 - d * d, 0, 1));
            }
        return new Texture(size, size, rgba, "Soft dot");
    }
}
