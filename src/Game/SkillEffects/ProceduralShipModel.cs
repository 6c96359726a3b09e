using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Worlds;
using static Zav.Game.SkillEffects.ProceduralModelParts;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The looks of ships, sea creatures and service NPCs built in code when they appear on a client:
/// a hull with two masts and their sails for ships (captains' white, NPC ships' dark red), the
/// monster kind's own body for creatures and the service's own look for NPCs, each sized from the
/// entity's hull. Installed as the model handler of the entity presentation, which a headless
/// world never calls. Each model carries an animator with the entity's state flags, which its pose follows.
/// </summary>
public static class ProceduralShipModel
{
    public const string ModelName = ProceduralModelParts.ModelName;
    const float ShipRadius = 1.5f;
    static readonly Material CaptainHull = Paint("Captain hull", 0.45f, 0.29f, 0.16f);
    static readonly Material NpcHull = Paint("NPC hull", 0.22f, 0.17f, 0.14f);
    static readonly Material Mast = Paint("Mast", 0.33f, 0.22f, 0.12f);
    static readonly Material CaptainSail = Paint("Captain sail", 0.95f, 0.93f, 0.86f);
    static readonly Material NpcSail = Paint("NPC sail", 0.62f, 0.12f, 0.10f);
    static readonly Material CharredHull = Paint("Charred hull", 0.11f, 0.09f, 0.08f);
    static readonly Material TornSail = Paint("Torn sail", 0.36f, 0.10f, 0.09f);
    public const string DamagedModelName = "Damaged Model";

    public static void Install() => EntityPresentation.ModelHandler = Attach;

    /// <summary>Gives the entity its model unless it already has one (towers, tentacles and chests bring their own).</summary>
    public static void Attach(Entity entity)
    {
        if (entity.Transform.Find(ModelName) != null) return;
        switch (entity)
        {
            case Npc npc:
                ServiceNpcModels.Build(npc, Scale(npc, ServiceNpcModels.AuthoredRadius));
                break;
            case { type: EntityType.Ship }:
                Ship(entity, CaptainHull, CaptainSail, 1);
                break;
            case { type: EntityType.NPCShip }:
                NpcShip(entity, Scale(entity, ShipRadius));
                break;
            case Monster { type: EntityType.Monster, spriteFrames.Length: > 0 } walker:
                MonsterSpriteAnimation.AddTo(walker.SceneObject, walker.spriteFrames);
                break;
            case Monster { type: EntityType.Monster } monster:
                CreatureModels.Build(monster, Scale(monster, CreatureModels.AuthoredRadius));
                break;
        }
    }

    static void NpcShip(Entity entity, float scale)
    {
        var model = Ship(entity, NpcHull, NpcSail, scale);
        if (entity.GetComponent<NpcDamageVisual>() is not { } damage) return;
        var damaged = DamagedShip(entity, scale);
        damaged.SetActive(false);
        (damage.normalModel, damage.damagedModel) = (model, damaged);
    }

    /// <summary>The same ship after a beating: a charred hull listing to port, the main mast snapped, the sails in rags.</summary>
    static SceneObject DamagedShip(Entity entity, float scale)
    {
        var model = Root(entity, scale);
        model.Name = DamagedModelName;
        model.AddComponent<ShipSway>().rollAmount = 3;
        var pose = model.GetComponent<ProceduralModelPose>()!;
        Part(model, "Hull", PrimitiveType.Cube, new Vector3(0, 0.3f, 0), new Vector3(1.6f, 0.8f, 4.2f), CharredHull, new Vector3(0, 0, -6));
        Part(model, "Bow", PrimitiveType.Cube, new Vector3(0, 0.4f, 2.3f), new Vector3(1.0f, 0.6f, 0.8f), CharredHull, new Vector3(0, 4, -6));
        Part(model, "Deck", PrimitiveType.Cube, new Vector3(0.1f, 0.75f, -1.5f), new Vector3(1.2f, 0.4f, 0.9f), CharredHull, new Vector3(8, 0, -6));
        Part(model, "Mast Fore", PrimitiveType.Cylinder, new Vector3(0, 2.8f, 1.0f), new Vector3(0.16f, 4.2f, 0.16f), Mast, new Vector3(0, 0, -9));
        pose.sails.Add(Part(model, "Mast Fore Sail", PrimitiveType.Cube, new Vector3(-0.2f, 3.2f, 1.1f), new Vector3(1.3f, 1.4f, 0.06f), TornSail, new Vector3(0, 0, -14)));
        Part(model, "Mast Main Stump", PrimitiveType.Cylinder, new Vector3(0, 1.4f, -0.4f), new Vector3(0.18f, 1.4f, 0.18f), Mast);
        Part(model, "Mast Main Fallen", PrimitiveType.Cylinder, new Vector3(0.9f, 1.0f, -0.9f), new Vector3(0.14f, 3.2f, 0.14f), Mast, new Vector3(20, 0, 72));
        return model;
    }

    static SceneObject Ship(Entity entity, Material hull, Material sail, float scale)
    {
        var model = Root(entity, scale);
        model.AddComponent<ShipSway>();
        var pose = model.GetComponent<ProceduralModelPose>()!;
        Part(model, "Hull", PrimitiveType.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.6f, 0.8f, 4.2f), hull);
        Part(model, "Bow", PrimitiveType.Cube, new Vector3(0, 0.45f, 2.3f), new Vector3(1.0f, 0.6f, 0.8f), hull);
        Part(model, "Deck", PrimitiveType.Cube, new Vector3(0, 0.85f, -1.5f), new Vector3(1.4f, 0.5f, 1.0f), hull);
        foreach (var (name, z, height) in new[] { ("Mast Fore", 1.0f, 4.2f), ("Mast Main", -0.4f, 5.0f) })
        {
            Part(model, name, PrimitiveType.Cylinder, new Vector3(0, 0.7f + height / 2, z), new Vector3(0.16f, height, 0.16f), Mast);
            pose.sails.Add(Part(model, name + " Sail", PrimitiveType.Cube, new Vector3(0, 1.0f + height * 0.55f, z + 0.1f), new Vector3(2.0f, height * 0.5f, 0.06f), sail));
        }
        return model;
    }
}
