/*
 * Hooks into the model handler so that entities with a monster inventory get a particle emitter,
 * stored in that inventory's lootIndicator. The emitter is left stopped here; emission is started
 * through that reference.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.SkillEffects;

/// <summary>The gold sparkle that rises over a wreck while it still holds loot; given to every monster and NPC ship with its model.</summary>
public static class LootIndicator
{
    public const string ObjectName = "LootIndicator";
    static readonly Material Sparkle = new("Loot sparkle") { Color = new Color(1f, 0.86f, 0.25f, 0.95f), Lit = false, Queue = RenderQueue.Transparent };

    /// <summary>Gives the model handler's entities their loot sparkle too.</summary>
    public static void Install()
    {
        // The earlier handler is captured and run first, so Install must come after that handler
        // is set; a plain assignment later would drop the sparkle.
        var model = EntityPresentation.ModelHandler;
        EntityPresentation.ModelHandler = entity =>
        {
            model?.Invoke(entity);
            Attach(entity);
        };
    }

    public static void Attach(Entity entity)
    {
        // Skips entities without an inventory, island towers, and inventories that already have an
        // indicator, so a repeated call adds no second emitter.
        if (entity.GetComponent<MonsterInventory>() is not { lootIndicator: null } loot || entity.GetComponent<IIslandTower>() != null) return;
        var holder = new SceneObject(ObjectName) { Layer = entity.SceneObject.Layer };
        holder.Transform.SetParent(entity.Transform, worldPositionStays: false);
        holder.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var particles = holder.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.StopEmitting();
        particles.RateOverTime = 14;
        // At 14 particles a second living at most 1.4 s, about 20 exist at once, well below this
        // cap.
        particles.MaxParticles = 40;
        particles.StartLifetime = (0.8f, 1.4f);
        particles.StartSize = (0.12f, 0.22f);
        particles.StartSpeed = (0.6f, 1.2f);
        particles.GravityModifier = -0.05f;
        particles.ShapeRadius = 0.9f;
        particles.SizeOverLifetime = [(0, 0.4f), (0.3f, 1), (1, 0)];
        particles.ParticleMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        particles.Material = Sparkle;
        loot.lootIndicator = particles;
    }
}
