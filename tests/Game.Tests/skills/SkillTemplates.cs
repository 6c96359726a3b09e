/*
 * Builds entity templates in code for the skill tests. Of adds the components, wires their
 * references to each other by hand and turns skill names into definitions; the short methods below
 * it only choose an entity class and an entity type. The names are looked up while the template is
 * built, so the skill content must be active before any of these methods is called.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.SkillTests;

/// <summary>Entity object templates with skills, combat and a collider, built after the test content is active.</summary>
static class SkillTemplates
{
    /// <summary>
    /// Gives each template its own name even when two share a class; the interlocked increment
    /// keeps the numbers distinct across threads.
    /// </summary>
    static int counter;

    public static ObjectTemplate Of<TEntity>(EntityType type, params string[] skillNames) where TEntity : Entity, new() =>
        ObjectTemplate.Build($"SkillTest{typeof(TEntity).Name}{Interlocked.Increment(ref counter)}", root =>
        {
            root.AddComponent<NetworkIdentity>();
            var level = root.AddComponent<Level>();
            var health = root.AddComponent<Health>();
            var mana = root.AddComponent<Mana>();
            var collider = root.AddComponent<SphereCollider>();
            var combat = root.AddComponent<Combat>();
            var skills = root.AddComponent<TestSkills>();
            var entity = root.AddComponent<TEntity>();
            if (entity is Player player) player.premiumBonuses = root.AddComponent<PlayerPremiumBonuses>();
            collider.Radius = 0.5f;
            health.level = level;
            mana.level = level;
            mana.health = health;
            // With a zero base rate, mana does not climb by base recovery while a test watches it.
            mana.baseRecoveryRate = 0;
            combat.level = level;
            combat.entity = entity;
            skills.entity = entity;
            skills.health = health;
            skills.mana = mana;
            // The order of the names becomes the template order, so the first name passed is skill
            // index 0.
            skills.skillTemplates = skillNames.Select(SkillContent.Definition).ToArray();
            entity.type = type;
            entity.level = level;
            entity.health = health;
            entity.mana = mana;
            entity.skills = skills;
            entity.entityCollider = collider;
        });

    public static ObjectTemplate Monster(params string[] skillNames) => Of<Monster>(EntityType.Monster, skillNames);
    public static ObjectTemplate NpcShip(params string[] skillNames) => Of<NPCShip>(EntityType.NPCShip, skillNames);
    /// <summary>Entities that keep the base attack rule, of two run-time classes.</summary>
    public static ObjectTemplate Drifter(params string[] skillNames) => Of<Entities.Drifter>(EntityType.Monster, skillNames);
    /// <summary>
    /// Shares its entity type with NpcShip but has another class, so type and run-time class can be
    /// told apart.
    /// </summary>
    public static ObjectTemplate Corsair(params string[] skillNames) => Of<Entities.Corsair>(EntityType.NPCShip, skillNames);
    public static ObjectTemplate Ship(params string[] skillNames) => Of<Player>(EntityType.Ship, skillNames);
}
