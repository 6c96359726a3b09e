/*
 * Supplies the pet-specific half of a companion template. The base class's BuildTemplate puts the
 * network identity, level, health and mana on the root, then calls AddKind for combat, skills,
 * navigation and the pet entity, and later BuildModel for the bird's primitives. The definition's
 * fields are copied into the components while the template is built, and the built template is
 * cached, so changing a field afterwards does not alter it.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Skills;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A pet's definition: its combat values and skills, its leash distances and the agent it sails
/// with (the NPC mover in agent mode, synchronised like a monster's).
/// </summary>
public sealed class ScriptablePet : ScriptableCompanion
{
    public LinearInt damage = new(1, 0);
    /// <summary>In percent.</summary>
    public LinearFloat blockChance;
    /// <summary>A fraction: 0.1 is 10 %.</summary>
    public LinearFloat criticalChance;
    /// <summary>
    /// Empty entries are allowed; AddKind drops them.
    /// </summary>
    public ScriptableSkill[] skills = [];
    public float returnDistance = 25;
    public float followDistance = 20;
    public float teleportDistance = 30;
    public float attackToMoveRangeRatio = 0.8f;
    /// <summary>The status window's picture; the item icon of the same name unless set.</summary>
    public string portraitIcon = "";

    protected override Summonable AddKind(SceneObject root, Level level)
    {
        var experience = root.AddComponent<Experience>();
        var combat = root.AddComponent<PetCombat>();
        var petSkills = root.AddComponent<PetSkills>();
        var agent = root.AddComponent<NavMeshAgent>();
        var mover = root.AddComponent<RegularNavMeshMovement>();
        var sync = root.AddComponent<NetworkNavMeshAgent>();
        root.AddComponent<NetworkName>();
        var pet = root.AddComponent<Pet>();
        experience.level = level;
        combat.level = level;
        combat.entity = pet;
        combat.baseDamage = damage;
        combat.baseDefense = defense;
        combat.baseBlockChance = blockChance;
        combat.baseCriticalChance = criticalChance;
        petSkills.entity = pet;
        // Health and mana are found here only because the base class adds them before it calls
        // AddKind.
        petSkills.health = root.GetComponent<Health>();
        petSkills.mana = root.GetComponent<Mana>();
        // Dropping nulls closes the gaps, so later skills move down: [A, null, B] becomes [A, B],
        // with B at index 1.
        petSkills.skillTemplates = skills.Where(s => s != null).ToArray();
        // The same radius as the hull trigger that the base class adds.
        agent.Radius = colliderRadius;
        mover.agent = agent;
        mover.networkNavMeshAgent = sync;
        sync.agent = agent;
        sync.syncInterval = NetworkNavMeshAgent.NpcSnapshotInterval;
        pet.type = EntityType.Monster;
        pet.experience = experience;
        pet.skills = petSkills;
        pet.movement = mover;
        pet.returnDistance = returnDistance;
        pet.followDistance = followDistance;
        pet.teleportDistance = teleportDistance;
        pet.attackToMoveRangeRatio = attackToMoveRangeRatio;
        // With no portrait set, a pet named "Parrot" gets "UI/Items/Parrot".
        pet.portraitIcon = portraitIcon.Length > 0 ? portraitIcon : "UI/Items/" + name;
        // The base class then sets level, health, mana, collider, base speed and death time on the
        // returned entity, overwriting any values given here.
        return pet;
    }

    // A bird over the water: body, head, beak and two wings.
    protected override void BuildModel(SceneObject model, Material body, Material detail)
    {
        Part(model, "Body", PrimitiveType.Sphere, new Vector3(0, 1.2f, 0), new Vector3(0.7f, 0.7f, 1.0f), body);
        Part(model, "Head", PrimitiveType.Sphere, new Vector3(0, 1.6f, 0.45f), new Vector3(0.45f, 0.45f, 0.45f), body);
        Part(model, "Beak", PrimitiveType.Cube, new Vector3(0, 1.55f, 0.75f), new Vector3(0.12f, 0.12f, 0.25f), detail);
        // The wings mirror each other across x = 0, so change both together.
        Part(model, "Wing Left", PrimitiveType.Cube, new Vector3(-0.55f, 1.25f, 0), new Vector3(0.6f, 0.08f, 0.5f), detail);
        Part(model, "Wing Right", PrimitiveType.Cube, new Vector3(0.55f, 1.25f, 0), new Vector3(0.6f, 0.08f, 0.5f), detail);
    }
}
