using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The looks of ships and sea creatures built in code when they appear on a client: a hull with
/// two masts and their sails for ships (captains' white, NPC ships' dark red), a humped body for
/// monsters, sized from the entity's hull. Installed as the model handler of the entity presentation.
/// Each model carries an animator with the entity's state flags, which its pose follows.
/// </summary>
public static class ProceduralShipModel
{
    public const string ModelName = "Model";
    static readonly Material CaptainHull = new("Captain hull") { Color = new Color(0.45f, 0.29f, 0.16f) };
    static readonly Material NpcHull = new("NPC hull") { Color = new Color(0.22f, 0.17f, 0.14f) };
    static readonly Material Mast = new("Mast") { Color = new Color(0.33f, 0.22f, 0.12f) };
    static readonly Material CaptainSail = new("Captain sail") { Color = new Color(0.95f, 0.93f, 0.86f) };
    static readonly Material NpcSail = new("NPC sail") { Color = new Color(0.62f, 0.12f, 0.10f) };
    static readonly Material CreatureBody = new("Creature body") { Color = new Color(0.18f, 0.52f, 0.38f) };
    static readonly Material CreatureFin = new("Creature fin") { Color = new Color(0.10f, 0.32f, 0.26f) };

    public static void Install() => EntityPresentation.ModelHandler = Attach;

    /// <summary>Gives the entity its model unless it already has one (towers, NPCs and chests bring their own).</summary>
    public static void Attach(Entity entity)
    {
        if (entity.Transform.Find(ModelName) != null) return;
        switch (entity.type)
        {
            case EntityType.Ship:
                Ship(entity, CaptainHull, CaptainSail, 1);
                break;
            case EntityType.NPCShip:
                Ship(entity, NpcHull, NpcSail, Scale(entity));
                break;
            case EntityType.Monster when entity is MovementSystems.Monster:
                Creature(entity, Scale(entity));
                break;
        }
    }

    // Models are authored for a hull of radius 1.5.
    static float Scale(Entity entity) =>
        entity.entityCollider is SphereCollider sphere && sphere.Radius > 0 ? Math.Clamp(sphere.Radius / 1.5f, 0.5f, 3f) : 1;

    static void Ship(Entity entity, Material hull, Material sail, float scale)
    {
        var model = Root(entity, scale);
        var pose = model.GetComponent<ProceduralModelPose>()!;
        Part(model, "Hull", PrimitiveType.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.6f, 0.8f, 4.2f), hull);
        Part(model, "Bow", PrimitiveType.Cube, new Vector3(0, 0.45f, 2.3f), new Vector3(1.0f, 0.6f, 0.8f), hull);
        Part(model, "Deck", PrimitiveType.Cube, new Vector3(0, 0.85f, -1.5f), new Vector3(1.4f, 0.5f, 1.0f), hull);
        foreach (var (name, z, height) in new[] { ("Mast Fore", 1.0f, 4.2f), ("Mast Main", -0.4f, 5.0f) })
        {
            Part(model, name, PrimitiveType.Cylinder, new Vector3(0, 0.7f + height / 2, z), new Vector3(0.16f, height, 0.16f), Mast);
            pose.sails.Add(Part(model, name + " Sail", PrimitiveType.Cube, new Vector3(0, 1.0f + height * 0.55f, z + 0.1f), new Vector3(2.0f, height * 0.5f, 0.06f), sail));
        }
    }

    static void Creature(Entity entity, float scale)
    {
        var model = Root(entity, scale);
        Part(model, "Body", PrimitiveType.Sphere, new Vector3(0, 0.3f, 0), new Vector3(1.8f, 0.9f, 3.2f), CreatureBody);
        Part(model, "Fin", PrimitiveType.Cube, new Vector3(0, 0.9f, -0.2f), new Vector3(0.12f, 0.9f, 0.9f), CreatureFin);
        Part(model, "Head", PrimitiveType.Sphere, new Vector3(0, 0.45f, 1.5f), new Vector3(1.1f, 0.8f, 1.1f), CreatureBody);
    }

    static SceneObject Root(Entity entity, float scale)
    {
        var model = new SceneObject(ModelName) { Layer = entity.SceneObject.Layer };
        model.Transform.SetParent(entity.Transform, worldPositionStays: false);
        model.Transform.LocalScale = new Vector3(scale);
        var animator = model.AddComponent<Animator>();
        foreach (var flag in Flags) animator.AddBool(flag);
        model.AddComponent<ProceduralModelPose>().animator = animator;
        return model;
    }

    static readonly string[] Flags =
        [EntityAnimatorFlags.Moving, EntityAnimatorFlags.Casting, EntityAnimatorFlags.Stunned, EntityAnimatorFlags.Dead, EntityAnimatorFlags.Mounted];

    static Transform Part(SceneObject model, string name, PrimitiveType shape, Vector3 position, Vector3 size, Material material)
    {
        var part = new SceneObject(name) { Layer = model.Layer };
        part.Transform.SetParent(model.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        return part.Transform;
    }
}
