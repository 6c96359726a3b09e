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
                Ship(entity, NpcHull, NpcSail, Scale(entity, ShipRadius));
                break;
            case Monster { type: EntityType.Monster, spriteFrames.Length: > 0 } walker:
                MonsterSpriteAnimation.AddTo(walker.SceneObject, walker.spriteFrames);
                break;
            case Monster { type: EntityType.Monster } monster:
                CreatureModels.Build(monster, Scale(monster, CreatureModels.AuthoredRadius));
                break;
        }
    }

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
}
