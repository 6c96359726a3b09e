/*
 * Builds the two particle objects that the component's per-frame update later only switches on and
 * off. AddTo attaches the component, then Authored creates each child, runs the matching builder
 * on its particle system and leaves it inactive. The children end up in the fields that Update
 * reads, so the builders settle looks and emission but not when an effect shows.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

// The captain's ship template carries the component with its two authored effects: green sparks
// rising from the deck while repairing, dark smoke trailing from a badly hurt hull. Both start off.
public sealed partial class PlayerEffect
{
    /// <summary>Adds the component and its repair and damaged effects to a ship template.</summary>
    public static PlayerEffect AddTo(SceneObject shipRoot)
    {
        var effect = shipRoot.AddComponent<PlayerEffect>();
        effect.repairEffect = Authored(shipRoot, RepairEffectName, BuildRepairSparks);
        effect.damagedEffect = Authored(shipRoot, DamagedEffectName, BuildDamageSmoke);
        return effect;
    }

    static SceneObject Authored(SceneObject shipRoot, string name, Action<ParticleSystem> build)
    {
        var child = ObjectTemplate.AddChild(shipRoot, name);
        build(child.AddComponent<ParticleSystem>());
        // Update switches the child on once IsRepairing or IsDamaged holds, so a template copy
        // shows nothing before that.
        child.SetActive(false);
        return child;
    }

    static void BuildRepairSparks(ParticleSystem sparks)
    {
        sparks.SceneObject.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        // Local space keeps the sparks over the deck while the ship moves.
        sparks.WorldSpace = false;
        sparks.RateOverTime = 18;
        // 18 a second living at most 1.2 s gives about 22 alive, so the cap of 30 leaves room;
        // raise both together.
        sparks.MaxParticles = 30;
        sparks.StartLifetime = (0.8f, 1.2f);
        sparks.StartSize = (0.35f, 0.6f);
        sparks.StartSpeed = (0.1f, 0.3f);
        sparks.Shape = ParticleShape.Box;
        sparks.ShapeScale = new Vector3(1.4f, 0.2f, 3.6f);
        sparks.VelocityOverLifetime = new Vector3(0, 0.9f, 0);
        sparks.ColorOverLifetime = new ColorGradient([(0, new Color(0.55f, 1f, 0.5f)), (1, new Color(0.95f, 1f, 0.6f))], [(0, 0), (0.2f, 0.9f), (1, 0)]);
        sparks.RenderMode = ParticleRenderMode.Billboard;
        sparks.Material = EffectGlow.Material("Repair sparks");
    }

    static void BuildDamageSmoke(ParticleSystem smoke)
    {
        smoke.SceneObject.Transform.LocalPosition = new Vector3(0, 1.2f, -0.8f);
        // World space leaves each puff where it was born, which is what makes the smoke trail
        // behind a moving ship.
        smoke.WorldSpace = true;
        smoke.RateOverTime = 10;
        smoke.MaxParticles = 30;
        smoke.StartLifetime = (1.4f, 2f);
        smoke.StartSize = (0.5f, 0.8f);
        smoke.StartSpeed = (0.1f, 0.3f);
        smoke.ShapeRadius = 0.3f;
        // Negative gravity lets the smoke rise slowly.
        smoke.GravityModifier = -0.04f;
        smoke.SizeOverLifetime = [(0, 0.6f), (1, 1.8f)];
        smoke.ColorOverLifetime = new ColorGradient([(0, new Color(0.3f, 0.28f, 0.26f)), (1, new Color(0.55f, 0.55f, 0.56f))], [(0, 0), (0.15f, 0.75f), (1, 0)]);
        smoke.RenderMode = ParticleRenderMode.Billboard;
        smoke.Material = EffectGlow.Material("Damaged hull smoke");
    }
}
